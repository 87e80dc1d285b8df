namespace Cubefall.SoundForge;

/// <summary>A wrong command line or a missing tool: printed with the usage line, exit code 2.</summary>
internal sealed class UsageException(string message) : Exception(message);
