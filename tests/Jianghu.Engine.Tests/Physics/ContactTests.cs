/*
 * Checks which contact callbacks objects receive, on which side, and in which step. The log
 * behaviour on a PhysicsScene circle writes lines such as "enter:hero@1", where the number is the
 * step counted from 0; Lines holds them all and Changes leaves out the stays. Tests place circles
 * so that the sum of the radii decides whether they overlap, step the world, then move, destroy or
 * deactivate one of them between steps or inside a callback. The nested behaviours throw, spawn
 * objects or record their own order of events.
 */
using System.Numerics;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Trigger_overlap_gets_enter_then_a_stay_every_step_then_exit_on_both_sides()
    {
        var w = new PhysicsScene();
        var zone = w.Circle("zone", Vector2.Zero, 1f, trigger: true, body: BodyType.Static);
        var hero = w.Circle("hero", new Vector2(5, 0), 0.5f);
        w.Steps(1);                                   // step 0: apart
        // Half a unit apart with radii of 1 and 0.5, so well inside; at 5 they are clear of each
        // other.
        PhysicsScene.MoveTo(hero, new Vector2(0.5f, 0));
        w.Steps(2);                                   // steps 1, 2: inside
        PhysicsScene.MoveTo(hero, new Vector2(5, 0));
        w.Steps(2);                                   // step 3: exit; step 4: nothing

        // The step that brings the enter also brings the first stay, and the step of the exit
        // brings no stay.
        Assert.Equal(["enter:hero@1", "stay:hero@1", "stay:hero@2", "exit:hero@3"], PhysicsScene.Log(zone).Lines);
        Assert.Equal(["enter:zone@1", "stay:zone@1", "stay:zone@2", "exit:zone@3"], PhysicsScene.Log(hero).Lines);
        // A trigger never pushes.
        Assert.Equal(new Vector3(5, 0, 0), hero.Transform.Position);
        w.AssertNoExceptions();
    }

    [Theory]
    [InlineData(true, false, "enter", "exit")]
    [InlineData(false, true, "enter", "exit")]
    [InlineData(true, true, "enter", "exit")]
    [InlineData(false, false, "begin", "end")]
    public void A_trigger_on_either_side_makes_trigger_callbacks_else_collision_callbacks(bool aTrigger, bool bTrigger, string start, string finish)
    {
        var w = new PhysicsScene();
        var a = w.Circle("a", Vector2.Zero, 1f, trigger: aTrigger, body: BodyType.Static);
        // A distance of 1.2 against radii that add up to 1.5 makes an overlap of 0.3 from the
        // first step on.
        var b = w.Circle("b", new Vector2(1.2f, 0), 0.5f, trigger: bTrigger);
        w.Steps(2);
        // Steps 0 and 1 have run, so the parting shows up in step 2.
        PhysicsScene.MoveTo(b, new Vector2(8, 0));
        w.Steps(2);

        Assert.Equal([$"{start}:b@0", $"{finish}:b@2"], PhysicsScene.Log(a).Changes);
        Assert.Equal([$"{start}:a@0", $"{finish}:a@2"], PhysicsScene.Log(b).Changes);
        w.AssertNoExceptions();
    }

    [Fact]
    public void Two_shapes_of_one_object_touching_another_collider_are_two_pairs()
    {
        var w = new PhysicsScene();
        var zone = w.Circle("zone", Vector2.Zero, 2f, trigger: true, body: BodyType.Static);
        var hero = w.Circle("hero", Vector2.Zero, 0.5f);
        var second = hero.AddBehaviour<Collider2D>();
        second.Radius = 0.2f;
        // The second circle reaches to 0.7 from the centre, so both shapes lie wholly inside the
        // zone of radius 2.
        second.Offset = new Vector2(0.5f, 0);
        w.Steps(1);

        // Pairs are counted by collider and not by object, so the zone hears of the same hero
        // twice. Code that keeps a set of who is inside has to allow for that.
        Assert.Equal(["enter:hero@0", "enter:hero@0"], PhysicsScene.Log(zone).Changes);
        Assert.Equal(2, PhysicsScene.Log(zone).Count("stay"));
        w.AssertNoExceptions();
    }

    [Theory]
    [InlineData("destroy", true)]
    [InlineData("destroy", false)]
    [InlineData("deactivate", true)]
    [InlineData("deactivate", false)]
    public void Removing_or_deactivating_an_object_ends_its_contacts_for_the_other_side_only(string how, bool trigger)
    {
        var w = new PhysicsScene();
        var zone = w.Circle("zone", Vector2.Zero, 1f, trigger: trigger, body: BodyType.Static);
        var squad = w.Scene.CreateObject("squad");
        var hero = w.Circle("hero", new Vector2(0.5f, 0), 0.5f);
        // The hero hangs under a parent so that the removal reaches it through the hierarchy and
        // not by a direct call.
        hero.SetParent(squad);
        string? parentAtExit = null;
        PhysicsScene.Log(zone).OnEvent = (kind, other) =>
        {
            // The parent's name is taken while the callback runs, because the hierarchy may be
            // gone once the step is over.
            if (kind is "exit" or "end") parentAtExit = other.Parent?.Name;
        };
        w.Steps(2);

        if (how == "destroy") w.Engine.Destroy(squad);
        else squad.SetActive(false);
        // One step would be enough for the ending; the others would show a second ending or a late
        // stay.
        w.Steps(3);

        var ending = trigger ? "exit:hero" : "end:hero";
        Assert.Equal(ending, PhysicsScene.Log(zone).Changes[^1].Split('@')[0]);
        // The ending comes once, though the steps go on after the removal.
        Assert.Single(PhysicsScene.Log(zone).Changes, l => l.StartsWith(ending));
        // The removed side hears nothing, so clean-up that a behaviour does on exit does not run
        // when its own object goes away.
        Assert.DoesNotContain(PhysicsScene.Log(hero).Lines, l => l.StartsWith("exit") || l.StartsWith("end"));
        // The removed object is still in its hierarchy when the other side hears of it.
        Assert.Equal("squad", parentAtExit);
        // No stay after the exit.
        Assert.Equal(ending, PhysicsScene.Log(zone).Lines[^1].Split('@')[0]);
        Assert.Equal(1, w.Engine.Physics.BodyCount);   // only the zone's body is left
        w.AssertNoExceptions();
    }

    [Fact]
    public void A_reactivated_object_finds_its_contacts_anew()
    {
        var w = new PhysicsScene();
        var zone = w.Circle("zone", Vector2.Zero, 1f, trigger: true, body: BodyType.Static);
        var hero = w.Circle("hero", new Vector2(0.5f, 0), 0.5f);
        w.Steps(1);
        hero.SetActive(false);
        // The hero is out of the world for this whole step, which is when the zone gets its exit.
        w.Steps(1);
        hero.SetActive(true);
        w.Steps(1);

        Assert.Equal(["enter:hero@0", "exit:hero@1", "enter:hero@2"], PhysicsScene.Log(zone).Changes);
        // The hero gets two enters in a row with no exit between them, so a behaviour that counts
        // enters against exits would drift when its object is switched off and on.
        Assert.Equal(["enter:zone@0", "enter:zone@2"], PhysicsScene.Log(hero).Changes);
        w.AssertNoExceptions();
    }

    [Fact]
    public void Removal_ordered_from_a_contact_callback_ends_the_contact_for_the_other_side()
    {
        var w = new PhysicsScene();
        var target = w.Circle("target", Vector2.Zero, 0.5f, trigger: true, body: BodyType.Static);
        var knife = w.Circle("knife", new Vector2(0.3f, 0), 0.1f, trigger: true);
        PhysicsScene.Log(knife).OnEvent = (kind, other) =>
        {
            // The knife orders its own removal while contacts are still being delivered.
            if (kind == "enter") w.Engine.Destroy(knife);
        };
        w.Steps(3);

        // The order does not cut the running step short: the target still gets its stay in step 0,
        // and the exit follows in step 1.
        Assert.Equal(["enter:knife@0", "stay:knife@0", "exit:knife@1"], PhysicsScene.Log(target).Lines);
        Assert.True(knife.IsDestroyed);
        w.AssertNoExceptions();
    }

    [Fact]
    public void An_exception_in_a_contact_callback_is_logged_with_object_and_callback_and_delivery_goes_on()
    {
        var w = new PhysicsScene();
        var bad = w.Circle("bad", Vector2.Zero, 1f, trigger: true, body: BodyType.Static);
        bad.AddBehaviour<ThrowsOnEnter>();
        var good = w.Circle("good", new Vector2(0.5f, 0), 0.5f);
        w.Steps(2);

        // Two steps ran but the enter comes only once, so there is one exception. The usual check
        // for an empty log would fail here.
        var ex = Assert.Single(((MemoryLog)w.Engine.Log).Exceptions);
        // The message gives object, behaviour and callback, which is enough to find the failing
        // code from the log alone.
        Assert.Contains("bad/ThrowsOnEnter.OnTriggerEnter", ex.Message);
        // The other side of the same pair gets its enter and its stays in spite of the throw.
        Assert.Equal(["enter:bad@0", "stay:bad@0", "stay:bad@1"], PhysicsScene.Log(good).Lines);
        // Behaviours after the thrower on the same object still heard of it.
        Assert.Equal(["enter:good@0", "stay:good@0", "stay:good@1"], PhysicsScene.Log(bad).Lines);
    }

    private sealed class ThrowsOnEnter : Behaviour
    {
        protected internal override void OnTriggerEnter(GameObject other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_object_made_during_a_step_starts_before_its_first_contact()
    {
        var w = new PhysicsScene();
        w.Circle("zone", Vector2.Zero, 1f, trigger: true, body: BodyType.Static);
        var spawner = w.Scene.CreateObject("spawner");
        var spawn = spawner.AddBehaviour<SpawnsOnce>();
        // The object is made in the first step; the second gives it time for a contact if the
        // first did not.
        w.Steps(2);

        Assert.NotNull(spawn.Made);
        // The exact list also rules out a second start or a second enter.
        Assert.Equal(["start", "enter:zone"], spawn.Made!.GetRequiredBehaviour<StartThenContact>().Seen);
        w.AssertNoExceptions();
    }

    private sealed class SpawnsOnce : Behaviour
    {
        public GameObject? Made;

        protected internal override void OnFixedStep()
        {
            // Without this check each fixed step would make another object and the field would
            // point to the latest one.
            if (Made != null) return;
            Made = Engine.Scene.CreateObject("made");
            Made.Tag = "made";
            // The object is never given a position, so it stays at the origin, in the middle of
            // the zone.
            Made.AddBehaviour<Body2D>();
            Made.AddBehaviour<Collider2D>().Radius = 0.2f;
            Made.AddBehaviour<StartThenContact>();
        }
    }

    private sealed class StartThenContact : Behaviour
    {
        /// <summary>
        /// Both callbacks write to one list, so the position in the list is the order in which they
        /// came.
        /// </summary>
        public readonly List<string> Seen = new();
        protected internal override void OnStart() => Seen.Add("start");
        protected internal override void OnTriggerEnter(GameObject other) => Seen.Add("enter:" + other.Tag);
    }
}
