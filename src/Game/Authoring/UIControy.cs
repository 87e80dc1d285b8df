using Cubefall.Game.Board;
using Cubefall.Platform.Core;

namespace Cubefall.Game.Authoring;

/// <summary>
/// The builder's button panel: four diagonal buttons for horizontal steps (the same screen directions
/// as the game's), up and down for lifting or lowering the path's end, and the final display. Only the
/// buttons whose step stays inside the grid are shown.
/// </summary>
public sealed class UIControy : Component
{
    public static UIControy? nInstace;

    public Node? upBtn;
    public Node? downBtn;
    public Node? leftUpBtn;
    public Node? rightUpBtn;
    public Node? leftDownBtn;
    public Node? rightDownBtn;

    /// <summary>The last vertical press: 1 up, −1 down, 0 after a horizontal press.</summary>
    public int clickY;

    protected override void Awake()
    {
        nInstace = this;
        upBtn = Child("Up");
        downBtn = Child("Down");
        leftUpBtn = Child("LeftUpBtn");
        rightUpBtn = Child("RightUpBtn");
        leftDownBtn = Child("LeftDwonBtn");
        rightDownBtn = Child("RightDownBtn");
    }

    protected override void OnDestroy()
    {
        if (nInstace == this)
        {
            nInstace = null;
        }
    }

    public void LeftUpClick()
    {
        CreateCube_SD.nInstace?.SetZ(1);
        clickY = 0;
    }

    public void RightUpClick()
    {
        CreateCube_SD.nInstace?.SetX(1);
        clickY = 0;
    }

    public void LeftDownClick()
    {
        CreateCube_SD.nInstace?.SetX(-1);
        clickY = 0;
    }

    public void RightDownClick()
    {
        CreateCube_SD.nInstace?.SetZ(-1);
        clickY = 0;
    }

    // Two lifts in a row would stack the end two levels above the last horizontal step, which no move can climb.
    public void UPClick()
    {
        if (clickY != 1)
        {
            CreateCube_SD.nInstace?.SetY(1);
        }
        clickY = 1;
    }

    public void DownClick()
    {
        if (clickY != -1)
        {
            CreateCube_SD.nInstace?.SetY(-1);
        }
        clickY = -1;
    }

    /// <summary>The builder's final display.</summary>
    public void UpdateCube() => CreateCube_SD.nInstace?.HidOtherCube();

    /// <summary>Shows the buttons whose step stays inside the grid from the path's end; what lies in the way does not count.</summary>
    public void UpdateBtnShow(CubeData nData)
    {
        var builder = CreateCube_SD.nInstace;
        if (builder is null)
        {
            return;
        }
        upBtn?.SetActive(nData.y != builder.countY - 1);
        downBtn?.SetActive(nData.y != 0);
        leftDownBtn?.SetActive(nData.x != 0);
        rightUpBtn?.SetActive(nData.x != builder.countX - 1);
        rightDownBtn?.SetActive(nData.z != 0);
        leftUpBtn?.SetActive(nData.z != builder.countZ - 1);
    }

    private Node? Child(string name)
    {
        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Name == name)
            {
                return children[i];
            }
        }
        return null;
    }
}
