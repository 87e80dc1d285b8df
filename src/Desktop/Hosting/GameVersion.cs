using System.Reflection;

namespace Cubefall.Desktop.Hosting;

/// <summary>The game's version, as the build props set it (the same text --version prints).</summary>
internal static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
