using System.Numerics;
using Cubefall.Platform.Core;

namespace Cubefall.Game.Board;

/// <summary>A falling copy of a left cube. Each frame it drops by the progress reached so far, so it accelerates.</summary>
public sealed class CubeAnima : Component
{
    public float drop = 3f;
    public float dicDrop;
    public float nSpeed = 2f;
    public bool isStarAnima;

    public void InitAnima(Vector3 initPosition)
    {
        Node.SetActive(true);
        Node.Position = initPosition;
        dicDrop = 0f;
        isStarAnima = true;
    }

    protected override void Update()
    {
        if (!isStarAnima)
        {
            return;
        }
        dicDrop += Engine.DeltaTime * nSpeed;
        if (dicDrop > drop)
        {
            Node.SetActive(false);
            isStarAnima = false;
        }
        var p = Node.Position;
        Node.Position = new Vector3(p.X, p.Y - dicDrop, p.Z);
    }
}
