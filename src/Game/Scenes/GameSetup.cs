using Cubefall.Game.Board;
using Cubefall.Game.Screens;
using Cubefall.Platform.Core;

namespace Cubefall.Game.Scenes;

/// <summary>Starts the game in an engine: the level reader, the scene, and the level to go to at once.
/// The game's single instances are cleared first and again when the engine shuts down.</summary>
public static class GameSetup
{
    public static void Install(Engine engine, GameOptions options)
    {
        engine.MakeCurrent();
        SingleInstances.Reset();
        engine.OnShutdown(SingleInstances.Reset);
        engine.Resources.PrefabReader = new LevelPrefabReader();
        GameScene.Build(engine, options);
        if (options.StartLevel is int level)
        {
            GameUI.nInstace?.StarLeveBtn(level);
        }
    }
}
