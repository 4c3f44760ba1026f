using System.Numerics;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Tests.Physics;

public class LayerAndShapeTests
{
    private const int Sense = 1, Hero = 2, Knife = 3, Hit = 4;

    /// <summary>
    /// A limit set on one layer binds both sides: once Knife meets only Hit, Hero cannot meet
    /// Knife, though nothing is set on Hero itself. Hero and Hit have no limit of their own, so
    /// they still meet each other and themselves.
    /// </summary>
    private static PhysicsScene WithGameLikeLayers()
    {
        var w = new PhysicsScene();
        var layers = w.Engine.Physics.Layers;
        layers.Define(Sense, "sense");
        layers.Define(Hero, "hero");
        layers.Define(Knife, "knife");
        layers.Define(Hit, "hit");
        layers.CollidesOnlyWith(Sense, Hero);
        layers.CollidesOnlyWith(Knife, Hit);
        return w;
    }

    [Theory]
    [InlineData(Sense, Hero, true)]
    [InlineData(Hero, Sense, true)]
    [InlineData(Knife, Hit, true)]
    [InlineData(Sense, Sense, false)]
    [InlineData(Sense, Hit, false)]
    [InlineData(Knife, Hero, false)]
    [InlineData(Knife, Knife, false)]
    [InlineData(Hero, Hit, true)]     // layers left alone meet each other
    public void Only_layers_that_meet_are_paired(int a, int b, bool meet)
    {
        var w = WithGameLikeLayers();
        // The circles have a radius of 1 and stand 0.5 apart, so they overlap whatever their
        // layers are, and the matrix alone decides the outcome.
        var first = w.Circle("a", Vector2.Zero, 1f, trigger: true, layer: a);
        var second = w.Circle("b", new Vector2(0.5f, 0), 1f, trigger: true, layer: b);
        w.Steps(2);

        // Lines holds more than the start of an overlap: two steps of an unbroken one leave three
        // entries on each side. A pair that may not meet leaves none.
        Assert.Equal(meet ? 3 : 0, PhysicsScene.Log(first).Lines.Count);
        Assert.Equal(meet ? 3 : 0, PhysicsScene.Log(second).Lines.Count);
        // Layers that do not meet are never even paired by the broadphase.
        Assert.Equal(meet ? 1 : 0, w.Engine.Physics.ContactCount);
        w.AssertNoExceptions();
    }

    /// <summary>
    /// Knife 3 is a sensor layer (it meets only hits), so its overlaps are the world's own links;
    /// hero and hit shapes are fixtures, solid or trigger. Boxes that overlap without the circles
    /// touching count for nothing.
    /// </summary>
    [Theory]
    [InlineData(Hero, Hero, 1)]   // a and b touch; c's box overlaps b's, its circle does not
    [InlineData(Hit, Hero, 1)]    // the trigger hit box on a
    [InlineData(Hero, Hit, 1)]    // either way round
    [InlineData(Knife, Hit, 2)]   // the knife on both hit boxes
    [InlineData(Hit, Hit, 0)]     // the two hit boxes do not reach each other
    [InlineData(Knife, Hero, 0)]  // layers that do not meet never touch
    public void Touching_pairs_are_counted_by_their_layers(int layerA, int layerB, int expected)
    {
        var w = WithGameLikeLayers();
        // Two of these touch below a centre distance of 1. From a to b it is 0.9, a touch. From b
        // to c it is the root of 0.76² + 0.66², about 1.007, just short of one, while the boxes
        // overlap on both axes. Moving c even slightly closer would break the case of one hero
        // pair.
        w.Circle("a", Vector2.Zero, 0.5f, layer: Hero);
        w.Circle("b", new Vector2(0.9f, 0f), 0.5f, layer: Hero);
        w.Circle("c", new Vector2(1.66f, 0.66f), 0.5f, layer: Hero);
        // hitA lies 0.2 from a, well inside the reach of 0.8, but about 0.92 from b, so only one
        // hero touches a hit shape. The knife stands 0.65 from both hit circles against a reach of
        // 0.7. It also overlaps a (0.85 against 0.9), so the zero for Knife and Hero comes from
        // the layers and not from distance.
        w.Circle("hitA", new Vector2(0f, 0.2f), 0.3f, trigger: true, layer: Hit);
        w.Circle("hitFar", new Vector2(0f, 1.5f), 0.3f, trigger: true, layer: Hit, body: BodyType.Static);
        w.Circle("knife", new Vector2(0f, 0.85f), 0.4f, trigger: true, layer: Knife);
        w.Steps(1);

        Assert.Equal(expected, w.Engine.Physics.CountTouching(layerA, layerB));
        w.AssertNoExceptions();
    }

    [Fact]
    public void A_change_of_the_matrix_or_of_a_layer_applies_to_existing_shapes()
    {
        var w = WithGameLikeLayers();
        var sense = w.Circle("sense", Vector2.Zero, 1f, trigger: true, layer: Sense);
        var hero = w.Circle("hero", new Vector2(0.5f, 0), 0.5f, layer: Hero);
        w.Steps(1);
        w.Engine.Physics.Layers.SetCollides(Sense, Hero, false);
        w.Steps(1);
        // The new layer would not meet Sense by itself, so the matrix is opened for the pair in
        // the same gap between steps. The three steps then log an enter, an exit caused by the
        // matrix alone, and a fresh enter on the new layer.
        hero.GetRequiredBehaviour<Collider2D>().Layer = Knife;
        w.Engine.Physics.Layers.SetCollides(Sense, Knife, true);
        w.Steps(1);

        Assert.Equal(["enter:hero@0", "exit:hero@1", "enter:hero@2"], PhysicsScene.Log(sense).Changes);
        w.AssertNoExceptions();
    }

    [Theory]
    [InlineData(1f, 0.5f, 0.5f, true)]
    [InlineData(1f, 1.5f, 1.5f, false)]    // beyond the slanted edge
    [InlineData(1f, -0.5f, 0.5f, false)]
    [InlineData(-1f, -0.5f, 0.5f, true)]   // mirrored object, mirrored triangle
    [InlineData(-1f, 0.5f, 0.5f, false)]
    [InlineData(2f, 1.5f, 1.5f, true)]     // scaled up
    public void A_polygon_follows_its_objects_scale_and_mirroring(float scaleX, float probeX, float probeY, bool inside)
    {
        var w = new PhysicsScene();
        var tri = w.Scene.CreateObject("tri");
        // Only x takes the sign, so -1 mirrors the triangle across the y axis and also reverses
        // the winding of its points.
        tri.Transform.LocalScale = new Vector3(scaleX, MathF.Abs(scaleX), 1);
        tri.AddBehaviour<Body2D>().BodyType = BodyType.Static;
        var c = tri.AddBehaviour<Collider2D>();
        c.Shape = ColliderShape.Polygon;
        c.IsTrigger = true;
        // The slanted edge is x + y = 2 before scaling. The probe at (0.5, 0.5) sums to 1 and is
        // inside, while (1.5, 1.5) sums to 3 and is outside. At scale 2 the edge becomes x + y =
        // 4, which takes that same probe in.
        c.Points = [new Vector2(0, 0), new Vector2(2, 0), new Vector2(0, 2)];
        var probe = w.Circle("probe", new Vector2(probeX, probeY), 0.05f);
        w.Steps(1);

        Assert.Equal(inside, PhysicsScene.Log(probe).Count("enter") == 1);
        w.AssertNoExceptions();
    }

    [Theory]
    [InlineData(0f, 0.9f, true)]
    [InlineData(0f, 1.2f, false)]
    [InlineData(90f, 0.9f, false)]    // turned a quarter: the long side now runs along y
    [InlineData(90f, 0f, true)]
    public void A_box_child_turns_with_its_object(float rotation, float probeX, bool inside)
    {
        var w = new PhysicsScene();
        var owner = w.Scene.CreateObject("owner");
        owner.AddBehaviour<Body2D>().BodyType = BodyType.Static;
        var arm = w.Scene.CreateObject("arm", owner);
        // The arm has no body of its own, so its box belongs to the owner's body and the turn must
        // reach the shape through the child's transform. Angles are in degrees.
        arm.Transform.LocalRotation = rotation;
        var c = arm.AddBehaviour<Collider2D>();
        c.Shape = ColliderShape.Box;
        // Half sizes are 1 and 0.2. Unturned, a probe of radius 0.05 at x = 0.9 is inside and one
        // at 1.2 is clear. After a quarter turn the box reaches only 0.2 along x, so 0.9 is clear
        // too.
        c.Size = new Vector2(2f, 0.4f);
        c.IsTrigger = true;
        var probe = w.Circle("probe", new Vector2(probeX, 0), 0.05f);
        w.Steps(1);

        Assert.Equal(inside, PhysicsScene.Log(probe).Count("enter") == 1);
        w.AssertNoExceptions();
    }

    /// <summary>
    /// A change made after the shape was built, somewhere on the chain holder / owner (the body) /
    /// arm / hand (the trigger circle), that carries the shape onto the probe at (0, 3). Changes
    /// that leave the arm alone run again with the hand right below the owner, as an enemy's
    /// shapes sit, whose stamps the world reads by a shorter way.
    /// </summary>
    public static TheoryData<string, Action<Transform, Transform, Transform, Transform>, bool> LaterChanges
    {
        get
        {
            // Each change must bring the hand from (3, 0) to (0, 3). A quarter turn does so
            // directly, an offset of (-3, 3) adds up to it, and a scale of 2 doubles a hand set at
            // (0, 1.5). The move under another parent relies on SetParent keeping the local
            // position.
            var changes = new (string Why, Action<Transform, Transform, Transform, Transform> Change, bool ArmAlone)[]
            {
                ("shape's object moved", (holder, owner, arm, hand) => hand.LocalPosition = new Vector3(0, 3, 0), true),
                ("object between moved", (holder, owner, arm, hand) => arm.LocalPosition = new Vector3(-3, 3, 0), false),
                ("object between turned", (holder, owner, arm, hand) => arm.LocalRotation = 90f, false),
                ("body's object scaled", (holder, owner, arm, hand) => { hand.LocalPosition = new Vector3(0, 1.5f, 0); owner.LocalScale = new Vector3(2, 2, 1); }, true),
                ("body's parent scaled", (holder, owner, arm, hand) => { hand.LocalPosition = new Vector3(0, 1.5f, 0); holder.LocalScale = new Vector3(2, 2, 1); }, true),
                ("body's parent turned", (holder, owner, arm, hand) => holder.LocalRotation = 90f, true),
                ("shape's object moved under another", (holder, owner, arm, hand) => { var other = owner.GameObject.Scene.CreateObject("other", owner.GameObject); other.Transform.LocalPosition = new Vector3(-3, 3, 0); hand.GameObject.SetParent(other); }, true),
            };
            var data = new TheoryData<string, Action<Transform, Transform, Transform, Transform>, bool>();
            foreach (var (why, change, armAlone) in changes)
            {
                data.Add(why, change, false);
                // With the hand right below the owner, a change to the arm would carry nothing, so
                // those rows run only with the full chain.
                if (armAlone) data.Add(why, change, true);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(LaterChanges))]
    public void A_shape_follows_a_later_change_anywhere_on_its_chain(string why, Action<Transform, Transform, Transform, Transform> change, bool handBelowOwner)
    {
        var w = new PhysicsScene();
        var (holder, owner, arm, hand) = Chain(w, handBelowOwner, new Vector3(3, 0, 0));
        var probe = w.Circle("probe", new Vector2(0, 3), 0.1f);
        // These steps let the shape settle at its old place, about 4.2 from the probe, so the
        // enter at step 2 can come only from the change.
        w.Steps(2);
        change(holder.Transform, owner.Transform, arm.Transform, hand.Transform);
        w.Steps(1);

        Assert.NotNull(why);
        Assert.Equal(["enter:hand@2"], PhysicsScene.Log(probe).Changes);
        w.AssertNoExceptions();
    }

    /// <summary>holder / owner (a static body) / arm / hand, the hand a trigger circle of radius 0.5 below the arm or right below the owner.</summary>
    private static (GameObject Holder, GameObject Owner, GameObject Arm, GameObject Hand) Chain(PhysicsScene w, bool handBelowOwner, Vector3 handAt)
    {
        var holder = w.Scene.CreateObject("holder");
        var owner = w.Scene.CreateObject("owner", holder);
        owner.AddBehaviour<Body2D>().BodyType = BodyType.Static;
        var arm = w.Scene.CreateObject("arm", owner);
        var hand = w.Scene.CreateObject("hand", handBelowOwner ? owner : arm);
        hand.Tag = "hand";
        hand.Transform.LocalPosition = handAt;
        var c = hand.AddBehaviour<Collider2D>();
        c.Radius = 0.5f;
        c.IsTrigger = true;
        hand.AddBehaviour<ContactLog>();
        return (holder, owner, arm, hand);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shape_right_below_its_body_follows_a_scale_that_leaves_the_body_in_place(bool scaleTheParent)
    {
        var w = new PhysicsScene();
        var (holder, owner, _, _) = Chain(w, handBelowOwner: true, new Vector3(1, 0, 0));
        // Both the place and the size must follow. Scaled, the circle is 1.2 from the probe with a
        // reach of 1.6. With the old radius the reach would be 0.6, and from the old place the
        // distance would be about 2.3, so half an update fails.
        var probe = w.Circle("probe", new Vector2(3, 1.2f), 0.1f);
        w.Steps(2);
        // Three times larger: the circle now stands at (3, 0) with a radius of 1.5.
        (scaleTheParent ? holder : owner).Transform.LocalScale = new Vector3(3, 3, 1);
        w.Steps(1);

        Assert.Equal(["enter:hand@2"], PhysicsScene.Log(probe).Changes);
        w.AssertNoExceptions();
    }

    [Fact]
    public void A_grown_radius_applies_without_ending_the_overlap()
    {
        var w = new PhysicsScene();
        var zone = w.Circle("zone", Vector2.Zero, 1f, trigger: true, body: BodyType.Static);
        var far = w.Circle("far", new Vector2(2.5f, 0), 0.2f);
        var near = w.Circle("near", new Vector2(0.5f, 0), 0.2f);
        w.Steps(1);
        // far at 2.5 is beyond the first reach of 1.2 and within the new one of 3.2. The log must
        // show no exit and second enter for near, so the overlap has to survive the new radius.
        zone.GetRequiredBehaviour<Collider2D>().Radius = 3f;
        w.Steps(1);

        Assert.Equal(["enter:near@0", "enter:far@1"], PhysicsScene.Log(zone).Changes);
        w.AssertNoExceptions();
    }

    [Fact]
    public void A_disabled_collider_has_no_shape_until_enabled_again()
    {
        var w = new PhysicsScene();
        var zone = w.Circle("zone", Vector2.Zero, 1f, trigger: true, body: BodyType.Static);
        var hero = w.Circle("hero", new Vector2(0.5f, 0), 0.5f);
        w.Steps(1);
        hero.GetRequiredBehaviour<Collider2D>().Enabled = false;
        w.Steps(2);
        hero.GetRequiredBehaviour<Collider2D>().Enabled = true;
        w.Steps(1);

        Assert.Equal(["enter:hero@0", "exit:hero@1", "enter:hero@3"], PhysicsScene.Log(zone).Changes);
        // The side whose collider was disabled hears no exit, unlike the zone, which logs one at
        // step 1.
        Assert.Equal(["enter:zone@0", "enter:zone@3"], PhysicsScene.Log(hero).Changes);
        w.AssertNoExceptions();
    }

    /// <summary>
    /// Each row holds a label, the change that spoils a good circle, and a piece of text the
    /// reported message must contain.
    /// </summary>
    public static TheoryData<string, Action<Collider2D>, string> BadShapes => new()
    {
        { "zero radius", c => c.Radius = 0f, "radius 0" },
        { "two points", c => { c.Shape = ColliderShape.Polygon; c.Points = [Vector2.Zero, Vector2.One]; }, "3 to 8 points, has 2" },
        { "flat box", c => { c.Shape = ColliderShape.Box; c.Size = new Vector2(1, 0); }, "box size" },
        { "layer 40", c => c.Layer = 40, "layer 40" },
    };

    [Theory]
    [MemberData(nameof(BadShapes))]
    public void A_bad_shape_is_reported_with_its_object_and_the_rest_runs_on(string why, Action<Collider2D> spoil, string message)
    {
        var w = new PhysicsScene();
        var bad = w.Circle("broken_thing", Vector2.Zero, 0.5f);
        spoil(bad.GetRequiredBehaviour<Collider2D>());
        var zone = w.Circle("zone", new Vector2(5, 0), 1f, trigger: true, body: BodyType.Static);
        var hero = w.Circle("hero", new Vector2(5, 0), 0.5f);
        w.Steps(2);

        // Two steps ran but a single exception is expected, so a bad shape must not be reported
        // again in each step. The zone and hero stand 5 away from it and must still meet.
        var logged = Assert.Single(((MemoryLog)w.Engine.Log).Exceptions);
        Assert.IsType<ContentException>(logged.Exception);
        Assert.Contains("broken_thing", logged.Message);
        Assert.Contains(message, logged.Message);
        Assert.Equal(1, PhysicsScene.Log(zone).Count("enter"));
        Assert.NotNull(why);
    }
}
