using System.Runtime.InteropServices;
using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Logging;
using Raylib_cs;

namespace CookieCarver.Desktop;

/// <summary>
/// Sound through Raylib. Short clips are loaded once and played on a few voices each, so quick repeats
/// (a run of breaking pieces) overlap instead of cutting each other off; looping or long clips stream as
/// music. Every file is read once and checked in full before the native library is given its bytes (never
/// its path), so a damaged sound stays silent with one log line instead of taking the process down.
/// Without a working sound device everything is silent and every call says so by returning false.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>The file type the native loader is told, as a C string.</summary>
    private static ReadOnlySpan<byte> WavType => ".wav\0"u8;

    /// <summary>Clips longer than this are decoded as they play instead of all at once.</summary>
    private const float StreamLongerThan = 12f;

    private const int VoicesPerClip = 6;

    private readonly Dictionary<string, ClipVoices?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Voice?> _streams = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _channels = new();
    private readonly List<int> _stale = new();
    private long _playCounter;
    private bool _disposed;

    private float _masterVolume = 1f;
    private bool _opened;

    /// <param name="open">False leaves the device closed until <see cref="Open"/>: opening it can take a while, and the window's first picture need not wait for it.</param>
    public RaylibAudioBackend(bool open = true)
    {
        if (open)
        {
            Open();
        }
    }

    /// <summary>Opens the sound device (once); a master volume set before applies from here.</summary>
    public void Open()
    {
        if (_opened || _disposed)
        {
            return;
        }

        _opened = true;
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady)
        {
            Log.Warning("No sound device could be opened; the game runs without sound.");
            return;
        }

        Raylib.SetMasterVolume(_masterVolume);
    }

    public bool IsReady { get; private set; }

    public bool Play(int channel, AudioClip clip, float volume, bool loop)
    {
        if (!IsReady)
        {
            return false;
        }

        Stop(channel);
        var voice = loop || clip.Length > StreamLongerThan ? StreamFor(clip) : FreeVoiceFor(clip);
        if (voice is null)
        {
            return false;
        }

        Detach(voice);
        voice.Channel = channel;
        voice.StartedAt = ++_playCounter;
        _channels[channel] = voice;
        if (voice.IsStream)
        {
            var music = voice.Music;
            music.Looping = loop;
            voice.Music = music;
            Raylib.SetMusicVolume(music, volume);
            Raylib.PlayMusicStream(music);
        }
        else
        {
            Raylib.SetSoundVolume(voice.Sound, volume);
            Raylib.PlaySound(voice.Sound);
        }

        return true;
    }

    public void Stop(int channel)
    {
        if (!_channels.Remove(channel, out var voice) || voice.Channel != channel)
        {
            return;
        }

        voice.Channel = -1;
        if (voice.IsStream)
        {
            Raylib.StopMusicStream(voice.Music);
        }
        else
        {
            Raylib.StopSound(voice.Sound);
        }
    }

    public void SetVolume(int channel, float volume)
    {
        if (!_channels.TryGetValue(channel, out var voice) || voice.Channel != channel)
        {
            return;
        }

        if (voice.IsStream)
        {
            Raylib.SetMusicVolume(voice.Music, volume);
        }
        else
        {
            Raylib.SetSoundVolume(voice.Sound, volume);
        }
    }

    public bool IsPlaying(int channel) =>
        IsReady && _channels.TryGetValue(channel, out var voice) && voice.Channel == channel && IsSounding(voice);

    public void SetMasterVolume(float volume)
    {
        _masterVolume = Math.Clamp(volume, 0f, 1f);
        if (IsReady)
        {
            Raylib.SetMasterVolume(_masterVolume);
        }
    }

    public void Update()
    {
        if (!IsReady || _channels.Count == 0)
        {
            return;
        }

        foreach (var (channel, voice) in _channels)
        {
            if (voice.Channel != channel)
            {
                _stale.Add(channel);
            }
            else if (voice.IsStream)
            {
                Raylib.UpdateMusicStream(voice.Music);
            }
        }

        foreach (var channel in _stale)
        {
            _channels.Remove(channel);
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (IsReady)
        {
            foreach (var clip in _clips.Values)
            {
                if (clip is null)
                {
                    continue;
                }

                // Aliases share the first voice's samples, so they go first.
                for (var i = clip.Voices.Count - 1; i >= 1; i--)
                {
                    Raylib.UnloadSoundAlias(clip.Voices[i].Sound);
                }

                Raylib.UnloadSound(clip.Voices[0].Sound);
            }

            foreach (var stream in _streams.Values)
            {
                if (stream is not null)
                {
                    Raylib.UnloadMusicStream(stream.Music);
                    NativeMemory.Free(stream.StreamData);
                }
            }

            Raylib.CloseAudioDevice();
        }

        _clips.Clear();
        _streams.Clear();
        _channels.Clear();
        IsReady = false;
    }

    private static bool IsSounding(Voice voice) =>
        voice.IsStream ? Raylib.IsMusicStreamPlaying(voice.Music) : Raylib.IsSoundPlaying(voice.Sound);

    private void Detach(Voice voice)
    {
        if (voice.Channel >= 0)
        {
            _channels.Remove(voice.Channel);
            voice.Channel = -1;
        }
    }

    private Voice? StreamFor(AudioClip clip)
    {
        if (_streams.TryGetValue(clip.Path, out var cached))
        {
            return cached;
        }

        Voice? voice = null;
        if (CheckedBytes(clip) is { } bytes)
        {
            // A stream reads its file's bytes while it plays, so they live in native memory until it is unloaded.
            // They are the bytes just checked: streamed from the file instead, the sound library would read
            // whatever the file holds by then (about 2 MB less for the music, not worth that).
            var memory = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(memory, bytes.Length));
            Music music;
            fixed (byte* type = WavType)
            {
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, memory, bytes.Length);
            }

            if (Raylib.IsMusicValid(music))
            {
                voice = new Voice { Music = music, IsStream = true, StreamData = memory };
            }
            else
            {
                NativeMemory.Free(memory);
                Log.Warning($"The sound '{clip.Name}' could not be opened from '{clip.Path}'; it stays silent.");
            }
        }

        _streams[clip.Path] = voice;
        return voice;
    }

    /// <summary>The clip's file, read once and checked in full; none (logged) when it is not a sound that can be played.</summary>
    private static byte[]? CheckedBytes(AudioClip clip)
    {
        if (WavFile.TryLoad(clip.Path, out var bytes, out _, out var problem))
        {
            return bytes;
        }

        Log.Warning($"The sound '{clip.Name}' ('{clip.Path}') {problem}; it stays silent.");
        return null;
    }

    private static Sound LoadSound(byte[] bytes)
    {
        fixed (byte* type = WavType)
        fixed (byte* data = bytes)
        {
            var wave = Raylib.LoadWaveFromMemory((sbyte*)type, data, bytes.Length);
            if (!Raylib.IsWaveValid(wave))
            {
                return default;
            }

            var sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            return sound;
        }
    }

    private Voice? FreeVoiceFor(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip.Path, out var voices))
        {
            if (CheckedBytes(clip) is { } bytes)
            {
                var sound = LoadSound(bytes);
                if (Raylib.IsSoundValid(sound))
                {
                    voices = new ClipVoices();
                    voices.Voices.Add(new Voice { Sound = sound });
                }
                else
                {
                    Log.Warning($"The sound '{clip.Name}' could not be opened from '{clip.Path}'; it stays silent.");
                }
            }

            _clips[clip.Path] = voices;
        }

        if (voices is null)
        {
            return null;
        }

        Voice? oldest = null;
        foreach (var voice in voices.Voices)
        {
            if (!Raylib.IsSoundPlaying(voice.Sound))
            {
                return voice;
            }

            if (oldest is null || voice.StartedAt < oldest.StartedAt)
            {
                oldest = voice;
            }
        }

        if (voices.Voices.Count < VoicesPerClip)
        {
            var alias = new Voice { Sound = Raylib.LoadSoundAlias(voices.Voices[0].Sound) };
            voices.Voices.Add(alias);
            return alias;
        }

        Raylib.StopSound(oldest!.Sound);
        return oldest;
    }

    private sealed class ClipVoices
    {
        public List<Voice> Voices { get; } = new();
    }

    private sealed class Voice
    {
        public Sound Sound;
        public Music Music;
        public bool IsStream;
        public byte* StreamData;
        public int Channel = -1;
        public long StartedAt;
    }
}
