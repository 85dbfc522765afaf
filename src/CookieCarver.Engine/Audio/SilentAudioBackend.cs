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

    public void SetMasterVolume(float volume)
    {
    }

    public void Update()
    {
    }
}
