/*
 * Loads scenes and templates through a real engine and checks what survives and in what order the
 * callbacks come. The constructor registers two scenes, Old and New, whose probes write lines such
 * as "old_b:fixed" to one shared journal, so the tests can compare the order of events across both
 * scenes. A test loads Old, steps the engine, triggers a load or removal, then reads the journal,
 * the probes it kept and the log. Further tests cover templates placed under a parent and the
 * errors raised for unknown names.
 */
using System.Numerics;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Tests.Core;

public class SceneTests
{
    private readonly MemoryLog log = new();
    private readonly GameEngine engine;
    private readonly List<string> journal = new();

    /// <summary>Static state, which a scene load must leave alone.</summary>
    private static int carried;

    /// <summary>
    /// xUnit builds a new instance for each test case, so engine, log and journal start empty; the
    /// static field does not reset that way.
    /// </summary>
    public SceneTests()
    {
        engine = new GameEngine(log);
        engine.Scenes.Register("Old", scene =>
        {
            scene.CreateObject("old_a").AddBehaviour<Probe>().Journal = journal;
            var b = scene.CreateObject("old_b");
            b.AddBehaviour<Probe>().Journal = journal;
            scene.CreateObject("old_b_child", b).AddBehaviour<Probe>().Journal = journal;
        });
        engine.Scenes.Register("New", scene =>
        {
            var n = scene.CreateObject("new").AddBehaviour<Probe>();
            n.Journal = journal;
            // The builder reads the static when the scene is built, not when it is registered.
            // ValueAtCreate later equals this value, so the create callback must run after the
            // builder has set the probe's fields.
            n.Value = carried;
        });
    }

    private Probe ProbeOf(string name) => engine.Scene.FindByName(name)!.GetRequiredBehaviour<Probe>();

    public enum Caller { FixedStep, Frame }

    [Theory]
    [InlineData(Caller.FixedStep)]
    [InlineData(Caller.Frame)]
    public void A_scene_load_takes_effect_at_the_end_of_the_step_and_replaces_every_object(Caller caller)
    {
        engine.Scenes.LoadNow("Old");
        // A first step lets the old probes start, so the next step is an ordinary one and b has
        // exactly one fixed step behind it.
        engine.Step();
        // The probes are kept by reference, because after the load they can no longer be found by
        // name.
        var a = ProbeOf("old_a");
        var b = ProbeOf("old_b");
        var bChild = ProbeOf("old_b_child");
        // The static is set before the load is asked for, so the new scene's builder must see 42.
        Action<Probe> load = _ => { carried = 42; engine.LoadScene("New"); };
        // The same load is hung on the fixed-step hook or on the frame hook of old_a, which was
        // created before old_b. Whatever old_b still journals therefore shows that the old scene
        // went on running after the request.
        if (caller == Caller.FixedStep) a.Fixed = load; else a.Framed = load;
        journal.Clear();

        engine.Step();

        // The rest of the step still ran on the old scene, then everything in it went.
        Assert.Contains("old_b:fixed", journal);
        if (caller == Caller.Frame) Assert.Contains("old_b:frame", journal);
        else Assert.DoesNotContain("old_b:frame", journal); // the frame after that step is the new scene's
        Assert.All(new[] { a, b, bChild }, p =>
        {
            Assert.True(p.GameObject.IsDestroyed);
            Assert.Equal(1, p.Destroys);
        });
        Assert.Equal("New", engine.Scene.Name);
        Assert.Null(engine.Scene.FindByName("old_a"));

        var fresh = ProbeOf("new");
        Assert.Equal(42, fresh.ValueAtCreate);
        var firstNew = journal.IndexOf("new:create");
        // The new scene comes alive only after the last old object is gone. A missing "new:create"
        // would give index -1 and fail here too.
        Assert.True(firstNew > journal.LastIndexOf("old_b_child:destroyed"));

        engine.Step();
        Assert.Equal(1, fresh.Starts);
        // A missing start would give -1 and pass this line, which is why Starts is checked first.
        Assert.True(journal.IndexOf("new:start") < journal.IndexOf("new:fixed"));
        // One step before the load and one during it; the third step belongs to the new scene
        // alone.
        Assert.Equal(2, b.FixedSteps);
        Assert.Empty(log.Exceptions);
    }

    [Fact]
    public void Delayed_removals_and_queued_removals_of_the_old_scene_do_not_reach_the_new_one()
    {
        engine.Scenes.LoadNow("Old");
        engine.Destroy(engine.Scene.FindByName("old_a")!, 0.5f);
        engine.Scenes.LoadNow("New");
        // Forty steps of 0.02 s are 0.8 s, well past the 0.5 s delay, so a removal carried over
        // from the old scene would have come due.
        engine.Steps(40);
        Assert.False(engine.Scene.FindByName("new")!.IsDestroyed);
        Assert.Empty(log.Exceptions);
    }

    [Fact]
    public void Objects_made_while_the_old_scene_is_torn_down_go_with_it()
    {
        engine.Templates.Register("Pre/smoke", scene =>
        {
            var o = scene.CreateObject("smoke");
            o.AddBehaviour<Probe>().Journal = journal;
            return o;
        });
        engine.Scenes.Register("Spawny", scene =>
        {
            var o = scene.CreateObject("spawny");
            o.AddBehaviour<Probe>();
            o.AddBehaviour<SpawnOnDestroyed>();
        });
        engine.Scenes.LoadNow("Spawny");
        engine.Step();

        engine.Scenes.LoadNow("New");

        // No step runs after LoadNow, so the smoke is both created and destroyed inside the load
        // itself. The filter drops the lines of the new scene's probe.
        Assert.Equal(new[] { "smoke:create", "smoke:destroyed" }, journal.Where(j => j.StartsWith("smoke")));
        Assert.Equal(new[] { "new" }, engine.Scene.Roots.Select(r => r.Name));
    }

    private sealed class SpawnOnDestroyed : Behaviour
    {
        /// <summary>
        /// Runs in the middle of the teardown, when the scene that receives the new object is
        /// itself going away.
        /// </summary>
        protected internal override void OnDestroyed() => Engine.Instantiate("Pre/smoke", Vector3.Zero);
    }

    /// <summary>
    /// Each row holds the name and a call that asks for it, so one test body covers scenes,
    /// templates, sprites and child lookups.
    /// </summary>
    public static TheoryData<string, Action<GameEngine>> UnknownNames => new()
    {
        { "Nowhere", e => e.LoadScene("Nowhere") },
        { "Nowhere", e => e.Scenes.LoadNow("Nowhere") },
        { "Pre/nothing", e => e.Instantiate("Pre/nothing", Vector3.Zero) },
        { "ui_missing", e => e.Sprites.Get("ui_missing") },
        { "img_key", e => e.Scene.CreateObject("door").FindRequired("img_key") },
    };

    [Theory]
    [MemberData(nameof(UnknownNames))]
    public void Unknown_content_names_are_content_errors_that_name_them(string name, Action<GameEngine> ask)
    {
        var ex = Assert.Throws<ContentException>(() => ask(engine));
        // The name must stand in double quotes in the message, not merely occur in it.
        Assert.Contains($"\"{name}\"", ex.Message);
    }

    /// <summary>
    /// Third row: (2, 3, 1) scaled by (2, 2, 1) is (4, 6, 1), turned by 90 degrees it is (-6, 4,
    /// 1), and moved by (10, 5, 0) it is (4, 9, 1).
    /// </summary>
    public static TheoryData<Vector3, float, Vector3, Vector3> TemplateParents => new()
    {
        // parent position, parent rotation, parent scale, expected world position of (2, 3, 1)
        { new Vector3(0f, 0f, 0f), 0f, Vector3.One, new Vector3(2f, 3f, 1f) },
        { new Vector3(10f, 5f, 0f), 0f, Vector3.One, new Vector3(12f, 8f, 1f) },
        { new Vector3(10f, 5f, 0f), 90f, new Vector3(2f, 2f, 1f), new Vector3(4f, 9f, 1f) },
    };

    [Theory]
    [MemberData(nameof(TemplateParents))]
    public void A_template_under_a_parent_keeps_its_creation_numbers_as_local_placement(
        Vector3 parentAt, float parentRotation, Vector3 parentScale, Vector3 world)
    {
        engine.Templates.Register("Pre/thing", scene => scene.CreateObject("thing"));
        var parent = engine.Scene.CreateObject("parent");
        parent.Transform.LocalPosition = parentAt;
        parent.Transform.LocalRotation = parentRotation;
        parent.Transform.LocalScale = parentScale;

        var made = engine.Instantiate("Pre/thing", new Vector3(2f, 3f, 1f), 30f, parent);

        Assert.Same(parent, made.Parent);
        Assert.Equal(new Vector3(2f, 3f, 1f), made.Transform.LocalPosition);
        Assert.Equal(30f, made.Transform.LocalRotation);
        AssertNear(world, made.Transform.Position);
        // Rotations add up along the hierarchy: 30 under a parent at 90 gives 120, compared to
        // four decimals.
        Assert.Equal(30f + parentRotation, made.Transform.Rotation, 4);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
