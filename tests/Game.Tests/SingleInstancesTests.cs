/*
 * Guards against static references that outlive a game, which would let a new scene reach objects
 * of an old one. GameStatics finds the fields by reflection, Left names those still holding
 * something, and the first test expects none after Dispose. The second test starts another game
 * without disposing of the first and checks that the instances belong to the new engine.
 */
using System.Collections;
using System.Reflection;
using Cubefall.Game.Scenes;
using Cubefall.Platform.Core;
using Timer = Cubefall.Game.Screens.Timer;

namespace Cubefall.Game.Tests;

public sealed class SingleInstancesTests
{
    /// <summary>Every static field of the game that holds a component or a list, found by reflection, so a new
    /// single instance that is left out of the reset fails here.</summary>
    public static IEnumerable<FieldInfo> GameStatics()
    {
        foreach (var type in typeof(GameSetup).Assembly.GetTypes())
        {
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Constants cannot hold an instance. Names with '<' include the backing fields of
                // auto-properties, so a static auto-property is not checked here.
                if (field.IsLiteral || field.Name.Contains('<', StringComparison.Ordinal))
                {
                    continue;
                }
                // && binds before ||, so the array exclusion applies to the list test alone. A
                // static of a game struct or enum type is picked up too and, never being null,
                // would always be reported.
                if (typeof(Component).IsAssignableFrom(field.FieldType) || typeof(IList).IsAssignableFrom(field.FieldType) && !field.FieldType.IsArray
                    || field.FieldType.Namespace?.StartsWith("Cubefall.Game", StringComparison.Ordinal) == true)
                {
                    yield return field;
                }
            }
        }
    }

    private static List<string> Left()
    {
        var left = new List<string>();
        foreach (var field in GameStatics())
        {
            var value = field.GetValue(null);
            // A list may stay as long as it is empty; anything else must be null.
            if (value is IList { Count: > 0 } || value is not null and not IList)
            {
                left.Add(field.DeclaringType!.Name + "." + field.Name);
            }
        }
        return left;
    }

    [Fact]
    public void ShuttingTheEngineDownLeavesNoSingleInstanceOrSharedListBehind()
    {
        var g = new GameHarness();
        g.Play(1);
        g.Moves(["RightUpBtn"]);
        // Filled by hand so that there is a list to clear. The two assertions after it keep the
        // test from passing because the search found nothing.
        Game.Promotion.GameADControy.dataList.Add(new Game.Promotion.ShowDataType { gameID = "1" });
        Assert.NotEmpty(Left());
        Assert.Contains(GameStatics(), f => f.Name == "dataList");

        g.Dispose();

        Assert.Empty(Left());
    }

    [Fact]
    public void ANewGameNeverSeesTheLastScenesInstancesEvenWhenThatEngineWasNotShutDown()
    {
        var first = new GameHarness();
        first.Play(1);
        Assert.Same(first.Host.Engine, Timer.nInstace!.Node.Scene!.Engine);

        // The first harness is still alive here, so starting the second must itself replace what
        // the first left in the statics.
        var second = new GameHarness();

        // The timer of the new scene runs only once a level starts; until then there is none.
        Assert.Null(Timer.nInstace);
        Assert.Same(second.Host.Engine, second.Board.Node.Scene!.Engine);
        second.Play(1);
        Assert.Same(second.Host.Engine, Timer.nInstace!.Node.Scene!.Engine);
    }
}
