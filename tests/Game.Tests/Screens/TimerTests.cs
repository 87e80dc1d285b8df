/*
 * Feeds the level timer frames of chosen length and reads its count and the text on the game
 * panel. Started begins level 2 without running a frame, so each test controls all the time the
 * timer sees. The alias keeps Timer from clashing with System.Threading.Timer.
 */
using Timer = Cubefall.Game.Screens.Timer;

namespace Cubefall.Game.Tests.Screens;

public sealed class TimerTests
{
    private static ScreenGame Started()
    {
        var g = new ScreenGame();
        g.Ui.StarLeveBtn(2);
        return g;
    }

    // The timer wakes with the game panel, in the first frame of the level.
    private static Timer Clock => Timer.nInstace!;

    [Fact]
    public void ASecondCountsOnlyOnceTheTimeIsPastIt()
    {
        var g = Started();
        // Two halves add up to exactly 1, which is not past the second; the next quarter makes
        // 1.25 and counts.
        g.Host.Step(0.5f);
        g.Host.Step(0.5f);
        Assert.Equal(0, Clock.timeValue);
        Assert.Equal(" 时间: 0s", g.Text("GamePanel/TimeTxt"));

        g.Host.Step(0.25f);
        Assert.Equal(1, Clock.timeValue);
        Assert.Equal(" 时间: 1s", g.Text("GamePanel/TimeTxt"));
    }

    [Fact]
    public void ALongFrameCountsOneSecondAndTheRestFollowsFrameByFrame()
    {
        var g = Started();
        // One frame counts at most one second and carries the rest: 3.5 leaves 2.5, then about
        // 1.5, then about 0.5, which is too little for a fourth.
        g.Host.Step(3.5f);
        Assert.Equal(1, Clock.timeValue);
        g.Host.Step(0.001f);
        Assert.Equal(2, Clock.timeValue);
        g.Host.Step(0.001f);
        Assert.Equal(3, Clock.timeValue);
        g.Host.Step(0.001f);
        Assert.Equal(3, Clock.timeValue);
        Assert.Equal(" 时间: 3s", g.Text("GamePanel/TimeTxt"));
    }

    [Fact]
    public void ALevelStartDiscardsTheCountAndTheFraction()
    {
        var g = Started();
        g.Host.Step(0.5f);
        g.Host.Step(0.5f);
        g.Host.Step(0.75f);
        Assert.Equal(1, Clock.timeValue);

        g.Ui.StarLeveBtn(2);
        Assert.Equal(0, Clock.timeValue);
        // The text keeps its last value until the next second.
        Assert.Equal(" 时间: 1s", g.Text("GamePanel/TimeTxt"));
        // The 0.75 left from before would have made 1.25 here and counted.
        g.Host.Step(0.5f);
        g.Host.Step(0.5f);
        Assert.Equal(0, Clock.timeValue);
    }

    [Fact]
    public void TheTimerKeepsCountingOnTheWonPanel()
    {
        var g = Started();
        g.Host.Step(ScreenGame.Frame);
        g.Win();
        g.Host.Run(3f);
        Assert.True(g.Visible("PassPanel"));
        Assert.Equal(3, Clock.timeValue);
    }
}
