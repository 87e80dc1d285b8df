using Cubefall.Platform.Audio;
using Cubefall.Platform.Core;
using Cubefall.Platform.Ui;

namespace Cubefall.Game.Screens;

/// <summary>
/// Plays the effects by clip name on one source and the looping music on another, and keeps the two
/// switches in the settings store. Switching off mutes by volume; nothing is stopped. The speaker
/// buttons that open the sound panel show the muted speaker while both switches are off.
/// </summary>
public sealed class SoundControl : Component
{
    public static SoundControl? nInstace;

    public Node? PlayerMusicBtnObj;
    public Node? CleanMusicBtnObj;
    public Node? PlayerSoundBtnObj;
    public Node? CleanSoundBtnObj;
    public AudioClip[] sounds = [];

    /// <summary>The speaker buttons that open the sound panel (on the start and the game panels).</summary>
    public UiImage?[] speakerIcons = [];

    public const string SpeakerOn = "sound";
    public const string SpeakerOff = "sound-off";

    private bool _effectsOn = true;
    private bool _musicOn = true;

    private AudioSource? sfxAudio;
    private AudioSource? musicAudio;
    private const string bgSound = "bg";

    protected override void Awake()
    {
        nInstace = this;
        sfxAudio = Node.AddComponent<AudioSource>();
        musicAudio = Node.AddComponent<AudioSource>();
        musicAudio.Loop = true;
        initSoundBtn();
        PlaySound(musicAudio, GetAudioClip(bgSound));
    }

    protected override void OnDestroy()
    {
        if (nInstace == this)
        {
            nInstace = null;
        }
    }

    /// <summary>Plays a clip by name on the effects source (scene buttons may call it).</summary>
    public void PlaySoundEffect(string soundName) => PlaySound(sfxAudio, GetAudioClip(soundName));

    /// <summary>How the game plays its effects: the lookup by name, then the effects source.</summary>
    internal void PlayEffect(string soundName) => PlaySound(sfxAudio, GetAudioClip(soundName));

    public AudioClip? GetAudioClip(string audioNmae)
    {
        for (var i = 0; i < sounds.Length; i++)
        {
            if (sounds[i] is not null && string.Equals(sounds[i].Name, audioNmae, StringComparison.Ordinal))
            {
                return sounds[i];
            }
        }
        Engine.Log.Error("输入名字有错，请检查:" + audioNmae);
        return null;
    }

    /// <summary>Gives the source the clip and starts it from the beginning, replacing what it played.</summary>
    public void PlaySound(AudioSource? nAudioSource, AudioClip? nAudioClip)
    {
        if (nAudioSource is null)
        {
            return;
        }
        nAudioSource.Clip = nAudioClip;
        nAudioSource.Play();
    }

    public void SetPlaySound(bool isPlay)
    {
        _effectsOn = isPlay;
        ShowSpeaker();
        if (sfxAudio is not null)
        {
            sfxAudio.Volume = isPlay ? 1f : 0f;
        }
    }

    public void SetPlayMusic(bool isPlay)
    {
        _musicOn = isPlay;
        ShowSpeaker();
        if (musicAudio is not null)
        {
            musicAudio.Volume = isPlay ? 1f : 0f;
        }
    }

    /// <summary>The loud speaker while either switch is on, the muted one while both are off.</summary>
    private void ShowSpeaker()
    {
        var icon = _effectsOn || _musicOn ? SpeakerOn : SpeakerOff;
        foreach (var image in speakerIcons)
        {
            if (image is not null)
            {
                image.Icon = icon;
            }
        }
    }

    public void initSoundBtn()
    {
        var store = Engine.Settings;
        if (!store.HasKey("Sound") || store.GetInt("Sound") == 1)
        {
            PlayerSoundBtnObj?.SetActive(false);
            SetPlaySound(true);
        }
        else
        {
            CleanSoundBtnObj?.SetActive(false);
            SetPlaySound(false);
        }
        if (!store.HasKey("Music") || store.GetInt("Music") == 1)
        {
            PlayerMusicBtnObj?.SetActive(false);
            SetPlayMusic(true);
        }
        else
        {
            CleanMusicBtnObj?.SetActive(false);
            SetPlayMusic(false);
        }
    }

    public void PlayerSoundBtn() => Switch("Sound", true, PlayerSoundBtnObj, CleanSoundBtnObj, SetPlaySound);

    public void CleanSoundBtn() => Switch("Sound", false, PlayerSoundBtnObj, CleanSoundBtnObj, SetPlaySound);

    public void PlayerMusicBtn() => Switch("Music", true, PlayerMusicBtnObj, CleanMusicBtnObj, SetPlayMusic);

    public void CleanMusicBtn() => Switch("Music", false, PlayerMusicBtnObj, CleanMusicBtnObj, SetPlayMusic);

    private void Switch(string key, bool on, Node? playerBtn, Node? cleanBtn, Action<bool> apply)
    {
        var store = Engine.Settings;
        store.SetInt(key, on ? 1 : 0);
        store.Save();
        playerBtn?.SetActive(!on);
        cleanBtn?.SetActive(on);
        apply(on);
    }
}
