using Cubefall.Platform.Core;

namespace Cubefall.Platform.Audio;

/// <summary>Plays one clip at a time; starting a clip replaces whatever the source was playing.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            Backend?.SetVolume(this, _volume);
        }
    }

    public bool IsPlaying => Backend?.IsPlaying(this) ?? false;

    private IAudioBackend? Backend => RunningEngine?.Audio;

    /// <summary>Starts the clip from the beginning; without a clip the source falls silent.</summary>
    public void Play()
    {
        var backend = Backend;
        if (backend is null)
        {
            return;
        }
        if (Clip is null)
        {
            backend.Stop(this);
            return;
        }
        backend.Play(this, Clip);
    }

    public void Stop() => Backend?.Stop(this);
}
