using System.Globalization;
using Cubefall.Game.Levels;
using Cubefall.Platform.Resources;

namespace Cubefall.Game.Tests.Board;

/// <summary>
/// Damaged level files through the real scene, one after another in one game, as a player would meet them
/// from the level grid. Every file is either refused with its one line and the start screen back, or played
/// with the player standing on its start and a way to move or leave; the level after it still plays. Any
/// exception, hang or stranded player fails the run and names the case and the seed.
/// CI runs 1000 cases; <c>CUBEFALL_FUZZ_CASES</c> and <c>CUBEFALL_FUZZ_SEED</c> set the count and seed of a longer run.
/// </summary>
public sealed class LevelFileFuzzTests
{
    private const int GoodLevel = 130;
    private static readonly int[] SeedLevels = [1, 2, 5, 17, 40, 77, 100, 116, 129];

    [Fact]
    public void DamagedLevelFilesNeverStrandThePlayer()
    {
        var cases = Setting("CUBEFALL_FUZZ_CASES", 1000);
        var seed = Setting("CUBEFALL_FUZZ_SEED", 16);
        var report = new FuzzReport();
        Exception? failure = null;
        var worker = new Thread(() =>
        {
            try
            {
                Run(cases, seed, report);
            }
#pragma warning disable CA1031 // Carried to the test thread and rethrown there with the case that failed.
            catch (Exception e)
#pragma warning restore CA1031
            {
                failure = e;
            }
        })
        { IsBackground = true };
        worker.Start();
        // A hang anywhere (reading, loading, a frame) leaves the worker running; the case it was on is known.
        var finished = worker.Join(TimeSpan.FromMinutes(Math.Max(3, cases / 500)));
        Assert.True(finished, $"hung at case {report.Case} (seed {seed})");
        if (failure is not null)
        {
            throw new InvalidOperationException($"case {report.Case} (seed {seed}) failed: {failure.Message}\n{report.Text}", failure);
        }
        Assert.Equal(cases, report.Accepted + report.Refused);
        // The mutations must reach both sides, or the run proves little.
        Assert.True(report.Accepted > cases / 20 && report.Refused > cases / 4, $"{report.Accepted} accepted, {report.Refused} refused");
        Console.WriteLine($"level fuzz: {cases} cases, seed {seed}: {report.Accepted} played, {report.Refused} refused, none stranded");
    }

    private static void Run(int cases, int seed, FuzzReport report)
    {
        var shipped = Path.Combine(ResourceLoader.DefaultContentRoot, "Resources", "Prefab");
        var seeds = new List<string>();
        foreach (var level in SeedLevels)
        {
            seeds.Add(File.ReadAllText(Path.Combine(shipped, "Game" + level.ToString(CultureInfo.InvariantCulture) + ".json")));
        }
        seeds.Add(LevelFile.Serialize(LevelSketch.Along(Buttons.RightUp, "SWR").ToDocument(1)));
        var mutator = new LevelMutator(seed, [.. seeds]);
        var random = new Random(seed);

        using var rig = new BoardRig();
        File.Copy(Path.Combine(shipped, "Game" + GoodLevel.ToString(CultureInfo.InvariantCulture) + ".json"), rig.LevelPath(GoodLevel));
        rig.Open(maxLeve: GoodLevel);
        var host = rig.Host;
        var ui = Cubefall.Game.Screens.GameUI.nInstace!;
        var boardOwn = new[] { rig.Board.selfCube, rig.Board.MoveTargetCube, host.Get("Game/Game/MapArrow") };

        for (var i = 0; i < cases; i++)
        {
            report.Case = i;
            var level = 1 + random.Next(GoodLevel - 1);
            var text = (i % 97) switch
            {
                13 => LevelMutator.Oversized(21),
                14 => LevelMutator.Padded(seeds[0]),
                _ => mutator.Next(),
            };
            report.Text = text.Length > 400 ? text[..400] + "..." : text;
            var path = rig.LevelPath(level);
            File.WriteAllText(path, text);
            host.Resources.Unload("Prefab/Game" + level.ToString(CultureInfo.InvariantCulture));
            var valid = text.Length <= LevelFile.MaxFileBytes && LevelFile.TryParse(text, out var document, out _) && LevelValidator.IsValid(document!);

            ui.MainBtn();
            host.Step(BoardRig.Frame);
            host.LogSink.Clear();
            ui.StarLeveBtn(level);
            host.Step(BoardRig.Frame);
            host.Step(BoardRig.Frame);

            var others = rig.BoardNode.Children.Where(c => Array.IndexOf(boardOwn, c) < 0).ToList();
            foreach (var own in boardOwn)
            {
                Assert.Same(rig.BoardNode, own!.Parent);
            }
            var refusal = host.LogSink.Errors.Where(e => e.StartsWith("关卡无法读取: ", StringComparison.Ordinal)).ToList();
            if (refusal.Count > 0)
            {
                Assert.False(valid, "a good level was refused: " + refusal[0]);
                var line = Assert.Single(refusal);
                Assert.Contains(path, line, StringComparison.Ordinal);
                Assert.Empty(others);
                Assert.True(host.Engine.Input.CanClick("Canvas/StarPanel/StartBtn"), "refused, but the start screen is not back");
                report.Refused++;
            }
            else
            {
                Assert.True(valid, "a damaged level was played");
                Assert.Single(others);
                Assert.True(host.Engine.Input.CanClick("Canvas/GamePanel/HomeBtn"), "no way home from the level");
                var start = rig.Board.dicObj;
                Assert.NotNull(start);
                Assert.Equal(start.Position + System.Numerics.Vector3.UnitY, rig.SelfCube.Position);
                if (!rig.VisibleButtons().Any())
                {
                    // No move from the start: the level ends by itself, with its panel.
                    host.Run(1.1f);
                    Assert.True(rig.Visible("Canvas/PassPanel") || rig.Visible("Canvas/OverPanel"), "no move and no end of the level");
                }
                report.Accepted++;
            }
            Assert.True(GameHarness.HasWayOut(host), "no button leads anywhere");

            if (i % 10 == 9)
            {
                // The level after a damaged one plays as ever.
                ui.MainBtn();
                ui.StarLeveBtn(GoodLevel);
                host.Step(BoardRig.Frame);
                var button = rig.VisibleButtons().First();
                var from = rig.Current;
                rig.Press(button);
                rig.FinishRoll();
                Assert.NotEqual(from, rig.Current);
            }
        }
    }

    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0 ? value : fallback;

    private sealed class FuzzReport
    {
        public volatile int Case;
        public string Text = "";
        public int Accepted;
        public int Refused;
    }
}
