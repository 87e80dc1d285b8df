/*
 * Tests where the data directory is placed and that resolving it creates it. Locate is checked as
 * pure path choice with made-up inputs, and Resolve works inside a temporary directory that is
 * removed after each test.
 */
using Cubefall.Platform.Storage;

namespace Cubefall.Platform.Tests.Services;

public sealed class DataDirectoryTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("/override/here", "/xdg", "/override/here")]
    [InlineData(null, "/xdg", "/xdg/cubefall")]
    [InlineData("", "/xdg", "/xdg/cubefall")]
    [InlineData(null, null, "/home/p/.local/share/cubefall")]
    [InlineData(null, "", "/home/p/.local/share/cubefall")]
    [InlineData(null, "relative/xdg", "/home/p/.local/share/cubefall")]
    public void LocatePrefersOverrideThenXdgThenHome(string? overrideDirectory, string? xdg, string expected)
    {
        // The lookup answers for one variable and gives null for others, so the real environment
        // has no effect. An empty or relative value counts as unset.
        var path = DataDirectory.Locate(overrideDirectory, name => name == "XDG_DATA_HOME" ? xdg : null, "/home/p");

        Assert.Equal(expected, path);
    }

    [Fact]
    public void ResolveCreatesTheDirectory()
    {
        var xdg = _dir.File("xdg");

        var path = DataDirectory.Resolve(null, _ => xdg, "/nonexistent-home");

        Assert.Equal(Path.Combine(xdg, "cubefall"), path);
        Assert.True(Directory.Exists(path));
    }
}
