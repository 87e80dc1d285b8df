namespace Cubefall.Game.Ranking;

/// <summary>The answer of a rank query: the rank text, which list was asked ("city", "province", "all") and the region name to show.</summary>
public delegate void CallFunc(string nData, string nType, string nCity);
