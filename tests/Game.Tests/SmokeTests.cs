/*
 * Plays the shortest full path through the game: start button, level 1, two moves, won panel, and
 * the unlock of level 2 in the settings.
 */
using Cubefall.Platform.Ui;

namespace Cubefall.Game.Tests;

public sealed class SmokeTests
{
    [Fact]
    public void FreshPlayerStartsLevelOneAndWinsIt()
    {
        var g = new GameHarness();
        g.Host.Click("Canvas/StarPanel/StartBtn");
        g.Host.Step(GameHarness.Frame);
        Assert.Equal("关卡 : 1", g.Host.Get("Canvas/GamePanel/LeveTxt").GetComponent<UiText>()!.Text);
        Assert.True(g.Visible("Canvas/GamePanel"));
        Assert.False(g.Visible("Canvas/StarPanel"));

        // Level 1 is a straight row along +x.
        g.Press("RightUpBtn");
        // Gives the first step time to finish before the next press.
        g.Host.Run(0.3f);
        g.Press("RightUpBtn");
        Assert.True(g.Board.gamePause);
        Assert.Equal(1, g.Host.Audio.CountOf("win"));
        // The two runs bracket the panel's delay: still hidden after 0.9 seconds, open by 1.1.
        g.Host.Run(0.9f);
        Assert.False(g.Visible("Canvas/PassPanel"));
        g.Host.Run(0.2f);
        Assert.True(g.Visible("Canvas/PassPanel"));
        Assert.Equal(2, g.Host.Settings.GetInt("MaxLeve"));
    }
}
