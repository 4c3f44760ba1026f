/*
 * Follows companions from standing on the map, through recruitment and walking behind the hero, to
 * their fall. The lasting state is static: Logo holds the roster in brother_list, the count in
 * get_bro_num and the recruited flags in bro_has_follow, and the stage builds its followers from
 * the roster. Tests that need followers therefore fill the roster and the count together before
 * the scene loads. A follower's bro_index is its place in the roster and picks its slot in the
 * hero's follow_pos.
 */
using System.Numerics;
using Jianghu.Engine.UI;

namespace Jianghu.Game.Tests;

public class CompanionTests
{
    // A clear patch of map 0 right of the hero's first start point.
    private static readonly Vector2 Spot = new(-16.7f, -5f);

    /// <summary>
    /// Runs one step after placing, so the companion has been through a step before a test reads or
    /// touches it.
    /// </summary>
    private static BroMap PlaceCompanion(WorldStage s, int index, int type)
    {
        var obj = s.Place("bro", Spot, properties: new { bro_index = index, bro_type = type });
        s.Steps(1);
        return obj.GetRequiredBehaviour<BroMap>();
    }

    /// <summary>
    /// Puts the hero right on the companion instead of walking there, then runs two steps for the
    /// contact to be noticed and handled.
    /// </summary>
    private static void Touch(WorldStage s, BroMap companion)
    {
        s.MoveHero(new Vector2(companion.Transform.Position.X, companion.Transform.Position.Y));
        s.Steps(2);
    }

    private static string CountText(WorldStage s) => s.Game.hp_layer.FindRequired("txt_bro").GetRequiredBehaviour<UiText>().Text;

    [Fact]
    public void First_recruit_takes_slot_zero_and_shows_count_one()
    {
        using var s = new WorldStage();
        // Index 3 and type 1 differ on purpose: the flag must be set at the index, while the
        // roster and the follower's name must carry the type.
        var companion = PlaceCompanion(s, 3, 1);
        Assert.True(companion.GameObject.ActiveSelf);

        Touch(s, companion);

        Assert.False(companion.GameObject.ActiveSelf);
        Assert.Equal(1, Logo.bro_has_follow[3]);
        Assert.Equal(1, Logo.get_bro_num);
        Assert.Equal([1], Logo.brother_list);
        var follower = Assert.Single(s.Followers);
        Assert.Equal("sp_bro1", follower.Name);
        Assert.Same(s.Game.sp_layer, follower.Parent);
        Assert.Equal(0, follower.GetRequiredBehaviour<Brother>().bro_index);
        Assert.Equal("x 1", CountText(s));
    }

    [Fact]
    public void Recruited_companion_stays_hidden_after_reload_and_is_not_recruited_twice()
    {
        using var s = new WorldStage();
        // Uses the companions the map itself brings, since one placed by the test would not be
        // there after the reload.
        var mapCompanions = s.All<BroMap>();
        Assert.NotEmpty(mapCompanions);
        var first = mapCompanions[0];
        var index = first.bro_index;
        Touch(s, first);
        Assert.Equal(1, Logo.bro_has_follow[index]);
        Assert.Equal(1, Logo.get_bro_num);

        s.LoadScene("Game");
        s.Steps(1);

        // The companion is looked up again by its index because the reload builds new objects;
        // only the static flag links the two.
        var again = s.All<BroMap>().Single(b => b.bro_index == index);
        Assert.False(again.GameObject.ActiveSelf);
        // Walking onto its place recruits nothing more.
        Touch(s, again);
        Assert.Equal(1, Logo.get_bro_num);
        Assert.Single(Logo.brother_list);
        Assert.Single(s.Followers);
    }

    [Fact]
    public void Eighth_recruit_counts_without_a_follower()
    {
        // Seven entries and a count of 7 have to be set together, as the roster makes the
        // followers and the count feeds the label.
        using var s = new WorldStage(() =>
        {
            Logo.brother_list.AddRange([0, 1, 0, 1, 0, 1, 0]);
            Logo.get_bro_num = 7;
        });
        Assert.Equal(7, s.Followers.Count);
        var companion = PlaceCompanion(s, 9, 0);

        Touch(s, companion);

        Assert.False(companion.GameObject.ActiveSelf);
        Assert.Equal(1, Logo.bro_has_follow[9]);
        // From here count and roster part: the count goes to 8, while the roster and the followers
        // stay at 7.
        Assert.Equal(8, Logo.get_bro_num);
        Assert.Equal(7, Logo.brother_list.Count);
        Assert.Equal(7, s.Followers.Count);
        Assert.Equal("x 8", CountText(s));
    }

    [Fact]
    public void Followers_come_back_beside_the_start_point_in_roster_order()
    {
        // This test works on the static profile without a WorldStage, so it clears it before and
        // after. The fixture comes first, then the roster, then the scene, because the scene's
        // set-up reads the roster.
        Logo.resetProfileForTests();
        using var s = new GameFixture(seed: 7);
        Logo.gk_index = 10;
        Logo.brother_list.AddRange([1, 0, 1]);
        Logo.get_bro_num = 3;
        s.LoadScene("Game");

        // Before anything starts: placed by the set-up at depth −1.
        var followers = s.Engine.Scene.FindByTag("brother", activeOnly: false);
        // The names follow the types 1, 0, 1, while the indices follow the order in the roster, so
        // two followers of one type still get slots of their own.
        Assert.Equal(["sp_bro1", "sp_bro0", "sp_bro1"], followers.Select(f => f.Name));
        Assert.Equal([0, 1, 2], followers.Select(f => f.GetRequiredBehaviour<Brother>().bro_index));
        foreach (var f in followers)
        {
            var p = f.Transform.Position;
            // Followers are scattered around the point (-19.4, -2), by at most 0.2 on either axis.
            Assert.InRange(p.X, -19.4f - 0.2f, -19.4f + 0.2f);
            Assert.InRange(p.Y, -2f - 0.2f, -2f + 0.2f);
            Assert.Equal(-1f, p.Z);
        }
        Logo.resetProfileForTests();
    }

    /// <summary>
    /// Places the follower exactly <paramref name="distance"/> from its slot, or the next float beyond.
    /// The slot is moved to world x = 0 first, where a difference of 0.1 is exact in floats.
    /// </summary>
    private static void PlaceAtDistance(WorldStage s, Brother b, float distance, bool beyond)
    {
        // A tween still running would move the follower off the position set below.
        s.Engine.Tweens.Stop(b.Transform);
        var slotTransform = s.Role.follow_pos[b.bro_index];
        var slot = slotTransform.Position;
        slotTransform.Position = new Vector3(0f, slot.Y, slot.Z);
        slot = slotTransform.Position;
        Assert.Equal(0f, slot.X);
        // BitIncrement gives the smallest float above the distance, so a wrong choice between
        // "less" and "less or equal" at the limit shows up.
        var x = beyond ? MathF.BitIncrement(distance) : distance;
        b.Transform.Position = new Vector3(x, slot.Y, slot.Z);
        // Y and Z equal the slot's, so the distance comes from x alone; the check proves that
        // rounding has not moved it off the limit.
        Assert.Equal(x, Vector3.Distance(b.Transform.Position, slot));
    }

    [Theory]
    // distance to the slot (or the next float beyond it), whether it moves, the animation
    [InlineData(0.1f, false, false, 10)]   // at its stop distance: still
    [InlineData(0.1f, true, true, 10)]     // just beyond: glides the last stretch in, standing
    [InlineData(0.3f, false, true, 10)]
    [InlineData(0.3f, true, true, 0)]      // farther out it walks
    public void Follower_stands_at_its_stop_distance_glides_in_close_and_walks_beyond(float distance, bool beyond, bool moves, int expectedAct)
    {
        using var s = new WorldStage(() => { Logo.brother_list.Add(0); Logo.get_bro_num = 1; });
        var b = Assert.Single(s.Followers).GetRequiredBehaviour<Brother>();
        s.Steps(5);
        // The rows with 0.1 test the stop distance only as long as move_dis has this value.
        Assert.Equal(0.1f, b.move_dis);
        // Start from the other state, so the step has to change it.
        b.makeAct(expectedAct == 10 ? 0 : 10);

        PlaceAtDistance(s, b, distance, beyond);
        var before = b.Transform.Position;
        s.Steps(1);

        Assert.Equal(expectedAct, b.act_index);
        if (moves)
        {
            // One step must both start a tween and already change the position.
            Assert.True(s.Engine.Tweens.CountOf(b.Transform) > 0);
            Assert.NotEqual(before, b.Transform.Position);
        }
        else
        {
            // Standing still means that no tween was started, not just that the position has yet
            // to change.
            Assert.Equal(0, s.Engine.Tweens.CountOf(b.Transform));
            Assert.Equal(before, b.Transform.Position);
        }
    }

    [Fact]
    public void Follower_comes_to_rest_at_its_slot_when_the_hero_stops()
    {
        using var s = new WorldStage(() => { Logo.brother_list.AddRange([0, 1]); Logo.get_bro_num = 2; });
        var followers = s.Followers.Select(f => f.GetRequiredBehaviour<Brother>()).ToList();
        // Forty steps of walking bring both followers into their walking animation, so the rest
        // checked later is a real change.
        s.Walk(new Vector2(1f, 0.3f), 40);
        Assert.All(followers, b => Assert.Equal(0, b.act_index));

        // At 0.02 s a step this gives them 3 s to catch up.
        s.Steps(150);

        Assert.All(followers, b =>
        {
            Assert.Equal(10, b.act_index);
            Assert.Equal(0, s.Engine.Tweens.CountOf(b.Transform));
            // Rest is reached within move_dis of the slot, not exactly on it, because a follower
            // that near starts no new move.
            Assert.True(Vector3.Distance(b.Transform.Position, s.Role.follow_pos[b.bro_index].Position) <= b.move_dis);
        });
    }

    [Theory]
    [InlineData(1f, -1f)]
    [InlineData(0f, -1f)]
    [InlineData(-1f, 1f)]
    public void Follower_faces_by_its_x_against_the_heros(float dxFromHero, float expectedScaleX)
    {
        using var s = new WorldStage(() => { Logo.brother_list.Add(1); Logo.get_bro_num = 1; });
        var b = Assert.Single(s.Followers).GetRequiredBehaviour<Brother>();
        s.Steps(2);
        // Turns the follower the wrong way first: turnLeft(true) gives scale -1, so a row that
        // expects 1 starts at -1 and the step has to flip it. The row with 0 shows that a follower
        // level with the hero counts as standing to its right.
        b.turnLeft(expectedScaleX > 0f);
        s.Engine.Tweens.Stop(b.Transform);
        var hero = s.HeroObject.Transform.Position;
        // Well away from its slot, so the step starts a move and turns.
        b.Transform.Position = new Vector3(hero.X + dxFromHero, hero.Y - 2f, hero.Y - 22f);

        s.Steps(1);

        Assert.Equal(0, b.act_index);
        Assert.Equal(new Vector3(expectedScaleX, 1f, 1f), b.sp_efx.Transform.LocalScale);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Frozen_stage_freezes_followers(bool dead, bool relive)
    {
        using var s = new WorldStage(() => { Logo.brother_list.Add(0); Logo.get_bro_num = 1; });
        var b = Assert.Single(s.Followers).GetRequiredBehaviour<Brother>();
        s.Steps(3);
        // Tween and animation are set to rest before the freeze, so a change seen afterwards could
        // only come from the follower's own step.
        s.Engine.Tweens.Stop(b.Transform);
        b.makeAct(10);
        var hero = s.HeroObject.Transform.Position;
        // More than 0.3 from its slot, the follower would start walking at once on a running
        // stage, as the last step of the test shows.
        var far = new Vector3(hero.X - 2f, hero.Y - 1f, 5f);
        b.Transform.Position = far;
        var scale = b.sp_efx.Transform.LocalScale;

        // The rows raise one flag at a time, so either has to freeze the follower by itself.
        Game.in_dead_state = dead;
        Game.in_relive_state = relive;
        s.Steps(10);

        Assert.Equal(far, b.Transform.Position);
        Assert.Equal(10, b.act_index);
        Assert.Equal(scale, b.sp_efx.Transform.LocalScale);
        Assert.Equal(0, s.Engine.Tweens.CountOf(b.Transform));

        // Thawed, it walks to its slot again.
        Game.in_dead_state = false;
        Game.in_relive_state = false;
        s.Steps(1);
        Assert.Equal(0, b.act_index);
    }

    [Fact]
    public void Follower_death_shows_the_effect_where_it_stands_and_keeps_it()
    {
        using var s = new WorldStage(() => { Logo.brother_list.Add(0); Logo.get_bro_num = 1; Logo.is_sound = 1; });
        var follower = Assert.Single(s.Followers);
        var b = follower.GetRequiredBehaviour<Brother>();
        // The plays of the first two death sounds are summed, so the test holds whichever of them
        // is heard, and the sum must rise by exactly one.
        var plays = s.Game.as_dead.Take(2).Sum(a => a.PlayCount);
        var at = follower.Transform.Position;

        b.makeDead();

        // Single also fails when a second effect appears.
        var efx = s.Game.sp_layer.Children.Single(c => c.GetBehaviour<Efx>() != null);
        Assert.Equal("dead_efx", efx.GetRequiredBehaviour<Efx>().sp_efx.CurrentClip);
        Assert.Equal(at, efx.Transform.Position);
        Assert.Equal(plays + 1, s.Game.as_dead.Take(2).Sum(a => a.PlayCount));
        s.Steps(1);
        // makeDead by itself leaves the follower on the stage; in the fall tested at the end of
        // this class it is the blow that leads to removal.
        Assert.False(follower.IsDestroyed);
    }

    [Fact]
    public void A_follower_walks_only_while_it_covers_ground()
    {
        using var s = new WorldStage(() => { Logo.brother_list.AddRange([0, 1, 2, 3]); Logo.get_bro_num = 4; });
        Game.in_clear_state = 1;
        var last = new Dictionary<Brother, Vector2>();
        var walking = 0;
        var onTheSpot = new List<string>();
        // Walks and stops by turns, right then left.
        for (var i = 0; i < 200; i++)
        {
            // Steps 0 to 49 drag right, 50 to 99 let go, 100 to 149 drag left and 150 to 199 let
            // go again, so starts, stops and a turn are covered.
            if (i / 50 % 2 == 0) s.Game.joysk.Drag(i / 100 % 2 == 0 ? 1f : -1f, 0.3f);
            else s.Game.joysk.Release();
            s.Steps(1);
            // On a still stage followers would stand for another reason and be reported wrongly.
            Assert.False(StagePause.Of(s.Engine).IsStill);
            foreach (var b in s.Followers.Select(f => f.GetRequiredBehaviour<Brother>()))
            {
                var p = b.Transform.Position;
                var at = new Vector2(p.X, p.Y);
                // A follower seen for the first time has no earlier position, so its first step is
                // only recorded. After that, a step in the walking animation must cover at least
                // 0.4 * 0.02 = 0.008 units.
                if (last.TryGetValue(b, out var was) && b.act_index == 0)
                {
                    walking++;
                    // Slower than a tenth of the hero's pace is no walk.
                    if (Vector2.Distance(at, was) < 0.4f * 0.02f) onTheSpot.Add($"slot {b.bro_index} at step {i}");
                }
                // Stored whatever the animation, so the distance always spans a single step, even
                // when walking has only just begun.
                last[b] = at;
            }
        }

        // Without enough walking steps the empty list below would prove nothing.
        Assert.True(walking > 100, $"only {walking} steps of walking");
        Assert.Empty(onTheSpot);
    }

    [Fact]
    public void A_follower_that_takes_a_blow_for_the_hero_falls_where_it_stands_and_is_gone_after_a_moment()
    {
        using var s = new WorldStage(() => { Logo.brother_list.AddRange([0, 1]); Logo.get_bro_num = 2; });
        s.Steps(10);
        // Taken before the blow, because the follower leaves s.Followers as soon as it is struck.
        var newest = s.Followers.Select(f => f.GetRequiredBehaviour<Brother>()).Single(b => b.bro_index == 1);
        var at = newest.Transform.Position;
        var hp = s.Game.game_hp;

        // The blow is paid for with the last companion in the roster, and the hero's health stays
        // as it was.
        s.Role.roleBeAttack(1);

        // At once: one companion fewer in the count, the roster and the stage's followers.
        Assert.Equal("x 1", CountText(s));
        Assert.Equal([0], Logo.brother_list);
        Assert.Equal(hp, s.Game.game_hp);
        Assert.True(newest.falling);
        Assert.DoesNotContain(newest.GameObject, s.Followers);
        Assert.DoesNotContain(newest, s.Game.followers);
        Assert.Single(s.Game.sp_layer.Children, c => c.Name == "dead_efx");

        // It falls where it stood, toppling and fading, and is gone when its fall is over.
        var steps = (int)MathF.Round(Brother.FallTime / 0.02f);
        // The fall is cut into two parts that add up to the whole even for an odd number: 25 steps
        // would give 12 and then 13.
        s.Steps(steps / 2);
        Assert.False(newest.GameObject.IsDestroyed);
        Assert.Equal(new Vector2(at.X, at.Y), new Vector2(newest.Transform.Position.X, newest.Transform.Position.Y));
        // Halfway through, the follower must be clearly tilted and partly faded. The ranges are
        // wide because they check that the fall is under way, not its exact course.
        Assert.InRange(MathF.Abs(newest.sp_efx.Transform.LocalRotation), 30f, 89f);
        Assert.InRange(newest.sp_efx.Alpha, 0.1f, 0.9f);
        s.Steps(steps - steps / 2);
        Assert.True(newest.GameObject.IsDestroyed);

        // The next blow costs the other companion.
        s.Role.roleBeAttack(1);
        // The one that fell first is out of the roster, so the second blow takes the companion in
        // slot 0 and the count reaches zero.
        Assert.Equal("x 0", CountText(s));
    }
}
