using System.Numerics;
using System.Text.Json;
using CookieCarver.Engine;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Storage;
using CookieCarver.Game.Shapes;

namespace CookieCarver.Game.Content;

/// <summary>One level as the designer wrote it: its shape, how finely the cookie is cracked, and its thresholds.</summary>
/// <param name="Cells">Pieces across the cookie's diameter.</param>
/// <param name="Seed">Chooses the crack pattern; the same seed cracks the cookie the same way every run.</param>
public sealed record LevelDefinition(string Name, int Cells, float WinPercent, float LossPercent, int Seed, CookieShape Shape)
{
    /// <summary>The level is one of the player's own cookies from cookies/, named by its file.</summary>
    public bool IsOwnCookie { get; init; }
}

/// <summary>The shares, in percent, a player's own cookie is won and lost by.</summary>
public sealed record PlayerCookieShares(float WinPercent, float LossPercent)
{
    public static readonly PlayerCookieShares Default = new(90f, 12f);
}

/// <summary>
/// The level list from the designers' file (assets/Levels.json). A file with a mistake is refused as a
/// whole with a message naming the file, the level and the field, and the game plays a small built-in
/// list instead, so a bad edit never stops the game from starting.
/// </summary>
public sealed class LevelFile
{
    public const string FileName = "Levels.json";
    public const int MinCells = CrackingLimits.MinCells;
    public const int MaxCells = CrackingLimits.MaxCells;

    /// <summary>The shipped level file's folder (the assets) and the running game's data folder.</summary>
    public static ShapeSources GameShapeSources => new(Assets.Root, EngineRuntime.Current?.Application.DataFolder);

    /// <summary>Shapes must stay this far inside the cookie's rim (radius 1) to leave outer pieces all round.</summary>
    public const float MaxShapeRadius = 0.9f;

    private LevelFile(int minRandom, Vector2 addMoney, IReadOnlyList<LevelDefinition> levels, IReadOnlyList<string> warnings)
    {
        MinRandom = minRandom;
        AddMoney = addMoney;
        Levels = levels;
        Warnings = warnings;
    }

    /// <summary>First index of the endless cycle after the list; always a valid index into <see cref="Levels"/>.</summary>
    public int MinRandom { get; }

    /// <summary>Coins per outer piece: x the lowest, y the highest.</summary>
    public Vector2 AddMoney { get; }

    public IReadOnlyList<LevelDefinition> Levels { get; }

    /// <summary>What was wrong but could be put right, such as a cycle start outside the list.</summary>
    public IReadOnlyList<string> Warnings { get; }

    /// <summary>True for the built-in list that stands in for a missing or broken file.</summary>
    public bool IsBuiltIn { get; private init; }

    /// <summary>The shares the player's own cookies (the data folder's cookies/) are played with.</summary>
    public PlayerCookieShares PlayerCookies { get; private init; } = PlayerCookieShares.Default;

    /// <summary>The same list with <paramref name="more"/> levels after its own.</summary>
    public LevelFile WithLevels(IReadOnlyList<LevelDefinition> more) => more.Count == 0
        ? this
        : new LevelFile(MinRandom, AddMoney, Levels.Concat(more).ToArray(), Warnings) { IsBuiltIn = IsBuiltIn, PlayerCookies = PlayerCookies };

    /// <summary>The shipped file, or the built-in list (with a log line saying why) when it is missing or wrong.</summary>
    /// <remarks>A missing file is told in this one line, not also by the asset reader.</remarks>
    public static LevelFile Load(string fileName = FileName)
    {
        if (!Assets.TryReadText(fileName, out var text, out var problem) && problem is not null)
        {
            Log.Error($"{fileName}: the level file could not be read ({problem}); the built-in levels are used instead.");
            return BuiltIn();
        }

        return FromText(text, fileName);
    }

    /// <summary>Like <see cref="Load"/>, for text already read; none stands for a missing file.</summary>
    public static LevelFile FromText(string? text, string fileName = FileName, ShapeSources? sources = null)
    {
        if (text is null)
        {
            Log.Error($"{fileName}: the level file could not be read (looked in '{Assets.Root}'); the built-in levels are used instead.");
            return BuiltIn();
        }

        if (!TryParse(text, out var file, out var error, fileName, sources))
        {
            Log.Error($"{error}. The built-in levels are used instead.");
            return BuiltIn();
        }

        foreach (var warning in file.Warnings)
        {
            Log.Error(warning);
        }

        return file;
    }

    /// <summary>Reads the file's text; on failure <paramref name="error"/> says what and where, and nothing is thrown.</summary>
    public static bool TryParse(string text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out LevelFile? file, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? error, string fileName = FileName, ShapeSources? sources = null)
    {
        file = null;
        error = null;
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            file = Read(document.RootElement, fileName, sources ?? GameShapeSources);
            return true;
        }
        catch (JsonException e)
        {
            var at = e.LineNumber is { } line ? $" at line {line + 1}, position {(e.BytePositionInLine ?? 0) + 1}" : string.Empty;
            error = $"{fileName}: the file is not valid JSON{at}";
            return false;
        }
        catch (FormatException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Three gentle levels that need no file.</summary>
    public static LevelFile BuiltIn()
    {
        var star = CookieShape.Star(Vector2.Zero, 5, 0.65f, 0.3f).Named("star");
        var triangle = CookieShape.Polygon("triangle", new[] { new Vector2(0, 0.6f), new Vector2(0.55f, -0.4f), new Vector2(-0.55f, -0.4f) });
        var levels = new[]
        {
            new LevelDefinition("circle", 10, 90f, 12f, CookieFactory.StableSeed("circle"), CookieShape.Circle(0.45f)),
            new LevelDefinition("triangle", 12, 92f, 10f, CookieFactory.StableSeed("triangle"), triangle),
            new LevelDefinition("star", 14, 94f, 8f, CookieFactory.StableSeed("star"), star),
        };
        return new LevelFile(1, new Vector2(1, 3), levels, Array.Empty<string>()) { IsBuiltIn = true };
    }

    private static LevelFile Read(JsonElement root, string fileName, ShapeSources sources)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"{fileName}: the file must hold one object {{ \"minRandom\": …, \"addMoney\": […], \"levels\": […] }}, not {ShapeReader.Describe(root)}");
        }

        ShapeReader.OnlyFields(root, fileName, string.Empty, "about", "minRandom", "addMoney", "levels", "playerCookies");

        var list = ShapeReader.Required(root, "levels", fileName, string.Empty);
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
        {
            throw ShapeReader.Fail(fileName, "levels", $"must be a list of at least one level, not {ShapeReader.Describe(list)}");
        }

        var levels = new List<LevelDefinition>();
        var index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            levels.Add(ReadLevel(entry, ++index, fileName, sources));
        }

        var addMoney = ShapeReader.RequirePoint(root, "addMoney", fileName, string.Empty);
        if (addMoney.X < 0 || addMoney.Y < addMoney.X)
        {
            throw ShapeReader.Fail(fileName, "addMoney", $"must be [lowest, highest] with 0 ≤ lowest ≤ highest, not [{ShapeReader.Format(addMoney.X)}, {ShapeReader.Format(addMoney.Y)}]");
        }

        var warnings = new List<string>();
        var minRandom = ShapeReader.TryGet(root, "minRandom", out var value)
            ? ShapeReader.Int(value, int.MinValue, int.MaxValue, fileName, "minRandom")
            : 1;
        if (minRandom < 0 || minRandom >= levels.Count)
        {
            var clamped = Math.Clamp(minRandom, 0, levels.Count - 1);
            warnings.Add($"{fileName}: 'minRandom' is {minRandom}, but the levels that repeat after the list must start at a level from 0 to {levels.Count - 1}; using {clamped}.");
            minRandom = clamped;
        }

        return new LevelFile(minRandom, addMoney, levels, warnings) { PlayerCookies = ReadPlayerCookies(root, fileName) };
    }

    private static PlayerCookieShares ReadPlayerCookies(JsonElement root, string fileName)
    {
        if (!ShapeReader.TryGet(root, "playerCookies", out var entry))
        {
            return PlayerCookieShares.Default;
        }

        const string where = "playerCookies";
        ShapeReader.RequireObject(entry, fileName, where);
        ShapeReader.OnlyFields(entry, fileName, where, "winPercent", "lossPercent");
        return new PlayerCookieShares(
            Percent(entry, "winPercent", PlayerCookieShares.Default.WinPercent, fileName, where),
            Percent(entry, "lossPercent", PlayerCookieShares.Default.LossPercent, fileName, where));
    }

    private static LevelDefinition ReadLevel(JsonElement entry, int number, string fileName, ShapeSources sources)
    {
        var where = $"{fileName}: level {number}";
        if (entry.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"{where} must be an object {{ \"name\": …, \"cells\": …, \"shape\": {{…}} }}, not {ShapeReader.Describe(entry)}");
        }

        var name = ShapeReader.RequireString(entry, "name", where, string.Empty);
        where += $" '{name}'";
        ShapeReader.OnlyFields(entry, where, string.Empty, "name", "cells", "winPercent", "lossPercent", "seed", "shape");

        var cells = ShapeReader.RequireInt(entry, "cells", MinCells, MaxCells, where, string.Empty);
        var winPercent = Percent(entry, "winPercent", 98f, where);
        var lossPercent = Percent(entry, "lossPercent", 5f, where);
        var seed = ShapeReader.TryGet(entry, "seed", out var seedValue)
            ? ShapeReader.Int(seedValue, 1, int.MaxValue, where, "seed")
            : CookieFactory.StableSeed(name);

        var shape = ShapeReader.Read(ShapeReader.Required(entry, "shape", where, string.Empty), where, "shape", sources with { Cells = cells }).Named(name);
        CheckFits(shape, where);
        return new LevelDefinition(name, cells, winPercent, lossPercent, seed, shape);
    }

    /// <summary>
    /// A share that ends the play at once (0) would make the level unplayable, so it must lie above 0;
    /// the cookie model treats 100 as "every piece".
    /// </summary>
    private static float Percent(JsonElement entry, string field, float fallback, string where, string path = "")
    {
        var value = ShapeReader.OptionalNumber(entry, field, fallback, where, path);
        return value > 0 && value <= 100
            ? value
            : throw ShapeReader.Fail(where, ShapeReader.Field(path, field), $"must be above 0 and at most 100, not {ShapeReader.Format(value)}");
    }

    /// <summary>Samples the shape: it must cover something, and nothing near the cookie's rim.</summary>
    private static void CheckFits(CookieShape shape, string where)
    {
        const int steps = 120;
        var covers = false;
        for (var row = 0; row <= steps; row++)
        {
            for (var column = 0; column <= steps; column++)
            {
                var p = new Vector2((2f * column / steps) - 1f, (2f * row / steps) - 1f) * 1.05f;
                var distance = p.Length();
                var outside = distance > MaxShapeRadius;

                // Beyond the rim there are no pieces, so only the band up to it matters.
                if (outside && distance <= 1.02f && shape.Contains(p))
                {
                    throw ShapeReader.Fail(where, "shape", $"reaches past the cookie's edge near ({ShapeReader.Format(p.X)}, {ShapeReader.Format(p.Y)}); keep it within radius {ShapeReader.Format(MaxShapeRadius)} of the centre");
                }

                if (!outside && !covers)
                {
                    covers = shape.Contains(p);
                }
            }
        }

        if (!covers)
        {
            throw ShapeReader.Fail(where, "shape", "covers nothing inside the cookie");
        }
    }
}
