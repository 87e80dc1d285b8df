/*
 * Tells a GDTCallback which ad kind is over; CallGDT.CPBack passes Interstitial.
 */
namespace Cubefall.Game.Ads;

public enum GDTType
{
    None = 0,
    Banner = 1,
    Interstitial = 2,
    RewardedVideo = 3,
    NativeBanner = 4,
}
