/*
 * Drives the Raylib audio backend with a clip whose file does not exist and checks that playing
 * gives false and that the other calls pass quietly, whether or not the machine has a sound
 * device.
 */
using CookieCarver.Engine.Audio;

namespace CookieCarver.Desktop.Tests;

public sealed class AudioBackendTests
{
    [Fact]
    public void Sounds_that_cannot_play_say_so_instead_of_failing()
    {
        // Whether or not this machine has a sound device, a missing file must give false, never an exception.
        using var backend = new RaylibAudioBackend();
        var missing = new AudioClip("missing", Path.Combine(Path.GetTempPath(), "no-such-sound-" + Guid.NewGuid() + ".wav"), 0.5f);

        Assert.False(backend.Play(1, missing, 1f, loop: false));
        Assert.False(backend.Play(2, missing, 1f, loop: true));
        Assert.False(backend.IsPlaying(1));
        // Nothing plays on voice 1, so these calls have no assertion: an exception from any of
        // them fails the test.
        backend.SetVolume(1, 0.5f);
        backend.Stop(1);
        backend.SetMasterVolume(0.3f);
        backend.Update();
    }

    [Fact]
    public void A_device_not_yet_opened_stays_silent_and_opens_once()
    {
        using var backend = new RaylibAudioBackend(open: false);
        var missing = new AudioClip("missing", Path.Combine(Path.GetTempPath(), "no-such-sound-" + Guid.NewGuid() + ".wav"), 0.5f);

        Assert.False(backend.IsReady);
        Assert.False(backend.Play(1, missing, 1f, loop: false));
        backend.SetMasterVolume(0.3f);
        backend.Update();

        backend.Open();
        // Readiness depends on the machine, so the second Open is compared with the first one's
        // result.
        var ready = backend.IsReady;
        backend.Open();
        Assert.Equal(ready, backend.IsReady);
        Assert.False(backend.Play(1, missing, 1f, loop: false));
    }
}
