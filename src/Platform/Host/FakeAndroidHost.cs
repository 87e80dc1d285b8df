using Cubefall.Platform.Core;

namespace Cubefall.Platform.Host;

/// <summary>
/// The Android host for tests: its activity records every call ("ShowCP Ads") and returns
/// <see cref="HaveCP"/> for "GetHaveCP"; <see cref="Answer"/> calls back into the game as the host would.
/// </summary>
public sealed class FakeAndroidHost : IAndroidBridge, IHostActivity
{
    private readonly Engine _engine;
    private readonly List<string> _calls = [];

    public FakeAndroidHost(Engine engine)
    {
        _engine = engine;
    }

    public IReadOnlyList<string> Calls => _calls;

    /// <summary>How often the game asked for the current activity.</summary>
    public int ActivityRequests { get; private set; }

    public bool HaveCP { get; set; }

    public IHostActivity? GetCurrentActivity()
    {
        ActivityRequests++;
        return this;
    }

    public void Call(string methodName, params string[] args) => _calls.Add(Describe(methodName, args));

    public bool CallBool(string methodName, params string[] args)
    {
        _calls.Add(Describe(methodName, args));
        return methodName == "GetHaveCP" && HaveCP;
    }

    public int CountOf(string call)
    {
        var n = 0;
        for (var i = 0; i < _calls.Count; i++)
        {
            if (_calls[i] == call)
            {
                n++;
            }
        }
        return n;
    }

    public void ClearCalls() => _calls.Clear();

    /// <summary>The host calls a method of the game on a named node; it arrives at the next frame.</summary>
    public void Answer(string nodeName, string methodName, string text) => HostMessages.Post(_engine, nodeName, methodName, text);

    private static string Describe(string methodName, string[] args) => args.Length == 0 ? methodName : methodName + " " + string.Join("|", args);
}
