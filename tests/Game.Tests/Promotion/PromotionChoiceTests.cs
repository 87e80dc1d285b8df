/*
 * Checks the yes-or-no answer of ISRead and the record picked by GetADData against a second
 * SeededRandom with the host's seed. Both generators give the same sequence as long as they draw
 * equally often over the same range, so an extra or missing draw in the component shows up as a
 * mismatch. The list of games is static and outlives a test, hence the clearing before and after.
 */
using Cubefall.Game.Promotion;
using Cubefall.Platform.Core;
using Cubefall.Platform.Hosting;
using Cubefall.Platform.Seams;

namespace Cubefall.Game.Tests.Promotion;

/// <summary>The promotion's draws, on a scene of its component alone, so no other part of the game draws from the same random source.</summary>
public sealed class PromotionChoiceTests : IDisposable
{
    private const int Seed = 7;
    private readonly HeadlessHost _host = new(seed: Seed);
    private readonly GameADControy _promotion;

    public PromotionChoiceTests()
    {
        GameADControy.dataList.Clear();
        var node = new Node("Promotion");
        _promotion = node.AddComponent<GameADControy>();
        _host.Scene.AddRoot(node);
    }

    public void Dispose()
    {
        GameADControy.dataList.Clear();
        _host.Engine.Shutdown();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    [InlineData(100)]
    [InlineData(1000)]
    public void WithNoGameReadyTheAnswerIsNoWhateverTheShare(int proportion)
    {
        _promotion.Proportion = proportion;
        // If one of these calls had drawn, the host's next number would be a later one than the
        // fresh generator's first.
        for (var i = 0; i < 50; i++)
        {
            Assert.False(_promotion.ISRead());
        }
        // No draw was spent on it.
        Assert.Equal(new SeededRandom(Seed).Range(0, 100), _host.Services.Random.Range(0, 100));
    }

    /// <summary>
    /// An expectedYes of -1 marks the share whose count is checked by range instead of exactly.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(30, -1)]
    [InlineData(100, 200)]
    [InlineData(250, 200)]
    public void EachAnswerIsAFreshDrawFrom0To99UnderTheShare(int proportion, int expectedYes)
    {
        GameADControy.dataList.Add(new ShowDataType { gameID = "1" });
        _promotion.Proportion = proportion;
        var reference = new SeededRandom(Seed);

        var yes = 0;
        for (var i = 0; i < 200; i++)
        {
            // A share of 30 says yes to draws 0 to 29; 0 or less says yes to none, 100 or more to
            // the full range.
            var expected = reference.Range(0, 100) < proportion;
            var answer = _promotion.ISRead();
            Assert.Equal(expected, answer);
            yes += answer ? 1 : 0;
        }
        if (expectedYes >= 0)
        {
            Assert.Equal(expectedYes, yes);
        }
        else
        {
            // About three in ten.
            Assert.InRange(yes, 40, 80);
        }
    }

    [Fact]
    public void TheRecordShownIsDrawnFromTheWholeList()
    {
        foreach (var id in new[] { "a", "b", "c" })
        {
            GameADControy.dataList.Add(new ShowDataType { gameID = id });
        }
        var reference = new SeededRandom(Seed);
        var seen = new HashSet<string>();
        for (var i = 0; i < 60; i++)
        {
            var data = _promotion.GetADData();
            // Two sources draw here, so their order within the line does not matter.
            Assert.Same(GameADControy.dataList[reference.Range(0, 3)], data);
            seen.Add(data.gameID);
        }
        Assert.Equal(3, seen.Count);
    }
}
