using Cubefall.Platform.Core;

namespace Cubefall.Game.Board;

/// <summary>Keeps its node on the player cube; its rotation is its own.</summary>
public sealed class ArrowScript : Component
{
    public Node? selfCube;

    protected override void Start() => selfCube = SelfCubeControl.nInstace?.Node;

    protected override void Update()
    {
        if (selfCube is not null)
        {
            Node.Position = selfCube.Position;
        }
    }
}
