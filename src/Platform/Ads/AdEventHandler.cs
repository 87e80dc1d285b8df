namespace Cubefall.Platform.Ads;

/// <summary>An ad event as the bridge reports it: the event name ("onAdLoaded", "onAdClosed", ...) and a message.</summary>
public delegate void AdEventHandler(string eventName, string msg);
