using System.Numerics;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Tests.Physics;

/// <summary>The world makes room for contacts ahead of need, and the room is seen by no one.</summary>
public class ContactRoomTests
{
    private const float Radius = 0.5f;

    /// <summary>A dynamic circle with no behaviour that hears contacts, so that stepping it makes no text.</summary>
    private static GameObject Quiet(PhysicsScene s, Vector2 at)
    {
        var obj = s.Scene.CreateObject("c");
        obj.Transform.LocalPosition = new Vector3(at, 0f);
        obj.AddBehaviour<Body2D>().BodyType = BodyType.Dynamic;
        obj.AddBehaviour<Collider2D>().Radius = Radius;
        return obj;
    }

    [Fact]
    public void A_crowd_pressing_closer_than_ever_before_steps_without_allocating()
    {
        var peak = 0;
        var after = 0;
        // Each run a world of its own, pressed closer than that world ever was.
        var allocated = Allocations.Fewest(_ =>
        {
            var s = new PhysicsScene();
            // A packed block of 30 that touch their neighbours, and 10 stragglers far apart.
            for (var i = 0; i < 30; i++) Quiet(s, new Vector2(i % 6 * 0.95f, i / 6 * 0.95f));
            var stragglers = new List<GameObject>();
            for (var i = 0; i < 10; i++) stragglers.Add(Quiet(s, new Vector2(100f + i * 3f, 0f)));
            peak = 0;
            for (var i = 0; i < 30; i++)
            {
                s.Steps(1);
                peak = Math.Max(peak, s.Engine.Physics.ContactCount);
            }

            // The stragglers join the block as a row along its side: more pairs overlap and more touch
            // in one island than ever before. Only this part is counted.
            var bytes = Allocations.Of(() =>
            {
                for (var i = 0; i < stragglers.Count; i++)
                    PhysicsScene.MoveTo(stragglers[i], new Vector2(-0.95f, (i % 5) * 0.95f + (i / 5) * 0.45f));
                after = 0;
                for (var i = 0; i < 30; i++)
                {
                    s.Steps(1);
                    after = Math.Max(after, s.Engine.Physics.ContactCount);
                }
            });
            s.AssertNoExceptions();
            return bytes;
        });

        Assert.True(peak > 0);
        Assert.True(after > peak, $"the crowd should touch more than before: {after} against {peak}");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_crowd_made_at_once_packs_together_without_allocating()
    {
        var before = 0;
        var packed = 0;
        var allocated = Allocations.Fewest(_ =>
        {
            var s = new PhysicsScene();
            // 400 circles a diameter and a half apart, none touching, then all pushed to the middle.
            var crowd = new List<Body2D>();
            for (var i = 0; i < 400; i++) crowd.Add(Quiet(s, new Vector2(i % 20 * 1.5f, i / 20 * 1.5f)).GetRequiredBehaviour<Body2D>());
            var middle = new Vector2(14.25f, 14.25f);
            s.Steps(2);
            before = s.Engine.Physics.ContactCount;
            var bytes = Allocations.Of(() =>
            {
                for (var step = 0; step < 150; step++)
                {
                    foreach (var body in crowd)
                    {
                        var p = body.Transform.Position;
                        body.AddForce(Vector2.Normalize(middle - new Vector2(p.X, p.Y)) * 4f);
                    }
                    s.Steps(1);
                }
            });
            packed = s.Engine.Physics.ContactCount;
            s.AssertNoExceptions();
            return bytes;
        });

        Assert.Equal(0, before);
        // Packed: about two contacts or more for each circle.
        Assert.True(packed > 700, $"the crowd should have packed: {packed} contacts");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_room_is_made_where_nothing_can_find_it_and_tells_no_one()
    {
        var s = new PhysicsScene();
        // The room's shapes are made round the origin: a body waits there, and a touching pair elsewhere
        // has the world make room.
        var watcher = s.Circle("watcher", new Vector2(0.3f, 0f), Radius);
        var a = s.Circle("a", new Vector2(10f, 0f), Radius);
        var b = s.Circle("b", new Vector2(10.8f, 0f), Radius, body: BodyType.Static);
        var counts = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            s.Steps(1);
            counts.Add(s.Engine.Physics.ContactCount);
            Assert.True(s.Engine.Physics.RayCast(new Vector2(-3f, 0f), new Vector2(3f, 0f), uint.MaxValue, out var hit));
            Assert.Same(watcher, hit.Collider.GameObject);
        }

        Assert.True(s.Engine.Physics.ContactRoom > 0, "the world should have made room");
        Assert.Empty(PhysicsScene.Log(watcher).Lines);
        Assert.Equal(new Vector3(0.3f, 0f, 0f), watcher.Transform.Position);
        Assert.All(counts, c => Assert.Equal(1, c));
        Assert.Equal(["begin:b@0"], PhysicsScene.Log(a).Changes);
        Assert.Equal(["begin:a@0"], PhysicsScene.Log(b).Changes);
        s.AssertNoExceptions();
    }
}
