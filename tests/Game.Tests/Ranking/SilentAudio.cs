using Cubefall.Platform.Audio;

namespace Cubefall.Game.Tests.Ranking;

/// <summary>An audio backend that plays nothing and keeps nothing, for runs that count allocations.</summary>
internal sealed class SilentAudio : IAudioBackend
{
    public void Play(AudioSource source, AudioClip clip)
    {
    }

    public void Stop(AudioSource source)
    {
    }

    public void SetVolume(AudioSource source, float volume)
    {
    }

    public bool IsPlaying(AudioSource source) => false;
}
