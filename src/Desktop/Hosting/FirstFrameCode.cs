using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Cubefall.Desktop.Input;
using Cubefall.Desktop.Rendering;
using Cubefall.Desktop.Text;
using Cubefall.Game.Scenes;
using Cubefall.Platform.Core;
using Cubefall.Platform.Ui;

namespace Cubefall.Desktop.Hosting;

/// <summary>
/// Compiles ahead the code the start-up and the first frame run, on a thread that has nothing else to do while
/// the window opens, in the order it is needed: the game's scene builders with the engine's core and widget
/// types (the game is built with them), the Awake, OnEnable, Start and Update of every component of the engine
/// and the game, then the window's drawing, text and input code. Otherwise each method is compiled the first
/// time it is called, one after another, on the thread that builds the game or on the main thread in the first
/// frame. Compiling changes nothing a method does. In the release build, compiled ahead of time, this mostly
/// looks methods up.
/// </summary>
internal static class FirstFrameCode
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    private static readonly string[] ComponentSteps = ["Awake", "OnEnable", "Start", "Update"];

    /// <summary>Compiles them; the number of methods compiled.</summary>
    public static int CompileAhead()
    {
        var count = 0;
        var game = typeof(GameScene).Assembly;
        var engine = typeof(Component).Assembly;
        foreach (var type in game.GetTypes())
        {
            if (type.Namespace == typeof(GameScene).Namespace)
            {
                count += Compile(type, null);
            }
        }
        foreach (var type in engine.GetTypes())
        {
            if (type.Namespace == typeof(Component).Namespace || type.Namespace == typeof(UiText).Namespace)
            {
                count += Compile(type, null);
            }
        }
        foreach (var assembly in new[] { engine, game })
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsSubclassOf(typeof(Component)))
                {
                    count += Compile(type, ComponentSteps);
                }
            }
        }
        foreach (var type in typeof(FirstFrameCode).Assembly.GetTypes())
        {
            if (type.Namespace is string ns && (ns == typeof(SceneRenderer).Namespace || ns == typeof(FontAtlas).Namespace || ns == typeof(WindowInput).Namespace))
            {
                count += Compile(type, null);
            }
        }
        return count + Compile(typeof(FrameLoop), null) + Compile(typeof(WindowHost), null);
    }

    private static int Compile(Type type, string[]? only)
    {
        if (type.ContainsGenericParameters || type.IsInterface)
        {
            return 0;
        }
        var count = 0;
        foreach (var method in type.GetMethods(Declared))
        {
            if (method.IsAbstract || method.ContainsGenericParameters || (only is not null && Array.IndexOf(only, method.Name) < 0)
                || method.IsDefined(typeof(UnmanagedCallersOnlyAttribute), inherit: false) || method.GetMethodBody() is null)
            {
                continue;
            }
            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
                count++;
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or InvalidProgramException
                or BadImageFormatException or TypeLoadException or MissingMethodException)
            {
                // One that cannot be compiled ahead is compiled when first called, as ever.
            }
        }
        return count;
    }
}
