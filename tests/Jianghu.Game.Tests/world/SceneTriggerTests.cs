/*
 * Tests the triggers that move the run to another map section by loading the stage again, and
 * checks that the maps' own triggers connect all sections. The target number goes into
 * Logo.gk_index, and the new stage picks its map and the hero's start point from it. Items and
 * companions live in static fields of Logo and so survive the reload. A reload is recognised by
 * s.Game being a different object from before.
 */
using System.Numerics;
using Jianghu.Engine.Physics;

namespace Jianghu.Game.Tests;

public class SceneTriggerTests
{
    private static readonly Vector2 TriggerAt = new(-17f, -5f);

    private static void Enter(WorldStage s, Vector2 at)
    {
        s.MoveHero(at);
        // Two steps leave time for the contact to be noticed and the new stage to be loaded.
        s.Steps(2);
    }

    [Theory]
    [InlineData(1, -6f, -2.8f)]
    [InlineData(10, -19.4f, -2f)]
    [InlineData(2, -19.3f, 6.3f)]
    [InlineData(11, 4f, 4.24f)]
    public void Trigger_loads_the_stage_again_at_its_map_section(int index, float x, float y)
    {
        // Gives the run an item and a companion before the stage is built, to see both again after
        // the reload.
        using var s = new WorldStage(() => { Logo.item_get[1] = 1; Logo.brother_list.Add(0); Logo.get_bro_num = 1; });
        var before = s.Game;
        s.Place("cs", TriggerAt, new Vector2(1f, 1f), new { cs_index = index });

        Enter(s, TriggerAt);

        Assert.Equal(index, Logo.gk_index);
        Assert.NotSame(before, s.Game);
        Assert.Equal("Game", s.Engine.Scene.Name);
        Assert.Equal(new Vector2(x, y), s.HeroAt);
        // The run carries over.
        Assert.Equal(1, Logo.item_get[1]);
        // The follower belongs to the new stage: it was made again from the roster in Logo.
        Assert.Single(s.Followers);
    }

    /// <summary>
    /// 0 is a real section, the one a run starts in, but a trigger does not lead back to it; 3 is
    /// no section at all.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Trigger_to_another_number_does_nothing(int index)
    {
        using var s = new WorldStage();
        var before = s.Game;
        s.Place("cs", TriggerAt, new Vector2(1f, 1f), new { cs_index = index });

        Enter(s, TriggerAt);
        // Extra steps, so that a reload that came late would still be caught.
        s.Steps(2);

        Assert.Same(before, s.Game);
        Assert.Equal(0, Logo.gk_index);
    }

    [Fact]
    public void A_body_that_is_not_the_hero_does_not_trigger()
    {
        using var s = new WorldStage();
        var before = s.Game;
        s.Place("cs", TriggerAt, new Vector2(1f, 1f), new { cs_index = 1 });

        // The body is on the hero's layer, so that the layer alone cannot be what keeps the
        // trigger quiet.
        var probe = s.PlaceBody("enemy", Layers.Hero, TriggerAt);
        s.Steps(3);

        Assert.Contains("cs1", probe.Touched);
        Assert.Same(before, s.Game);
        Assert.Equal(0, Logo.gk_index);
    }

    /// <summary>
    /// Maps each section number to the map it lies on and the hero's start point there; three of
    /// the five share map 0.
    /// </summary>
    private static readonly Dictionary<int, (int map, Vector2 start)> Sections = new()
    {
        [0] = (0, new(-18.7f, -5f)),
        [10] = (0, new(-19.4f, -2f)),
        [11] = (0, new(4f, 4.24f)),
        [1] = (1, new(-6f, -2.8f)),
        [2] = (2, new(-19.3f, 6.3f)),
    };

    [Fact]
    public void Maps_lead_from_the_first_section_to_every_other_and_no_start_point_stands_in_a_trigger()
    {
        var leadsTo = new Dictionary<int, List<int>>();
        foreach (var (section, (map, start)) in Sections)
        {
            using var s = new WorldStage(() => Logo.gk_index = section);
            Assert.Equal(map, s.Game.map_index);
            // The triggers of maps that are not shown are inactive and must not count as ways out
            // of this section.
            var triggers = s.All<CS>().Where(c => c.GameObject.ActiveInHierarchy).ToList();
            leadsTo[section] = triggers.Select(t => t.cs_index).ToList();
            foreach (var t in triggers)
            {
                var area = t.GameObject.GetRequiredBehaviour<Collider2D>();
                var centre = new Vector2(t.Transform.Position.X, t.Transform.Position.Y) + area.Offset;
                // The trigger's half size is widened by the hero's radius, so that his centre can
                // be tested as a point. With a 1 by 1 trigger and a radius of 0.4, a start closer
                // than 0.9 on both axes fails.
                var half = area.Size / 2f + new Vector2(HeroRadius(s), HeroRadius(s));
                var d = Vector2.Abs(start - centre);
                Assert.False(d.X < half.X && d.Y < half.Y, $"section {section} starts inside trigger {t.cs_index}");
            }
        }

        // A breadth-first search from the first section. Add returns false for a section already
        // seen, so maps that lead back to each other do not keep the loop going.
        var seen = new HashSet<int> { 0 };
        var queue = new Queue<int>([0]);
        while (queue.Count > 0)
            foreach (var next in leadsTo[queue.Dequeue()])
                if (seen.Add(next)) queue.Enqueue(next);
        Assert.True(seen.SetEquals([0, 1, 2, 10, 11]), "sections reached: " + string.Join(", ", seen.Order()));
    }

    private static float HeroRadius(WorldStage s)
    {
        var solid = s.HeroObject.GetBehaviour<Collider2D>();
        // The 0.4 stands in when the hero has no circle collider to measure.
        return solid is { Shape: ColliderShape.Circle } ? solid.Radius : 0.4f;
    }
}
