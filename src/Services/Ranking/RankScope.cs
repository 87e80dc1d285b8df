namespace Cubefall.Services.Ranking;

/// <summary>Which players a rank is counted among.</summary>
public enum RankScope
{
    City,
    Province,
    Country,
}
