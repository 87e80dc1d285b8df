using Cubefall.Platform.Core;
using Cubefall.Game.Board;
using Cubefall.Game.Screens;

namespace Cubefall.Game.Scenes;

/// <summary>Starts the game in an engine: the level reader, the scene, and the level to go to at once.</summary>
public static class GameSetup
{
    public static void Install(Engine engine, GameOptions options)
    {
        engine.MakeCurrent();
        engine.Resources.PrefabReader = new LevelPrefabReader();
        GameScene.Build(engine, options);
        if (options.StartLevel is int level)
        {
            GameUI.nInstace?.StarLeveBtn(level);
        }
    }
}
