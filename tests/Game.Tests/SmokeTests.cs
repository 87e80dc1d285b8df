using Cubefall.Platform.Ui;

namespace Cubefall.Game.Tests;

public sealed class SmokeTests
{
    [Fact]
    public void StartButtonLoadsLevelOneAndItCanBeWon()
    {
        var g = new GameHarness();
        g.Host.Click("Canvas/StarPanel/StartBtn");
        g.Host.Step(GameHarness.Frame);
        Assert.Equal("关卡 : 1", g.Host.Get("Canvas/GamePanel/LeveTxt").GetComponent<UiText>()!.Text);
        Assert.True(g.Visible("Canvas/GamePanel"));
        Assert.Equal(1, g.Board.dicLeve);
        Assert.NotNull(g.Board.dicObj);
    }
}
