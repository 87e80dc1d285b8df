namespace Cubefall.Game.Ads;

/// <summary>Told which kind of ad finished: a close reports <see cref="AdmobType.Interstitial"/>, a reward <see cref="AdmobType.RewardedVideo"/>.</summary>
public delegate void AdmobCallback(AdmobType type);
