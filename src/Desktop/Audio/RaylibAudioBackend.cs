/*
 * Turns the game's play, stop and volume requests into raylib calls. Each AudioSource gets one
 * AudioVoice on its first Play, which keeps its loaded alias and stream between plays, so
 * replaying the same clip loads nothing. Loaded effect files sit in a dictionary shared by the
 * voices, while a music stream belongs to a single voice. The constructor decides once whether
 * there is a device, and later calls check that flag before they touch raylib. Update has to run
 * each frame while music plays, and Dispose releases what was loaded before it closes the device.
 */
using Cubefall.Platform.Audio;
using Cubefall.Platform.Logging;
using Raylib_cs;

namespace Cubefall.Desktop.Audio;

/// <summary>
/// Plays the game's sources through raylib. A clip file is loaded once; every source gets its own
/// alias of it, so volumes and stops stay per source. A looping source plays a music stream (its own
/// stream, fed each frame by <see cref="Update"/>). With no audio device the game goes on in silence:
/// one information line, and the sources still report playing music as playing.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly ILog _log;
    /// <summary>
    /// Keyed by file path, compared ordinally. A file that failed to load is kept too, with a frame
    /// count of 0.
    /// </summary>
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, AudioVoice> _voices = [];
    /// <summary>
    /// Voices that have started music at least once. A stopped voice stays listed, and Update skips
    /// it by its Playing flag.
    /// </summary>
    private readonly List<AudioVoice> _streams = [];
    /// <summary>
    /// True from a successful device start until Dispose; while it is false, no sound or stream is
    /// loaded.
    /// </summary>
    private bool _open;

    public RaylibAudioBackend(ILog log, bool tryDevice = true)
    {
        _log = log;
        if (tryDevice)
        {
            // raylib reports a missing device as a warning of its own; our one line says it plainly.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            AlsaMessages.Silence();
            Raylib.InitAudioDevice();
            AlsaMessages.Restore();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            _open = Raylib.IsAudioDeviceReady();
        }
        if (!_open)
        {
            _log.Info("audio: no audio device, the game plays silently");
        }
    }

    public bool HasDevice => _open;

    public void Play(AudioSource source, AudioClip clip)
    {
        var voice = VoiceOf(source);
        // Halts both the alias and the stream, because a source may have changed its Loop setting
        // since its last play and the old kind would otherwise sound on beside the new one.
        Stop(voice);
        voice.ClipPath = clip.FilePath;
        voice.IsMusic = source.Loop;
        // Set before the device check, since silent music is reported from this flag; a failed
        // load below takes it back.
        voice.Playing = true;
        if (!_open)
        {
            return;
        }
        if (voice.IsMusic)
        {
            // A failed load leaves HasMusic false, so the next Play of the same path tries the
            // file again.
            if (!voice.HasMusic || voice.MusicPath != clip.FilePath)
            {
                if (voice.HasMusic)
                {
                    Raylib.UnloadMusicStream(voice.Music);
                }
                voice.Music = Raylib.LoadMusicStream(clip.FilePath);
                voice.HasMusic = voice.Music.FrameCount > 0;
                voice.MusicPath = clip.FilePath;
                if (!voice.HasMusic)
                {
                    _log.Error("audio: cannot load " + clip.FilePath);
                    voice.Playing = false;
                    return;
                }
            }
            // Music is a struct that each load replaces, so the flag is set again on the voice's
            // own copy, the one Update passes to raylib.
            voice.Music.Looping = true;
            Raylib.SetMusicVolume(voice.Music, source.Volume);
            Raylib.PlayMusicStream(voice.Music);
            // Without this check a replayed source would be listed twice and its stream fed twice
            // a frame.
            if (!_streams.Contains(voice))
            {
                _streams.Add(voice);
            }
        }
        else
        {
            if (!voice.HasAlias || voice.AliasPath != clip.FilePath)
            {
                if (voice.HasAlias)
                {
                    Raylib.UnloadSoundAlias(voice.Alias);
                    // Cleared at once because the load below may fail, and a later Stop or Dispose
                    // would then use the freed alias.
                    voice.HasAlias = false;
                }
                if (!TryGetSound(clip.FilePath, out var sound))
                {
                    voice.Playing = false;
                    return;
                }
                voice.Alias = Raylib.LoadSoundAlias(sound);
                voice.HasAlias = true;
                voice.AliasPath = clip.FilePath;
            }
            Raylib.SetSoundVolume(voice.Alias, source.Volume);
            Raylib.PlaySound(voice.Alias);
        }
    }

    public void Stop(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var voice))
        {
            Stop(voice);
        }
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (!_open || !_voices.TryGetValue(source, out var voice))
        {
            return;
        }
        // A voice that has played both kinds holds both, so both take the volume.
        if (voice.HasMusic)
        {
            Raylib.SetMusicVolume(voice.Music, volume);
        }
        if (voice.HasAlias)
        {
            Raylib.SetSoundVolume(voice.Alias, volume);
        }
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var voice) || !voice.Playing)
        {
            return false;
        }
        if (!_open)
        {
            // Silent: music plays on until stopped, an effect is over at once.
            return voice.IsMusic;
        }
        // Playing stays true after an effect has run out, so raylib has the last word on whether
        // it still sounds.
        return voice.IsMusic
            ? voice.HasMusic && Raylib.IsMusicStreamPlaying(voice.Music)
            : voice.HasAlias && Raylib.IsSoundPlaying(voice.Alias);
    }

    /// <summary>Feeds the music streams; call once a frame.</summary>
    public void Update()
    {
        if (!_open)
        {
            return;
        }
        for (var i = 0; i < _streams.Count; i++)
        {
            var v = _streams[i];
            if (v.Playing && v.HasMusic)
            {
                Raylib.UpdateMusicStream(v.Music);
            }
        }
    }

    private AudioVoice VoiceOf(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var voice))
        {
            voice = new AudioVoice();
            _voices[source] = voice;
        }
        return voice;
    }

    private void Stop(AudioVoice voice)
    {
        voice.Playing = false;
        if (!_open)
        {
            return;
        }
        if (voice.HasMusic)
        {
            Raylib.StopMusicStream(voice.Music);
        }
        if (voice.HasAlias)
        {
            Raylib.StopSound(voice.Alias);
        }
    }

    private bool TryGetSound(string path, out Sound sound)
    {
        if (_sounds.TryGetValue(path, out sound))
        {
            // A path that failed before is refused here without another read or a second error
            // line.
            return sound.FrameCount > 0;
        }
        sound = Raylib.LoadSound(path);
        _sounds[path] = sound;
        if (sound.FrameCount == 0)
        {
            _log.Error("audio: cannot load " + path);
            return false;
        }
        return true;
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }
        // Aliases go before the sounds they were made from, because an alias shares its sound's
        // sample data.
        foreach (var voice in _voices.Values)
        {
            if (voice.HasMusic)
            {
                Raylib.UnloadMusicStream(voice.Music);
            }
            if (voice.HasAlias)
            {
                Raylib.UnloadSoundAlias(voice.Alias);
            }
        }
        foreach (var sound in _sounds.Values)
        {
            if (sound.FrameCount > 0)
            {
                Raylib.UnloadSound(sound);
            }
        }
        _voices.Clear();
        _sounds.Clear();
        _streams.Clear();
        Raylib.CloseAudioDevice();
        // Makes a second Dispose do nothing.
        _open = false;
    }
}
