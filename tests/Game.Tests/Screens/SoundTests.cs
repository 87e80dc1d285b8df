/*
 * Checks the sound switches from stored settings through to volumes, panel buttons and speaker
 * icons, and which source plays each effect. Every test starts a ScreenGame on settings held in
 * memory, then takes the audio sources from PanelTests.Sources, where index 0 is the effects
 * source and index 1 the music source. Switches are changed by clicking the buttons of
 * SoundControlPanel, which has to be opened from a speaker button first. Muting only sets a volume
 * to 0, so clips still count as played.
 */
using Cubefall.Platform.Storage;
using Cubefall.Platform.Ui;

namespace Cubefall.Game.Tests.Screens;

public sealed class SoundTests
{
    private const string Panel = "SoundControlPanel/";

    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData(1, 1, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(2, null, false, true)]
    [InlineData(null, 0, true, false)]
    [InlineData(-1, 7, false, false)]
    public void TheStoredSwitchesAreAppliedAtStart(int? sound, int? music, bool effectsOn, bool musicOn)
    {
        var settings = new MemorySettingsStore();
        // A null case leaves the key out altogether, which is different from storing 0: a missing
        // key means on.
        if (sound is int s)
        {
            settings.SetInt("Sound", s);
        }
        if (music is int m)
        {
            settings.SetInt("Music", m);
        }
        var g = new ScreenGame(settings);
        var sources = PanelTests.Sources(g);

        // Of the stored values only 1 means on. The cases 0, 2, -1 and 7 all give volume 0.
        Assert.Equal(effectsOn ? 1f : 0f, sources[0].Volume);
        Assert.Equal(musicOn ? 1f : 0f, sources[1].Volume);
        // The Clean button switches a sound off and the Player button switches it on, so just one
        // of each pair is active, the one that would change the present state.
        Assert.Equal(effectsOn, g.Host.Get("Canvas/" + Panel + "CleanSoundBtnObj").ActiveSelf);
        Assert.Equal(!effectsOn, g.Host.Get("Canvas/" + Panel + "PlayerSoundBtnObj").ActiveSelf);
        Assert.Equal(musicOn, g.Host.Get("Canvas/" + Panel + "CleanMusicBtnObj").ActiveSelf);
        Assert.Equal(!musicOn, g.Host.Get("Canvas/" + Panel + "PlayerMusicBtnObj").ActiveSelf);
        // The music plays from the start, looping, even when it is switched off.
        Assert.True(sources[1].Loop);
        Assert.Equal("bg", sources[1].Clip?.Name);
        // Start-up applies the default without storing it: a key that was absent is still absent.
        Assert.Equal(sound is null, !settings.HasKey("Sound"));
    }

    [Theory]
    [InlineData("CleanSoundBtnObj", "Sound", 0, "PlayerSoundBtnObj", 0)]
    [InlineData("CleanMusicBtnObj", "Music", 0, "PlayerMusicBtnObj", 1)]
    public void TheSwitchesWriteTheirKeyAndSwapTheirButtons(string off, string key, int value, string on, int source)
    {
        var g = new ScreenGame();
        var sources = PanelTests.Sources(g);
        g.Click("StarPanel/SoundBtn");
        // Counted after the panel is open, so the later comparison proves that the click on the
        // switch itself saved.
        var saves = g.Settings.SaveCount;

        g.Click(Panel + off);
        Assert.Equal(value, g.Settings.GetInt(key));
        Assert.True(g.Settings.SaveCount > saves);
        Assert.Equal(0f, sources[source].Volume);
        Assert.False(g.Visible(Panel + off));
        Assert.True(g.Visible(Panel + on));

        g.Click(Panel + on);
        Assert.Equal(1, g.Settings.GetInt(key));
        Assert.Equal(1f, sources[source].Volume);
        Assert.True(g.Visible(Panel + off));
        Assert.False(g.Visible(Panel + on));
    }

    /// <summary>
    /// Reads the icons of the start panel's and the game panel's buttons together, whichever of the
    /// two panels is showing.
    /// </summary>
    private static string?[] Speakers(ScreenGame g) =>
        [.. new[] { "StarPanel/SoundBtn", "GamePanel/SoundBtn" }.Select(p => g.Host.Get("Canvas/" + p).GetComponent<UiImage>()!.Icon)];

    [Theory]
    [InlineData(null, null, "sound")]
    [InlineData(0, 1, "sound")]
    [InlineData(1, 0, "sound")]
    [InlineData(0, 0, "sound-off")]
    public void TheSpeakerButtonsShowTheMutedSpeakerWhenBothSwitchesAreStoredOff(int? sound, int? music, string icon)
    {
        var settings = new MemorySettingsStore();
        if (sound is int s)
        {
            settings.SetInt("Sound", s);
        }
        if (music is int m)
        {
            settings.SetInt("Music", m);
        }
        var g = new ScreenGame(settings);
        Assert.Equal(new string?[] { icon, icon }, Speakers(g));
    }

    [Fact]
    public void TheSpeakerButtonsFollowTheSwitchesAsTheyChange()
    {
        var g = new ScreenGame();
        g.Click("StarPanel/SoundBtn");
        (string Click, string Icon)[] steps =
        [
            ("CleanSoundBtnObj", "sound"),
            ("CleanMusicBtnObj", "sound-off"),
            ("PlayerMusicBtnObj", "sound"),
            ("CleanMusicBtnObj", "sound-off"),
            ("PlayerSoundBtnObj", "sound"),
        ];
        // Both switches start on. The steps give effects/music off/on, off/off, off/on, off/off,
        // on/off, and the muted icon belongs to the two off/off states alone. The loop ends with
        // only the music off, so one more click on the effects switch mutes both.
        foreach (var (click, icon) in steps)
        {
            g.Click(Panel + click);
            Assert.True(Speakers(g).All(i => i == icon), click + " left " + string.Join(", ", Speakers(g)));
        }

        // Back on the game panel the same button shows it too.
        g.Click(Panel + "CleanSoundBtnObj");
        g.Click(Panel + "CloseBtn");
        g.Play(1);
        Assert.True(g.Visible("GamePanel/SoundBtn"));
        Assert.Equal("sound-off", g.Host.Get("Canvas/GamePanel/SoundBtn").GetComponent<UiImage>()!.Icon);
    }

    [Fact]
    public void MovesWinsAndLossesPlayTheirEffectsOnOneSource()
    {
        var g = new ScreenGame();
        var sfx = PanelTests.Sources(g)[0];
        g.Play(2);
        g.Lose();
        // Lose presses two buttons and each step plays its sound, the losing one included.
        Assert.Equal(2, g.Host.Audio.CountOf("SqrMoveSound"));
        Assert.Equal(1, g.Host.Audio.CountOf("lose"));
        // The loss cut the last step's sound off: one source for every effect.
        Assert.Equal("lose", sfx.Clip?.Name);
        // The music clip is the one exception; each other play must have gone through the effects
        // source.
        foreach (var play in g.Host.Audio.Plays)
        {
            Assert.True(play.ClipName == "bg" || play.Source == sfx, play.ClipName);
        }
    }

    [Fact]
    public void EffectsPlayEvenWhenMuted()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("Sound", 0);
        var g = new ScreenGame(settings);
        g.Play(2);
        g.Win();
        Assert.Equal(1, g.Host.Audio.CountOf("win"));
        Assert.Equal(0f, PanelTests.Sources(g)[0].Volume);
    }

    [Theory]
    [InlineData("Win")]
    [InlineData("jump")]
    public void AnUnknownClipNameIsLoggedAndSilent(string name)
    {
        var g = new ScreenGame();
        var sfx = PanelTests.Sources(g)[0];
        // A known clip is started first, so the empty, stopped source below must come from the
        // unknown name.
        Cubefall.Game.Screens.SoundControl.nInstace!.PlaySoundEffect("win");
        Assert.True(sfx.IsPlaying);

        // "Win" differs from the real clip "win" only in case, so the lookup has to be
        // case-sensitive.
        Cubefall.Game.Screens.SoundControl.nInstace!.PlaySoundEffect(name);
        Assert.Contains("输入名字有错，请检查:" + name, g.Host.LogSink.Errors);
        Assert.Null(sfx.Clip);
        Assert.False(sfx.IsPlaying);
        Assert.Equal(0, g.Host.Audio.CountOf(name));
    }
}
