using Jianghu.Engine.Physics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Jianghu.Engine.Tests.Physics;

/// <summary>
/// The broadphase itself, in a bare Aether world: which pairs it hands to the contact manager.
/// The contract tests show what behaviours see; these show that pairs of layers that never meet
/// are not even found.
/// </summary>
public class LayeredBroadPhaseTests
{
    private sealed class Rig
    {
        public readonly LayeredBroadPhase BroadPhase = new();
        public readonly World World;
        public readonly List<(string, string)> Pairs = new();

        public Rig()
        {
            World = new World(BroadPhase) { Gravity = AVector2.Zero };
            // Every pair the broadphase hands over passes here on its way to the contact manager.
            var addPair = World.ContactManager.OnBroadphaseCollision;
            World.ContactManager.OnBroadphaseCollision = (a, b) =>
            {
                Pairs.Add(((string)BroadPhase.GetProxy(a).Fixture.Tag, (string)BroadPhase.GetProxy(b).Fixture.Tag));
                addPair(a, b);
            };
        }

        /// <summary>A unit circle at (x, y) on layer <paramref name="layer"/> meeting the layers in <paramref name="meets"/>.</summary>
        public Fixture Circle(string name, float x, int layer, uint meets, float y = 0f)
        {
            var body = World.CreateBody(new AVector2(x, y), 0f, nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic);
            var f = body.CreateFixture(new CircleShape(1f, 1f));
            f.Tag = name;
            f.CollisionCategories = (Category)(1 << layer);
            f.CollidesWith = (Category)(int)meets;
            return f;
        }

        /// <summary>Whether Aether holds a contact between the two fixtures.</summary>
        public bool HasContact(Fixture a, Fixture b)
        {
            var list = World.ContactManager.ContactList;
            for (var c = list.Next; c != list; c = c.Next)
                if ((c.FixtureA == a && c.FixtureB == b) || (c.FixtureA == b && c.FixtureB == a)) return true;
            return false;
        }

        /// <summary>The pairs handed over since the last call, each as "a-b" in name order, after a step.</summary>
        public List<string> StepAndTakePairs()
        {
            World.Step(0.02f);
            var found = Pairs.Select(p => string.CompareOrdinal(p.Item1, p.Item2) < 0 ? $"{p.Item1}-{p.Item2}" : $"{p.Item2}-{p.Item1}").Order().ToList();
            Pairs.Clear();
            return found;
        }
    }

    private const int Sense = 1, Hero = 2, Knife = 3, Hit = 4;

    [Fact]
    public void Only_overlapping_pairs_of_layers_that_meet_are_found_and_each_once_when_both_moved()
    {
        var r = new Rig();
        // All about the same place, so every box overlaps every other but the far one.
        var all = new[]
        {
            r.Circle("sense1", 0f, Sense, 1u << Hero),
            r.Circle("sense2", 0.2f, Sense, 1u << Hero),
            r.Circle("hero", 0.4f, Hero, 1u << Sense),
            r.Circle("knife", 0.6f, Knife, 1u << Hit),
            r.Circle("hit", 0.8f, Hit, 1u << Knife),
            r.Circle("far_hit", 10f, Hit, 1u << Knife),
        };
        string[] expected = ["hero-sense1", "hero-sense2", "hit-knife"];
        // Made one by one, each fixture looked for its partners as it came.
        Assert.Equal(expected, r.StepAndTakePairs().Distinct());

        foreach (var f in all)
        {
            var at = f.Body.Position + new AVector2(5f, 0f);
            f.Body.SetTransformIgnoreContacts(ref at, 0f);
        }
        Assert.Equal(expected, r.StepAndTakePairs());
        // Nothing left its fat box since: nothing is looked for again.
        Assert.Empty(r.StepAndTakePairs());
    }

    [Fact]
    public void A_fixture_given_a_new_layer_is_paired_by_its_new_layer()
    {
        var r = new Rig();
        var hero = r.Circle("hero", 0f, Hero, 1u << Sense);
        r.Circle("sense", 0.5f, Sense, 1u << Hero);
        r.Circle("knife", 0.5f, Knife, 1u << Hit);
        r.StepAndTakePairs();

        hero.CollisionCategories = (Category)(1 << Hit);
        hero.CollidesWith = (Category)(1 << Knife);

        Assert.Equal(["hero-knife"], r.StepAndTakePairs());
    }

    [Theory]
    [InlineData(0.05f, 4)]    // a walk: a plain 0.1 margin would re-enter every other step
    [InlineData(0.3f, 6)]     // a knife's speed: a plain margin would re-enter every step
    public void A_mover_re_enters_its_tree_only_every_few_steps(float perStep, int maxReentries)
    {
        var r = new Rig();
        var knife = r.Circle("knife", 0f, Knife, 1u << Hit);
        r.Circle("hit", 40f, Hit, 1u << Knife);
        r.StepAndTakePairs();
        var body = knife.Body;
        var id = knife.Proxies[0].ProxyId;
        r.BroadPhase.GetFatAABB(id, out var fat);
        var reentries = 0;
        for (var i = 1; i <= 20; i++)
        {
            var at = new AVector2(i * perStep, 0f);
            body.SetTransformIgnoreContacts(ref at, 0f);
            r.BroadPhase.GetFatAABB(id, out var now);
            if (now.LowerBound != fat.LowerBound || now.UpperBound != fat.UpperBound) reentries++;
            fat = now;
            Assert.True(fat.Contains(ref now) && now.LowerBound.X <= at.X - 1f && now.UpperBound.X >= at.X + 1f, $"step {i}: the fat box lost the circle");
        }

        Assert.InRange(reentries, 1, maxReentries);
    }

    [Fact]
    public void A_ray_looks_only_into_the_trees_of_its_layers()
    {
        var r = new Rig();
        r.Circle("sense", 0f, Sense, 1u << Hero);
        r.Circle("hit", 3f, Hit, 1u << Knife);
        r.Circle("far_hit", 6f, Hit, 1u << Knife);
        r.StepAndTakePairs();
        var met = new List<string>();

        r.BroadPhase.RayLayers = 1u << Hit;
        // Returning 1 lets the ray go on, so every shape it crosses is reported.
        r.World.RayCast((f, _, _, _) => { met.Add((string)f.Tag); return 1f; }, new AVector2(-5f, 0f), new AVector2(10f, 0f));

        Assert.Equal(["far_hit", "hit"], met.Order());
    }

    private const int Feet = 5;

    [Theory]
    [InlineData(1.4f, 1.4f, true)]     // the feet overlap
    [InlineData(2.05f, 0f, true)]      // apart, but within the two circles' slack: kept, ready to touch
    [InlineData(1.5f, 1.5f, false)]    // the boxes overlap, the circles are 2.12 apart: no contact to update every step
    [InlineData(0f, 2.3f, false)]
    public void Two_circles_are_a_pair_only_while_their_fat_circles_meet(float dx, float dy, bool paired)
    {
        var r = new Rig();
        var a = r.Circle("a", 0f, Feet, 1u << Feet);
        var b = r.Circle("b", dx, Feet, 1u << Feet, dy);
        r.StepAndTakePairs();
        r.StepAndTakePairs();

        Assert.Equal(paired, r.HasContact(a, b));
    }

    [Theory]
    [InlineData(0.004f, 0f)]    // a creep: never leaves its fat circle for many steps
    [InlineData(0.04f, 0f)]     // a crowd's shuffle
    [InlineData(0.3f, 0f)]      // a dash
    [InlineData(1.5f, 0f)]      // a jump past the slack and the look-ahead in one step
    [InlineData(0.04f, 1.9f)]   // brushing past the other's side
    public void A_circle_moved_onto_another_has_a_contact_in_every_step_they_overlap(float perStep, float side)
    {
        var r = new Rig();
        var mover = r.Circle("mover", -6f, Feet, 1u << Feet, side);
        var other = r.Circle("other", 0f, Feet, 1u << Feet);
        other.Body.BodyType = nkast.Aether.Physics2D.Dynamics.BodyType.Static;
        r.StepAndTakePairs();
        var overlapped = 0;
        for (var x = -6f; x <= 6f; x += perStep)
        {
            var at = new AVector2(x, side);
            mover.Body.SetTransform(ref at, 0f);
            r.World.Step(0.02f);
            if ((mover.Body.Position - other.Body.Position).Length() >= 2f) continue;
            overlapped++;
            Assert.True(r.HasContact(mover, other), $"at x = {x}: the circles overlap without a contact");
        }

        Assert.True(overlapped > 0, "the mover never reached the other");
    }

    [Fact]
    public void A_circle_grown_in_place_meets_the_neighbour_it_now_reaches()
    {
        var r = new Rig();
        var a = r.Circle("a", 0f, Feet, 1u << Feet);
        var b = r.Circle("b", 2.5f, Feet, 1u << Feet);
        r.StepAndTakePairs();
        Assert.False(r.HasContact(a, b));

        // As the world reshapes a collider: the new radius, then the body set where it stands.
        a.Shape.Radius = 1.6f;
        var at = a.Body.Position;
        a.Body.SetTransform(ref at, 0f);
        r.StepAndTakePairs();

        Assert.True(r.HasContact(a, b));
    }
}
