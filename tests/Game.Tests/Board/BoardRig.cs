using System.Numerics;
using Cubefall.Game.Board;
using Cubefall.Game.Levels;
using Cubefall.Platform.Core;
using Cubefall.Platform.Hosting;
using Cubefall.Platform.Resources;
using Cubefall.Platform.Storage;

namespace Cubefall.Game.Tests.Board;

/// <summary>
/// The real game scene in the headless host over a content folder of its own: the shipped
/// materials and sounds, and whatever levels the test writes. Levels are started from the start
/// panel with "MaxLeve" preset, and moves are made by clicking the direction buttons.
/// </summary>
public sealed class BoardRig : IDisposable
{
    public const float Frame = GameHarness.Frame;
    public const float Spacing = 1.03f;

    private GameHarness? _harness;

    public BoardRig()
    {
        ContentRoot = Path.Combine(Path.GetTempPath(), "cubefall-board-" + Guid.NewGuid().ToString("N"));
        var shipped = Path.Combine(ResourceLoader.DefaultContentRoot, "Resources");
        foreach (var folder in new[] { "Material", "Audio" })
        {
            var target = Directory.CreateDirectory(Path.Combine(ContentRoot, "Resources", folder)).FullName;
            foreach (var file in Directory.GetFiles(Path.Combine(shipped, folder)))
            {
                File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
            }
        }
        Directory.CreateDirectory(Path.Combine(ContentRoot, "Resources", "Prefab"));
    }

    public string ContentRoot { get; }

    public HeadlessHost Host => (_harness ?? throw new InvalidOperationException("Open the rig first.")).Host;
    public GameControy Board => GameControy.nInstace!;
    public SelfCubeControl Player => SelfCubeControl.nInstace!;
    public Node BoardNode => Host.Get("Game/Game");
    public Node SelfCube => Host.Get("Game/Game/SelfCube");

    public string LevelPath(int level) => Path.Combine(ContentRoot, "Resources", "Prefab", "Game" + level + ".json");

    public BoardRig Level(int level, LevelSketch sketch) => Level(level, sketch.ToDocument(level));

    public BoardRig Level(int level, LevelDocument document)
    {
        LevelFile.Write(LevelPath(level), document);
        return this;
    }

    public BoardRig LevelText(int level, string text)
    {
        File.WriteAllText(LevelPath(level), text);
        return this;
    }

    /// <summary>Builds the scene; the start button will continue at <paramref name="maxLeve"/>.</summary>
    public BoardRig Open(int maxLeve = 1)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("MaxLeve", maxLeve);
        _harness = new GameHarness(ContentRoot, settings);
        return this;
    }

    /// <summary>Opens the scene and starts level 1 from the start panel.</summary>
    public static BoardRig Play(LevelSketch sketch) => new BoardRig().Level(1, sketch).Open().Start();

    /// <summary>Presses the start button and lets one frame pass, so the game panel shows.</summary>
    public BoardRig Start()
    {
        Host.Click("Canvas/StarPanel/StartBtn");
        Host.Step(Frame);
        return this;
    }

    /// <summary>
    /// Puts a structure on the board and sets it up through <c>InitGame</c> straight away, as the game panel
    /// shows: for structures the level file check refuses, whose set-up still follows its own rules.
    /// </summary>
    public BoardRig SetUpUnchecked(LevelSketch sketch)
    {
        var ui = Cubefall.Game.Screens.GameUI.nInstace!;
        ui.ShowStar(false);
        ui.ShowGamePanel();
        var structure = LevelPrefabReader.Build(sketch.ToDocument(1));
        Host.Scene.AddRoot(structure);
        structure.SetParent(BoardNode, worldPositionStays: true);
        Board.gamePause = false;
        Board.InitGame(structure);
        Host.Step(Frame);
        return this;
    }

    public void Press(string button) => Host.Click(GameHarness.Controls + button);

    public bool Shows(string button) => Host.Get(GameHarness.Controls + button).ActiveInHierarchy;

    public bool Visible(string path) => Host.Get(path).ActiveInHierarchy;

    public string[] VisibleButtons() => Buttons.All.Where(Shows).ToArray();

    public Node Cell(int x, int y, int z) => Board.cubeArray[z][y][x];

    public Node Cell((int X, int Y, int Z) at) => Cell(at.X, at.Y, at.Z);

    public static CubeData Data(Node cell) => cell.GetComponent<CubeData>()!;

    public (int X, int Y, int Z)? Current => Board.dicObj is { } c ? (Data(c).x, Data(c).y, Data(c).z) : null;

    /// <summary>The point on top of a cell while the board is unturned: where the player cube stands on it.</summary>
    public static Vector3 TopOf((int X, int Y, int Z) at) => new(at.X * Spacing, at.Y * Spacing + 1f, at.Z * Spacing);

    /// <summary>A point in the board's own coordinates, whatever the board's turn.</summary>
    public Vector3 InBoard(Vector3 world)
    {
        Matrix4x4.Invert(BoardNode.WorldMatrix, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    /// <summary>Steps frames until the player cube's roll is over.</summary>
    public void FinishRoll()
    {
        for (var i = 0; i < 120 && Player.isMove; i++)
        {
            Host.Step(Frame);
        }
        Assert.False(Player.isMove, "the roll did not end within two seconds");
    }

    public int ErrorsContaining(string fragment) => Host.LogSink.Errors.Count(e => e.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        try
        {
            Directory.Delete(ContentRoot, recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind is harmless.
        }
    }
}
