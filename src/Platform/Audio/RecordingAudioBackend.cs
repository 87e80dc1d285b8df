/*
 * Keeps two records: Plays, a growing log of starts that CountOf searches, and a flag per source
 * that Play sets and Stop clears.
 */
using Cubefall.Platform.Core;

namespace Cubefall.Platform.Audio;

/// <summary>Plays nothing and remembers every clip started, for tests and for machines without sound.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    /// <summary>
    /// No clip ends by itself here: a source counts as playing until Stop, and one never started
    /// counts as not playing.
    /// </summary>
    private readonly Dictionary<AudioSource, bool> _playing = [];

    public List<AudioPlay> Plays { get; } = [];

    public void Play(AudioSource source, AudioClip clip)
    {
        // The time is 0 when no engine is current.
        Plays.Add(new AudioPlay(source, clip.Name, source.Volume, Engine.Current?.Time ?? 0));
        _playing[source] = true;
    }

    public void Stop(AudioSource source) => _playing[source] = false;

    public void SetVolume(AudioSource source, float volume)
    {
    }

    public bool IsPlaying(AudioSource source) => _playing.TryGetValue(source, out var p) && p;

    public int CountOf(string clipName)
    {
        var n = 0;
        for (var i = 0; i < Plays.Count; i++)
        {
            if (Plays[i].ClipName == clipName)
            {
                n++;
            }
        }
        return n;
    }
}
