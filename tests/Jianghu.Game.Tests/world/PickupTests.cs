/*
 * Tests the item pickups: walking into one opens the stage's offer panel and switches the joystick
 * off, and btnGet answers the offer. The pickup does not hide itself when touched. It watches its
 * flag in Logo.item_get and disappears on the step after the flag is set, so a declined offer
 * leaves it in place to be offered again.
 */
using System.Numerics;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game.Tests;

public class PickupTests
{
    private static readonly Vector2 KeyAt = new(-17f, -5f);
    private static readonly Vector2 ShootAt = new(-17f, -3.5f);
    private static readonly Vector2 OtherAt = new(-17f, -6.5f);
    private static readonly Vector2 Away = new(-18.7f, -5f);

    private static GameObject PlaceItem(WorldStage s, int index, Vector2 at) =>
        s.Place("item", at, properties: new { item_index = index });

    private static void Touch(WorldStage s, Vector2 at)
    {
        // The hero is first taken away for two steps, so that the move back counts as a new entry
        // even if he already stood on the pickup.
        s.MoveHero(Away);
        s.Steps(2);
        s.MoveHero(at);
        s.Steps(2);
    }

    [Fact]
    public void Key_pickup_opens_the_offer_each_time_the_hero_walks_in()
    {
        using var s = new WorldStage();
        var key = PlaceItem(s, 0, KeyAt);
        s.Steps(1);

        Touch(s, KeyAt);
        Assert.True(s.Game.ui_get.ActiveSelf);
        Assert.Equal("sp_key", s.Game.ui_get.FindRequired("img_get").GetRequiredBehaviour<UiImage>().Sprite);
        Assert.False(s.Game.joysk.IsOn);

        // Answering 0 declines: the panel closes, but no item is granted and the pickup stays.
        s.Game.btnGet(0);
        Assert.False(s.Game.ui_get.ActiveSelf);
        Assert.True(key.ActiveSelf);

        Touch(s, KeyAt);
        Assert.True(s.Game.ui_get.ActiveSelf);
        Assert.Equal(0, s.Game.get_index);
        Assert.Equal(0, Logo.item_get[0]);
    }

    [Fact]
    public void Key_pickup_hides_on_the_step_after_the_key_is_granted_and_index_two_never_hides()
    {
        // With debug_index at 1, btnGet(1) grants the offered item at once, as the check of
        // item_get below shows.
        using var s = new WorldStage(() => Logo.debug_index = 1);
        var key = PlaceItem(s, 0, KeyAt);
        var shoot = PlaceItem(s, 1, ShootAt);
        var other = PlaceItem(s, 2, OtherAt);
        s.Steps(1);

        Touch(s, KeyAt);
        s.Game.btnGet(1);
        Assert.Equal(1, Logo.item_get[0]);
        // The flag is set but no step has run yet, so the pickup is still there.
        Assert.True(key.ActiveSelf);

        s.Steps(1);
        Assert.False(key.ActiveSelf);
        Assert.True(shoot.ActiveSelf);
        Assert.True(other.ActiveSelf);

        // Set by hand, without an offer, to show that the flag alone hides the pickup.
        Logo.item_get[1] = 1;
        s.Steps(1);
        Assert.False(shoot.ActiveSelf);
        Assert.True(other.ActiveSelf);

        // Index 2 has no item behind it: touching it opens no offer and leaves the joystick on.
        Touch(s, OtherAt);
        Assert.False(s.Game.ui_get.ActiveSelf);
        Assert.True(s.Game.joysk.IsOn);
        Assert.True(other.ActiveSelf);
    }

    [Fact]
    public void Pickup_of_a_held_item_starts_hidden_after_a_reload()
    {
        // Set before the stage is built, as it would be when a run comes back to a map.
        using var s = new WorldStage(() => Logo.item_get[1] = 1);
        var pickups = s.All<SpItem>();
        Assert.Contains(pickups, p => p.item_index == 0);
        Assert.Contains(pickups, p => p.item_index == 1);
        Assert.All(pickups.Where(p => p.item_index == 1), p => Assert.False(p.GameObject.ActiveSelf));
        Assert.All(pickups.Where(p => p.item_index == 0), p => Assert.True(p.GameObject.ActiveSelf));
    }

    [Fact]
    public void An_enemy_entering_a_pickup_opens_nothing()
    {
        using var s = new WorldStage();
        PlaceItem(s, 0, KeyAt);
        s.Steps(1);

        // On the hero's own layer, so only the tag tells it apart.
        var probe = s.PlaceBody("enemy", Layers.Hero, KeyAt);
        s.Steps(3);

        // Shows that the body did enter the pickup, so the closed panel is due to the tag.
        Assert.Contains("sp_item0", probe.Touched);
        Assert.False(s.Game.ui_get.ActiveSelf);
        Assert.True(s.Game.joysk.IsOn);
    }
}
