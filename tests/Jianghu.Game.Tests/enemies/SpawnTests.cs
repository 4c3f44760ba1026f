/*
 * Checks the ways objects enter play: direct calls to addEnemy, addBoss and addZhaDan, and map
 * objects handed to the "enemy" handler found in MapObjectTypes. The direct calls are followed by
 * a look through the stage's actors by template name, while map enemies are looked up in the layer
 * they were given. Random placement is sampled many times and checked by range and share. The two
 * shuffles are run through one shared set of expectations.
 */
using System.Numerics;
using System.Text.Json;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game.Tests;

/// <summary>Enemies, bosses and bombs placed during play, and the list shuffle.</summary>
public class SpawnTests
{
    [Fact]
    public void An_enemy_of_kind_n_comes_from_the_template_numbered_n_minus_1()
    {
        using var s = new CombatStage();
        s.Game.addEnemy(1, new Vector3(4f, 5f, -1f));
        var e = Assert.Single(s.Actors("sp_enemy0"));
        Assert.Equal(new Vector3(4f, 5f, -1f), e.Transform.LocalPosition);
        var enemy = e.GetRequiredBehaviour<Enemy>();
        Assert.Equal(1, enemy.enemy_index);
        Assert.Equal(1f, enemy.enemy_hp);
        // The speed is drawn from a range, so only its limits can be checked.
        Assert.InRange(enemy.move_speed, 4f, 5f);
        Assert.Equal(0.3f, MathF.Abs(e.Transform.LocalScale.X), 4);
        Assert.Equal(enemy.is_right, e.Transform.LocalScale.X < 0f);

        // Kind 3 asks for template 2, which does not exist. The error has to name the path, so
        // that the bad number can be traced.
        var error = Assert.Throws<ContentException>(() => s.Game.addEnemy(3, Vector3.Zero));
        Assert.Contains("\"Pre/sp_enemy2\"", error.Message);
    }

    [Fact]
    public void Bosses_appear_at_either_side_with_even_odds()
    {
        using var s = new CombatStage();
        var left = 0;
        for (var i = 0; i < 200; i++)
        {
            s.Game.addBoss();
            var boss = s.Actors("sp_boss-10").Last();
            var p = boss.Transform.LocalPosition;
            Assert.True(p.X == 3f || p.X == -3f, $"x = {p.X}");
            Assert.InRange(p.Y, -6f, 1.6f);
            Assert.Equal(-1f, p.Z);
            Assert.True(boss.GetRequiredBehaviour<Enemy>().is_boss);
            if (p.X < 0f) left++;
            // Removing each boss keeps them from piling up over 200 rounds.
            s.Engine.Destroy(boss);
        }
        // An even chance gives about 100 with a deviation near 7, so the range leaves more than
        // four deviations on each side and hardly ever fails by luck.
        Assert.InRange(left, 70, 130);
    }

    /// <summary>
    /// The number goes into the name with its sign: 0 less 10 gives "sp_boss-10", 12 less 10 gives
    /// "sp_boss2". All three templates share the rig "boss0".
    /// </summary>
    [Theory]
    [InlineData(0, "sp_boss-10")]
    [InlineData(10, "sp_boss0")]
    [InlineData(12, "sp_boss2")]
    public void The_boss_template_is_numbered_by_the_profile_boss_index_less_10(int bossIndex, string template)
    {
        using var s = new CombatStage();
        Logo.all_boss_index = bossIndex;
        s.Game.addBoss();
        var boss = Assert.Single(s.Actors(template));
        Assert.Equal("boss0", boss.GetRequiredBehaviour<Enemy>().sp_efx.Rig);
    }

    [Theory]
    [InlineData(0.8f, 2)]
    [InlineData(4f, 0)]
    public void A_bomb_blinks_then_blows_up_hurting_a_hero_within_its_blast(float distance, int damage)
    {
        using var s = new CombatStage();
        s.HeroImmune = false;
        var hp = s.Game.game_hp;
        var sounds = s.Game.as_bomb.PlayCount;
        s.Game.addZhaDan(0, new Vector3(distance, 0f, -20f));
        var bomb = Assert.Single(s.Actors("sp_zha"));
        var look = bomb.GetRequiredBehaviour<Engine.Graphics.SpriteRenderer>();
        var tints = new HashSet<Engine.Graphics.Color>();
        // The condition is evaluated as the steps go by, so it also collects the tints; more than
        // one distinct tint means that the bomb blinked.
        var steps = s.StepUntil(() => { tints.Add(look.Tint); return bomb.IsDestroyed; }, 300);
        // At least 20 steps, or 0.4 s, give the hero time to see the fuse; staying under 300 shows
        // that the bomb did go off.
        Assert.InRange(steps, 20, 299);
        Assert.True(tints.Count > 1, "the fuse blinks");
        Assert.Single(s.Actors("efx_bmob"));
        Assert.Equal(hp - damage, s.Game.game_hp);
        Assert.True(s.Game.as_bomb.PlayCount > sounds);
    }

    /// <summary>
    /// Game and Enemy each have a shuffle of their own, and both must keep the same promises.
    /// </summary>
    public static TheoryData<Func<List<string>, List<string>>> Shufflers => new()
    {
        Game.RandomSortList,
        Enemy.RandomSortList,
    };

    [Theory]
    [MemberData(nameof(Shufflers))]
    public void A_shuffle_is_a_new_list_with_the_same_items(Func<List<string>, List<string>> shuffle)
    {
        var empty = new List<string>();
        var shuffledEmpty = shuffle(empty);
        Assert.Empty(shuffledEmpty);
        Assert.NotSame(empty, shuffledEmpty);

        var one = new List<string> { "a" };
        var shuffledOne = shuffle(one);
        Assert.Equal(["a"], shuffledOne);
        Assert.NotSame(one, shuffledOne);

        var many = Enumerable.Range(0, 30).Select(i => i.ToString()).ToList();
        var copy = many.ToList();
        var shuffled = shuffle(many);
        Assert.Equal(copy, many);
        // Compares sorted copies, because a shuffle may by chance give any order, even the first
        // one.
        Assert.Equal(copy.Order(), shuffled.Order());
        // Writing to the result must not reach the source, which rules out a shared list.
        shuffled[0] = "changed";
        Assert.Equal(copy, many);
    }

    /// <summary>
    /// Builds what the map loader would pass on for one object. File and Id are there to be found
    /// in error messages, and the position (2, 3) gives a depth of 3 − 20 = −17.
    /// </summary>
    private static MapObjectContext MapObject(CombatStage s, GameObject group, string json) => new()
    {
        Engine = s.Engine,
        Scene = s.Engine.Scene,
        MapLayer = s.MapLayer,
        Group = group,
        File = "map_test.tmj",
        Id = 7,
        Name = "guard",
        Type = "enemy",
        Position = new Vector2(2f, 3f),
        Size = Vector2.Zero,
        Properties = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(json)!,
    };

    /// <summary>
    /// A template alone gives the kind as its number plus 1, and a kind alone gives the template
    /// numbered one less. With both, the template decides the object and enemy_index decides the
    /// kind.
    /// </summary>
    [Theory]
    [InlineData("""{ "template": "Pre/sp_enemy9" }""", "sp_enemy9", 10)]
    [InlineData("""{ "enemy_index": 1 }""", "sp_enemy0", 1)]
    [InlineData("""{ "template": "Pre/sp_enemy1", "enemy_index": 5 }""", "sp_enemy1", 5)]
    public void A_map_enemy_stands_in_its_object_layer_with_depth_following_height(string properties, string template, int kind)
    {
        using var s = new CombatStage();
        var group = s.Engine.Scene.CreateObject("enemies", s.MapLayer);
        MapObjectTypes.Find("enemy")!(MapObject(s, group, properties));
        var e = Assert.Single(group.Children);
        Assert.Equal(template, e.Name);
        Assert.Equal("enemy", e.Tag);
        Assert.Equal(new Vector3(2f, 3f, -17f), e.Transform.LocalPosition);
        Assert.Equal(kind, e.GetRequiredBehaviour<Enemy>().enemy_index);
    }

    /// <summary>
    /// The cases are a template that does not exist, one that is not an enemy, a number written as
    /// text, and neither property, where the error asks for enemy_index.
    /// </summary>
    [Theory]
    [InlineData("""{ "template": "Pre/sp_enemy99" }""", "\"template\"")]
    [InlineData("""{ "template": "Pre/hit_efx" }""", "\"template\"")]
    [InlineData("""{ "enemy_index": "one" }""", "\"enemy_index\"")]
    [InlineData("""{ }""", "\"enemy_index\"")]
    public void A_broken_map_enemy_is_an_error_naming_file_object_and_property(string properties, string property)
    {
        using var s = new CombatStage();
        var group = s.Engine.Scene.CreateObject("enemies", s.MapLayer);
        var error = Assert.Throws<ContentException>(() => MapObjectTypes.Find("enemy")!(MapObject(s, group, properties)));
        Assert.Contains("map_test.tmj", error.Message);
        Assert.Contains("object 7", error.Message);
        Assert.Contains(property, error.Message);
    }
}
