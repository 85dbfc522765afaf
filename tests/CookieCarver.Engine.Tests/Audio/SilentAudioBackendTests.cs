/*
 * Drives the silent backend with a hand-set clock to show that finished sounds are dropped while a
 * loop stays. This keeps the backend's memory bounded in a long run without real audio.
 */
using CookieCarver.Engine.Audio;

namespace CookieCarver.Engine.Tests.Audio;

public sealed class SilentAudioBackendTests
{
    [Fact]
    public void Sounds_play_for_their_length_and_are_forgotten_once_over_but_loops_are_kept()
    {
        // The backend reads this variable through the lambda, so assigning it moves time on
        // without waiting.
        var now = 0.0;
        var backend = new SilentAudioBackend(() => now);
        var crack = new AudioClip("crack", "crack.wav", 0.2f);
        var music = new AudioClip("music", "music.wav", 0.2f);

        // A long headless run: every break plays on a channel of its own.
        for (var channel = 1; channel <= 1000; channel++)
        {
            backend.Play(channel, crack, 1f, loop: false);
        }

        backend.Play(5000, music, 1f, loop: true);
        // Half-way through the 0.2 s clips everything still plays: 1,000 cracks and one loop make
        // 1,001.
        now = 0.1;
        backend.Update();
        Assert.True(backend.IsPlaying(1000));
        Assert.Equal(1001, backend.Remembered);

        // Both clips are past their length now, but only the looping one is kept.
        now = 0.5;
        backend.Update();
        Assert.False(backend.IsPlaying(1000));
        Assert.True(backend.IsPlaying(5000));
        Assert.Equal(1, backend.Remembered);
    }
}
