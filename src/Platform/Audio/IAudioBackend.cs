namespace Cubefall.Platform.Audio;

/// <summary>What plays sound. Sources call it; the desktop host plays through its audio device.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source, AudioClip clip);
    void Stop(AudioSource source);
    void SetVolume(AudioSource source, float volume);
    bool IsPlaying(AudioSource source);
}
