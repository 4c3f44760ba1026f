using System.Numerics;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Tests.Physics;

/// <summary>
/// A trigger on a layer that meets neither itself nor a sensor layer is a sensor: it finds its
/// overlaps itself instead of through Aether's contacts. Each case runs twice, once with the zone's
/// layer meeting only the hero's (a sensor) and once meeting itself too (a fixture), and both runs
/// must hear exactly the same callbacks, which the fixture run shows against the lines expected.
/// </summary>
public class SensorTests
{
    /// <summary>
    /// The scripts also use layer 5, which stands on no list here, to take the hero away from the
    /// zone.
    /// </summary>
    private const int ZoneLayer = 1, HeroLayer = 2, OtherLayer = 4;

    public sealed class Rig
    {
        public readonly PhysicsScene W = new();
        public readonly GameObject Zone;
        public readonly GameObject Hero;

        public Rig(bool sensor)
        {
            var layers = W.Engine.Physics.Layers;
            // The other layer makes a zone the other way round.
            layers.CollidesOnlyWith(ZoneLayer, sensor ? [HeroLayer] : [HeroLayer, ZoneLayer]);
            // Always the opposite kind to ZoneLayer: in the sensor run this layer meets itself and
            // makes a fixture, in the fixture run it makes a sensor. Moving the zone to OtherLayer
            // therefore flips it in both runs.
            layers.CollidesOnlyWith(OtherLayer, sensor ? [HeroLayer, OtherLayer] : [HeroLayer]);
            Zone = W.Circle("zone", Vector2.Zero, 1f, trigger: true, body: BodyType.Static, layer: ZoneLayer);
            // Starts 5 away, while the radii add up to 1.5, so nothing overlaps until a script
            // moves one of them.
            Hero = W.Circle("hero", new Vector2(5f, 0f), 0.5f, layer: HeroLayer);
        }

        public Collider2D ZoneShape => Zone.GetRequiredBehaviour<Collider2D>();
        public void MoveHero(float x) => PhysicsScene.MoveTo(Hero, new Vector2(x, 0f));

        /// <summary>Flips the zone between sensor and fixture: its layer starts or stops meeting itself.</summary>
        public void FlipMatrix() =>
            W.Engine.Physics.Layers.SetCollides(ZoneLayer, ZoneLayer, !W.Engine.Physics.Layers.Collides(ZoneLayer, ZoneLayer));
    }

    /// <summary>What is done before which step, the steps run, and the zone's and the hero's callbacks without the stays.</summary>
    public sealed record Case((int Before, Action<Rig> Do)[] Script, int Steps, string[] Zone, string[] Hero);

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["walks in and out"] = new([(1, r => r.MoveHero(0.5f)), (3, r => r.MoveHero(5f))], 5,
            ["enter:hero@1", "exit:hero@3"], ["enter:zone@1", "exit:zone@3"]),
        ["edges just touching"] = new([(1, r => r.MoveHero(1.5f)), (2, r => r.MoveHero(1.5001f))], 3,
            ["enter:hero@1", "exit:hero@2"], ["enter:zone@1", "exit:zone@2"]),
        ["hero destroyed inside"] = new([(0, r => r.MoveHero(0.5f)), (2, r => r.W.Engine.Destroy(r.Hero))], 4,
            ["enter:hero@0", "exit:hero@3"], ["enter:zone@0"]),
        ["zone destroyed inside"] = new([(0, r => r.MoveHero(0.5f)), (2, r => r.W.Engine.Destroy(r.Zone))], 4,
            ["enter:hero@0"], ["enter:zone@0", "exit:zone@3"]),
        ["hero deactivated and back"] = new([(0, r => r.MoveHero(0.5f)), (2, r => r.Hero.SetActive(false)), (3, r => r.Hero.SetActive(true))], 5,
            ["enter:hero@0", "exit:hero@2", "enter:hero@3"], ["enter:zone@0", "enter:zone@3"]),
        ["zone disabled and back"] = new([(0, r => r.MoveHero(0.5f)), (2, r => r.ZoneShape.Enabled = false), (3, r => r.ZoneShape.Enabled = true)], 5,
            ["enter:hero@0", "enter:hero@3"], ["enter:zone@0", "exit:zone@2", "enter:zone@3"]),
        ["hero's body disabled and back"] = new([(0, r => r.MoveHero(0.5f)), (2, r => r.Hero.GetRequiredBehaviour<Body2D>().Enabled = false), (3, r => r.Hero.GetRequiredBehaviour<Body2D>().Enabled = true)], 5,
            ["enter:hero@0", "exit:hero@2", "enter:hero@3"], ["enter:zone@0", "enter:zone@3"]),
        ["zone's body disabled and back"] = new([(0, r => r.MoveHero(0.5f)), (2, r => r.Zone.GetRequiredBehaviour<Body2D>().Enabled = false), (3, r => r.Zone.GetRequiredBehaviour<Body2D>().Enabled = true)], 5,
            ["enter:hero@0", "enter:hero@3"], ["enter:zone@0", "exit:zone@2", "enter:zone@3"]),
        ["zone grows onto the hero"] = new([(0, r => r.MoveHero(2f)), (2, r => r.ZoneShape.Radius = 2f)], 4,
            ["enter:hero@2"], ["enter:zone@2"]),
        ["hero's layer leaves and comes back"] = new([(0, r => r.MoveHero(0.5f)), (2, r => r.Hero.GetRequiredBehaviour<Collider2D>().Layer = 5), (3, r => r.Hero.GetRequiredBehaviour<Collider2D>().Layer = HeroLayer)], 5,
            ["enter:hero@0", "exit:hero@2", "enter:hero@3"], ["enter:zone@0", "exit:zone@2", "enter:zone@3"]),
        ["hero made kinematic and dynamic again"] = new([(0, r => r.MoveHero(0.5f)), (2, r => r.Hero.GetRequiredBehaviour<Body2D>().BodyType = BodyType.Kinematic), (3, r => r.Hero.GetRequiredBehaviour<Body2D>().BodyType = BodyType.Dynamic)], 5,
            ["enter:hero@0", "exit:hero@2", "enter:hero@3"], ["enter:zone@0", "exit:zone@2", "enter:zone@3"]),
        // The zone turns from sensor to fixture or back while the hero stays inside: nothing ends.
        ["matrix flips the zone over while inside"] = new([(0, r => r.MoveHero(0.5f)), (2, r => r.FlipMatrix()), (3, r => r.MoveHero(5f))], 5,
            ["enter:hero@0", "exit:hero@3"], ["enter:zone@0", "exit:zone@3"]),
        ["matrix flips the zone over as the hero leaves"] = new([(0, r => r.MoveHero(0.5f)), (2, r => { r.FlipMatrix(); r.MoveHero(5f); })], 4,
            ["enter:hero@0", "exit:hero@2"], ["enter:zone@0", "exit:zone@2"]),
        ["zone's own layer flips it over while inside"] = new([(0, r => r.MoveHero(0.5f)), (2, r => r.ZoneShape.Layer = OtherLayer)], 4,
            ["enter:hero@0"], ["enter:zone@0"]),
        ["hero leaves on its enter"] = new([(0, r => PhysicsScene.Log(r.Hero).OnEvent = (kind, _) => { if (kind == "enter") r.W.Engine.Destroy(r.Hero); }), (1, r => r.MoveHero(0.5f))], 4,
            ["enter:hero@1", "exit:hero@2"], ["enter:zone@1"]),
        ["zone on a child of a moving body"] = new([(0, r =>
        {
            var carrier = r.W.Scene.CreateObject("carrier");
            carrier.AddBehaviour<Body2D>().BodyType = BodyType.Kinematic;
            carrier.Transform.LocalPosition = new Vector3(-5f, 0f, 0f);
            r.Zone.SetParent(carrier);
            r.Zone.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        }), (2, r => r.Zone.Parent!.Transform.LocalPosition = new Vector3(2f, 0f, 0f)), (4, r => r.Zone.Parent!.Transform.LocalPosition = new Vector3(6f, 0f, 0f))], 6,
            ["enter:hero@2", "exit:hero@4"], ["enter:zone@2", "exit:zone@4"]),
        ["zone moved along its body onto the hero"] = new([(0, r =>
        {
            var carrier = r.W.Scene.CreateObject("carrier");
            carrier.AddBehaviour<Body2D>().BodyType = BodyType.Kinematic;
            r.Zone.SetParent(carrier);
            r.Zone.Transform.LocalPosition = new Vector3(-5f, 0f, 0f);
            r.MoveHero(0.5f);
        }), (2, r => r.Zone.Transform.LocalPosition = Vector3.Zero)], 4,
            ["enter:hero@2"], ["enter:zone@2"]),
        ["box zone at its corner"] = new([(0, r =>
        {
            var c = r.ZoneShape;
            c.Shape = ColliderShape.Box;
            c.Size = new Vector2(2f, 2f);
        }), (1, r => PhysicsScene.MoveTo(r.Hero, new Vector2(1.4f, 1.4f))), (2, r => PhysicsScene.MoveTo(r.Hero, new Vector2(1.3f, 1.3f)))], 4,
            ["enter:hero@2"], ["enter:zone@2"]),
        ["two shapes of the hero"] = new([(0, r =>
        {
            var second = r.Hero.AddBehaviour<Collider2D>();
            second.Radius = 0.2f;
            second.Offset = new Vector2(0.6f, 0f);
            second.Layer = HeroLayer;
        }), (1, r => r.MoveHero(1.2f)), (2, r => r.MoveHero(0f))], 4,
            ["enter:hero@1", "enter:hero@2"], ["enter:zone@1", "enter:zone@2"]),
    };

    /// <summary>
    /// Only names are handed to xUnit, since the cases hold delegates, which it cannot serialize;
    /// the test looks the case up again by name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_sensor_hears_what_a_fixture_trigger_hears(string name)
    {
        var c = Cases[name];
        // Each run builds its own Rig, so what a script does to one scene cannot reach the other.
        var asFixture = Run(c, sensor: false);
        var asSensor = Run(c, sensor: true);

        Assert.Equal(c.Zone, asFixture.Zone.Where(l => !l.StartsWith("stay")));
        Assert.Equal(c.Hero, asFixture.Hero.Where(l => !l.StartsWith("stay")));
        // Compares the full logs, stays included, so the two kinds must agree in order and in each
        // step, not just in enters and exits.
        Assert.Equal(asFixture.Zone, asSensor.Zone);
        Assert.Equal(asFixture.Hero, asSensor.Hero);
    }

    /// <summary>
    /// A layer of hundreds of shapes is looked into through a grid, one of a few through its tree:
    /// a sensor swept across a lattice of targets is in, at every step, with exactly the targets its
    /// circle meets, either way.
    /// </summary>
    [Theory]
    [InlineData(10)]    // 100 targets: the tree
    [InlineData(20)]    // 400 targets: the grid
    public void A_sensor_over_many_shapes_meets_exactly_those_it_touches(int side)
    {
        Assert.Equal(side * side >= LayeredBroadPhase.GridMinProxies, side == 20);
        var w = new PhysicsScene();
        w.Engine.Physics.Layers.CollidesOnlyWith(ZoneLayer, HeroLayer);
        const float targetRadius = 0.3f, sensorRadius = 0.7f;
        var targets = new List<Vector2>();
        for (var y = 0; y < side; y++)
            for (var x = 0; x < side; x++)
            {
                var at = new Vector2(x * 1.1f, y * 0.9f);
                targets.Add(at);
                w.Circle($"t{targets.Count - 1}", at, targetRadius, trigger: true, body: BodyType.Static, layer: HeroLayer);
            }
        var sensor = w.Circle("sensor", new Vector2(-5f, -5f), sensorRadius, trigger: true, layer: ZoneLayer);
        var log = PhysicsScene.Log(sensor);
        var met = 0;
        for (var step = 0; step < 80; step++)
        {
            var at = new Vector2(-1.03f + step * 0.3137f, -0.71f + step * 0.2291f);
            PhysicsScene.MoveTo(sensor, at);
            log.Lines.Clear();
            w.Steps(1);

            var expected = targets.Select((t, i) => (t, i))
                .Where(p => Vector2.Distance(p.t, at) < targetRadius + sensorRadius)
                .Select(p => $"t{p.i}").Order().ToList();
            var found = log.Lines.Where(l => l.StartsWith("stay:")).Select(l => l[5..l.IndexOf('@')]).Order().ToList();
            Assert.True(expected.SequenceEqual(found), $"step {step}: expected {string.Join(",", expected)}, found {string.Join(",", found)}");
            met += found.Count;
        }
        Assert.True(met > 60, $"the sweep met only {met} targets");
        w.AssertNoExceptions();
    }

    /// <summary>
    /// A body's sensors nested one in another (sight round attack): one whose box lies in a look
    /// of the same body's that found nothing is not looked with, yet each hears its own enters and
    /// exits, whichever comes first in the body's list and whichever way the hero walks.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Nested_sensors_of_one_body_each_hear_their_own_enters_and_exits(bool largestFirst)
    {
        var w = new PhysicsScene();
        w.Engine.Physics.Layers.CollidesOnlyWith(ZoneLayer, HeroLayer);
        var holder = w.Scene.CreateObject("holder");
        holder.AddBehaviour<Body2D>().BodyType = BodyType.Static;
        GameObject Ring(string name, float radius)
        {
            var ring = w.Circle(name, Vector2.Zero, radius, trigger: true, body: null, layer: ZoneLayer);
            ring.SetParent(holder);
            return ring;
        }
        var (big, small) = largestFirst ? (Ring("big", 3f), Ring("small", 1f)) : (null, Ring("small", 1f));
        big ??= Ring("big", 3f);
        var hero = w.Circle("hero", new Vector2(10f, 0f), 0.25f, layer: HeroLayer);
        // Far, within the big one only, within both, the big one only, far; then straight in and out.
        float[] walk = [10f, 2f, 0.5f, 2f, 10f, 0.5f, 10f];
        for (var step = 0; step < walk.Length; step++)
        {
            PhysicsScene.MoveTo(hero, new Vector2(walk[step], 0f));
            w.Steps(1);
        }

        Assert.Equal(["enter:hero@1", "exit:hero@4", "enter:hero@5", "exit:hero@6"], PhysicsScene.Log(big).Changes);
        Assert.Equal(["enter:hero@2", "exit:hero@3", "enter:hero@5", "exit:hero@6"], PhysicsScene.Log(small).Changes);
        w.AssertNoExceptions();
    }

    private static (List<string> Zone, List<string> Hero) Run(Case c, bool sensor)
    {
        var r = new Rig(sensor);
        for (var step = 0; step < c.Steps; step++)
        {
            foreach (var (before, act) in c.Script)
                if (before == step) act(r);
            r.W.Steps(1);
            // Checked after the first step, when the shape has been built, and only then, as later
            // actions may flip the zone to the other kind. Without it both runs could use the same
            // kind and agree for nothing.
            if (step == 0) Assert.Equal(sensor, r.ZoneShape.SensorShape != null);
        }
        r.W.AssertNoExceptions();
        return (PhysicsScene.Log(r.Zone).Lines, PhysicsScene.Log(r.Hero).Lines);
    }
}
