using System.Numerics;
using Cubefall.Platform.Core;
using Cubefall.Platform.Ui;

namespace Cubefall.Game.Screens;

/// <summary>
/// Places the active children of its node in rows from the top of its rectangle, left to right,
/// a fixed number to a row. Arranges again whenever the number of children or the size changes.
/// </summary>
public sealed class LeveGridLayout : Component
{
    public int columns = LeveUIControl.Columns;
    public float rowHeight = LeveUIControl.RowHeight;

    private int _arrangedCount = -1;
    private Vector2 _arrangedSize;

    protected override void Start() => Arrange();

    protected override void Update()
    {
        var rect = Node.GetComponent<RectTransform>();
        if (rect is not null && (Node.ChildCount != _arrangedCount || rect.Size != _arrangedSize))
        {
            Arrange();
        }
    }

    public void Arrange()
    {
        var rect = Node.GetComponent<RectTransform>();
        if (rect is null)
        {
            return;
        }
        var size = rect.Size;
        var cellWidth = size.X / columns;
        var left = rect.LocalMin.X;
        var top = rect.LocalMax.Y;
        var k = 0;
        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf)
            {
                continue;
            }
            var column = k % columns;
            var row = k / columns;
            child.LocalPosition = new Vector3(left + cellWidth * (column + 0.5f), top - rowHeight * (row + 0.5f), 0f);
            k++;
        }
        _arrangedCount = Node.ChildCount;
        _arrangedSize = size;
    }
}
