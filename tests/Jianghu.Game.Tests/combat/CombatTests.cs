using System.Numerics;
using Jianghu.Engine.Animation;
using Jianghu.Engine.Audio;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game.Tests;

/// <summary>
/// The stage scene with its map content switched off, so a test places exactly the actors it needs
/// under the current map layer. The hero stands at the origin facing +x and ignores hits unless a
/// test lets them through.
/// </summary>
public sealed class CombatStage : GameFixture
{
    public CombatStage(int seed = 1) : base(seed)
    {
        Logo.resetProfileForTests();
        Logo.is_sound = 1;
        Logo.role_atk = 1;
        Logo.role_hp_level = 2;
        Game = StartStage(0);
        Steps(1);
        HeroObject = Game.sp_role;
        Role = HeroObject.GetRequiredBehaviour<Role>();
        MapLayer = Game.gk_layer[Game.map_index];
        // Map content (walls, enemies, doors, triggers) would make each test depend on the map.
        foreach (var child in MapLayer.Children.ToArray()) child.SetActive(false);
        Role.turnLeft(true);
        PlaceHero(0f, 0f);
        HeroImmune = true;
        Steps(1);
    }

    public Game Game { get; }
    public GameObject HeroObject { get; }
    public Role Role { get; }
    public GameObject MapLayer { get; }

    /// <summary>While set, hits on the hero are ignored (the stage's clear state).</summary>
    public bool HeroImmune
    {
        get => Game.in_clear_state != 0;
        set => Game.in_clear_state = value ? 1 : 0;
    }

    public void PlaceHero(float x, float y) => HeroObject.Transform.Position = new Vector3(x, y, y - 20f);

    /// <summary>An enemy from <paramref name="path"/> under the map layer, as a map places it.</summary>
    public GameObject AddEnemy(string path, float x, float y) =>
        Engine.Instantiate(path, new Vector3(x, y, y - 20f), 0f, MapLayer);

    /// <summary>Live objects directly under the actor layer with the given name, in creation order.</summary>
    public List<GameObject> Actors(string name) =>
        Game.sp_layer.Children.Where(c => c.Name == name && !c.IsDestroyed).ToList();

    public int PlayCount(AudioSource source) => source.PlayCount;

    public int DeathSounds => Game.as_dead.Take(2).Sum(s => s.PlayCount);

    /// <summary>Steps until <paramref name="done"/> holds; returns the number of steps, or −1 after <paramref name="limit"/>.</summary>
    public int StepUntil(Func<bool> done, int limit)
    {
        for (var i = 1; i <= limit; i++)
        {
            Steps(1);
            if (done()) return i;
        }
        return -1;
    }
}

/// <summary>The automatic fire: target choice, aim, volleys and their sound.</summary>
public class CombatTests
{
    // The hero at (−0.4, −0.3) facing +x throws from exactly the origin.
    private static CombatStage StageWithOriginAtZero()
    {
        var s = new CombatStage();
        s.PlaceHero(-0.4f, -0.3f);
        return s;
    }

    [Theory]
    [InlineData(3f, 0)]      // exactly the reach: out of it
    [InlineData(2.99f, 2)]   // just inside: two volleys of one knife
    public void Reach_is_strictly_less_than_level_shoot_dis(float distance, int knives)
    {
        using var s = StageWithOriginAtZero();
        s.AddEnemy("Pre/sp_enemy1", distance, 0f);
        s.Game.dealShoot();
        Assert.Equal(knives, s.Actors("player_bullet").Count);
    }

    [Fact]
    public void First_enemy_in_hierarchy_order_is_the_target_even_when_farther()
    {
        using var s = StageWithOriginAtZero();
        s.AddEnemy("Pre/sp_enemy1", 0f, 2.5f);   // earlier, farther, straight above
        s.AddEnemy("Pre/sp_enemy1", 1f, 0f);     // later, nearer, to the side
        s.Game.dealShoot();
        var knives = s.Actors("player_bullet");
        Assert.NotEmpty(knives);
        Assert.All(knives, k => Assert.Equal(0f, k.Transform.LocalRotation, 3));
    }

    [Theory]
    [InlineData(0f, 2f, 0f)]      // straight up
    [InlineData(0f, -2f, 180f)]   // straight down
    [InlineData(2f, 0f, -90f)]    // to +x
    [InlineData(-2f, 0f, 90f)]    // to −x
    [InlineData(1f, 1f, -45f)]
    public void Knives_are_turned_and_pushed_along_the_aim_angle(float dx, float dy, float angle)
    {
        using var s = StageWithOriginAtZero();
        s.AddEnemy("Pre/sp_enemy1", dx, dy);
        s.Game.dealShoot();
        var knife = s.Actors("player_bullet")[0];
        Assert.Equal(angle, knife.Transform.LocalRotation, 3);
        var start = knife.Transform.Position;
        s.Steps(2);
        var moved = knife.Transform.Position - start;
        var along = Aim.Direction(angle);
        Assert.True(moved.Length() > 0.1f, $"knife moved only {moved.Length()}");
        Assert.Equal(1f, Vector2.Dot(Vector2.Normalize(new Vector2(moved.X, moved.Y)), along), 2);
    }

    [Theory]
    [InlineData(false, 1, 2)]
    [InlineData(true, 1, 1)]
    [InlineData(false, 4, 8)]
    [InlineData(true, 4, 4)]
    public void An_idle_hero_throws_two_volleys_an_attacking_one_throws_one(bool attacking, int perVolley, int knives)
    {
        using var s = StageWithOriginAtZero();
        s.Game.role_shoot_num = perVolley;
        if (attacking) s.Role.makeAtk(0);
        var anim = s.Role.sp_efx;
        s.AddEnemy("Pre/sp_enemy1", 2f, 0f);
        s.Game.dealShoot();
        var thrown = s.Actors("player_bullet");
        Assert.Equal(knives, thrown.Count);
        Assert.Equal(attacking ? "atk0" : "shoot", anim.CurrentClip);
        // Each volley leaves in the spread table's order around the aim angle (−90 here).
        var expected = perVolley == 4 ? new[] { -105f, -75f, -95f, -85f } : new[] { -90f };
        var rotations = thrown.Select(k => k.Transform.LocalRotation).ToArray();
        for (var i = 0; i < rotations.Length; i++) Assert.Equal(expected[i % expected.Length], rotations[i], 3);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(0, 0)]
    public void Volleys_sound_only_while_sound_is_on(int isSound, int plays)
    {
        using var s = StageWithOriginAtZero();
        Logo.is_sound = isSound;
        s.AddEnemy("Pre/sp_enemy1", 2f, 0f);
        var before = s.Game.as_shoot.PlayCount;
        s.Game.dealShoot();
        Assert.Equal(2, s.Actors("player_bullet").Count);
        Assert.Equal(plays, s.Game.as_shoot.PlayCount - before);
    }

    [Fact]
    public void No_enemy_in_reach_means_no_knife_no_sound_no_throw()
    {
        using var s = StageWithOriginAtZero();
        s.AddEnemy("Pre/sp_enemy1", 5f, 0f);
        var before = s.Game.as_shoot.PlayCount;
        s.Game.dealShoot();
        Assert.Empty(s.Actors("player_bullet"));
        Assert.Equal(before, s.Game.as_shoot.PlayCount);
        Assert.NotEqual(1, s.Role.act_index);
    }

    [Fact]
    public void A_volley_of_no_knives_still_sounds()
    {
        using var s = StageWithOriginAtZero();
        s.Game.role_shoot_num = 0;
        var before = s.Game.as_shoot.PlayCount;
        s.Game.addPlayerBullet(0f);
        Assert.Empty(s.Actors("player_bullet"));
        Assert.Equal(before + 1, s.Game.as_shoot.PlayCount);
    }

    [Fact]
    public void A_timer_expiry_without_target_restarts_the_interval()
    {
        using var s = StageWithOriginAtZero();
        Logo.item_get[1] = 1;
        s.Game.counter_shoot = 0f;
        s.Steps(255);                          // past 5 s: an attempt with nobody in reach
        Assert.Empty(s.Actors("player_bullet"));
        Assert.True(s.Game.counter_shoot < 0.15f, $"counter_shoot = {s.Game.counter_shoot}");
        s.AddEnemy("Pre/sp_enemy1", 2f, 0f);
        // Knives may strike within their first step, so the throwing sound marks each volley.
        var volleys = s.Game.as_shoot.PlayCount;
        s.Steps(235);
        Assert.Equal(volleys, s.Game.as_shoot.PlayCount);
        var steps = s.StepUntil(() => s.Game.as_shoot.PlayCount > volleys, 25);
        Assert.InRange(steps, 1, 25);
    }

    [Fact]
    public void The_automatic_knife_flies_a_little_beyond_the_reach_in_its_lifetime()
    {
        using var s = StageWithOriginAtZero();
        s.Game.addPlayerBullet(-90f);
        var knife = s.Actors("player_bullet")[0];
        var far = 0f;
        for (var i = 0; i < 24; i++)
        {
            s.Steps(1);
            far = knife.Transform.Position.X;
        }
        Assert.InRange(far, 3.2f, 5f);
    }
}
