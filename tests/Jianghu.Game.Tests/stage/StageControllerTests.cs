/*
 * Tests how a stage sets itself up for a map section and what its controller does on each fixed
 * step. NewFixture resets the static profile, and StartStage then builds a Game for a section,
 * which replaces the one that Game.share returns. The set-up tests cover position, health, music
 * and which state survives a reload. The rest advance in steps of 0.02 s to check the firing
 * timer, the three timed states and the throw on the space key. Because much of the state is
 * static, values set before StartStage show what the set-up resets and what it keeps.
 */
using System.Numerics;
using Jianghu.Engine.Input;

namespace Jianghu.Game.Tests;

public class StageControllerTests
{
    /// <summary>
    /// The order matters: the profile is reset first, since the statics outlive a test, and the
    /// health class is set after it so that the reset does not wipe it. The caller disposes of the
    /// fixture.
    /// </summary>
    private static GameFixture NewFixture(int roleHpLevel = 2)
    {
        Logo.resetProfileForTests();
        Logo.role_hp_level = roleHpLevel;
        return new GameFixture();
    }

    [Theory]
    [InlineData(0, 0, -18.7f, -5f, true)]
    [InlineData(10, 0, -19.4f, -2f, true)]
    [InlineData(11, 0, 4f, 4.24f, false)]
    [InlineData(1, 1, -6f, -2.8f, false)]
    [InlineData(2, 2, -19.3f, 6.3f, true)]
    public void EachMapSectionShowsItsLayerPlacesTheHeroAndConfinesTheCamera(int section, int map, float x, float y, bool facesPlusX)
    {
        using var fx = NewFixture();

        var game = fx.StartStage(section);

        Assert.Equal(map, game.map_index);
        // Exactly one of the three map layers may be active.
        for (var i = 0; i < 3; i++) Assert.Equal(i == map, game.gk_layer[i].ActiveSelf);
        Assert.Equal(new Vector3(x, y, -1f), game.sp_role.Transform.Position);
        // Facing plus X goes with sp_is_left true and a body mirrored to an X scale of -1,
        // whatever the field's name suggests.
        Assert.Equal(facesPlusX, fx.Hero.sp_is_left);
        Assert.Equal(facesPlusX ? -1f : 1f, fx.Hero.body.Transform.LocalScale.X);
        // The camera is confined by the outline of the layer just shown, so the bounds have to
        // change together with the map.
        Assert.Equal(game.gk_layer[map].GetRequiredBehaviour<MapOutline>().Points, game.main_cvc.Bounds);
        Assert.True(game.sp_role.ActiveSelf);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(-1)]
    public void UnknownSectionStartsAtTheOriginOfTheCurrentLayerWithoutTurning(int section)
    {
        using var fx = NewFixture();

        var game = fx.StartStage(section);

        // Without a known section no map is chosen, so the index stays at 0 and the body keeps its
        // unmirrored scale.
        Assert.Equal(0, game.map_index);
        Assert.True(game.gk_layer[0].ActiveSelf);
        Assert.False(game.gk_layer[1].ActiveSelf || game.gk_layer[2].ActiveSelf);
        Assert.Equal(new Vector3(0f, 0f, -1f), game.sp_role.Transform.Position);
        Assert.False(fx.Hero.sp_is_left);
        Assert.Equal(Vector3.One, fx.Hero.body.Transform.LocalScale);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    public void StartHealthFollowsTheRunsHealthClassNotTheStoredOne(int role, int health)
    {
        using var fx = NewFixture();
        // Health is the class plus 2. Role 0 stores class 2, which would give four health, yet the
        // run must start with two; role 2 stores class 0 and must start with four.
        fx.Store.SetInt("role_hp_level", 2 - role);
        Logo.loadProfile();
        // Comes after loadProfile so that the run's class replaces the one just read from the
        // store.
        Logo.resetRun(role);

        var game = fx.StartStage(0);

        Assert.Equal(health, game.game_hp);
        Assert.Equal(health, game.game_max_hp);
        for (var i = 0; i < 4; i++) Assert.Equal(i < health, game.hp_layer.FindRequired("img" + i).ActiveSelf);
    }

    [Fact]
    public void SetUpResetsTheStageStateAndTheStaticsButKeepsTheRun()
    {
        using var fx = NewFixture();
        var first = fx.StartStage(0);
        // Each static gets a value other than its starting one, so a reset left out of the set-up
        // would show in the assertions.
        Game.level_baoji = 50;
        Game.level_du = 2;
        Game.level_second_kill = 10;
        Game.level_shoot_speed = 1f;
        Game.level_shoot_dis = 9;
        Game.game_role_atk = 7;
        Game.in_dead_state = true;
        Game.in_relive_state = true;
        Game.in_dead_index = 1;
        Game.in_clear_state = 3;
        // These three belong to the run and not to the stage, so the reload has to carry them
        // over.
        Logo.item_get[0] = 1;
        Logo.door_open[3] = 1;
        Logo.get_bro_num = 1;
        fx.Engine.Time.TimeScale = 0f;

        // A scene trigger reloads the stage for section 10.
        var game = fx.StartStage(10);

        Assert.NotSame(first, game);
        Assert.Same(game, Game.share());
        // The two that do not go back to 0 or 1 are level_shoot_speed at 5, the firing interval in
        // seconds, and level_shoot_dis at 3.
        Assert.Equal((0, 0, 0, 5f, 3, 1), (Game.level_baoji, Game.level_du, Game.level_second_kill, Game.level_shoot_speed, Game.level_shoot_dis, Game.game_role_atk));
        Assert.False(Game.in_dead_state);
        Assert.False(Game.in_relive_state);
        Assert.Equal(0, Game.in_dead_index);
        Assert.Equal(0, Game.in_clear_state);
        Assert.Equal(1f, fx.Engine.Time.TimeScale);
        Assert.Equal(60, fx.Engine.Time.TargetFrameRate);
        Assert.Equal(1, game.role_shoot_num);
        Assert.True(game.game_no_be_hit);
        Assert.Equal(4f, game.joysk.HorizontalAxisSpeed);
        Assert.Equal(4f, game.joysk.VerticalAxisSpeed);
        Assert.True(game.joysk.IsOn);
        Assert.False(game.img_be_hit.ActiveSelf);
        Assert.False(game.ui_teach.ActiveSelf || game.ui_end.ActiveSelf || game.ui_relive.ActiveSelf || game.ui_get.ActiveSelf || game.ui_talk.ActiveSelf || game.ui_ts.ActiveSelf);
        Assert.Equal(1, Logo.item_get[0]);
        Assert.Equal(1, Logo.door_open[3]);
        // The display is rebuilt from the kept run: the key held before the reload has its mark
        // and the item not held has none.
        Assert.True(game.hp_layer.FindRequired("img_key").ActiveSelf);
        Assert.False(game.hp_layer.FindRequired("img_shoot").ActiveSelf);
        Assert.Equal("x 1", game.hp_layer.FindRequired("txt_bro").GetRequiredBehaviour<Jianghu.Engine.UI.UiText>().Text);
        Assert.Contains("role_shoot_num = 1", fx.Log.Lines(Jianghu.Engine.Diagnostics.LogLevel.Info));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void StageMusicStartsOnlyWithSoundOn(int isSound, bool plays)
    {
        using var fx = NewFixture();
        Logo.is_sound = isSound;

        var game = fx.StartStage(0);

        Assert.Equal(plays ? 1 : 0, game.as_bg.PlayCount);
        // Looping is set whether or not the music starts.
        Assert.True(game.as_bg.Loop);
    }

    [Fact]
    public void FiringTimerGrowsOnlyWhileTheShootingItemIsHeld()
    {
        using var fx = NewFixture();
        var game = fx.StartStage(0);

        fx.Steps(10);
        Assert.Equal(0f, game.counter_shoot);

        Logo.item_get[1] = 1;
        fx.Steps(10);
        // Ten steps of 0.02 s make 0.2; the four decimals allow for float rounding.
        Assert.Equal(0.2f, game.counter_shoot, 4);

        // The attempt comes on reaching the interval, not only on passing it.
        game.counter_shoot = 4.96f;
        fx.Steps(1);
        // One step short of the interval of 5, so no attempt is made and the timer keeps its
        // value.
        Assert.Equal(4.98f, game.counter_shoot, 4);
        // Set afresh because a value reached by adding may differ in its last bits. The next line
        // proves that this float plus 0.02 is exactly 5, so the step after it tests reaching the
        // limit and not passing it.
        game.counter_shoot = 4.98f;
        Assert.Equal(5f, game.counter_shoot + 0.02f);
        fx.Steps(1);
        Assert.Equal(0f, game.counter_shoot);

        // Frozen by death or revival, it stands still.
        Game.in_relive_state = true;
        fx.Steps(5);
        Assert.Equal(0f, game.counter_shoot);
    }

    public enum Timed { Wudi, Jzz, Baonu }

    /// <summary>
    /// SetTimed and GetTimed must map each Timed value to the same pair of fields; a new state
    /// needs an arm in both, as the default arm stands for Baonu.
    /// </summary>
    private static void SetTimed(Game g, Timed t, bool on, float time)
    {
        switch (t)
        {
            case Timed.Wudi: g.role_wudi_state = on; g.role_wudi_time = time; break;
            case Timed.Jzz: g.role_jzz_state = on; g.role_jzz_time = time; break;
            default: g.role_baonu_state = on; g.role_baonu_time = time; break;
        }
    }

    private static (bool On, float Time) GetTimed(Game g, Timed t) => t switch
    {
        Timed.Wudi => (g.role_wudi_state, g.role_wudi_time),
        Timed.Jzz => (g.role_jzz_state, g.role_jzz_time),
        _ => (g.role_baonu_state, g.role_baonu_time),
    };

    [Theory]
    [InlineData(Timed.Wudi, 20f)]
    [InlineData(Timed.Jzz, 5f)]
    [InlineData(Timed.Baonu, 5f)]
    public void TimedStateEndsAtTheFirstStepThatReachesItsLimit(Timed state, float limit)
    {
        using var fx = NewFixture();
        var game = fx.StartStage(0);
        // Gives 1000 steps for the limit of 20 and 250 for 5. Rounding comes before the cast,
        // which would otherwise cut a quotient just under the whole number down by one.
        var steps = (int)MathF.Round(limit / 0.02f);

        SetTimed(game, state, true, 0f);
        fx.Steps(steps - 1);
        Assert.True(GetTimed(game, state).On);
        // Two steps and not one, because many small float additions may end slightly under the
        // limit; the exact edge is tested separately below.
        fx.Steps(2);
        Assert.Equal((false, 0f), GetTimed(game, state));

        // Exactly at the limit ends it.
        var justBefore = limit - 0.02f;
        Assert.Equal(limit, justBefore + 0.02f);
        SetTimed(game, state, true, justBefore);
        fx.Steps(1);
        Assert.Equal((false, 0f), GetTimed(game, state));

        // A state that is off does not count.
        fx.Steps(3);
        Assert.Equal((false, 0f), GetTimed(game, state));

        // Frozen, the timer stands.
        SetTimed(game, state, true, 1f);
        Game.in_dead_state = true;
        fx.Steps(3);
        Assert.Equal((true, 1f), GetTimed(game, state));
    }

    [Fact]
    public void SpaceKeyMakesTheHeroThrowOnce()
    {
        using var fx = NewFixture();
        fx.StartStage(0);
        // One step brings the hero into the idle clip "dj", which is the state the throw starts
        // from.
        fx.Steps(1);
        var hero = fx.Hero;
        Assert.Equal("dj", hero.sp_efx.CurrentClip);

        fx.Engine.Input.PressKey(Key.Space);
        fx.Steps(1);

        Assert.Equal("shoot", hero.sp_efx.CurrentClip);
        Assert.Equal(Role.ActAttack, hero.act_index);
        Assert.True(hero.atk_ing);

        // A second press while the throw plays is refused.
        hero.sp_efx.Play("dj", -1);
        fx.Engine.Input.PressKey(Key.Space);
        fx.Steps(1);
        Assert.Equal("dj", hero.sp_efx.CurrentClip);

        // The throw's completion, wherever it comes, returns the hero to idle.
        hero.makeAtk(0);
        // The event is sent by hand here to end the attack at once; the press that follows is
        // accepted because of it.
        hero.OnAnimationEvent("complete", "atk0");
        fx.Engine.Input.PressKey(Key.Space);
        fx.Steps(1);
        Assert.Equal("shoot", hero.sp_efx.CurrentClip);
        // This throw is left to finish by itself, with at most 250 steps, or five seconds, to do
        // so.
        for (var i = 0; i < 250 && hero.atk_ing; i++) fx.Steps(1);
        Assert.False(hero.atk_ing);
        Assert.Equal(Role.ActIdle, hero.act_index);
        Assert.Equal("dj", hero.sp_efx.CurrentClip);
    }
}
