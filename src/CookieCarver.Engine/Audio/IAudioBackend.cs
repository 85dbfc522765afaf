namespace CookieCarver.Engine.Audio;

/// <summary>What actually makes a noise. The sound service owns channel numbers; a backend only plays.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a clip on a channel; returns false when it cannot play.</summary>
    bool Play(int channel, AudioClip clip, float volume, bool loop);

    void Stop(int channel);

    void SetVolume(int channel, float volume);

    /// <summary>True while the channel still sounds. Used to free finished channels.</summary>
    bool IsPlaying(int channel);

    /// <summary>The volume of everything at once (0 mutes the game).</summary>
    void SetMasterVolume(float volume);

    /// <summary>Called once per frame, for streaming music.</summary>
    void Update();
}
