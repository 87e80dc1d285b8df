using Cubefall.Platform.Core;

namespace Cubefall.Platform.Host;

/// <summary>
/// Calls from a native host into the game: a method by name on the components of the scene node of that
/// name, with one text. They are queued on the main thread and run between frames, as the engine's
/// message-by-name dispatch; a node or method that is not there is an error line and nothing else.
/// </summary>
public static class HostMessages
{
    public static void Post(Engine engine, string nodeName, string methodName, string text)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.SyncContext.Post(_ => Deliver(engine, nodeName, methodName, text), null);
    }

    /// <summary>Delivers at once; the caller is on the main thread between frames.</summary>
    public static void Deliver(Engine engine, string nodeName, string methodName, string text)
    {
        var node = engine.Scene.FindByName(nodeName);
        if (node is null)
        {
            engine.Log.Error("host message " + methodName + ": no active node named " + nodeName);
            return;
        }
        if (node.SendMessage(methodName, text) == 0)
        {
            engine.Log.Error("host message " + methodName + ": nothing on " + nodeName + " receives it");
        }
    }
}
