namespace Cubefall.Game.Ads;

/// <summary>Told when the Android host's interstitial is over.</summary>
public delegate void GDTCallback(GDTType type);
