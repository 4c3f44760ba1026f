/*
 * Checks the shipped maps as one playable run, and with them the reader of section lists and the
 * on-screen attack button. Most tests build a WorldStage, choosing the section in its setup
 * callback, and query the behaviours in it: All reaches into layers that are switched off, Live
 * keeps only what is active. The route test puts RouteBook's points onto a WalkGrid of the
 * section's map. The section-list tests need no stage and hand JSON text straight to MapSections.
 */
using System.Numerics;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game.Tests;

/// <summary>The run through the maps: which layers each section sees, where its way leads, what lies on it.</summary>
public class LevelTests
{
    /// <summary>
    /// Tests the whole chain of parents, so a behaviour in a switched-off layer is left out even if
    /// its own object is on.
    /// </summary>
    private static List<T> Live<T>(WorldStage s) where T : Behaviour =>
        s.All<T>().Where(b => b.GameObject.ActiveInHierarchy).ToList();

    /// <summary>Each section's exits: the run goes 0 → 1 → 10 → 2 → 11, where the boss ends it.</summary>
    [Theory]
    [InlineData(0, new[] { 1 }, false)]
    [InlineData(1, new[] { 10 }, false)]
    [InlineData(10, new[] { 2 }, false)]
    [InlineData(2, new[] { 11 }, false)]
    [InlineData(11, new int[0], true)]
    public void Each_section_leads_on_to_the_next_and_the_last_holds_the_boss(int section, int[] exits, bool arena)
    {
        using var s = new WorldStage(() => Logo.gk_index = section);
        // Sorted, so the order in which exits are found does not matter; the empty array for
        // section 11 demands that it has none.
        Assert.Equal(exits, Live<CS>(s).Select(c => c.cs_index).OrderBy(i => i));
        Assert.Equal(arena, Live<BossArena>(s).Count == 1);
        // Every live enemy layer has its sweeper, and there are enemies to meet.
        var sweepers = Live<SpLayer>(s);
        var enemyLayers = Live<Enemy>(s).Select(e => e.GameObject.Parent!).Distinct().ToList();
        // Needed before the next check, since Assert.All passes on an empty list.
        Assert.NotEmpty(enemyLayers);
        Assert.All(enemyLayers, layer => Assert.Contains(sweepers, w => w.father_layer == layer));
    }

    /// <summary>The bot's route of a section: open floor all the way, from the start to where the section leads on.</summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 10)]
    [InlineData(10, 2)]
    [InlineData(2, 11)]
    [InlineData(11, -1)]
    public void Each_route_runs_over_open_floor_from_the_start_into_the_way_on(int section, int exit)
    {
        using var s = new WorldStage(() => Logo.gk_index = section);
        var route = RouteBook.Load(s.Engine.ContentRoot).For(section);
        // Built from the map the section uses, not from the section number: sections 0, 10 and 11
        // share map 0.
        var grid = WalkGrid.Of(s.Game.gk_layer[s.Game.map_index]);

        Assert.True(Vector2.Distance(route[0], s.HeroAt) < 0.01f, $"the route starts at {route[0]}, the hero at {s.HeroAt}");
        Assert.All(route, p => Assert.True(grid.IsFree(p), $"route point {p} is not open floor"));
        // Free points alone prove little, as a wall may stand between two of them. Each
        // neighbouring pair must be joined by a path, which may bend; null means there is none.
        for (var i = 0; i + 1 < route.Length; i++)
            Assert.True(grid.Path(route[i], route[i + 1]) != null, $"no way from {route[i]} to {route[i + 1]}");

        var end = route[^1];
        // The goal is the exit whose cs_index matches, or the boss arena when the case passes −1.
        // Assert.Single also fails if there are two.
        var area = exit >= 0
            ? Assert.Single(Live<CS>(s), c => c.cs_index == exit).GameObject.GetRequiredBehaviour<Jianghu.Engine.Physics.Collider2D>()
            : Assert.Single(Live<BossArena>(s)).GameObject.GetRequiredBehaviour<Jianghu.Engine.Physics.Collider2D>();
        var at = new Vector2(area.Transform.Position.X, area.Transform.Position.Y);
        // The last point must lie less than half the area's size from its position on both axes,
        // so ending on the edge does not count.
        Assert.True(Math.Abs(end.X - at.X) < area.Size.X / 2f && Math.Abs(end.Y - at.Y) < area.Size.Y / 2f, $"the route ends at {end}, outside {area.GameObject.Name}");
    }

    [Fact]
    public void Map_zero_shows_each_visit_its_own_enemies()
    {
        var seen = new Dictionary<int, HashSet<string>>();
        foreach (var section in new[] { 0, 10, 11 })
        {
            // Declared inside the loop, so each stage is disposed before the next one sets the
            // section again.
            using var s = new WorldStage(() => Logo.gk_index = section);
            seen[section] = Live<Enemy>(s).Select(e => e.GameObject.Parent!.Name).ToHashSet();
            // All live enemies of a visit hang under a single layer; three different layer names
            // then mean that no two visits share their enemies.
            Assert.Single(seen[section]);
        }
        Assert.Equal(3, seen.Values.Select(v => v.Single()).Distinct().Count());
    }

    [Fact]
    public void The_run_holds_every_door_companion_kind_and_enemy_kind_it_needs()
    {
        using var s = new WorldStage();
        // Uses All because the run's objects are spread over layers that are not active together.
        // Comparing the sorted numbers with 0 to 10 catches a missing door as well as a doubled
        // one.
        Assert.Equal(Enumerable.Range(0, 11), s.All<RoomDoor>().Select(d => d.door_index).OrderBy(i => i));
        var bros = s.All<BroMap>();
        Assert.Equal(bros.Count, bros.Select(b => b.bro_index).Distinct().Count());
        // Companion numbers must be unique and within 0 to 19, but gaps are allowed; only the four
        // types must all occur.
        Assert.All(bros, b => Assert.InRange(b.bro_index, 0, 19));
        Assert.Equal([0, 1, 2, 3], bros.Select(b => b.bro_type).Distinct().OrderBy(t => t));
        Assert.Equal([0, 1], s.All<SpItem>().Select(i => i.item_index).OrderBy(i => i));
        Assert.Equal([1, 2, 10, 11, 12], s.All<Enemy>().Select(e => e.enemy_index).Distinct().OrderBy(k => k));
    }

    [Fact]
    public void The_key_and_the_shooting_item_lie_in_the_first_court_near_the_start()
    {
        using var s = new WorldStage();
        var start = s.HeroAt;
        var items = Live<SpItem>(s);
        Assert.Equal(2, items.Count);
        Assert.All(items, i =>
        {
            var p = i.Transform.Position;
            // West of the first door, a short walk from where the run begins.
            Assert.True(p.X < -9f && Vector2.Distance(new Vector2(p.X, p.Y), start) < 12f, $"{i.GameObject.Name} at {p}");
        });
    }

    [Theory]
    [InlineData("10", "")]
    [InlineData("0, 10,11", "")]
    [InlineData("", "names no section")]
    [InlineData("1,x", "\"x\" is not a section number")]
    public void Section_lists_are_read_or_named_in_the_error(string value, string problem)
    {
        // With two dollar signs a single brace is plain JSON and {{value}} is the part filled in.
        var json = $$"""{"layers": [{"name": "enemies_return", "type": "objectgroup", "objects": [], "properties": [{"name": "sections", "type": "string", "value": "{{value}}"}]}]}""";
        // An empty problem marks a list that must be read. Spaces around numbers are allowed: "0,
        // 10,11" gives 0, 10 and 11.
        if (problem.Length == 0)
        {
            var read = MapSections.Read("m.tmj", json);
            Assert.Equal(value.Split(',').Select(v => int.Parse(v.Trim())), read["enemies_return"]);
            return;
        }
        var e = Assert.Throws<ContentException>(() => MapSections.Read("m.tmj", json));
        // Whoever edits the map needs the file, the layer, the property and the fault to find the
        // place, so the message must hold all four.
        Assert.Contains("m.tmj", e.Message);
        Assert.Contains("enemies_return", e.Message);
        Assert.Contains("sections", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_section_list_that_is_not_text_is_a_content_error()
    {
        const string json = """{"layers": [{"name": "enemies", "type": "objectgroup", "objects": [], "properties": [{"name": "sections", "type": "int", "value": 3}]}]}""";
        var e = Assert.Throws<ContentException>(() => MapSections.Read("m.tmj", json));
        Assert.Contains("\"sections\" should be text", e.Message);
    }

    /// <summary>Presses the on-screen attack button with the pointer, as a touch player does.</summary>
    private static void Tap(WorldStage s, UiButton button)
    {
        var at = button.CanvasCentre;
        s.LetPressGuardPass();
        s.Engine.Input.SetPointer(at, true);
        // A frame of zero length delivers the pointer change without running a fixed step, so the
        // press waits for the next one.
        s.Engine.RunFrame(0f);
        s.Engine.Input.SetPointer(at, false);
        s.Engine.RunFrame(0f);
    }

    [Fact]
    public void The_attack_button_throws_once_per_press_like_the_space_key()
    {
        using var s = new WorldStage();
        // Hits leave no trace in this state, so the enemy standing close by cannot disturb the
        // count.
        s.Game.role_wudi_state = true;
        s.Place("enemy", s.HeroAt + new Vector2(2f, 0f), properties: new { template = "Pre/sp_enemy1" });
        s.Steps(1);
        var button = s.Game.hp_layer.Parent!.FindRequired(StageHud.AttackButtonName).GetRequiredBehaviour<UiButton>();
        // A set, because a bullet stays in the layer for several steps and must count once; it
        // also remembers bullets that have since gone.
        var thrown = new HashSet<GameObject>();
        var attacks = 0;
        void Step(int n)
        {
            for (var i = 0; i < n; i++)
            {
                // Counts an attack when atk_ing goes from false to true within a step, so one that
                // lasts many steps counts once.
                var was = s.Role.atk_ing;
                s.Steps(1);
                if (s.Role.atk_ing && !was) attacks++;
                foreach (var c in s.Game.sp_layer.Children) if (c.Name == "player_bullet") thrown.Add(c);
            }
        }

        // The press lands between fixed steps; the next step throws at the enemy, and only that one.
        Tap(s, button);
        Assert.Empty(thrown);
        Step(1);
        Assert.Single(thrown);
        Assert.Equal(1, attacks);
        Assert.Equal("shoot", s.Role.sp_efx.CurrentClip);
        Step(3);
        Assert.Single(thrown);

        // A press while the throw plays is refused, as the key's is.
        Tap(s, button);
        Step(1);
        Assert.Equal(1, attacks);

        // Once it has played out, each press is one more throw.
        for (var press = 2; press <= 3; press++)
        {
            // Waits at most 100 steps. If the attack never ended, the press would be refused and
            // the count below would fail instead of the test hanging.
            for (var i = 0; i < 100 && s.Role.atk_ing; i++) Step(1);
            Tap(s, button);
            Step(1);
            Assert.Equal(press, attacks);
        }
    }
}
