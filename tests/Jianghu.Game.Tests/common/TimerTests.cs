/*
 * Checks timers by the exact step on which they fire. A set-up method brings a stage to the moment
 * its timer starts and returns an Armed record, which holds the stage, the action for one step and
 * the test for having fired. The theory picks the set-up by the case's name, expects nothing on
 * the steps before the limit and the firing on the limit itself.
 */
using System.Numerics;

namespace Jianghu.Game.Tests;

/// <summary>
/// Every timer summed from the 0.02 s step fires on the step its limit gives, although fifty steps
/// of 0.02 in single precision do not add up to exactly 1: "reaching" 5 s is step 250, "exceeding"
/// 0.5 s is step 26.
/// </summary>
public class TimerTests
{
    /// <summary>A running timer: what one step does, and whether the timer has fired.</summary>
    private sealed record Armed(IDisposable Stage, Action Step, Func<bool> Fired);

    /// <summary>
    /// The clock starts when the door reaches state 1, so the steps walked to get there are not
    /// counted. The hero keeps pushing during the counted steps, and the door has fired once its
    /// object is inactive.
    /// </summary>
    private static Armed Door(bool key)
    {
        var s = new WorldStage(() => Logo.item_get[0] = key ? 1 : 0);
        var room = s.Place("door", new Vector2(-17f, -5f), new Vector2(0.4f, 1.6f), new { door_index = 3 });
        s.Steps(1);
        var door = room.FindRequired("sp_door").GetRequiredBehaviour<RoomDoor>();
        var push = new Vector2(1f, 0f);
        for (var i = 0; i < 100 && door.open_state != 1; i++) s.Walk(push, 1);
        Assert.Equal(1, door.open_state);
        return new Armed(s, () => s.Walk(push, 1), () => !door.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The counter is zeroed after the stage is built, so counting starts from a known value. The
    /// first play of the shooting sound marks the firing.
    /// </summary>
    private static Armed Volley()
    {
        var s = new CombatStage();
        Logo.item_get[1] = 1;
        s.Game.counter_shoot = 0f;
        s.AddEnemy("Pre/sp_enemy1", 2f, 0f);
        return new Armed(s, () => s.Steps(1), () => s.PlayCount(s.Game.as_shoot) > 0);
    }

    /// <summary>
    /// Immunity has to be off for the hit to kill. The step that sets in_dead belongs to the
    /// set-up; counting starts with the next one.
    /// </summary>
    private static Armed DefeatRequest()
    {
        var s = new CombatStage();
        s.HeroImmune = false;
        s.Game.roleBeHit(10);
        s.Steps(1);
        Assert.True(s.Role.in_dead);
        return new Armed(s, () => s.Steps(1), () => s.Game.ui_relive.ActiveSelf);
    }

    /// <summary>
    /// The first step runs the enemy while it still has health, the second finds it at zero and
    /// sets in_dead. The timer is counted from there until the object is destroyed.
    /// </summary>
    private static Armed EnemyDeath()
    {
        var s = new CombatStage();
        var enemy = s.AddEnemy("Pre/sp_enemy1", 0f, 15f).GetRequiredBehaviour<Enemy>();
        s.Steps(1);
        enemy.enemy_hp = 0f;
        s.Steps(1);
        Assert.True(enemy.in_dead);
        return new Armed(s, () => s.Steps(1), () => enemy.GameObject.IsDestroyed);
    }

    /// <summary>
    /// State and time are written directly, so the first counted step is also the shield's first.
    /// </summary>
    private static Armed Shield()
    {
        var s = new CombatStage();
        s.HeroImmune = false;
        s.Game.role_jzz_state = true;
        s.Game.role_jzz_time = 0f;
        return new Armed(s, () => s.Steps(1), () => !s.Game.role_jzz_state);
    }

    public static TheoryData<string, int> Cases => new()
    {
        { "door, 5 s reached", 250 },
        { "door with the key, 1 s reached", 50 },
        { "volley, 5 s reached", 250 },
        { "defeat request, 0.5 s exceeded", 26 },
        { "enemy death, 0.3 s exceeded", 16 },
        { "shield, 5 s reached", 250 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_timer_fires_on_the_step_its_limit_gives(string timer, int step)
    {
        // Only the text before the first comma selects the set-up; the rest describes the limit in
        // the test's name and messages.
        var armed = timer.Split(',')[0] switch
        {
            "door" => Door(key: false),
            "door with the key" => Door(key: true),
            "volley" => Volley(),
            "defeat request" => DefeatRequest(),
            "enemy death" => EnemyDeath(),
            "shield" => Shield(),
            _ => throw new ArgumentException(timer),
        };
        using var stage = armed.Stage;
        // For a limit of 26, steps 1 to 25 must leave the timer unfired and the step after the
        // loop must fire it, so being one step early or late fails.
        for (var i = 1; i < step; i++)
        {
            armed.Step();
            Assert.False(armed.Fired(), $"{timer}: fired at step {i}");
        }
        armed.Step();
        Assert.True(armed.Fired(), $"{timer}: not yet at step {step}");
    }
}
