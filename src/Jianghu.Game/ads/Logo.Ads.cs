/*
 * Gives Logo advert methods that return at once, without effect.
 */
namespace Jianghu.Game;

public partial class Logo
{
    public void initAds() { }
    public void initSecondaryListener() { }
    public void ShowRewardBasedVideo() { }
    public void releaseAds() { }
}
