using System.Numerics;
using Cubefall.Game.Screens;
using Cubefall.Platform.Core;
using Cubefall.Platform.Rendering;

namespace Cubefall.Game.Board;

/// <summary>
/// The board controller: loads a level's structure into the cube grid, keeps the cubes still to visit,
/// decides which moves the rules allow and carries them out.
/// </summary>
public sealed partial class GameControy : Component
{
    public static GameControy? nInstace;

    public Node? gameParent;
    public Node? selfCube;
    public Node? MoveTargetCube;
    public Node? nCamera;
    public Material? whiteMaterial;
    public Material? redMaterial;

    public Node? dicObj;
    public Dictionary<int, Dictionary<int, Dictionary<int, Node>>> cubeArray = [];
    public List<Node> haveCube = [];
    public int dicLeve;
    public bool gamePause = true;
    public DateTime adTime;

    // Results of the candidate search in a column.
    public Node? targetTryp;
    public Node? targetTryd;
    public Node? targetTryu;

    // The 3D arrow marker, kept on the board with the player cube and the move target across levels.
    private Node? mapArrow;

    // The nodes of the last structure, reused for the next one.
    private readonly NodePool structurePool = new();

    protected override void Awake()
    {
        adTime = Engine.DateTime.Now;
        nInstace = this;
        var scene = Engine.Scene;
        gameParent = scene.Find("Game/Game");
        selfCube = scene.Find("Game/Game/SelfCube");
        MoveTargetCube = scene.Find("Game/Game/MoveTargetCube");
        mapArrow = scene.Find("Game/Game/MapArrow");
        nCamera = scene.Find("Main Camera");
        whiteMaterial = Engine.Resources.LoadMaterial("Material/CubePrefab");
        redMaterial = Engine.Resources.LoadMaterial("Material/RedCubePrefab");
    }

    protected override void OnDestroy()
    {
        if (nInstace == this)
        {
            nInstace = null;
        }
    }
}
