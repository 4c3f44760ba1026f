/*
 * Tests the sweeper, which clears enemies when the hero dies. Its father_layer property names an
 * object in the scene; once Game.in_dead_state is true, the next step destroys the children right
 * under that object that are tagged as enemies. Game.in_dead_index guards the sweep so that it
 * happens once, and all sweepers of a stage share it. The tests raise the static death flag
 * themselves instead of killing the hero.
 */
using System.Numerics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game.Tests;

public class SweeperTests
{
    private sealed record Layer(GameObject Father, GameObject[] Direct, GameObject Nested, GameObject Prop);

    /// <summary>A layer with three enemies right under it, one inside a group, and a prop.</summary>
    private static Layer BuildLayer(WorldStage s)
    {
        var scene = s.Engine.Scene;
        // Built under the map that is shown, so that the layer is active.
        var map = s.Game.gk_layer[s.Game.map_index];
        var father = scene.CreateObject("swept", map);
        var direct = new GameObject[3];
        for (var i = 0; i < 3; i++)
        {
            direct[i] = scene.CreateObject("enemy" + i, father);
            direct[i].Tag = "enemy";
        }
        // The nested enemy differs from the others only in its depth, and the crate only in its
        // tag, so each tests one condition of the sweep.
        var group = scene.CreateObject("squad", father);
        var nested = scene.CreateObject("enemy_nested", group);
        nested.Tag = "enemy";
        var prop = scene.CreateObject("crate", father);
        prop.Tag = "prop";
        return new Layer(father, direct, nested, prop);
    }

    [Fact]
    public void Death_freeze_removes_the_enemies_directly_under_the_layer_once()
    {
        using var s = new WorldStage();
        // Sweepers share the stage's one-shot guard; keep the map's own out of the way.
        foreach (var own in s.All<SpLayer>()) own.GameObject.SetActive(false);
        var layer = BuildLayer(s);
        var sweeper = s.Place("sweeper", new Vector2(-18f, -5f), properties: new { father_layer = "swept" });
        Assert.Same(layer.Father, sweeper.GetRequiredBehaviour<SpLayer>().father_layer);
        // Steps without a death first, to show that the sweeper waits for the flag.
        s.Steps(3);
        Assert.All(layer.Direct, e => Assert.False(e.IsDestroyed));

        Game.in_dead_state = true;
        s.Steps(1);

        Assert.All(layer.Direct, e => Assert.True(e.IsDestroyed));
        Assert.False(layer.Nested.IsDestroyed);
        Assert.False(layer.Prop.IsDestroyed);
        // The guard has moved to 1, which marks the sweep as done.
        Assert.Equal(1, Game.in_dead_index);

        // The death flag is still up when this enemy arrives, so only the used guard can spare it.
        var late = s.Engine.Scene.CreateObject("enemy_late", layer.Father);
        late.Tag = "enemy";
        s.Steps(5);
        Assert.False(late.IsDestroyed);
    }

    [Fact]
    public void A_sweeper_naming_no_layer_is_a_content_error_naming_the_property()
    {
        using var s = new WorldStage();
        // The name is looked up while the sweeper is placed, so a wrong one fails there and not at
        // the first death.
        var e = Assert.Throws<ContentException>(() => s.Place("sweeper", new Vector2(-18f, -5f), properties: new { father_layer = "nowhere" }));
        Assert.Contains("father_layer", e.Message);
        Assert.Contains("nowhere", e.Message);
    }

    [Fact]
    public void Map_zero_sweeps_its_enemy_layer()
    {
        using var s = new WorldStage();
        var map0 = s.Game.gk_layer[0];
        // Other maps' sweepers are inactive along with their maps; exactly one may be left for map
        // 0.
        var sweeper = Assert.Single(s.All<SpLayer>(), l => l.GameObject.ActiveInHierarchy);
        Assert.Same(map0.FindRequired("enemies"), sweeper.father_layer);
        // Listed before the sweep, because the destroyed enemies could not be relied on to be
        // found under the layer afterwards.
        var enemies = sweeper.father_layer.Children.Where(c => c.Tag == "enemy").ToList();
        Assert.NotEmpty(enemies);

        Game.in_dead_state = true;
        s.Steps(1);

        Assert.All(enemies, e => Assert.True(e.IsDestroyed));
    }
}
