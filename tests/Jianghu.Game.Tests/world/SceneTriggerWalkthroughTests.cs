using System.Numerics;

namespace Jianghu.Game.Tests;

/// <summary>
/// Map 0 played with the joystick from the start point to the trigger for map 1, through its own
/// objects: a companion, the key pickup, the doors to the hall and the garden, the second companion.
/// </summary>
public class SceneTriggerWalkthroughTests
{
    private const int StepsPerLeg = 600;

    /// <summary>Steers the hero to <paramref name="target"/>; the hero is kept invulnerable so the walk is about the world, not the fight.</summary>
    private static void WalkTo(WorldStage s, Vector2 target, Func<bool>? until = null)
    {
        var game = s.Game;
        for (var i = 0; i < StepsPerLeg; i++)
        {
            if (until?.Invoke() == true) { game.joysk.Release(); return; }
            var d = target - s.HeroAt;
            if (until == null && d.Length() < 0.15f) { game.joysk.Release(); return; }
            game.role_wudi_state = true;
            game.role_wudi_time = 0f;
            var dir = d.Length() > 0.5f ? Vector2.Normalize(d) : d / 0.5f;
            game.joysk.Drag(dir.X, dir.Y);
            s.Steps(1);
            if (!ReferenceEquals(game, Game.share())) return;
        }
        Assert.Fail($"the hero got stuck at {s.HeroAt} on the way to {target}");
    }

    [Fact]
    public void Hero_recruits_opens_both_doors_finds_the_key_and_walks_on_to_map_one()
    {
        using var s = new WorldStage();
        var map0 = s.Game.gk_layer[0];
        var doors = s.All<RoomDoor>().Where(d => map0.FindRequired("world").Children.Contains(d.GameObject.Parent!)).OrderBy(d => d.door_index).ToList();
        Assert.Equal([0, 1, 2, 10], doors.Select(d => d.door_index));

        // 李賀 stands near the start.
        WalkTo(s, new Vector2(-14.6f, -5.2f), () => Logo.get_bro_num == 1);
        Assert.Equal([0], Logo.brother_list);
        var first = Assert.Single(s.Followers);
        WalkTo(s, new Vector2(-12.5f, -0.5f));
        s.Steps(60);
        Assert.True(Vector2.Distance(new Vector2(first.Transform.Position.X, first.Transform.Position.Y), s.HeroAt) < 2.5f, "the companion follows");

        // The key lies in the first court: the offer opens, the hero declines it.
        WalkTo(s, new Vector2(-12.6f, -2.4f), () => s.Game.ui_get.ActiveSelf);
        Assert.False(s.Game.joysk.IsOn);
        s.Game.btnGet(0);

        // The door to the hall: the bar fills while the hero waits against it, then the way is free.
        var west = doors[0];
        WalkTo(s, new Vector2(-9.6f, -0.5f));
        WalkTo(s, new Vector2(-7f, -0.5f), () => west.open_state == 1);
        var waited = 0;
        while (west.GameObject.ActiveSelf && waited++ < 300)
        {
            s.Game.joysk.Drag(1f, 0f);
            s.Steps(1);
        }
        Assert.InRange(waited, 250, 252);
        Assert.Equal(1, Logo.door_open[0]);
        WalkTo(s, new Vector2(-6f, -0.5f));

        // The door to the garden, where a spear youth waits.
        var east = doors[1];
        WalkTo(s, new Vector2(3.5f, -4.5f));
        WalkTo(s, new Vector2(6.4f, -4.5f));
        WalkTo(s, new Vector2(9f, -4.5f), () => !east.GameObject.ActiveSelf);
        Assert.Equal(1, Logo.door_open[1]);
        WalkTo(s, new Vector2(12.6f, -3.6f), () => Logo.get_bro_num == 2);
        Assert.Equal([0, 3], Logo.brother_list);

        // The trigger at the garden's east end.
        var stage = s.Game;
        WalkTo(s, new Vector2(18f, -2f));
        WalkTo(s, new Vector2(22f, 0.5f), () => !ReferenceEquals(stage, Game.share()));
        s.Steps(1);

        Assert.Equal(1, Logo.gk_index);
        Assert.Equal(1, s.Game.map_index);
        Assert.True(s.Game.gk_layer[1].ActiveSelf);
        Assert.Equal(new Vector2(-6f, -2.8f), s.HeroAt);
        Assert.Equal(2, s.Followers.Count);
        Assert.All(s.Followers, f => Assert.True(Vector2.Distance(new Vector2(f.Transform.Position.X, f.Transform.Position.Y), s.HeroAt) < 0.5f));
    }
}
