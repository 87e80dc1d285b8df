using Cubefall.Platform.Core;

namespace Cubefall.Game.Authoring;

/// <summary>The panel named for red cubes: it finds its four direction buttons when it first runs, and its buttons do nothing.</summary>
public sealed class RedPanel : Component
{
    public static RedPanel? nInstace;

    public Node? leftUpBtn;
    public Node? rightUpBtn;
    public Node? leftDwonBtn;
    public Node? rightDwonBtn;

    protected override void Start()
    {
        nInstace = this;
        leftUpBtn = Node.Find("LeftUpBtn");
        rightUpBtn = Node.Find("RightUpBtn");
        leftDwonBtn = Node.Find("LeftDwonBtn");
        rightDwonBtn = Node.Find("RightDownBtn");
    }

    protected override void OnDestroy()
    {
        if (nInstace == this)
        {
            nInstace = null;
        }
    }
}
