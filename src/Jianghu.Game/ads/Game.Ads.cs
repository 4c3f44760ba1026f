/*
 * Gives Game advert methods with empty bodies, so calling one changes nothing.
 */
namespace Jianghu.Game;

public partial class Game
{
    public void initAds() { }
    public void releaseAds() { }
    public void initSecondaryListener() { }
    public void ShowRewardBasedVideo() { }
    public void showInser() { }
}
