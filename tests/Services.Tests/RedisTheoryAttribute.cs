namespace Cubefall.Services.Tests;

/// <summary>A theory that needs Redis: skipped with the reason when none can be had.</summary>
public sealed class RedisTheoryAttribute : TheoryAttribute
{
    public RedisTheoryAttribute() => Skip = RedisServer.SkipReason!;
}
