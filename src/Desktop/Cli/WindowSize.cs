namespace Cubefall.Desktop.Cli;

/// <summary>A window size in pixels.</summary>
internal readonly record struct WindowSize(int Width, int Height);
