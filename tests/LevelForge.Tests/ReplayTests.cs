/*
 * Plays the stored solution of each shipped level through the real scene, by clicking the
 * direction buttons. Each press is followed by enough frames for the roll to end, and the game
 * must stay unpaused until the last move has been made. After that the pause flag, the remaining
 * cube, the sounds and the hidden buttons together show a win.
 */
namespace Cubefall.LevelForge.Tests;

/// <summary>Every stored winning sequence, pressed on the real game panel, wins its level.</summary>
[Collection(SceneCollection.Name)]
public sealed class ReplayTests
{
    [Theory]
    [MemberData(nameof(ShippedLevels.All), MemberType = typeof(ShippedLevels))]
    public void TheStoredSequenceWinsTheLevelInTheGame(int level)
    {
        var g = new SceneHarness(level);
        Assert.Equal(level, g.Board.dicLeve);
        Assert.False(g.Board.gamePause);
        var moves = ShippedLevels.Solution(level);
        for (var i = 0; i < moves.Count; i++)
        {
            // The flag also marks the end of a level, so a sequence with surplus moves fails here
            // with the move's number.
            Assert.False(g.Board.gamePause, $"level {level} ended before move {i + 1}");
            Assert.True(g.Host.TryClick(SceneHarness.Controls + Directions.ButtonName(moves[i]), out var error), $"level {level}, move {i + 1}: {error}");

            // Let the roll finish before the next press, as a player would.
            g.Host.Run(0.3f, SceneHarness.Frame);
        }

        Assert.True(g.Board.gamePause, $"level {level} is not won after its sequence");
        Assert.Single(g.Board.haveCube);
        // Exactly one win sound and no lose sound rule out an ending that fired twice or went the
        // other way.
        Assert.Equal(1, g.Host.Audio.CountOf("win"));
        Assert.Equal(0, g.Host.Audio.CountOf("lose"));
        foreach (var button in new[] { "LeftUpBtn", "RightUpBtn", "LeftDwonBtn", "RightDownBtn" })
        {
            Assert.False(g.Host.Get(SceneHarness.Controls + button).ActiveInHierarchy, $"{button} still shows");
        }
    }
}
