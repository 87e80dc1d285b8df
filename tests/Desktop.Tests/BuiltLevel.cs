using System.Globalization;
using System.Numerics;
using System.Text;
using Cubefall.Desktop.Rendering;
using Cubefall.Game.Authoring;
using Cubefall.Game.Levels;
using Cubefall.Game.Levels.Solving;
using Cubefall.Game.Scenes;
using Cubefall.Platform.Hosting;
using Cubefall.Platform.Rendering;
using Cubefall.Platform.Seams;
using Cubefall.Platform.Ui;

namespace Cubefall.Desktop.Tests;

/// <summary>
/// A level grown in the builder the way a developer does it, as play scripts: one for the builder scene
/// (buttons, keys, a click on a cube, the final display and the save button) and one that wins the saved
/// level in the game by the moves the solver finds for it.
/// </summary>
internal static class BuiltLevel
{
    /// <summary>A seed whose builder path starts on cell (1, 0, 1) of the default 6x6x6 box.</summary>
    public static int Seed()
    {
        for (var seed = 1; ; seed++)
        {
            // The bottom layer is listed z by z, x fastest: (1, 0, 1) is entry 7.
            if (new SeededRandom(seed).Range(0, 36) == 7)
            {
                return seed;
            }
        }
    }

    /// <summary>Where the camera shows the middle of the −x face of cube (0, 0, 1)'s right-hand neighbour (1, 0, 1), in script coordinates.</summary>
    public static Vector2 FacePoint(int seed)
    {
        var host = new HeadlessHost(AppContext.BaseDirectory + "content", seed: seed);
        GameSetup.Install(host.Engine, new GameOptions { Scene = SceneKind.Builder });
        host.Step(1f / 60f);
        var cube = CreateCube_SD.nInstace!.CubeAt(1, 0, 1)!;
        var camera = host.Get("Main Camera").GetComponent<Camera>()!;
        var size = Canvas.ReferenceSize;
        var v = camera.WorldToViewport(cube.Position + new Vector3(-0.45f, 0f, 0f), size.X / size.Y, out _);
        return Letterbox.CanvasToScript(new Vector2((v.X - 0.5f) * size.X, (0.5f - v.Y) * size.Y));
    }

    /// <summary>The builder script: the path (1,0,1) (2,0,1) (3,0,1) up (3,1,1) (3,1,2) (3,1,3) (2,1,3), a red cube at (0,0,1), saved.</summary>
    public static string BuilderScript(Vector2 face, string? shotBefore, string? shotAfter)
    {
        var x = face.X.ToString("0.#", CultureInfo.InvariantCulture);
        var y = face.Y.ToString("0.#", CultureInfo.InvariantCulture);
        var s = new StringBuilder();
        s.AppendLine("wait 0.3");
        s.AppendLine("expect-active Canvas/BuilderPanel/LeftDwonBtn true");
        s.AppendLine("expect-interactable Canvas/BuilderPanel/SaveBtn false");
        s.AppendLine("click Canvas/BuilderPanel/RightUpBtn");
        s.AppendLine("key E");
        s.AppendLine("key W");
        s.AppendLine("click Canvas/BuilderPanel/LeftUpBtn");
        s.AppendLine("key Q");
        s.AppendLine("click Canvas/BuilderPanel/LeftDwonBtn");
        s.AppendLine("expect-position Game/SelfCube 2.06 2.03 3.09 0.01");
        s.AppendLine($"drag {x} {y} {x} {y} 1    # a click on the -x face of the first cube marks the cell beside it");
        s.AppendLine("expect-log 标记红色方块: 37");
        if (shotBefore is not null)
        {
            s.AppendLine("screenshot " + shotBefore);
        }
        s.AppendLine("click Canvas/BuilderPanel/FinishBtn");
        s.AppendLine("click Canvas/BuilderPanel/SaveBtn");
        s.AppendLine("expect-log 关卡已保存");
        if (shotAfter is not null)
        {
            s.AppendLine("wait 0.2");
            s.AppendLine("screenshot " + shotAfter);
        }
        return s.ToString();
    }

    /// <summary>A script that wins the level in <paramref name="file"/> with the solver's moves, pressing their keys.</summary>
    public static string WinScript(string file, string? shot)
    {
        Assert.True(LevelFile.TryRead(file, out var document, out var error), error);
        Assert.True(LevelLayout.TryFromDocument(document!, out var layout, out error), error);
        var result = new Solver().Solve(new Board(layout!));
        Assert.True(result.Winnable);
        string[] keys = ["Q", "E", "A", "D"];
        var s = new StringBuilder("wait 0.5\n");
        foreach (var move in result.Moves)
        {
            s.AppendLine("key " + keys[(int)move]);
            s.AppendLine("wait 0.35");
        }
        if (shot is not null)
        {
            s.AppendLine("screenshot " + shot);
        }
        s.AppendLine("wait 1.2");
        s.AppendLine("expect-active Canvas/PassPanel true");
        return s.ToString();
    }

    /// <summary>The solver's winning moves for the level in <paramref name="file"/>, as keys.</summary>
    public static string[] WinKeys(string file)
    {
        var result = new Solver().Solve(new Board(Layout(file)));
        Assert.True(result.Winnable);
        return Keys(result.Moves);
    }

    /// <summary>The shortest way to a loss on the level in <paramref name="file"/>: moves, as keys, after which no move is left and white cubes are.</summary>
    public static string[] LoseKeys(string file)
    {
        var board = new Board(Layout(file));
        var from = new Dictionary<(int White, ulong Removed), ((int White, ulong Removed) State, Direction Move)>();
        var queue = new Queue<(int White, ulong Removed)>();
        queue.Enqueue((board.StartWhite, 0UL));
        while (queue.Count > 0)
        {
            var state = queue.Dequeue();
            var moved = false;
            for (var dir = 0; dir < Directions.Count; dir++)
            {
                var target = board.Target(state.White, (Direction)dir, state.Removed);
                if (target < 0)
                {
                    continue;
                }
                moved = true;
                var next = (target, state.Removed | (1UL << state.White));
                if (from.TryAdd(next, (state, (Direction)dir)))
                {
                    queue.Enqueue(next);
                }
            }
            if (!moved && !board.IsWon(state.White, state.Removed))
            {
                var moves = new List<Direction>();
                for (var at = state; from.TryGetValue(at, out var step); at = step.State)
                {
                    moves.Insert(0, step.Move);
                }
                return Keys(moves);
            }
        }
        throw new InvalidOperationException(file + ": no way to lose");
    }

    private static LevelLayout Layout(string file)
    {
        Assert.True(LevelFile.TryRead(file, out var document, out var error), error);
        Assert.True(LevelLayout.TryFromDocument(document!, out var layout, out error), error);
        return layout!;
    }

    private static string[] Keys(IReadOnlyList<Direction> moves)
    {
        string[] keys = ["Q", "E", "A", "D"];
        var result = new string[moves.Count];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = keys[(int)moves[i]];
        }
        return result;
    }
}
