/*
 * Checks the object tree: how world placement, parent links, lookups and active flags follow from
 * an object and its parents. Most tests build a small tree with Make, change one thing and read
 * the result straight away, with no engine step; only the test of an inactive parent steps the
 * engine, because OnStart depends on it.
 */
using System.Numerics;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Tests.Core;

public class HierarchyTests
{
    private readonly GameEngine engine = new(new MemoryLog());

    /// <summary>
    /// Placement is set after the parent is given, so the numbers are local to that parent. A null
    /// scale stands for one on each axis, since Vector3.One can't be a default argument.
    /// </summary>
    private GameObject Make(string name, GameObject? parent, Vector3 at, float rotation = 0f, Vector3? scale = null)
    {
        var o = engine.Scene.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = rotation;
        o.Transform.LocalScale = scale ?? Vector3.One;
        return o;
    }

    /// <summary>
    /// Each level scales, then rotates, then moves. In the last row (1, 0, 0) is scaled to (3, 0,
    /// 0) and moved to (4, 0, 0) by the child; the parent scales that to (8, 0, 0), turns it to (0,
    /// 8, 0) and moves it to (5, 13, 0).
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3, Vector3, float, Vector3, Vector3> Chains => new()
    {
        // name; parent position, rotation, scale; child position, rotation, scale; grandchild at local (1, 0, 0) in world
        { "translations add", new(1f, 2f, 3f), 0f, Vector3.One, new(10f, 0f, -1f), 0f, Vector3.One, new(12f, 2f, 2f) },
        { "parent scale stretches offsets", Vector3.Zero, 0f, new(2f, 3f, 1f), new(1f, 1f, 0f), 0f, Vector3.One, new(4f, 3f, 0f) },
        { "rotation is counter-clockwise", Vector3.Zero, 90f, Vector3.One, new(1f, 0f, 0f), 0f, Vector3.One, new(0f, 2f, 0f) },
        { "rotations add up the chain", Vector3.Zero, 90f, Vector3.One, Vector3.Zero, 90f, Vector3.One, new(-1f, 0f, 0f) },
        { "scale then rotate then move", new(5f, 5f, 0f), 90f, new(2f, 2f, 1f), new(1f, 0f, 0f), 0f, new(3f, 1f, 1f), new(5f, 13f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void World_position_composes_scale_rotation_and_translation_of_every_parent(
        string name, Vector3 pAt, float pRot, Vector3 pScale, Vector3 cAt, float cRot, Vector3 cScale, Vector3 expected)
    {
        _ = name;
        var parent = Make("parent", null, pAt, pRot, pScale);
        var child = Make("child", parent, cAt, cRot, cScale);
        var grandchild = Make("grandchild", child, new Vector3(1f, 0f, 0f));

        AssertNear(expected, grandchild.Transform.Position);
        Assert.Equal(pRot + cRot, grandchild.Transform.Rotation, 4);
        Assert.Equal(pScale * cScale, grandchild.Transform.LossyScale);

        // Setting a world position lands there and leaves the parents alone.
        grandchild.Transform.Position = new Vector3(-7f, 4f, 2f);
        AssertNear(new Vector3(-7f, 4f, 2f), grandchild.Transform.Position);
        Assert.Equal(pAt, parent.Transform.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_local_numbers_and_refuses_a_cycle()
    {
        var a = Make("a", null, new Vector3(100f, 0f, 0f));
        var b = Make("b", a, new Vector3(1f, 0f, 0f));
        var c = Make("c", null, new Vector3(3f, 4f, 0f));

        // The local (3, 4, 0) is kept, so the world x jumps from 3 to 100 + 1 + 3 = 104.
        c.SetParent(b);
        Assert.Equal(new Vector3(3f, 4f, 0f), c.Transform.LocalPosition);
        AssertNear(new Vector3(104f, 4f, 0f), c.Transform.Position);
        Assert.DoesNotContain(c, engine.Scene.Roots);

        // By now c hangs under b and b under a, so putting a under c would close a loop. The
        // refused call must leave the existing links as they were.
        var ex = Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
        Assert.Contains("\"a\"", ex.Message);
        Assert.Same(b, c.Parent);
    }

    [Fact]
    public void Children_are_found_by_name_or_path_and_objects_by_exact_tag()
    {
        var door = Make("door", null, Vector3.Zero);
        var key = Make("img_key", door, Vector3.Zero);
        var glow = Make("glow", key, Vector3.Zero);
        Make("img_key", door, Vector3.Zero); // a later namesake is not the one found

        Assert.Same(key, door.Find("img_key"));
        Assert.Same(glow, door.Find("img_key/glow"));
        Assert.Null(door.Find("glow")); // only direct children by a bare name
        Assert.Null(door.Find("img_key/none"));

        var e1 = Make("e1", null, Vector3.Zero);
        var e2 = Make("e2", door, Vector3.Zero);
        var hidden = Make("e3", null, Vector3.Zero);
        // These two tags differ from "enemy" only by case or by a suffix, so a loose comparison
        // would bring them into the results below.
        Make("near miss", null, Vector3.Zero).Tag = "Enemy";
        Make("prefix", null, Vector3.Zero).Tag = "enemy1";
        foreach (var e in new[] { e1, e2, hidden }) e.Tag = "enemy";
        hidden.SetActive(false);

        // The order follows the tree, not creation: e2 was made after e1 but sits under door, a
        // root made before e1.
        Assert.Equal(new[] { e2, e1 }, engine.Scene.FindByTag("enemy"));
        Assert.Equal(new[] { e2, e1, hidden }, engine.Scene.FindByTag("enemy", activeOnly: false));
    }

    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, true, false, false)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, true, false)]
    [InlineData(false, false, false, false)]
    public void Active_in_hierarchy_needs_the_object_and_every_parent_active(bool top, bool middle, bool self, bool expected)
    {
        var a = Make("a", null, Vector3.Zero);
        var b = Make("b", a, Vector3.Zero);
        var c = Make("c", b, Vector3.Zero);
        // The flags are set bottom, top, middle, so b's own flag is set while its parent may
        // already be off and must still be remembered.
        c.SetActive(self);
        a.SetActive(top);
        b.SetActive(middle);

        Assert.Equal(expected, c.ActiveInHierarchy);
        Assert.Equal(self, c.ActiveSelf);

        // Everything switched back on: each object's own flag is all that was kept.
        a.SetActive(true);
        b.SetActive(true);
        Assert.Equal(self, c.ActiveInHierarchy);
    }

    [Fact]
    public void An_object_created_under_an_inactive_parent_is_inactive_in_the_hierarchy()
    {
        var panel = Make("panel", null, Vector3.Zero);
        panel.SetActive(false);
        // The probe itself is never switched off; only its parent holds back OnStart, which then
        // comes in the first step after the panel is switched on.
        var inside = engine.NewProbe("inside", parent: panel);
        engine.Steps(2);
        Assert.False(inside.GameObject.ActiveInHierarchy);
        Assert.Equal(0, inside.Starts);
        panel.SetActive(true);
        engine.Step();
        Assert.Equal(1, inside.Starts);
    }

    /// <summary>
    /// Turning by 90° in floats leaves tiny remainders where the exact result is 0, so positions
    /// are compared by distance rather than for equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
