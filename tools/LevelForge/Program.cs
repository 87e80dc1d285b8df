/*
 * Parses the arguments, runs the chosen command and returns its exit code.
 */
namespace Cubefall.LevelForge;

internal static class Program
{
    public static int Main(string[] args) => Cli.Build(Console.Out, Console.Error).Parse(args).Invoke();
}
