using Cubefall.Platform.Tests.Services;

namespace Cubefall.Platform.Tests;

/// <summary>The test assembly is also a small program: <see cref="SettingsKillTests"/> runs it as a child that saves settings until it is killed.</summary>
public static class Program
{
    public static int Main(string[] args) =>
        args.Length == 2 && args[0] == SettingsKillTests.ChildVerb ? SettingsKillTests.SaveUntilKilled(args[1]) : 0;
}
