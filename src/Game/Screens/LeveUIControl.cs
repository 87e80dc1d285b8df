using System.Globalization;
using System.Numerics;
using Cubefall.Game.Board;
using Cubefall.Platform.Core;
using Cubefall.Platform.Ui;

namespace Cubefall.Game.Screens;

/// <summary>
/// The level grid on the start panel: child 0 of its node is the template button, child n the button
/// of level n. Built once from the template, refreshed whenever the player returns to the start screen.
/// </summary>
public sealed class LeveUIControl : Component
{
    public static LeveUIControl? nInstace;

    /// <summary>The grid counts on five buttons a row, each row this tall.</summary>
    public const int Columns = 5;
    public const float RowHeight = 120f;

    protected override void Awake()
    {
        nInstace = this;
        Init();
    }

    protected override void OnDestroy()
    {
        if (nInstace == this)
        {
            nInstace = null;
        }
    }

    /// <summary>Builds the grid the first time; afterwards only renumbers the buttons and recomputes their locks.</summary>
    public void Init()
    {
        var container = Node;
        if (container.ChildCount == 0)
        {
            Engine.Log.Error("关卡列表没有模板按钮: " + container.GetPath());
            return;
        }
        var template = container.GetChild(0);
        if (container.ChildCount > 10)
        {
            for (var i = 1; i < container.ChildCount; i++)
            {
                container.GetChild(i).GetComponent<LeveBtn>()?.SetLeve(i);
            }
        }
        else
        {
            for (var n = 1; n <= GameData.maxLeve; n++)
            {
                var copy = template.Clone();
                copy.SetActive(true);
                copy.Name = n.ToString(CultureInfo.InvariantCulture);
                container.AddChild(copy);
                copy.GetComponent<LeveBtn>()?.SetLeve(n);
            }
        }

        var rows = (GameData.maxLeve + Columns - 1) / Columns;
        var height = rows * RowHeight;
        var rect = container.GetComponent<RectTransform>();
        if (rect is not null)
        {
            rect.Size = new Vector2(rect.Size.X, height);
        }
        container.LocalPosition = new Vector3(0f, -height / 2f, 0f);
    }
}
