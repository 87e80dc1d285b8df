/*
 * Checks the hint image that pulses on level one and the help card that opens over the game
 * screen. Each test builds its own ScreenGame, starts a level, then advances the headless host by
 * frames or seconds and samples scale, visibility and running tweens at chosen times. The pulse is
 * a chain of two-second stages, so the expected values depend on how much engine time has passed
 * since the level started.
 */
using System.Numerics;

namespace Cubefall.Game.Tests.Screens;

public sealed class HelpTests
{
    private const string Hint = "Canvas/GamePanel/HelpPanel/FXImg";

    [Fact]
    public void LevelOneShowsTheHintPulsingBetweenPointEightAndOnePointThree()
    {
        var g = new ScreenGame();
        var hint = g.Host.Get(Hint);
        g.Ui.StarLeveBtn(1);
        Assert.True(hint.ActiveSelf);
        g.Host.Run(1f);
        // Halfway through the first stage, from full size down to 0.8, a steady shrink gives 0.9.
        Assert.InRange(hint.LocalScale.X, 0.89f, 0.91f);

        // Two seconds a stage: smallest at 2 s and 6 s, largest at 4 s and 8 s.
        var min = float.MaxValue;
        var max = float.MinValue;
        var firstSmallest = 0.0;
        while (g.Host.Engine.Time < 8.1)
        {
            g.Host.Step(ScreenGame.Frame);
            var s = hint.LocalScale.X;
            // The strict comparison keeps the time of the first visit to the minimum, near 2 s; an
            // equal value at 6 s does not replace it.
            if (s < min)
            {
                min = s;
                firstSmallest = g.Host.Engine.Time;
            }
            max = Math.Max(max, s);
        }
        Assert.Equal(0.8f, min, 0.001f);
        Assert.Equal(1.3f, max, 0.001f);
        Assert.InRange(firstSmallest, 1.95, 2.1);
        Assert.True(hint.ActiveSelf);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(131)]
    public void OtherLevelsHideTheHintAndThePulseStops(int level)
    {
        var g = new ScreenGame();
        var hint = g.Host.Get(Hint);
        g.Ui.StarLeveBtn(1);
        g.Host.Run(1f);
        g.Ui.StarLeveBtn(level);
        Assert.False(hint.ActiveSelf);
        // The stage under way finishes unseen; no new cycle starts.
        g.Host.Run(5f);
        Assert.False(g.Host.Engine.Tweens.IsTweening(hint));
        // The hint is hidden at 1 s, while shrinking. Resting at 1.3 shows that the growth up to 4
        // s still ran, and the wait until 6 s leaves room for it.
        Assert.Equal(1.3f, hint.LocalScale.X, 0.001f);
    }

    [Fact]
    public void LoadingLevelOneAgainKeepsOnePulse()
    {
        var g = new ScreenGame();
        var tweens = g.Host.Engine.Tweens;
        g.Ui.StarLeveBtn(1);
        g.Host.Run(1f);
        Assert.Equal(1, tweens.ActiveCount);
        g.Ui.StarLeveBtn(1);
        // Nothing else moves on this screen: a second chain would show as a second running stage.
        for (var i = 0; i < 5; i++)
        {
            g.Host.Run(1f);
            Assert.Equal(1, tweens.ActiveCount);
        }
    }

    [Fact]
    public void TheHelpPanelOpensAndClosesWithTheTransition()
    {
        var g = new ScreenGame();
        g.Play(2);
        var help = g.Host.Get("Canvas/GamePanel/HelpPanel/XQPanel");
        g.Click("GamePanel/HelpPanel/HelpBtn");
        Assert.True(help.ActiveSelf);
        Assert.Equal(new Vector3(0.5f), help.LocalScale);
        g.Host.Run(0.5f);
        Assert.Equal(Vector3.One, help.LocalScale);
        // The card lies over the direction buttons.
        Assert.False(g.Host.TryClick(GameHarness.Controls + "RightUpBtn", out var why));
        Assert.Contains("covered", why);

        g.Click("GamePanel/HelpPanel/XQPanel/CloseBtn");
        // The card takes half a second to close, so it is still active at 0.45 s and gone by 0.55
        // s.
        g.Host.Run(0.45f);
        Assert.True(help.ActiveSelf);
        g.Host.Run(0.1f);
        Assert.False(help.ActiveSelf);
    }
}
