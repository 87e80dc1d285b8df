using Cubefall.Services.Ranking;

namespace Cubefall.Services.Tests;

/// <summary>One row of the rank-rule table: saves in order, then a query and the rank it must get.</summary>
public sealed record RankCase(
    string Name,
    (string Key, int Time, string City, string Province)[] Saves,
    RankScope Scope,
    string Region,
    string Asker,
    int Time,
    long Expected)
{
    public override string ToString() => Name;
}
