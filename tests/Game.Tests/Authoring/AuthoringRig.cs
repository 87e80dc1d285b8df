using Cubefall.Game.Authoring;
using Cubefall.Game.Board;
using Cubefall.Game.Scenes;
using Cubefall.Platform.Core;
using Cubefall.Platform.Seams;

namespace Cubefall.Game.Tests.Authoring;

/// <summary>The authoring scenes in the game's own harness, and small readings of their cubes.</summary>
internal static class AuthoringRig
{
    public const string Panel = "Canvas/BuilderPanel/";

    public static GameHarness Random(int seed, int? countX = null, int? countY = null, int? countZ = null, int? steps = null) =>
        new(options: new GameOptions
        {
            Scene = SceneKind.Random,
            Authoring = new AuthoringOptions { CountX = countX, CountY = countY, CountZ = countZ, StepNumber = steps },
        }, seed: seed);

    public static GameHarness Builder(int seed = 1, string? outFile = null, int? countX = null, int? countY = null, int? countZ = null) =>
        new(options: new GameOptions
        {
            Scene = SceneKind.Builder,
            Authoring = new AuthoringOptions { CountX = countX, CountY = countY, CountZ = countZ, OutFile = outFile },
        }, seed: seed);

    public static CreateCube Walk(this GameHarness g) => g.Host.Get("Game").GetComponent<CreateCube>()!;

    public static CreateCube_SD Tool(this GameHarness g) => CreateCube_SD.nInstace!;

    public static CubeData Data(this Node cube) => cube.GetComponent<CubeData>()!;

    public static (int X, int Y, int Z) Cell(this Node cube)
    {
        var d = cube.Data();
        return (d.x, d.y, d.z);
    }

    /// <summary>The first seed whose first draw in [min, max) is <paramref name="value"/>: the walk's or the path's start.</summary>
    public static int SeedDrawingFirst(int value, int min, int max)
    {
        for (var seed = 1; seed < 100_000; seed++)
        {
            if (new SeededRandom(seed).Range(min, max) == value)
            {
                return seed;
            }
        }
        throw new InvalidOperationException("no seed draws " + value);
    }

    /// <summary>Puts the builder's path on one cube, as if the random start had drawn it.</summary>
    public static void StartAt(this CreateCube_SD tool, int x, int y, int z)
    {
        tool.haveCube.Clear();
        tool.haveCube.Add(tool.CubeAt(x, y, z)!);
        tool.SetColor();
    }

    public static void MarkRed(this CreateCube_SD tool, int x, int y, int z)
    {
        tool.CubeAt(x, y, z)!.Data().isRead = true;
        tool.SetColor();
    }

    public static (int X, int Y, int Z) End(this CreateCube_SD tool) => tool.haveCube[^1].Cell();
}
