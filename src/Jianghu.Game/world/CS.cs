using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>A scene trigger: the hero walking in moves the run on to another map section.</summary>
public class CS : Behaviour
{
    public int cs_index;

    protected override void OnTriggerEnter(GameObject other)
    {
        if (other.Tag != "role") return;
        if (cs_index == 1 || cs_index == 10 || cs_index == 2 || cs_index == 11)
        {
            Logo.gk_index = cs_index;
            Game.share().leaveSection();
            Game.share().releaseAds();
            Engine.LoadScene("Game");
        }
    }
}
