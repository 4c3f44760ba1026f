/*
 * Pins down when the engine calls a behaviour's callbacks: creation, start, fixed step and frame,
 * for objects that are loaded, instantiated, hidden or made in mid-step. Probes write each
 * callback into the journal or count it, and the tests step the engine and compare order or
 * counts. The last test makes one callback at a time throw and checks the log and that a second
 * probe goes on stepping.
 */
using System.Numerics;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Tests.Core;

public class LifecycleTests
{
    private readonly MemoryLog log = new();
    private readonly GameEngine engine;
    private readonly List<string> journal = new();

    public LifecycleTests() => engine = new GameEngine(log);

    public enum Build { Template, Scene }

    [Theory]
    [InlineData(Build.Template)]
    [InlineData(Build.Scene)]
    public void OnCreate_runs_at_once_after_the_build_has_filled_fields_placement_and_parent(Build build)
    {
        // The builder stores its probe here, so both build paths can be checked through the same
        // variable.
        Probe? made = null;
        Func<Scene, GameObject> builder = scene =>
        {
            var obj = scene.CreateObject("made");
            made = obj.AddBehaviour<Probe>();
            made.Value = 7; // set after AddBehaviour, as a builder does
            return obj;
        };

        GameObject holder;
        if (build == Build.Template)
        {
            holder = engine.Scene.CreateObject("holder");
            holder.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
            engine.Templates.Register("Pre/made", builder);
            // The position is local to the holder, so the probe should see (10 + 3, 4, 0) = (13,
            // 4, 0) in OnCreate.
            engine.Instantiate("Pre/made", new Vector3(3f, 4f, 0f), 0f, holder);
        }
        else
        {
            holder = null!;
            engine.Scenes.Register("S", scene =>
            {
                var root = scene.CreateObject("holder");
                root.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
                // The object is made as a root and gets its parent and place only afterwards, so
                // an OnCreate run inside CreateObject or AddBehaviour would record the wrong
                // values.
                builder(scene).SetParent(root);
                scene.FindByName("made")!.Transform.LocalPosition = new Vector3(3f, 4f, 0f);
            });
            engine.Scenes.LoadNow("S");
            // The holder exists only once the load has run, so it is looked up in the scene that
            // is current afterwards.
            holder = engine.Scene.FindByName("holder")!;
        }

        Assert.NotNull(made);
        Assert.Equal(1, made!.Creates);
        Assert.Equal(0, made.Starts);
        Assert.Equal(7, made.ValueAtCreate);
        Assert.Equal(new Vector3(13f, 4f, 0f), made.PositionAtCreate);
        Assert.Same(holder, made.ParentAtCreate);
    }

    [Fact]
    public void A_scene_load_creates_every_object_before_it_starts_any()
    {
        var laterFoundAtCreate = false;
        engine.Templates.Register("Pre/extra", scene =>
        {
            var o = scene.CreateObject("extra");
            o.AddBehaviour<Probe>().Journal = journal;
            return o;
        });
        engine.Scenes.Register("S", scene =>
        {
            var a = scene.CreateObject("a");
            var pa = a.AddBehaviour<Probe>();
            pa.Journal = journal;
            // The whole scene is in place when the first object is created.
            pa.Created = _ =>
            {
                laterFoundAtCreate = scene.FindByName("c") != null;
                engine.Instantiate("Pre/extra", Vector3.Zero); // a nested build
            };
            scene.CreateObject("b", a).AddBehaviour<Probe>().Journal = journal;
            scene.CreateObject("c").AddBehaviour<Probe>().Journal = journal;
        });

        engine.Scenes.LoadNow("S");
        // Sorted because the probe runs Created before it notes its own create, so the nested
        // object may be noted ahead of "a". Only the set of entries is checked, not their order.
        Assert.Equal(new[] { "a:create", "b:create", "c:create", "extra:create" }, journal.Order());

        engine.Step();
        Assert.True(laterFoundAtCreate);
        // Skip(4) drops the four create entries. What is left shows that all objects finish one
        // phase before any begins the next.
        Assert.Equal(new[]
        {
            "a:start", "b:start", "c:start", "extra:start",
            "a:fixed", "b:fixed", "c:fixed", "extra:fixed",
            "a:frame", "b:frame", "c:frame", "extra:frame",
        }, journal.Skip(4));
    }

    public enum Hide { SelfInactive, ParentInactive, BehaviourDisabled }

    /// <summary>
    /// ParentInactive needs a probe that has a parent, which the test below provides.
    /// </summary>
    private static void SetHidden(Probe p, Hide how, bool hidden)
    {
        switch (how)
        {
            case Hide.SelfInactive: p.GameObject.SetActive(!hidden); break;
            case Hide.ParentInactive: p.GameObject.Parent!.SetActive(!hidden); break;
            case Hide.BehaviourDisabled: p.Enabled = !hidden; break;
        }
    }

    [Theory]
    [InlineData(Hide.SelfInactive)]
    [InlineData(Hide.ParentInactive)]
    [InlineData(Hide.BehaviourDisabled)]
    public void OnStart_waits_until_live_runs_once_and_hidden_objects_get_no_steps(Hide how)
    {
        var parent = engine.Scene.CreateObject("parent");
        var p = engine.NewProbe("p", journal, parent);
        // The probe is created while visible and hidden before any step, so its create entry is
        // already in the journal and only OnStart is left waiting.
        SetHidden(p, how, hidden: true);

        engine.Steps(3);
        Assert.Equal(new[] { "p:create" }, journal);

        SetHidden(p, how, hidden: false);
        engine.Step();
        Assert.Equal(new[] { "p:create", "p:start", "p:fixed", "p:frame" }, journal);

        SetHidden(p, how, hidden: true);
        engine.Steps(2);
        Assert.Equal(1, p.FixedSteps);
        Assert.Equal(1, p.Frames);

        SetHidden(p, how, hidden: false);
        engine.Steps(2);
        Assert.Equal(1, p.Starts);
        // One step after the first showing, none while hidden and two after the second make 3;
        // OnStart isn't repeated when the object comes back.
        Assert.Equal(3, p.FixedSteps);
    }

    [Fact]
    public void OnStart_runs_before_the_first_frame_when_the_frame_runs_no_fixed_step()
    {
        var p = engine.NewProbe("p", journal);
        // A zero time scale leaves the frame without a fixed step, so OnStart can't depend on one.
        engine.Time.TimeScale = 0f;
        engine.RunFrame(0.016f);
        Assert.Equal(new[] { "p:create", "p:start", "p:frame" }, journal);
    }

    [Fact]
    public void An_object_made_during_a_fixed_step_starts_before_its_own_first_step_and_not_in_that_step()
    {
        engine.Templates.Register("Pre/child", scene =>
        {
            var o = scene.CreateObject("child");
            o.AddBehaviour<Probe>().Journal = journal;
            return o;
        });
        var spawner = engine.NewProbe("spawner");
        // The spawner keeps its own journal, so only the child's entries are compared. It spawns
        // in its first step only: the child starts and gets a frame in that round, and its first
        // fixed step comes in the second.
        spawner.Fixed = s => { if (s.FixedSteps == 1) engine.Instantiate("Pre/child", Vector3.Zero); };

        engine.Steps(2);

        Assert.Equal(new[] { "child:create", "child:start", "child:frame", "child:fixed", "child:frame" }, journal);
    }

    [Theory]
    [InlineData("OnCreate")]
    [InlineData("OnStart")]
    [InlineData("OnFixedStep")]
    [InlineData("OnFrame")]
    [InlineData("OnDestroyed")]
    public void A_throwing_callback_is_logged_with_object_and_callback_and_the_loop_goes_on(string callback)
    {
        var bad = engine.Scene.CreateObject("bad_guy");
        // Probe compares Throws with the short word it journals, so "OnFixedStep" has to become
        // "fixed"; the long name would match nothing and is kept for checking the log message.
        var thrower = new Probe { Throws = callback switch
        {
            "OnCreate" => "create", "OnStart" => "start", "OnFixedStep" => "fixed",
            "OnFrame" => "frame", _ => "destroyed",
        } };
        // A ready-made probe is attached, so Throws is already set when OnCreate runs.
        bad.AttachBehaviour(thrower);
        var good = engine.NewProbe("good");

        engine.Steps(3);
        if (callback == "OnDestroyed")
        {
            // The removal is carried out in the step that follows, which is why the good probe
            // ends with 4 fixed steps in this case and 3 in the others.
            engine.Destroy(bad);
            engine.Step();
        }

        // Per-step callbacks fail on every step and are still called on the next one.
        var expectedFailures = callback is "OnFixedStep" or "OnFrame" ? 3 : 1;
        Assert.Equal(expectedFailures, log.Exceptions.Count);
        Assert.All(log.Exceptions, e =>
        {
            Assert.Contains("bad_guy", e.Message);
            Assert.Contains(callback, e.Message);
        });
        Assert.Equal(callback == "OnDestroyed" ? 4 : 3, good.FixedSteps);
        // A failure in OnCreate or OnStart doesn't take the behaviour out of the loop: it still
        // gets all three fixed steps.
        if (callback is "OnCreate" or "OnStart") Assert.Equal(3, thrower.FixedSteps);
    }
}
