using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Jianghu.Engine.Physics;

// Sensors: triggers that look for the shapes of the layers they meet themselves, outside Aether's contact pipeline.
public sealed partial class PhysicsWorld
{
    /// <summary>Bit n: a trigger on layer n is a sensor.</summary>
    private uint sensorLayers;

    private readonly List<Collider2D> sensors = new();

    /// <summary>
    /// What the pass needs of each sensor, at the sensor's index, side by side in one array: a crowd's
    /// thousands of sensors are walked every step, and most find nothing, so the pass reads these and
    /// the body's pose, and the collider itself only for a sensor that finds something or had.
    /// </summary>
    private SensorRecord[] sensorRecords = new SensorRecord[64];

    private struct SensorRecord
    {
        public Body Body;
        public int Layer;
        /// <summary>Overlaps in progress, as the collider's own chain counts them.</summary>
        public int Links;
        /// <summary>A circle's centre in its body's frame and its radius; a polygon's box is worked out from its shape.</summary>
        public bool IsCircle;
        public AVector2 Centre;
        public float Radius;
    }
    private readonly List<Collider2D> migrateScratch = new();

    /// <summary>Overlaps of shapes moving between fixture and sensor, waiting to be found again in this step.</summary>
    private readonly List<(Collider2D A, Collider2D B)> carried = new();

    private BroadPhaseQueryCallback? sensorCallback;
    private int sensorPass;
    /// <summary>Candidates the current sensor's look was handed, whether they touch or not.</summary>
    private int sensingCandidates;
    private Collider2D? sensing;
    private int sensingIndex;
    private Body sensingBody = null!;
    private AetherTransform sensingTransform;
    private uint sensingCategory;
    private uint sensingMask;
    /// <summary>The sensor's box, a hair wider than rounding could ever make two touching shapes' boxes miss.</summary>
    private AABB sensingReach;

    private const float ReachMargin = 1e-3f;

    /// <summary>
    /// Layers whose triggers are sensors: no Aether fixtures but shapes that, every step, look into
    /// the trees of the layers they meet for what they overlap. A hero-only sight circle then costs a
    /// look at the hero's box, and a knife a look at the hit boxes near it, instead of Aether contacts
    /// kept, updated and walked by the solver every step. A sensor cannot find another, so no two
    /// sensor layers meet: layers are taken in order of how few layers they meet (then by number),
    /// and one becomes a sensor layer when it meets some layer, not itself, and no sensor layer.
    /// </summary>
    private uint FindSensorLayers()
    {
        Span<int> order = stackalloc int[32];
        for (var i = 0; i < 32; i++) order[i] = i;
        // Insertion sort: fewest layers met first, then by number.
        for (var i = 1; i < 32; i++)
        {
            var layer = order[i];
            var key = BitOperations.PopCount(Layers.MaskOf(layer));
            var k = i - 1;
            while (k >= 0 && BitOperations.PopCount(Layers.MaskOf(order[k])) > key) { order[k + 1] = order[k]; k--; }
            order[k + 1] = layer;
        }
        var found = 0u;
        foreach (var layer in order)
        {
            var meets = Layers.MaskOf(layer);
            if (meets == 0 || (meets & (1u << layer)) != 0 || (meets & found) != 0) continue;
            found |= 1u << layer;
        }
        return found;
    }

    private bool WantsSensor(Collider2D c) =>
        c.IsTrigger && PhysicsLayers.IsValid(c.Layer) && (sensorLayers & (1u << c.Layer)) != 0;

    // ---------------------------------------------------------------- making and taking away

    private void RegisterSensor(Collider2D c)
    {
        c.SensorIndex = sensors.Count;
        sensors.Add(c);
        if (sensorRecords.Length < sensors.Count) Array.Resize(ref sensorRecords, sensorRecords.Length * 2);
        RefreshSensorRecord(c);
    }

    private void UnregisterSensor(Collider2D c)
    {
        var last = sensors[^1];
        sensors[c.SensorIndex] = last;
        sensorRecords[c.SensorIndex] = sensorRecords[last.SensorIndex];
        last.SensorIndex = c.SensorIndex;
        sensors.RemoveAt(sensors.Count - 1);
        sensorRecords[sensors.Count] = default;
        c.SensorIndex = -1;
        c.SensorShape = null;
    }

    /// <summary>After a sensor was made, reshaped or moved to another layer.</summary>
    private void RefreshSensorRecord(Collider2D c)
    {
        if (c.SensorIndex < 0 || c.SensorShape is not { } shape) return;
        ref var r = ref sensorRecords[c.SensorIndex];
        r.Body = c.Owner!.Body;
        r.Layer = c.AppliedLayer;
        r.Links = c.SensorLinkCount;
        r.IsCircle = shape is CircleShape;
        if (shape is CircleShape circle)
        {
            r.Centre = circle.Position;
            r.Radius = circle.Radius;
        }
    }

    /// <summary>A link was chained to or unchained from a sensor's own list.</summary>
    private void CountSensorLinks(Collider2D c, int change)
    {
        if (c.SensorIndex >= 0 && c.SensorShape != null) sensorRecords[c.SensorIndex].Links += change;
    }

    /// <summary>Ends every sensor overlap the collider is in; a side being taken away hears nothing.</summary>
    private void EndSensorLinks(Collider2D c)
    {
        for (var link = c.FirstSensorLink; link != null;)
        {
            var next = NextLink(link, c);
            events.Add(new ContactEvent(link.A, link.B, ContactKind.TriggerExit, link.A.Detaching, link.B.Detaching));
            RemoveLink(link);
            link = next;
        }
    }

    // ---------------------------------------------------------------- the pass

    /// <summary>
    /// Every enabled sensor against the shapes of the layer it meets, as they stand before Aether's
    /// step: where Aether itself tells its contacts, so a sensor's enter, stay and exit fall on the
    /// same steps as a fixture's would. A shape pairs with a sensor on the same terms as with a
    /// fixture: another body, at least one of the two dynamic.
    /// </summary>
    private void RunSensors()
    {
        if (sensors.Count == 0) return;
        sensorCallback ??= OnSensorCandidate;
        var pass = ++sensorPass;
        Body? last = null;
        var lastEnabled = false;
        // The box of a look of this body's that was handed nothing: a box inside it on the same
        // layers would be handed nothing too (an enemy's attack circle within its sight circle, with
        // the hero far off), so it is not looked with.
        var hasEmpty = false;
        var emptyBox = default(AABB);
        var emptyMask = 0u;
        for (var i = 0; i < sensors.Count; i++)
        {
            ref var r = ref sensorRecords[i];
            var body = r.Body;
            // A body's sensors mostly stand side by side (an enemy's sight circles): its pose is read once.
            if (body != last)
            {
                last = body;
                lastEnabled = body.Enabled;
                hasEmpty = false;
                if (lastEnabled) body.GetTransform(out sensingTransform);
            }
            // A disabled body's overlaps ended when it was disabled.
            if (!lastEnabled) continue;
            AABB box;
            if (r.IsCircle)
            {
                var centre = AetherTransform.Multiply(ref r.Centre, ref sensingTransform);
                box = new AABB(new AVector2(centre.X - r.Radius, centre.Y - r.Radius), new AVector2(centre.X + r.Radius, centre.Y + r.Radius));
            }
            else sensors[i].SensorShape!.ComputeAABB(out box, ref sensingTransform, 0);
            var mask = Layers.MaskOf(r.Layer);
            // With no overlap in progress there is nothing it could end either.
            if (hasEmpty && r.Links == 0 && mask == emptyMask && emptyBox.Contains(ref box)) continue;
            sensing = null;
            sensingIndex = i;
            sensingBody = body;
            sensingCategory = 1u << r.Layer;
            sensingMask = mask;
            sensingReach = new AABB(new AVector2(box.LowerBound.X - ReachMargin, box.LowerBound.Y - ReachMargin),
                new AVector2(box.UpperBound.X + ReachMargin, box.UpperBound.Y + ReachMargin));
            sensingCandidates = 0;
            broadPhase.SensorQuery(sensingMask, sensorCallback, ref box, pass);
            if (sensingCandidates == 0)
            {
                hasEmpty = true;
                emptyBox = box;
                emptyMask = mask;
            }
            if (r.Links == 0) continue;

            // Only its own look finds a sensor's overlaps, so those it did not find now have ended.
            var c = sensors[i];
            for (var link = c.FirstSensorLink; link != null;)
            {
                var next = link.NextA;
                if (link.Seen != pass)
                {
                    events.Add(new ContactEvent(link.A, link.B, ContactKind.TriggerExit, false, false));
                    RemoveLink(link);
                }
                link = next;
            }
        }
        sensing = null;
        sensingBody = null!;
    }

    private bool OnSensorCandidate(int proxyId)
    {
        sensingCandidates++;
        if (!broadPhase.TightOverlaps(proxyId, ref sensingReach)) return true;
        var fixture = broadPhase.FixtureOf(proxyId);
        if (fixture.Tag is not Collider2D other) return true;
        var body = fixture.Body;
        if (body == sensingBody) return true;
        var sensing = this.sensing ??= sensors[sensingIndex];
        if (body.BodyType != AetherBodyType.Dynamic && sensingBody.BodyType != AetherBodyType.Dynamic) return true;
        // The mixed tree holds shapes of any category.
        if (((uint)fixture.CollidesWith & sensingCategory) == 0 || ((uint)fixture.CollisionCategories & sensingMask) == 0) return true;
        body.GetTransform(out var xf);
        if (!Touching(sensing.SensorShape!, ref sensingTransform, fixture.Shape, ref xf)) return true;

        var link = FindLink(sensing, other);
        if (link == null)
        {
            link = AddLink(sensing, other, null);
            if (!TakeCarried(sensing, other)) events.Add(new ContactEvent(sensing, other, ContactKind.TriggerEnter, false, false));
        }
        link.Seen = sensorPass;
        return true;
    }

    /// <summary>The sensor overlap of the two, looked up in the shorter of their chains (the sensor is always side A).</summary>
    private static TriggerLink? FindLink(Collider2D sensor, Collider2D other)
    {
        if (sensor.SensorLinkCount <= other.SensorLinkCount)
        {
            for (var link = sensor.FirstSensorLink; link != null; link = link.NextA)
                if (link.B == other) return link;
        }
        else
        {
            for (var link = other.FirstSensorLink; link != null; link = link.NextB)
                if (link.A == sensor) return link;
        }
        return null;
    }

    /// <summary>Aether's own test for a contact that touches: its manifold has a point.</summary>
    private static bool Touching(Shape a, ref AetherTransform xfA, Shape b, ref AetherTransform xfB)
    {
        var manifold = new Manifold();
        switch (a, b)
        {
            case (CircleShape ca, CircleShape cb):
                Collision.CollideCircles(ref manifold, ca, ref xfA, cb, ref xfB);
                break;
            case (PolygonShape pa, CircleShape cb):
                Collision.CollidePolygonAndCircle(ref manifold, pa, ref xfA, cb, ref xfB);
                break;
            case (CircleShape ca, PolygonShape pb):
                Collision.CollidePolygonAndCircle(ref manifold, pb, ref xfB, ca, ref xfA);
                break;
            case (PolygonShape pa, PolygonShape pb):
                Collision.CollidePolygons(ref manifold, pa, ref xfA, pb, ref xfB);
                break;
            default:
                return false;
        }
        return manifold.PointCount > 0;
    }

    // ---------------------------------------------------------------- moving between fixture and sensor

    /// <summary>
    /// Shapes whose layer (or the matrix) made them change between fixture and sensor are made anew
    /// the other way; the overlaps they were in carry over, so a pair that still overlaps goes on
    /// without an exit and an enter, and one that no longer does gets its exit after the step.
    /// </summary>
    private void MigrateColliders()
    {
        for (var i = 0; i < migrateScratch.Count; i++)
        {
            var c = migrateScratch[i];
            // Made anew already, or gone.
            if (c.Owner == null || (c.SensorShape != null) == WantsSensor(c)) continue;
            Carry(c);
            c.Migrating = true;
            try { DetachCollider(c); }
            finally { c.Migrating = false; }
            if (IsLive(c)) AttachCollider(c);
        }
        migrateScratch.Clear();
    }

    /// <summary>Takes the collider's trigger overlaps out, without an event, into the carried list.</summary>
    private void Carry(Collider2D c)
    {
        for (var link = c.FirstSensorLink; link != null;)
        {
            var next = NextLink(link, c);
            AddCarried(link.A, link.B);
            RemoveLink(link);
            link = next;
        }
        if (c.Fixture is not { } fixture) return;
        for (var edge = fixture.Body.ContactList; edge != null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (contact.FixtureA != fixture && contact.FixtureB != fixture) continue;
            if (!triggerPairIndex.Remove(contact, out var link)) continue;
            AddCarried(link.A, link.B);
            RemoveLink(link);
        }
    }

    private void AddCarried(Collider2D a, Collider2D b)
    {
        if (CarriedAt(a, b) < 0) carried.Add((a, b));
    }

    /// <summary>Whether a pair that begins now is a carried one going on (then it gets no enter).</summary>
    private bool TakeCarried(Collider2D a, Collider2D b)
    {
        if (carried.Count == 0) return false;
        var at = CarriedAt(a, b);
        if (at < 0) return false;
        carried.RemoveAt(at);
        return true;
    }

    /// <summary>Where the pair sits in the carried list, either way round; −1 if it is not there.</summary>
    private int CarriedAt(Collider2D a, Collider2D b)
    {
        for (var i = 0; i < carried.Count; i++)
            if ((carried[i].A == a && carried[i].B == b) || (carried[i].A == b && carried[i].B == a)) return i;
        return -1;
    }

    /// <summary>Carried pairs not found again in this step have ended.</summary>
    private void EndCarried()
    {
        for (var i = 0; i < carried.Count; i++)
            events.Add(new ContactEvent(carried[i].A, carried[i].B, ContactKind.TriggerExit, false, false));
        carried.Clear();
    }

    // ---------------------------------------------------------------- ray casts

    /// <summary>The sensors of the asked layers that the ray crosses nearer than what it met so far.</summary>
    private void RayCastSensors(AVector2 from, AVector2 to, uint layerMask)
    {
        if ((layerMask & sensorLayers) == 0) return;
        var input = new RayCastInput { Point1 = from, Point2 = to, MaxFraction = rayFound ? rayBest.Fraction : 1f };
        for (var i = 0; i < sensors.Count; i++)
        {
            var c = sensors[i];
            if ((layerMask & (1u << c.AppliedLayer)) == 0 || !c.Owner!.Body.Enabled) continue;
            c.Owner.Body.GetTransform(out var xf);
            if (!c.SensorShape!.RayCast(out var output, ref input, ref xf, 0)) continue;
            var f = output.Fraction;
            var point = (1f - f) * from + f * to;
            rayFound = true;
            rayBest = new RayHit(c, new System.Numerics.Vector2(point.X, point.Y), new System.Numerics.Vector2(output.Normal.X, output.Normal.Y), f);
            input.MaxFraction = f;
        }
    }
}
