using Cubefall.Game.Ads;
using Cubefall.Game.Authoring;
using Cubefall.Game.Board;
using Cubefall.Game.Promotion;
using Cubefall.Game.Ranking;
using Cubefall.Game.Screens;
using Timer = Cubefall.Game.Screens.Timer;

namespace Cubefall.Game.Scenes;

/// <summary>
/// The game's single instances and shared lists, cleared in one place. The game is installed into an
/// engine that clears them when it shuts down, and an install starts from them cleared, so an instance
/// that is set only once its node first runs never points into an earlier scene.
/// A new single instance or static list of the game is added here.
/// </summary>
public static class SingleInstances
{
    public static void Reset()
    {
        GameControy.nInstace = null;
        SelfCubeControl.nInstace = null;
        CubAnimaControl.nInstace = null;
        GameUI.nInstace = null;
        GoldControy.nInstace = null;
        HelpContol.nInstace = null;
        LeveUIControl.nInstace = null;
        SoundControl.nInstace = null;
        Timer.nInstace = null;
        GameADControy.nInstace = null;
        GameADControy.dataList.Clear();
        UmengGameExample.nInstace = null;
        PHControy.nInstace = null;
        PHControy.dicCallFunc = null;
        GetLocalPosition.nInstace = null;
        CallAdmob.Instance = null;
        CallGDT.Instance = null;
        DialogController.currentDialogController = null;
        CreateCube_SD.nInstace = null;
        UIControy.nInstace = null;
        RedPanel.nInstace = null;
    }
}
