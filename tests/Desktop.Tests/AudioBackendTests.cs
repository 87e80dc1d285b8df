/*
 * Checks what RaylibAudioBackend reports through IsPlaying and its log, with the device switched
 * off and with whatever the machine offers. Each test puts a looping and a one-shot source into a
 * headless scene, plays a clip on both, calls Update and then compares state and messages.
 */
using Cubefall.Desktop.Audio;
using Cubefall.Platform.Audio;
using Cubefall.Platform.Hosting;
using Cubefall.Platform.Logging;

namespace Cubefall.Desktop.Tests;

public sealed class AudioBackendTests
{
    /// <summary>
    /// The clips are read from the content folder beside the test binaries, so they have to be
    /// copied there by the build.
    /// </summary>
    private static string Clip(string name) => Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Audio", name);

    [Fact]
    public void WithoutADeviceItSaysSoOnceAndPlaysOnInSilence()
    {
        var sink = new MemoryLogSink();
        // Passing tryDevice: false forces the silent path, so the result is the same on a machine
        // with a sound card.
        using var backend = new RaylibAudioBackend(new Log(sink), tryDevice: false);
        var host = new HeadlessHost();
        var music = host.Scene.CreateRoot("Music").AddComponent(new AudioSource { Loop = true });
        var effect = host.Scene.CreateRoot("Effect").AddComponent(new AudioSource());

        backend.Play(music, new AudioClip("bg", Clip("bg.ogg")));
        backend.Play(effect, new AudioClip("win", Clip("win.wav")));
        backend.SetVolume(music, 0.3f);
        backend.Update();

        // Compares the whole list, so a second notice from the later Play, SetVolume or Update
        // calls would fail the test.
        Assert.Equal(["audio: no audio device, the game plays silently"], sink.Infos);
        Assert.True(backend.IsPlaying(music), "music counts as playing until it is stopped");
        // The source without Loop is already reported as finished after one Update, while the
        // looping one needs Stop.
        Assert.False(backend.IsPlaying(effect));
        backend.Stop(music);
        Assert.False(backend.IsPlaying(music));
    }

    [Fact]
    public void WithTheRealDeviceOrNoneNothingCrashesAndTheStateIsTrue()
    {
        // On CI there is no sound card, so this is raylib's own no-device path; with a device (or ALSA's
        // null device) the music stream really plays.
        var sink = new MemoryLogSink();
        using var backend = new RaylibAudioBackend(new Log(sink));
        var host = new HeadlessHost();
        var music = host.Scene.CreateRoot("Music").AddComponent(new AudioSource { Loop = true });
        var effect = host.Scene.CreateRoot("Effect").AddComponent(new AudioSource());
        backend.Play(music, new AudioClip("bg", Clip("bg.ogg")));
        backend.Play(effect, new AudioClip("SqrMoveSound", Clip("SqrMoveSound.wav")));
        backend.Update();
        Assert.True(backend.IsPlaying(music));
        // Holds on either kind of machine: the single notice is expected exactly when no device
        // was opened.
        Assert.Equal(backend.HasDevice ? 0 : 1, sink.Infos.Count);
        Assert.Empty(sink.Errors);
        backend.Stop(music);
        // The effect is checked only after Stop, since its state before that is not the same with
        // and without a device.
        backend.Stop(effect);
        Assert.False(backend.IsPlaying(music));
        Assert.False(backend.IsPlaying(effect));
    }
}
