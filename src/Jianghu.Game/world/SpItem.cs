using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>An item lying on the map: touching it opens the offer panel; it hides once the item is held.</summary>
public class SpItem : Behaviour
{
    public int item_index;

    protected override void OnStart()
    {
        GameObject.SetActive(true);
        if (IsHeld()) GameObject.SetActive(false);
    }

    protected override void OnFixedStep()
    {
        if (IsHeld()) GameObject.SetActive(false);
    }

    protected override void OnTriggerEnter(GameObject other)
    {
        if (other.Tag != "role") return;
        if (item_index == 0) Game.share().dealGetUI(0);
        else if (item_index == 1) Game.share().dealGetUI(1);
    }

    private bool IsHeld() => (item_index == 0 && Logo.item_get[0] == 1) || (item_index == 1 && Logo.item_get[1] == 1);
}
