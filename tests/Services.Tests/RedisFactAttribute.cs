namespace Cubefall.Services.Tests;

/// <summary>A fact that needs Redis: skipped with the reason when none can be had.</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute() => Skip = RedisServer.SkipReason!;
}
