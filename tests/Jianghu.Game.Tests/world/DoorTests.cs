/*
 * Tests the doors that open when the hero waits against them: 5 seconds without the key, 1 second
 * with it. Each test places a door near the hero's start, walks him into it and counts fixed steps
 * of 0.02 seconds, so 250 steps make the full wait. A door's open_state goes from 0 (idle) to 1
 * (waiting) to 2 (open), and an opened door is noted in Logo.door_open, which outlives a reload of
 * the stage.
 */
using System.Numerics;

namespace Jianghu.Game.Tests;

public class DoorTests
{
    // An upright door a short walk right of the hero's first start point on map 0.
    private static readonly Vector2 DoorAt = new(-17f, -5f);
    private static readonly Vector2 DoorSize = new(0.4f, 1.6f);
    private static readonly Vector2 Right = new(1f, 0f);
    private static readonly Vector2 Left = new(-1f, 0f);

    private static RoomDoor PlaceDoor(WorldStage s, int index)
    {
        var room = s.Place("door", DoorAt, DoorSize, new { door_index = index });
        // One step lets the new door start before anything touches it. The RoomDoor sits on the
        // child sp_door, not on the placed object itself.
        s.Steps(1);
        return room.FindRequired("sp_door").GetRequiredBehaviour<RoomDoor>();
    }

    /// <summary>Walks the hero into the door until it is waiting there; the wait starts at 0.</summary>
    private static void WalkInto(WorldStage s, RoomDoor door)
    {
        // Stops at the very step in which the wait begins, so that a following Push counts from 0.
        // The limit of 100 steps turns a door that is never reached into a failed assertion
        // instead of an endless loop.
        for (var i = 0; i < 100 && door.open_state != 1; i++) s.Walk(Right, 1);
        Assert.Equal(1, door.open_state);
    }

    /// <summary>Keeps pushing against the door for <paramref name="steps"/> steps.</summary>
    private static void Push(WorldStage s, int steps) => s.Walk(Right, steps);

    /// <summary>
    /// The bar's width is the share of the wait that is done, from 0 to 1.
    /// </summary>
    private static float Bar(RoomDoor door) => door.img_bar.Transform.LocalScale.X;

    [Fact]
    public void Leaving_after_four_point_nine_seconds_starts_the_wait_again_from_zero()
    {
        using var s = new WorldStage();
        var door = PlaceDoor(s, 4);
        Assert.False(door.img_lock.ActiveSelf);

        WalkInto(s, door);
        Assert.True(door.img_lock.ActiveSelf);
        Assert.Equal(0f, Bar(door));
        // 245 steps of 0.02 seconds are 4.9 seconds, and 4.9 of 5 fills the bar to 0.98.
        Push(s, 245);
        Assert.Equal(1, door.open_state);
        Assert.Equal(4.9f, door.open_time, 0.001f);
        Assert.Equal(0.98f, Bar(door), 0.001f);

        // The step in which the hero steps back still counts; the bar then keeps what it showed.
        for (var i = 0; i < 100 && door.open_state == 1; i++) s.Walk(Left, 1);
        Assert.Equal(0, door.open_state);
        Assert.Equal(0f, door.open_time);
        Assert.False(door.img_lock.ActiveSelf);
        // One more step adds 0.02 / 5 = 0.004, giving 0.984, so the range allows for the step in
        // which the hero leaves.
        Assert.InRange(Bar(door), 0.98f, 0.99f);

        WalkInto(s, door);
        Assert.Equal(0f, Bar(door));
        // Had the first 4.9 seconds been kept, the door would open after about 5 of these steps.
        // That it is still shut proves the new start from zero.
        Push(s, 245);
        Assert.True(door.GameObject.ActiveSelf);
        Assert.Equal(0, Logo.door_open[4]);

        // That makes 251 steps, one more than the 250 needed, which leaves room for rounding in
        // the summed time.
        Push(s, 6);
        Assert.False(door.GameObject.ActiveSelf);
        Assert.Equal(2, door.open_state);
        // The time ends at exactly 5, although 251 steps would add up to 5.02.
        Assert.Equal(5f, door.open_time);
        Assert.Equal(1f, Bar(door));
        Assert.Equal(1, Logo.door_open[4]);
    }

    [Fact]
    public void With_the_key_one_second_opens_the_door_and_the_bar_fills_five_times_as_fast()
    {
        using var s = new WorldStage(() => Logo.item_get[0] = 1);
        var door = PlaceDoor(s, 0);

        WalkInto(s, door);
        Push(s, 25);
        Assert.Equal(1f, door.need_open_time);
        Assert.Equal(0.5f, Bar(door), 0.001f);
        // 48 steps are 0.96 seconds, just short of the 1 second needed; the 3 steps that follow
        // bring it to 1.02.
        Push(s, 23);
        Assert.True(door.GameObject.ActiveSelf);

        Push(s, 3);
        Assert.False(door.GameObject.ActiveSelf);
        Assert.Equal(1, Logo.door_open[0]);
        // The way is free: the hero walks on through where the door stood.
        var x = s.HeroAt.X;
        Push(s, 20);
        Assert.True(s.HeroAt.X > x + 1f);
    }

    [Fact]
    public void Opened_door_is_absent_when_a_scene_trigger_loads_the_stage_again()
    {
        using var s = new WorldStage(() => Logo.item_get[0] = 1);
        var mapDoors = s.All<RoomDoor>();
        Assert.NotEmpty(mapDoors);
        // Borrows the number of one of the map's own doors. The door placed here does not come
        // back with the reload, but the map's door of the same number does and must then be
        // hidden.
        var index = mapDoors[0].door_index;
        var door = PlaceDoor(s, index);
        WalkInto(s, door);
        Push(s, 60);
        Assert.Equal(1, Logo.door_open[index]);

        // A wall runs just above the start strip: the trigger lies below the hero.
        s.Place("cs", s.HeroAt + new Vector2(0f, -1.5f), new Vector2(1f, 1f), new { cs_index = 10 });
        s.Walk(new Vector2(0f, -1f), 40);
        Assert.Equal(10, Logo.gk_index);
        s.Steps(1);

        // The doors of the map shown again; the other maps' doors are hidden with their maps.
        var shown = s.Game.gk_layer[s.Game.map_index];
        var again = s.All<RoomDoor>().Where(d => IsUnder(d.GameObject, shown)).ToList();
        Assert.All(again.Where(d => d.door_index == index), d => Assert.False(d.GameObject.ActiveInHierarchy));
        Assert.All(again.Where(d => d.door_index != index), d => Assert.True(d.GameObject.ActiveInHierarchy));
        Assert.Equal(1, Logo.item_get[0]);
    }

    private static bool IsUnder(Jianghu.Engine.Scenes.GameObject obj, Jianghu.Engine.Scenes.GameObject ancestor)
    {
        // Climbs from the parent upwards, so an object does not count as being under itself.
        for (var p = obj.Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    [Fact]
    public void A_body_that_is_not_the_hero_leaves_the_door_as_it_was()
    {
        using var s = new WorldStage();
        var door = PlaceDoor(s, 2);
        var enemy = s.PlaceBody("enemy", Layers.Enemy, DoorAt + new Vector2(-0.3f, 0f));

        s.Steps(30);

        // Proves that the body really touched the door; without contact, an unchanged door would
        // show nothing.
        Assert.Contains("sp_door", enemy.Touched);
        Assert.Equal(0, door.open_state);
        Assert.Equal(0f, door.open_time);
        Assert.False(door.img_lock.ActiveSelf);
        Assert.Equal(0f, Bar(door));
        Assert.True(door.GameObject.ActiveSelf);
        Assert.Equal(0, Logo.door_open[2]);
    }

    /// <summary>
    /// The numbers just outside either end of the record, in which 0 and 10 are still valid doors.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(11)]
    public void A_door_number_outside_the_run_record_is_a_content_error(int index)
    {
        using var s = new WorldStage();
        // The bad number is reported while the door is being placed, before the hero comes near
        // it.
        var e = Assert.Throws<Jianghu.Engine.Scenes.ContentException>(() => s.Place("door", DoorAt, DoorSize, new { door_index = index }));
        Assert.Contains("door_index", e.Message);
    }
}
