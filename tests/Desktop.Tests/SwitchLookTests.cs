using Cubefall.Desktop.Rendering;
using Cubefall.Game.Scenes;
using Cubefall.Platform.Storage;

namespace Cubefall.Desktop.Tests;

/// <summary>What the sound panel draws: each switch shows the state it is in.</summary>
[Collection("Game scene")]
public sealed class SwitchLookTests
{
    [Theory]
    [InlineData(1, 1, "sound", "music")]
    [InlineData(0, 1, "sound-off", "music")]
    [InlineData(1, 0, "sound", "music-off")]
    [InlineData(0, 0, "sound-off", "music-off")]
    public void ASwitchThatIsOffShowsAMutedIcon(int sound, int music, string soundIcon, string musicIcon)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("Sound", sound);
        settings.SetInt("Music", music);
        using var g = new GameHarness(settings: settings);
        var host = g.Host;
        g.Ui.SoundPanle(true);
        host.Step(0.6f);

        var list = new SceneDrawList();
        list.Build(host.Scene);
        // The panel is drawn last, from its dim layer on: its switches, then its close button.
        var from = list.Ui.FindIndex(d => d.Kind == UiDrawKind.Image && d.Fill == Palette.Dim);
        var icons = list.Ui.Skip(from).Where(d => d.Kind == UiDrawKind.Image && d.Icon is not null and not "close").Select(d => d.Icon!).ToList();
        Assert.Equal([soundIcon, musicIcon], icons);
        Assert.All(icons, i => Assert.Contains(i, IconPainter.Names));
    }
}
