namespace Cubefall.Services.Hosting;

/// <summary>Options to start with, or an error to print (exit 2), or a request for the help text.</summary>
public sealed record ServiceCommandLineResult(ServiceOptions? Options, string? Error, bool ShowHelp);
