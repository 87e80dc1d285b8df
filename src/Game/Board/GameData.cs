using Cubefall.Game.Screens;
using Cubefall.Platform.Core;

namespace Cubefall.Game.Board;

/// <summary>Sits on the root of every level structure; when it first runs it shows the game panel.</summary>
public sealed class GameData : Component
{
    /// <summary>Number of levels; levels are 1 to 130.</summary>
    public static readonly int maxLeve = 130;

    /// <summary>Gap between neighbouring cubes in cube edges: cell centres are 1.03 apart.</summary>
    public static readonly float offset = 0.03f;

    // No fields of its own: a reused root starts again like a new one.
    protected override bool CopyStateFrom(Component template) => true;

    protected override void Start()
    {
        var ui = GameUI.nInstace;
        if (ui is not null)
        {
            ui.ShowGamePanel();
        }
    }
}
