/*
 * Gives each started sound its own channel number and remembers, per channel, the volume asked for
 * and whether it is music. Start hands the clip to the backend and records the channel only once
 * the backend accepts it. The volume setters then push new levels to the recorded channels, and
 * StopSound or the per-frame Update drops them again. Nothing here makes a noise itself, so
 * whether a sound has ended is the backend's answer.
 */
using CookieCarver.Engine.Logging;

namespace CookieCarver.Engine.Audio;

/// <summary>
/// Music and sound effects on numbered channels. Every call returns a channel id, −1 for none.
/// Global volumes for sound effects and music, and a global audio volume over both.
/// </summary>
public sealed class SoundService
{
    public const int NoChannel = -1;

    private readonly IAudioBackend _backend;
    private readonly Dictionary<int, ChannelInfo> _channels = new();
    /// <summary>
    /// Scratch list for Update, kept as a field so that a frame allocates no new one.
    /// </summary>
    private readonly List<int> _finished = new();
    /// <summary>
    /// Counts up with each start, even a failed one, so an old id held by a caller does not come to
    /// mean a newer sound.
    /// </summary>
    private int _nextChannel = 1;
    private float _soundVolume = 1f;
    private float _musicVolume = 1f;
    private float _audioVolume = 1f;

    public SoundService(IAudioBackend backend)
    {
        _backend = backend;
    }

    /// <summary>Volume of sound effects, 0 to 1.</summary>
    public float SoundVolume
    {
        get => _soundVolume;
        set
        {
            _soundVolume = Math.Clamp(value, 0f, 1f);
            ApplyVolumes(music: false);
        }
    }

    /// <summary>Volume of music, 0 to 1.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Math.Clamp(value, 0f, 1f);
            ApplyVolumes(music: true);
        }
    }

    /// <summary>The volume of everything; full-screen adverts set it to 0.</summary>
    public float AudioVolume
    {
        get => _audioVolume;
        set
        {
            _audioVolume = Math.Clamp(value, 0f, 1f);
            // The master level goes to the backend alone and is not multiplied into channel
            // volumes, so muting and unmuting leaves them untouched.
            _backend.SetMasterVolume(_audioVolume);
        }
    }

    /// <summary>
    /// Counts recorded channels: a sound that has just ended still counts until the next Update.
    /// </summary>
    public int PlayingCount => _channels.Count;

    /// <summary>The clips started lately, newest last; tests read what the game played.</summary>
    public List<string> History { get; } = new();

    public int PlayMusic(AudioClip? clip, float volume, bool loop, bool persist, float fadeIn, float fadeOut)
    {
        if (clip is null)
        {
            return NoChannel;
        }

        return Start(clip, volume, loop, isMusic: true);
    }

    public int PlaySound(AudioClip? clip) => PlaySound(clip, loop: false);

    public int PlaySound(AudioClip? clip, bool loop)
    {
        if (clip is null)
        {
            return NoChannel;
        }

        return Start(clip, 1f, loop, isMusic: false);
    }

    public void StopSound(int channel)
    {
        // A channel already stopped or freed is no longer recorded, so stopping it twice does not
        // reach the backend.
        if (channel == NoChannel || !_channels.Remove(channel))
        {
            return;
        }

        _backend.Stop(channel);
    }

    public bool IsPlaying(int channel) => _channels.ContainsKey(channel) && _backend.IsPlaying(channel);

    /// <summary>Frees channels whose sound has ended; once a frame.</summary>
    internal void Update()
    {
        // The backend goes first, so the questions below see its state for this frame.
        _backend.Update();
        if (_channels.Count == 0)
        {
            return;
        }

        _finished.Clear();
        foreach (var (channel, _) in _channels)
        {
            if (!_backend.IsPlaying(channel))
            {
                _finished.Add(channel);
            }
        }

        foreach (var channel in _finished)
        {
            _channels.Remove(channel);
        }
    }

    private int Start(AudioClip clip, float volume, bool loop, bool isMusic)
    {
        var channel = _nextChannel++;
        var info = new ChannelInfo(Math.Clamp(volume, 0f, 1f), isMusic);
        // At 256 names the oldest 128 go in one cut, leaving 129 after the add.
        if (History.Count >= 256)
        {
            History.RemoveRange(0, 128);
        }

        // Noted before playing, so a clip the backend refuses is in the history too.
        History.Add(clip.Name);
        bool started;
        try
        {
            started = _backend.Play(channel, clip, EffectiveVolume(info), loop);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Playing '{clip.Name}' failed");
            started = false;
        }

        if (!started)
        {
            return NoChannel;
        }

        _channels[channel] = info;
        return channel;
    }

    /// <summary>
    /// A clip started at 0.5 with music volume 0.4 plays at 0.2; the clip's own 0.5 is kept, so
    /// raising the music volume later restores it exactly.
    /// </summary>
    private float EffectiveVolume(ChannelInfo info) => info.Volume * (info.IsMusic ? _musicVolume : _soundVolume);

    private void ApplyVolumes(bool music)
    {
        foreach (var (channel, info) in _channels)
        {
            if (info.IsMusic == music)
            {
                _backend.SetVolume(channel, EffectiveVolume(info));
            }
        }
    }

    private readonly record struct ChannelInfo(float Volume, bool IsMusic);
}
