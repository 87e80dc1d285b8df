namespace Cubefall.Platform.Host;

/// <summary>The host app's current activity: its methods are called by name with text arguments.</summary>
public interface IHostActivity
{
    /// <summary>Calls a method that returns nothing.</summary>
    void Call(string methodName, params string[] args);

    /// <summary>Calls a method that returns a boolean.</summary>
    bool CallBool(string methodName, params string[] args);
}
