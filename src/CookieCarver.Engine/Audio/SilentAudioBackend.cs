namespace CookieCarver.Engine.Audio;

/// <summary>Plays nothing, but keeps each sound "playing" for its clip's length so pacing behaves as with sound.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, (double EndsAt, bool Loop)> _playing = new();
    private readonly Func<double> _clock;

    public SilentAudioBackend(Func<double>? realTimeClock = null)
    {
        _clock = realTimeClock ?? (() => 0);
    }

    public bool Play(int channel, AudioClip clip, float volume, bool loop)
    {
        _playing[channel] = (_clock() + clip.Length, loop);
        return true;
    }

    public void Stop(int channel) => _playing.Remove(channel);

    public void SetVolume(int channel, float volume)
    {
    }

    public bool IsPlaying(int channel) =>
        _playing.TryGetValue(channel, out var p) && (p.Loop || _clock() < p.EndsAt);

    /// <summary>Sounds remembered as playing (or not yet forgotten after they ended).</summary>
    public int Remembered => _playing.Count;

    public void SetMasterVolume(float volume)
    {
    }

    /// <summary>Forgets the sounds that have ended on their own, so a long run keeps no record of every sound it made.</summary>
    public void Update()
    {
        var now = _clock();
        foreach (var (channel, sound) in _playing)
        {
            if (!sound.Loop && now >= sound.EndsAt)
            {
                _playing.Remove(channel);
            }
        }
    }
}
