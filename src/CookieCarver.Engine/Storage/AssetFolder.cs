using System.Diagnostics.CodeAnalysis;
using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.UI.Text;

namespace CookieCarver.Engine.Storage;

/// <summary>
/// A runtime's content files (<see cref="EngineRuntime.Assets"/>), by name, from one folder, with what was
/// read of them kept: the sounds' checks and the fonts. A name never leaves the folder. Code reaches the
/// current runtime's through <see cref="Assets"/> and <see cref="FontLibrary"/>.
/// </summary>
public sealed class AssetFolder
{
    /// <summary>The largest text asset read; the game's own are a few kilobytes.</summary>
    public const int TextReadLimit = 4 * 1024 * 1024;

    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);

    // Work on a pool thread may read an asset while a frame does.
    private readonly Lock _gate = new();

    private readonly bool _fixed;

    /// <param name="fixedRoot">Whether the folder stays where it is: the one read where no runtime is current does.</param>
    public AssetFolder(string root, bool fixedRoot = false)
    {
        Root = root;
        _fixed = fixedRoot;
    }

    /// <summary>The folder the assets are read from; pointed elsewhere, what was read of the old one is forgotten.</summary>
    public string Root
    {
        get;
        set
        {
            lock (_gate)
            {
                if (field == value)
                {
                    return;
                }

                if (_fixed)
                {
                    throw new InvalidOperationException("The assets read where no runtime is current stay next to the program: point a runtime's elsewhere.");
                }

                field = value;
                _clips.Clear();
                Fonts.Clear();
                BoldFonts.Clear();
            }
        }
    }

    /// <summary>The fonts read from this folder by name, for <see cref="FontLibrary"/>.</summary>
    internal Dictionary<string, FontFace> Fonts { get; } = new(StringComparer.Ordinal);

    /// <summary>Each font's bold sibling, for <see cref="FontLibrary"/>.</summary>
    internal Dictionary<FontFace, FontFace> BoldFonts { get; } = new();

    /// <summary>Held while <see cref="FontLibrary"/> reads or fills <see cref="Fonts"/>.</summary>
    internal Lock Gate => _gate;

    /// <summary>Full path of an asset, or none when the name would leave the assets folder.</summary>
    public string? PathOf(string name)
    {
        var root = Path.GetFullPath(Root);
        var full = Path.GetFullPath(Path.Combine(root, name));
        var inside = full.StartsWith(root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return inside ? full : null;
    }

    public bool Exists(string name) => PathOf(name) is { } path && File.Exists(path);

    /// <summary>
    /// The text of an asset, or none when it is missing (logged at error level unless optional) or is no
    /// regular file of a sane size (a pipe or a device in its place is never opened; logged).
    /// </summary>
    public string? ReadText(string name, bool optional = false)
    {
        if (TryReadText(name, out var text, out var problem))
        {
            return text;
        }

        if (problem is not null)
        {
            Log.Error($"The asset '{name}' could not be read: {problem}.");
        }
        else if (!optional)
        {
            Log.Error($"The asset '{name}' is missing (looked in '{Root}').");
        }

        return null;
    }

    /// <summary>
    /// The text of an asset, without a word in the log: false with no <paramref name="problem"/> when it is
    /// missing, false with the reason when it is there but no regular file of a sane size (never opened then).
    /// </summary>
    public bool TryReadText(string name, [NotNullWhen(true)] out string? text, out string? problem)
    {
        text = null;
        problem = null;
        var path = PathOf(name);
        if (path is null || !File.Exists(path))
        {
            return false;
        }

        return AtomicFile.TryReadAllText(path, TextReadLimit, out text, out problem);
    }

    /// <summary>
    /// A sound from assets/sounds by file name without extension, checked in full once; none (and one log
    /// line naming the file) when it is missing or damaged, so the game plays on without it.
    /// </summary>
    public AudioClip? LoadClip(string name)
    {
        lock (_gate)
        {
            if (_clips.TryGetValue(name, out var cached))
            {
                return cached;
            }

            var path = PathOf(Path.Combine("sounds", name + ".wav"));
            AudioClip? clip = null;
            if (path is null || !File.Exists(path))
            {
                Log.Warning($"The sound '{name}' is missing (looked for sounds/{name}.wav in '{Root}'); it stays silent.");
            }
            else if (WavFile.TryLoad(path, out _, out var format, out var problem))
            {
                clip = new AudioClip(name, path, format.Length);
            }
            else
            {
                Log.Error($"The sound '{name}' ('{path}') {problem}; it stays silent.");
            }

            _clips[name] = clip;
            return clip;
        }
    }
}
