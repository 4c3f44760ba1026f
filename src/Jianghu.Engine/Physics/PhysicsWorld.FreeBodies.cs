using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Jianghu.Engine.Physics;

// Free bodies: moving bodies with nothing for Aether to solve, moved by the world itself.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Dynamic bodies without a solid or Aether-side shape (a knife, whose only shape is a sensor)
    /// meet nothing inside Aether, yet Aether solves each as an island of its own every step, with
    /// the whole of an island's fixed cost. They sleep in Aether instead, and then leave its world
    /// for one of their own (asleep they would still be walked several times a step: forces
    /// cleared, island flags reset and looked at), and are moved here, by the same sums in the same
    /// order as Aether's island solver moves a lone body, so their paths are the same to the bit.
    /// A body goes back to Aether as soon as it has anything Aether must see.
    /// </summary>
    private readonly List<PhysicsBody> freeBodies = new();

    /// <summary>
    /// Where free bodies wait: a world that is never stepped, since Aether places a body (and so
    /// keeps its transform whole) only while it is in some world.
    /// </summary>
    private readonly World freeWorld = new(AVector2.Zero);

    /// <summary>
    /// Free bodies that leave Aether's world in one step at the most: Aether takes a body out of
    /// its list by a search from the list's start, so a thousand knives made at once would cost a
    /// step milliseconds if they all left at once. The rest sleep there until later steps.
    /// </summary>
    private const int LeavesPerStep = 32;

    /// <summary>Aether's largest move in one step (its island solver caps the velocity to it).</summary>
    private const float MaxStepTravel = 2f;

    /// <summary>The world makes no joints, so a body without fixtures meets nothing in Aether.</summary>
    private static bool CanBeFree(PhysicsBody pb) =>
        pb.Fixtures == 0 && pb.IsDynamic && pb.AppliedFixedRotation && pb.Body.Enabled;

    /// <summary>Takes the body out of Aether's world, keeping its velocity here.</summary>
    private void MakeFree(PhysicsBody pb)
    {
        pb.FreeVelocity = pb.Body.LinearVelocity;
        pb.FreeForce = Vector2.Zero;
        // Asleep, Aether forgets its velocity and forces, and skips it when it solves.
        pb.Body.Awake = false;
        pb.Free = true;
        pb.FreeIndex = freeBodies.Count;
        freeBodies.Add(pb);
    }

    /// <summary>Hands the body back to Aether as it would stand had Aether moved it all along.</summary>
    private void EndFree(PhysicsBody pb)
    {
        DropFree(pb);
        var body = pb.Body;
        if (body.World == freeWorld)
        {
            freeWorld.Remove(body);
            world.Add(body);
        }
        body.Awake = true;
        body.LinearVelocity = pb.FreeVelocity;
        if (pb.FreeForce != Vector2.Zero)
        {
            var f = new AVector2(pb.FreeForce.X, pb.FreeForce.Y);
            body.ApplyForce(ref f);
        }
        pb.FreeVelocity = AVector2.Zero;
        pb.FreeForce = Vector2.Zero;
    }

    private void DropFree(PhysicsBody pb)
    {
        if (!pb.Free) return;
        var last = freeBodies[^1];
        freeBodies[pb.FreeIndex] = last;
        last.FreeIndex = pb.FreeIndex;
        freeBodies.RemoveAt(freeBodies.Count - 1);
        pb.FreeIndex = -1;
        pb.Free = false;
    }

    /// <summary>
    /// After the sync: bodies that gained a shape, a joint or another type since go back to Aether;
    /// free bodies still asleep in Aether's world leave it, a few a step.
    /// </summary>
    private void CheckFreeBodies()
    {
        var leaves = LeavesPerStep;
        for (var i = freeBodies.Count - 1; i >= 0; i--)
        {
            var pb = freeBodies[i];
            if (!CanBeFree(pb)) EndFree(pb);
            else if (leaves > 0 && pb.Body.World == world)
            {
                leaves--;
                world.Remove(pb.Body);
                freeWorld.Add(pb.Body);
            }
        }
    }

    /// <summary>
    /// Aether's island step for a lone body with fixed rotation: the force and damping on the
    /// velocity, the cap on a step's travel, then the move; no contact, no sleep (no body of the
    /// world may sleep).
    /// </summary>
    private void MoveFreeBodies(float dt)
    {
        var gravity = world.Gravity;
        for (var i = 0; i < freeBodies.Count; i++)
        {
            var pb = freeBodies[i];
            var body = pb.Body;
            var c = body.WorldCenter;
            var a = body.Rotation;
            var v = pb.FreeVelocity;
            // As Aether gathers a step's forces: onto a cleared sum.
            var force = AVector2.Zero + new AVector2(pb.FreeForce.X, pb.FreeForce.Y);
            pb.FreeForce = Vector2.Zero;
            var invMass = 1f / body.Mass;
            v += dt * (gravity + invMass * force);
            var w = 0f;
            v *= MathUtils.Clamp(1f - dt * body.LinearDamping, 0f, 1f);
            w *= MathUtils.Clamp(1f - dt * body.AngularDamping, 0f, 1f);
            var travel = dt * v;
            if (travel.LengthSquared() > MaxStepTravel * MaxStepTravel) v *= MaxStepTravel / travel.Length();
            c += dt * v;
            a += dt * w;
            pb.FreeVelocity = v;
            body.SetTransformIgnoreContacts(ref c, a);
        }
    }
}
