/*
 * Feeds catalogue JSON to PurchaseConfig.Parse and compares the products that come out with an
 * expected line of text. Files holds the cases as name, JSON and expected text; the theory runs
 * once per case, and Describe turns the parsed catalogue into the same notation. Values that
 * cannot be read are expected to give an empty catalogue, not an exception.
 */
using CookieCarver.Engine.Storage;
using CookieCarver.Game.Purchases;

namespace CookieCarver.Game.Tests.Purchases;

/// <summary>PurchaseConfig.json is edited by hand: every form it takes today must keep reading to the same catalogue.</summary>
public sealed class PurchaseConfigFileTests
{
    /// <summary>
    /// Expected text reads type/gameProduct/typeBuyProduct/behavior, productId|productIdIOS, cost,
    /// quoted title and description, productValue. An entry `{}` thus gives
    /// `None/None/Real/NonConsumable | 0 '' '' 0`, with nothing around the bar because both ids are
    /// blank.
    /// </summary>
    public static TheoryData<string, string, string> Files => new()
    {
        {
            "the shipped file",
            Assets.ReadText(PurchaseConfig.AssetName)!,
            "NoAds/NoAds/Real/NonConsumable cookiecarver.noads|cookiecarver.ios.noads 199 'No Ads (Cookie Carver)' 'Switches the banner and the adverts between levels off for good.' 1"
        },
        { "an empty object is an empty catalogue", "{}", "" },
        { "a catalogue of null is an empty one", """{ "purchases": null }""", "" },
        {
            "an entry that says nothing keeps every default",
            """{ "purchases": [ {} ] }""",
            "None/None/Real/NonConsumable | 0 '' '' 0"
        },
        {
            "names and enum values in any letter case, comments and trailing commas",
            """
            {
              /* by hand */
              "Purchases": [
                { "TYPE": "unlockandnoads", "GameProduct": "UNLOCKANDNOADS", "typebuyproduct": "watchAds", "Behavior": "consumable", "ProductId": "a", "COST": 5, },
                // a second one
                { "type": "NoAds", "productIdIOS": "b", },
              ],
            }
            """,
            "UnlockAndNoAds/UnlockAndNoAds/WatchAds/Consumable a| 5 '' '' 0; NoAds/None/Real/NonConsumable |b 0 '' '' 0"
        },
        {
            "enum values as their numbers, and members the game does not know",
            """{ "purchases": [ { "type": 2, "gameProduct": 1, "behavior": 2, "productIcon": "icon.png", "colour": [ "red" ], "productValue": 3 } ], "//": "note" }""",
            "UnlockAndNoAds/NoAds/Real/Subscription | 0 '' '' 3"
        },
        { "an enum name the game does not know leaves the catalogue empty", """{ "purchases": [ { "type": "Free" } ] }""", "" },
        { "a price in quotes leaves the catalogue empty", """{ "purchases": [ { "cost": "199" } ] }""", "" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_catalogue_file_reads_to_the_products_it_says(string name, string text, string expected)
    {
        var read = Describe(PurchaseConfig.Parse(text));

        // Compared by hand so that a failure names the case and prints both texts whole.
        Assert.True(expected == read, $"{name}:\n  expected {expected}\n  read     {read}");
    }

    /// <summary>
    /// Joins products in catalogue order, so a changed order fails a case. An empty catalogue gives
    /// an empty string, and a null id or title prints the same as an empty one.
    /// </summary>
    private static string Describe(PurchaseConfig config) => string.Join("; ", config.purchases.Select(p =>
        $"{p.type}/{p.gameProduct}/{p.typeBuyProduct}/{p.behavior} {p.productId}|{p.productIdIOS} {p.cost} '{p.productTitle}' '{p.productDescr}' {p.productValue}"));
}
