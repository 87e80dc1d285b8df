using System.Globalization;
using Cubefall.Game.Board;
using Cubefall.Game.Promotion;
using Cubefall.Game.Screens;
using Cubefall.Platform.Config;
using Cubefall.Platform.Core;

namespace Cubefall.Game.Scenes;

/// <summary>Starts the game in an engine: the level reader, the scene, the promotion feed when the build asks for it,
/// and the level to go to at once. The game's single instances are cleared first and again when the engine shuts down.</summary>
public static class GameSetup
{
    public static void Install(Engine engine, GameOptions options)
    {
        engine.MakeCurrent();
        SingleInstances.Reset();
        engine.OnShutdown(SingleInstances.Reset);
        engine.Resources.PrefabReader = new LevelPrefabReader();
        if (options.Scene != SceneKind.Game)
        {
            AuthoringScene.Build(engine, options.Scene, options.Authoring);
            return;
        }
        var start = options.StartLevel;
        if (options.LevelFile is not null)
        {
            // The file stands in for that level's resource; the rest of the game is left as it is.
            start ??= 1;
            engine.Resources.MapFile("Prefab/Game" + start.Value.ToString(CultureInfo.InvariantCulture), options.LevelFile);
        }
        GameScene.Build(engine, options);
        // The promotion feed is loaded only when the build asks for it; otherwise no promotion ever shows.
        if (engine.GetService<BuildSettings>()?.PromotionFeedAtStart == true)
        {
            _ = GameADControy.nInstace?.InitData();
        }
        if (start is int level)
        {
            GameUI.nInstace?.StarLeveBtn(level);
        }
    }
}
