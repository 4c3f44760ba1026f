/*
 * Checks how Body2D and Collider2D behave in the physics world: forces, damping, walls at speed,
 * and positions passed between objects and bodies. Each test builds a PhysicsScene, adds shapes,
 * runs fixed steps of 0.02 s and compares velocities, positions or the contact log, whose entries
 * end in the step number, counted from 0. Changes made between calls to Steps are taken up by the
 * next step, so the order of moves and steps is part of what is tested. Most tests end with
 * AssertNoExceptions, so that an exception noted during a step is not missed.
 */
using System.Numerics;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData(10f, 0f, 1f, 0.5f, 1)]
    [InlineData(10f, 0f, 2f, 0.5f, 1)]
    [InlineData(10f, 0f, 2f, 3f, 1)]        // a bigger shape weighs no more
    [InlineData(0f, -6f, 0.5f, 0.2f, 3)]    // forces added in one step add up
    public void A_force_adds_force_times_step_over_mass_once(float fx, float fy, float mass, float radius, int adds)
    {
        var w = new PhysicsScene();
        var obj = w.Circle("b", Vector2.Zero, radius);
        var body = obj.GetRequiredBehaviour<Body2D>();
        body.Mass = mass;
        for (var i = 0; i < adds; i++) body.AddForce(new Vector2(fx, fy));
        w.Steps(1);

        // Velocity gained is force × step ÷ mass: 10 × 0.02 ÷ 2 = 0.1 for the second and third
        // rows, and 3 × -6 × 0.02 ÷ 0.5 = -0.72 for the last.
        var expected = new Vector2(fx, fy) * adds * 0.02f / mass;
        AssertNear(expected, body.Velocity);
        w.Steps(1);
        // Forces are for one step only: the velocity holds, the object moves on.
        AssertNear(expected, body.Velocity);
        // Both steps move the object by the full velocity, since the first one applies the force
        // before it moves the body. For the first row that is 0.2 × 0.02 × 2 = 0.008.
        AssertNear(expected * 0.02f * 2, Flat(obj.Transform.Position));
        w.AssertNoExceptions();
    }

    [Fact]
    public void Damping_and_body_type_apply_and_a_static_body_ignores_forces()
    {
        var w = new PhysicsScene();
        var damped = w.Circle("d", Vector2.Zero, 0.5f).GetRequiredBehaviour<Body2D>();
        // The force alone gives 50 × 0.02 = 1 unit/s, and damping leaves 1 × (1 − 0.02 × 5) = 0.9.
        damped.LinearDamping = 5f;
        var wall = w.Circle("s", new Vector2(10, 0), 0.5f, body: BodyType.Static).GetRequiredBehaviour<Body2D>();
        damped.AddForce(new Vector2(50, 0));
        wall.AddForce(new Vector2(50, 0));
        w.Steps(1);

        // Aether damps after integrating: v = f·dt/m × (1 − dt·damping).
        AssertNear(new Vector2(0.9f, 0), damped.Velocity);
        Assert.Equal(Vector2.Zero, wall.Velocity);
        Assert.Equal(new Vector3(10, 0, 0), wall.Transform.Position);
        w.AssertNoExceptions();
    }

    [Theory]
    [InlineData(8f, 0.2f, false)]     // walking pace
    [InlineData(25f, 1f, false)]      // a hard knock-back, half a unit per step, into a tile-thick wall
    [InlineData(100f, 0.2f, true)]    // Aether's top speed, two units per step: only a bullet is safe
    public void A_body_driven_into_a_static_wall_never_passes_it(float speed, float thickness, bool bullet)
    {
        var w = new PhysicsScene();
        w.Box("wall", Vector2.Zero, new Vector2(thickness, 10f));
        var ball = w.Circle("ball", new Vector2(-4, 0), 0.25f);
        ball.GetRequiredBehaviour<Body2D>().IsBullet = bullet;
        var pusher = ball.AddBehaviour<Pusher>();
        pusher.Speed = speed;
        // This is 2.4 seconds. Even the slowest ball, at 0.16 units per step, covers the 4 units
        // to the wall in about 25 steps and then keeps pushing for the rest.
        w.Steps(120);

        // A push that never lets up may sink the ball into the wall by up to a step's travel, but
        // its centre never gets past the wall's near face.
        var limit = -thickness / 2 + 0.01f;
        // The limit is the near face plus a margin of 0.01: -0.09 for a wall 0.2 thick, -0.49 for
        // one of thickness 1.
        Assert.True(pusher.MaxX < limit, $"ball reached x={pusher.MaxX}");
        // MaxX holds just what the pusher's callback saw, so the position after the last step is
        // checked on its own.
        Assert.True(ball.Transform.Position.X < limit);
        // The first 11 characters are the event and the wall's name; the step number after them
        // depends on the speed.
        Assert.Equal("begin:wall@", PhysicsScene.Log(ball).Lines[0][..11]);
        // No end event means the ball stayed in contact and neither bounced off nor came out on
        // the far side.
        Assert.DoesNotContain(PhysicsScene.Log(ball).Lines, l => l.StartsWith("end"));
        w.AssertNoExceptions();
    }

    [Fact]
    public void A_bullet_stays_continuous_while_bullets_come_and_go_in_another_world()
    {
        var w = new PhysicsScene();
        w.Box("wall", Vector2.Zero, new Vector2(0.2f, 10f));
        var ball = w.Circle("ball", new Vector2(-4, 0), 0.25f);
        ball.GetRequiredBehaviour<Body2D>().IsBullet = true;
        var pusher = ball.AddBehaviour<Pusher>();
        pusher.Speed = 100f;
        // The other world's only bullet stops being one and becomes one again, over and over.
        var other = new PhysicsScene();
        var shot = other.Circle("shot", Vector2.Zero, 0.25f).GetRequiredBehaviour<Body2D>();
        for (var i = 0; i < 120; i++)
        {
            // On at even turns and off at odd ones, with both worlds stepped after each change. If
            // the switch reached the first world, its ball, moving two units a step, could jump
            // the thin wall.
            shot.IsBullet = i % 2 == 0;
            other.Steps(1);
            w.Steps(1);
        }

        // The same limit as for a lone bullet and a wall 0.2 thick: -0.1 + 0.01.
        Assert.True(pusher.MaxX < -0.09f, $"ball reached x={pusher.MaxX}");
        w.AssertNoExceptions();
        other.AssertNoExceptions();
    }

    /// <summary>Drives its body toward +x at a set speed, by force only.</summary>
    private sealed class Pusher : Behaviour
    {
        public float Speed;
        public float MaxX = float.MinValue;

        protected internal override void OnFixedStep()
        {
            MaxX = MathF.Max(MaxX, Transform.Position.X);
            var body = GameObject.GetRequiredBehaviour<Body2D>();
            // Solves v + F × step ÷ mass = Speed for F. From rest with mass 1 and Speed 8, that is
            // 8 ÷ 0.02 = 400. A ball held by the wall has lost its speed, so it gets the full push
            // again on every step.
            body.AddForce(new Vector2((Speed - body.Velocity.X) * body.Mass / Time.DeltaTime, 0));
        }
    }

    [Fact]
    public void Moving_an_object_by_code_teleports_its_body_and_keeps_the_velocity_and_depth()
    {
        var w = new PhysicsScene();
        var obj = w.Circle("b", Vector2.Zero, 0.5f);
        obj.Transform.LocalPosition = new Vector3(0, 0, 7);
        var body = obj.GetRequiredBehaviour<Body2D>();
        body.AddForce(new Vector2(50, 0));            // 1 unit/s
        w.Steps(1);
        // By now the body has moved to x = 0.02. Writing the transform must carry the body along,
        // or the next step would put the object back near the origin.
        obj.Transform.LocalPosition = new Vector3(5, 5, 7);
        w.Steps(1);

        // The new place plus one step at the kept 1 unit/s: 5 + 0.02.
        AssertNear(new Vector2(5.02f, 5f), Flat(obj.Transform.Position));
        AssertNear(new Vector2(1, 0), body.Velocity);
        Assert.Equal(7f, obj.Transform.Position.Z);
        // The body really is there: a trigger at the new place sees it.
        var zone = w.Circle("zone", new Vector2(5.5f, 5), 0.3f, trigger: true, body: BodyType.Static);
        // The zone's centre is about half a unit from the body and the radii add up to 0.8, so
        // they overlap if the body moved with its object.
        w.Steps(1);
        Assert.Equal("enter:b", PhysicsScene.Log(zone).Lines[0].Split('@')[0]);
        w.AssertNoExceptions();
    }

    [Fact]
    public void A_dynamic_body_on_a_child_writes_back_through_its_parent_and_leaves_depth_alone()
    {
        var w = new PhysicsScene();
        var parent = w.Scene.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 3);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = w.Circle("child", Vector2.Zero, 0.5f);
        child.SetParent(parent);
        // The parent's scale doubles the offset: 10 + 2 × 1 = 12. Depth is given its own value so
        // that a write-back touching z would show.
        child.Transform.LocalPosition = new Vector3(1, 0, -4);   // world (12, 0)
        var body = child.GetRequiredBehaviour<Body2D>();
        body.AddForce(new Vector2(0, 100));                       // 2 units/s up
        w.Steps(1);

        AssertNear(new Vector2(12, 0.04f), Flat(child.Transform.Position));
        // One step moves the body 2 × 0.02 = 0.04 in the world, which is 0.02 in the parent's
        // doubled space. Writing the world position straight into the local one would give (12,
        // 0.04).
        AssertNear(new Vector2(1, 0.02f), Flat(child.Transform.LocalPosition));
        Assert.Equal(-4f, child.Transform.LocalPosition.Z);
        w.AssertNoExceptions();
    }

    [Fact]
    public void A_child_collider_rides_on_its_parents_body_and_follows_its_own_object()
    {
        var w = new PhysicsScene();
        var owner = w.Scene.CreateObject("owner");
        owner.AddBehaviour<Body2D>();
        var hand = w.Scene.CreateObject("hand", owner);
        hand.Tag = "hand";
        hand.Transform.LocalPosition = new Vector3(2, 0, 0);
        // With no Body2D on the hand, its collider joins the body of the owner above it.
        var c = hand.AddBehaviour<Collider2D>();
        c.Radius = 0.3f;
        c.IsTrigger = true;
        var right = w.Circle("right", new Vector2(2, 0), 0.3f, trigger: true, body: null);
        var left = w.Circle("left", new Vector2(-2, 0), 0.3f, trigger: true, body: null);
        var far = w.Circle("far", new Vector2(18, 0), 0.3f, trigger: true, body: null);
        w.Steps(1);
        // One body for the owner, and one for each of the three zones made without a Body2D.
        Assert.Equal(4, w.Engine.Physics.BodyCount);   // the hand has no body of its own

        // Moving the child alone must shift its shape on the owner's body: it leaves the right
        // zone and enters the left in the same step.
        hand.Transform.LocalPosition = new Vector3(-2, 0, 0);
        w.Steps(1);
        // Now the owner moves and the hand keeps its offset, landing at 20 − 2 = 18, on the far
        // zone.
        owner.Transform.LocalPosition = new Vector3(20, 0, 0);
        w.Steps(1);

        Assert.Equal(["enter:hand@0", "exit:hand@1"], PhysicsScene.Log(right).Changes);
        Assert.Equal(["enter:hand@1", "exit:hand@2"], PhysicsScene.Log(left).Changes);
        Assert.Equal(["enter:hand@2"], PhysicsScene.Log(far).Changes);
        w.AssertNoExceptions();
    }

    [Fact]
    public void A_collider_without_a_body_gets_a_static_one_that_follows_its_object()
    {
        var w = new PhysicsScene();
        var door = w.Circle("door", new Vector2(0, 0), 0.5f, trigger: true, body: null);
        var hero = w.Circle("hero", new Vector2(5, 0), 0.5f);
        w.Steps(1);
        // The centres are now 0.5 apart with radii adding up to 1, so they overlap; in the first
        // step they were 5 apart and nothing was logged.
        PhysicsScene.MoveTo(door, new Vector2(5, 0.5f));
        w.Steps(1);

        Assert.Equal(["enter:hero@1"], PhysicsScene.Log(door).Changes);
        Assert.Equal(new Vector3(5, 0.5f, 0), door.Transform.Position);   // static: physics never moves it
        // The door is a trigger, so it reports the overlap without pushing the hero away.
        Assert.Equal(new Vector3(5, 0, 0), hero.Transform.Position);
        w.AssertNoExceptions();
    }

    [Fact]
    public void A_body_added_after_its_collider_takes_the_collider_over()
    {
        var w = new PhysicsScene();
        var obj = w.Circle("late", Vector2.Zero, 0.5f, body: null);
        w.Steps(1);
        // This is the static body made for a collider that has none.
        Assert.Equal(1, w.Engine.Physics.BodyCount);
        var body = obj.AddBehaviour<Body2D>();
        body.AddForce(new Vector2(50, 0));
        w.Steps(1);

        // Still one: the new body replaces the static one and does not join it. Had the collider
        // stayed on the static body, the count would be two.
        Assert.Equal(1, w.Engine.Physics.BodyCount);
        // The force gives 50 × 0.02 = 1 unit/s, hence 0.02 in one step.
        AssertNear(new Vector2(0.02f, 0), Flat(obj.Transform.Position));
        w.AssertNoExceptions();
    }

    /// <summary>
    /// Drops depth, which physics does not use, so positions compare with 2D vectors.
    /// </summary>
    internal static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Compares by distance, since float steps do not land exactly on the computed values; the
    /// tolerance must stay well below the 0.02 moves checked here.
    /// </summary>
    internal static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
