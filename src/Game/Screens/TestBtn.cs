using Cubefall.Game.Board;
using Cubefall.Platform.Core;

namespace Cubefall.Game.Screens;

/// <summary>A developer button: wipes every saved value and jumps straight to a level.</summary>
public sealed class TestBtn : Component
{
    public int leveNumber = 1;

    public void ClickBtn()
    {
        var store = Engine.Settings;
        store.DeleteAll();
        // Saved at once, like every other change of the store, so the wipe survives a restart.
        store.Save();
        GameControy.nInstace?.LoadLeve(leveNumber);
        GameUI.nInstace?.ShowStar(false);
    }
}
