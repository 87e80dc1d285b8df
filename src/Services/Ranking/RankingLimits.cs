namespace Cubefall.Services.Ranking;

/// <summary>The ranges a ranking request's values must fall in.</summary>
public static class RankingLimits
{
    public const int MaxStage = 99_999;
    public const int MaxTime = 10_000_000;
    public const int MaxKeyLength = 64;
    public const int MaxNameLength = 64;
    public const int MaxIdLength = 9;
}
