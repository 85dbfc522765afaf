/*
 * Mirrors the store's pending purchase on screen by polling it in each late update. Build
 * assembles the canvas and hands its parts to the component, OnCreate wires the buttons and hides
 * the panel, and OnLateUpdate shows, refills or hides the panel when the pending product differs
 * from the one last shown. The buttons only answer the store; the panel closes once a later update
 * finds nothing pending.
 */
using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Localization;
using CookieCarver.Game.UI;
using CookieCarver.Platform;
using CookieCarver.Platform.Store;
using static CookieCarver.Game.UI.UiBuilder;

namespace CookieCarver.Game.Purchases;

/// <summary>
/// The simulated store's confirm dialog: while the store waits for an answer it shows the product and
/// its price with Buy and Cancel buttons, over everything. The answer goes back to the store.
/// </summary>
public sealed class StoreDialog : Component
{
    /// <summary>Canvas order: above the adverts' overlay.</summary>
    public const int SortOrder = 600;

    /// <summary>
    /// A child of the object that carries the component, so hiding it leaves the component's own
    /// object active.
    /// </summary>
    public GameObject? panel;
    public Label? productText;
    public Label? priceText;
    public Button? buyButton;
    public Button? cancelButton;

    /// <summary>
    /// The product the panel was last filled for, null while it is hidden. IsOpen also compares it
    /// with the store, so it turns false when the pending product changes, before the panel catches
    /// up.
    /// </summary>
    private Product? _shown;

    public static StoreDialog? Current => EngineRuntime.Current?.FindFirst<StoreDialog>();

    /// <summary>The dialog is asking about a purchase.</summary>
    public bool IsOpen => _shown is not null && EngineRuntime.Require.Store.Pending == _shown;

    public void OnBuyButton() => EngineRuntime.Require.Store.Confirm();

    public void OnCancelButton() => EngineRuntime.Require.Store.Cancel();

    /// <summary>Makes the live dialog object, kept across scene loads.</summary>
    public static StoreDialog Build()
    {
        var root = new GameObject("StoreDialog");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var panelRoot = Fill(Node(root.Transform, "Dialog"));
        Backdrop(panelRoot.Transform);
        var card = Panel(panelRoot.Transform, "Card", Center, new Vector2(600f, 560f), Vector2.Zero, Palette.Cream, 48f, raycast: true);
        card.Sprite = card.Sprite!.WithOutline(6f, Palette.CaramelLight).WithShadow(new Vector2(0f, -14f), 30f, Palette.Shadow);
        var title = LocalText(card.Transform, "Title", TextKeys.STORE_CONFIRM_TITLE, TitleFont, 54f, Palette.Chocolate);
        Place(title.GameObject, Top, new Vector2(540f, 90f), new Vector2(0f, -75f));
        var product = Text(card.Transform, "Product", BoldFont, 40f, Palette.Chocolate);
        Place(product.GameObject, Center, new Vector2(520f, 64f), new Vector2(0f, 80f));
        var price = Text(card.Transform, "Price", TitleFont, 52f, Palette.StrawberryDark);
        Place(price.GameObject, Center, new Vector2(400f, 70f), new Vector2(0f, 10f));
        var note = LocalText(card.Transform, "Note", TextKeys.STORE_NOTE, TextFont, 26f, Palette.CaramelDark);
        Place(note.GameObject, Center, new Vector2(520f, 50f), new Vector2(0f, -55f));
        // The buttons are 240 wide with centres 270 apart, which leaves a gap of 30; wider ones
        // need a larger offset.
        var buy = PillButton(card.Transform, "BuyButton", TextKeys.STORE_BUY, Bottom, new Vector2(240f, 110f), new Vector2(135f, 60f), Palette.Mint, Palette.MintDark, 46f);
        buy.DefaultFocus = true;
        var cancel = PillButton(card.Transform, "CancelButton", TextKeys.STORE_CANCEL, Bottom, new Vector2(240f, 110f), new Vector2(-135f, 60f), Palette.Caramel, Palette.CaramelDark, 46f);
        // OnCreate needs the buttons and the panel, so they are set in this callback and not after
        // AddComponent returns.
        return root.AddComponent<StoreDialog>(dialog =>
        {
            dialog.panel = panelRoot;
            dialog.productText = product;
            dialog.priceText = price;
            dialog.buyButton = buy;
            dialog.cancelButton = cancel;
        });
    }

    protected override void OnCreate()
    {
        GameObject.KeepAcrossScenes();
        // Clearing first leaves one handler on each button, so a click answers the store once.
        buyButton?.OnClick.RemoveAllListeners();
        buyButton?.OnClick.AddListener(OnBuyButton);
        cancelButton?.OnClick.RemoveAllListeners();
        cancelButton?.OnClick.AddListener(OnCancelButton);
        // Must agree with _shown starting as null: with nothing pending, OnLateUpdate sees no
        // change and would leave a visible panel up.
        panel?.SetActive(false);
    }

    protected override void OnLateUpdate()
    {
        var pending = EngineRuntime.Require.Store.Pending;
        // Covers the idle case, null on both sides, and a product already on show, whose texts are
        // not refreshed.
        if (pending == _shown)
        {
            return;
        }

        // Recorded before the null check, so closing counts too and the same product can open the
        // panel again later.
        _shown = pending;
        panel?.SetActive(pending is not null);
        if (pending is null)
        {
            return;
        }

        if (productText is not null)
        {
            productText.Text = pending.LocalizedTitle;
        }

        if (priceText is not null)
        {
            priceText.Text = ShopManager.IsAwake ? ShopManager.Instance.PriceOf(pending) : pending.LocalizedPriceString;
        }
    }
}
