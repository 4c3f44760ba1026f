using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game.Tests;

public class AbilitiesTests
{
    private const int StepsPerSecond = 50;

    /// <summary>A stage whose roster brings the given followers, the hero at 3 of 3 health.</summary>
    private static WorldStage WithFollowers(params int[] types) => new(() =>
    {
        Logo.role_hp_level = 1;
        Logo.brother_list.AddRange(types);
        Logo.get_bro_num = types.Length;
    });

    private static List<UpTxt> HealCues(WorldStage s) =>
        s.HeroObject.Children.Select(c => c.GetBehaviour<UpTxt>()).OfType<UpTxt>().Where(u => !u.GameObject.IsDestroyed).ToList();

    private static GameObject Ring(WorldStage s) => s.HeroObject.FindRequired("jzz_ring").FindRequired("ring");

    [Theory]
    [InlineData(new[] { 0 }, 2)]
    [InlineData(new[] { 0, 0 }, 2)]   // two healers heal no faster than one
    [InlineData(new[] { 1, 0, 2 }, 2)]
    [InlineData(new[] { 1 }, 1)]
    [InlineData(new[] { 2, 3 }, 1)]
    [InlineData(new int[0], 1)]
    public void Li_he_heals_a_hurt_hero_one_point_five_seconds_after_the_wound(int[] roster, int healthAfter)
    {
        using var s = WithFollowers(roster);
        var g = s.Game;
        g.game_hp = 1;

        s.Steps(5 * StepsPerSecond - 1);
        Assert.Equal(1, g.game_hp);

        s.Steps(1);
        Assert.Equal(healthAfter, g.game_hp);
        if (healthAfter == 2)
        {
            var cue = Assert.Single(HealCues(s));
            Assert.Equal("+1", cue.txt.Text);
            Assert.Equal("ui_hp", g.hp_layer.FindRequired("img1").GetRequiredBehaviour<UiImage>().Sprite);
        }
        else
        {
            Assert.Empty(HealCues(s));
        }
    }

    [Fact]
    public void Healing_stops_at_full_health_and_its_clock_starts_again_with_the_next_wound()
    {
        using var s = WithFollowers(0);
        var g = s.Game;
        g.game_hp = 1;
        s.Steps(10 * StepsPerSecond);
        Assert.Equal(3, g.game_hp);

        // Long at full health: nothing is saved up for later.
        s.Steps(12 * StepsPerSecond);
        Assert.Equal(3, g.game_hp);
        g.game_hp = 2;
        s.Steps(5 * StepsPerSecond - 1);
        Assert.Equal(2, g.game_hp);
        s.Steps(1);
        Assert.Equal(3, g.game_hp);
    }

    [Theory]
    [InlineData("dialogue")]
    [InlineData("dead")]
    [InlineData("relive")]
    public void The_healers_clock_stands_still_while_the_stage_is_paused_or_frozen(string how)
    {
        using var s = WithFollowers(0);
        var g = s.Game;
        g.game_hp = 1;
        s.Steps(4 * StepsPerSecond);

        switch (how)
        {
            case "dialogue": g.dealTalk_start(5); break;
            case "dead": Game.in_dead_state = true; break;
            case "relive": Game.in_relive_state = true; break;
        }
        s.Steps(10 * StepsPerSecond);
        Assert.Equal(1, g.game_hp);

        if (how == "dialogue") g.btnTalkClose();
        Game.in_dead_state = false;
        Game.in_relive_state = false;
        s.Steps(StepsPerSecond - 1);
        Assert.Equal(1, g.game_hp);
        s.Steps(1);
        Assert.Equal(2, g.game_hp);
    }

    [Fact]
    public void A_healer_lost_to_a_hit_heals_no_more_and_a_dead_hero_is_not_healed()
    {
        using var s = WithFollowers(0);
        var g = s.Game;
        g.game_hp = 1;
        s.Steps(2 * StepsPerSecond);
        g.roleBeHit(1);               // 李賀 takes it and is gone
        s.Steps(1);
        Assert.Empty(s.Followers);
        s.Steps(6 * StepsPerSecond);
        Assert.Equal(1, g.game_hp);

        using var t = WithFollowers(0);
        t.Game.game_hp = 0;
        t.Steps(6 * StepsPerSecond);
        Assert.Equal(0, t.Game.game_hp);
        Assert.True(t.Role.in_dead);
    }

    [Fact]
    public void Tie_zhan_raises_a_five_second_shield_every_fifteen_seconds_shown_by_the_golden_bell()
    {
        using var s = WithFollowers(1);
        var g = s.Game;
        s.Engine.RunFrame(0f);
        Assert.False(Ring(s).ActiveSelf);

        s.Steps(15 * StepsPerSecond - 2); // one step ran in the set-up
        Assert.False(g.role_jzz_state);
        s.Steps(1);
        Assert.True(g.role_jzz_state);
        s.Engine.RunFrame(0f);
        Assert.True(Ring(s).ActiveSelf);

        // Hits leave everything untouched while it lasts.
        s.Role.roleBeAttack(1);
        Assert.Equal((3, 1), (g.game_hp, Logo.get_bro_num));

        // It lasts as every shield does: until a step finds five seconds or more gone (float sums
        // of the step make that the 250th or 251st).
        s.Steps(5 * StepsPerSecond - 1);
        Assert.True(g.role_jzz_state);
        s.Steps(2);
        Assert.False(g.role_jzz_state);
        s.Engine.RunFrame(0f);
        Assert.False(Ring(s).ActiveSelf);

        // The next one comes fifteen seconds after the first came up.
        s.Steps(10 * StepsPerSecond - 2);
        Assert.False(g.role_jzz_state);
        s.Steps(1);
        Assert.True(g.role_jzz_state);
    }

    [Theory]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 2, 3 })]
    public void Without_tie_zhan_no_shield_comes(int[] roster)
    {
        using var s = WithFollowers(roster);
        s.Steps(31 * StepsPerSecond);
        Assert.False(s.Game.role_jzz_state);
        Assert.False(Ring(s).ActiveSelf);
    }

    [Theory]
    [InlineData(1.5f)]
    [InlineData(-1.5f)]
    public void A_walking_follower_faces_the_hero(float dxFromHero)
    {
        using var s = WithFollowers(0);
        var b = Assert.Single(s.Followers).GetRequiredBehaviour<Brother>();
        var hero = s.HeroObject.Transform.Position;
        s.Engine.Tweens.Stop(b.Transform);
        b.Transform.Position = new System.Numerics.Vector3(hero.X + dxFromHero, hero.Y - 2f, hero.Y - 22f);

        s.Steps(1);

        // The turning rule is kept: right of the hero it turns with true (scale −1)...
        Assert.Equal(0, b.act_index);
        Assert.Equal(dxFromHero > 0f ? -1f : 1f, b.sp_efx.Transform.LocalScale.X);
        // ...and the art, drawn facing −x, ends up facing the hero: unmirrored when the hero is to its left.
        Assert.Equal(dxFromHero > 0f ? 1f : -1f, b.sp_efx.Transform.LossyScale.X);
    }
}
