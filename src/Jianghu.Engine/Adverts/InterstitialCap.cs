namespace Jianghu.Engine.Adverts;

/// <summary>
/// How often the networks may put an interstitial on screen, as a publisher sets it: none within
/// <see cref="AfterInterstitialSeconds"/> of the last interstitial shown, and none within
/// <see cref="AfterRewardedSeconds"/> after a rewarded advert closed. A capped network answers as
/// one without fill. Zero lifts that half of the cap.
/// </summary>
public readonly record struct InterstitialCap(float AfterInterstitialSeconds, float AfterRewardedSeconds)
{
    /// <summary>No cap: an interstitial whenever one is loaded.</summary>
    public static InterstitialCap None => default;
}
