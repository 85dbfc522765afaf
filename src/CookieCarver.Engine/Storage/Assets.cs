using System.Diagnostics.CodeAnalysis;
using CookieCarver.Engine.Audio;

namespace CookieCarver.Engine.Storage;

/// <summary>
/// The game's content files, by name, from the current runtime's assets folder (<see cref="EngineRuntime.Assets"/>),
/// by default the one next to the program; where no runtime is current, from that default folder. A name
/// never leaves the folder.
/// </summary>
public static class Assets
{
    /// <summary>The largest text asset read; the game's own are a few kilobytes.</summary>
    public const int TextReadLimit = AssetFolder.TextReadLimit;

    private static readonly AssetFolder Unowned = new(DefaultRoot, fixedRoot: true);

    /// <summary>The assets folder next to the program: every runtime's unless it is pointed elsewhere.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The assets of this flow of work: its runtime's, else the default folder's.</summary>
    public static AssetFolder Current => EngineRuntime.Current?.Assets ?? Unowned;

    /// <summary>The assets folder in use; a test points its runtime's elsewhere (<see cref="AssetFolder.Root"/>).</summary>
    public static string Root => Current.Root;

    /// <inheritdoc cref="AssetFolder.PathOf"/>
    public static string? PathOf(string name) => Current.PathOf(name);

    public static bool Exists(string name) => Current.Exists(name);

    /// <inheritdoc cref="AssetFolder.ReadText"/>
    public static string? ReadText(string name, bool optional = false) => Current.ReadText(name, optional);

    /// <inheritdoc cref="AssetFolder.TryReadText"/>
    public static bool TryReadText(string name, [NotNullWhen(true)] out string? text, out string? problem) => Current.TryReadText(name, out text, out problem);

    /// <inheritdoc cref="AssetFolder.LoadClip"/>
    public static AudioClip? LoadClip(string name) => Current.LoadClip(name);
}
