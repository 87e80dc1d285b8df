using Cubefall.Platform.Seams;

namespace Cubefall.Game.Tests.Board;

/// <summary>How a level ends: decided by the button update, the result panel opening a fixed time after the deciding press.</summary>
public sealed class LevelEndTests
{
    private const float Tick = 0.05f;

    [Theory]
    // Won by the press onto the last white cube, lost by a press that strands the player.
    [InlineData("ST", true, "Canvas/PassPanel", 1f, "win")]
    [InlineData("SW.W", true, "Canvas/OverPanel", 0.5f, "lose")]
    // Decided while the level loads: the start cube alone, or a start cube with no move.
    [InlineData("S", false, "Canvas/PassPanel", 1f, "win")]
    [InlineData("S.W", false, "Canvas/OverPanel", 0.5f, "lose")]
    public void TheResultPanelOpensAFixedTimeAfterTheDecidingPress(string line, bool byAMove, string panel, float delay, string sound)
    {
        using var rig = new BoardRig().Level(1, LevelSketch.Along(Buttons.RightUp, line)).Open();
        if (byAMove)
        {
            rig.Start();
            Assert.Equal(0, rig.Host.Audio.CountOf(sound));
            rig.Press(Buttons.RightUp);
        }
        else
        {
            rig.Host.Click("Canvas/StarPanel/StartBtn");
        }

        var won = sound == "win";
        Assert.Equal(1, rig.Host.Audio.CountOf(sound));
        Assert.Equal(won, rig.Board.gamePause);
        Assert.Equal(won ? 0 : 1, rig.Host.Haptics.Pulses.Count(p => p == HapticKind.Failure));
        rig.Host.Step(Tick);
        Assert.Empty(rig.VisibleButtons());

        rig.Host.Run(delay - 2 * Tick, Tick);
        Assert.False(rig.Visible(panel));
        rig.Host.Step(Tick);
        Assert.True(rig.Visible(panel));
        Assert.Equal(1, rig.Host.Audio.CountOf(sound));
    }

    [Theory]
    // Home and the level grid, or the next level loaded straight from the board controller.
    [InlineData("ST", "Canvas/PassPanel", 0.5f, true)]
    [InlineData("SW.W", "Canvas/OverPanel", 0.2f, true)]
    [InlineData("ST", "Canvas/PassPanel", 0.5f, false)]
    [InlineData("SW.W", "Canvas/OverPanel", 0.2f, false)]
    public void AResultStillPendingWhenTheNextLevelStartsNeverReachesIt(string line, string panel, float homeAfter, bool throughHome)
    {
        using var rig = new BoardRig()
            .Level(1, LevelSketch.Along(Buttons.RightUp, line))
            .Level(2, LevelSketch.Along(Buttons.LeftUp, "SWW"))
            .Open(maxLeve: 2);
        rig.Host.Click("Canvas/StarPanel/LeveGrid/1");
        rig.Host.Step(BoardRig.Frame);
        rig.Press(Buttons.RightUp);
        rig.Host.Run(homeAfter);

        if (throughHome)
        {
            rig.Host.Click("Canvas/GamePanel/HomeBtn");
            rig.Host.Step(BoardRig.Frame);
            rig.Host.Click("Canvas/StarPanel/LeveGrid/2");
        }
        else
        {
            rig.Board.LoadLeve(2);
        }
        rig.Host.Run(1.5f);

        Assert.False(rig.Visible(panel));
        Assert.Equal(2, rig.Host.Settings.GetInt("MaxLeve"));
        Assert.Equal(2, rig.Board.dicLeve);
        Assert.False(rig.Board.gamePause);
        Assert.Equal([Buttons.LeftUp], rig.VisibleButtons());
    }
}
