using System.Numerics;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Tests.Physics;

/// <summary>
/// A moving body whose only shape is a sensor (a knife) is moved by the physics world itself, not
/// by Aether. Two worlds run the same script side by side: in one the knife's circle is a sensor, in
/// the other the same circle is an Aether fixture that meets nothing; the knives must stay equal to
/// the bit, through forces, damping, the cap on a step's travel, teleports, a disabled body, a solid
/// shape added and taken away, and a change of body type.
/// </summary>
public class FreeBodyTests
{
    private const int KnifeLayer = 1, TargetLayer = 2, LoneLayer = 3;

    private sealed class Rig
    {
        public readonly PhysicsScene W = new();
        public readonly GameObject Knife;
        public readonly Body2D Body;
        private Collider2D? solid;

        public Rig(bool sensor)
        {
            var layers = W.Engine.Physics.Layers;
            // Knives meet only targets: their triggers are sensors. The other world's layer meets itself, so its trigger is a fixture.
            layers.CollidesOnlyWith(KnifeLayer, sensor ? [TargetLayer] : [TargetLayer, KnifeLayer]);
            layers.CollidesOnlyWith(LoneLayer, []);
            W.Circle("target", new Vector2(50f, 50f), 1f, body: BodyType.Static, layer: TargetLayer);
            Knife = W.Circle("knife", new Vector2(0.3f, -0.7f), 0.2f, trigger: true, layer: KnifeLayer);
            Body = Knife.GetRequiredBehaviour<Body2D>();
            Body.Mass = 0.7f;
            Body.LinearDamping = 3f;
        }

        public bool Free => Body.Physics!.Free;

        public void Before(int step)
        {
            // A push every step, now and then one hard enough to hit the cap on a step's travel.
            Body.AddForce(new Vector2(MathF.Sin(step * 0.37f) * 40f, MathF.Cos(step * 0.21f) * 25f) * (step % 17 == 0 ? 300f : 1f));
            switch (step)
            {
                case 40: PhysicsScene.MoveTo(Knife, new Vector2(-3.1f, 2.9f)); break;
                case 60: Body.Enabled = false; break;
                case 70: Body.Enabled = true; break;
                case 90:
                    solid = Knife.AddBehaviour<Collider2D>();
                    solid.Radius = 0.1f;
                    solid.Layer = LoneLayer;
                    break;
                case 110: solid!.Enabled = false; break;
                case 130: Body.BodyType = BodyType.Kinematic; break;
                case 140: Body.BodyType = BodyType.Dynamic; break;
                case 150: Body.LinearDamping = 0.5f; Body.Mass = 2f; break;
            }
        }
    }

    [Fact]
    public void A_body_with_only_a_sensor_moves_to_the_bit_as_Aether_moves_one_with_a_shape()
    {
        var free = new Rig(sensor: true);
        var solid = new Rig(sensor: false);
        var freeSteps = 0;
        for (var step = 0; step < 200; step++)
        {
            free.Before(step);
            solid.Before(step);
            free.W.Steps(1);
            solid.W.Steps(1);
            if (free.Free) freeSteps++;
            Assert.False(solid.Free);
            Assert.True(free.Knife.Transform.Position == solid.Knife.Transform.Position,
                $"step {step}: {free.Knife.Transform.Position} against {solid.Knife.Transform.Position}");
            Assert.True(free.Body.Velocity == solid.Body.Velocity, $"step {step}: {free.Body.Velocity} against {solid.Body.Velocity}");
        }
        // Free but while disabled, with a solid shape or kinematic.
        Assert.InRange(freeSteps, 120, 160);
        Assert.NotEqual(Vector3.Zero, free.Knife.Transform.Position);
        free.W.AssertNoExceptions();
        solid.W.AssertNoExceptions();
    }

    [Fact]
    public void A_free_body_given_a_solid_shape_meets_the_world_again_and_goes_when_removed()
    {
        var w = new PhysicsScene();
        w.Engine.Physics.Layers.CollidesOnlyWith(KnifeLayer, [TargetLayer]);
        w.Engine.Physics.Layers.CollidesOnlyWith(LoneLayer, [TargetLayer]);
        var wall = w.Circle("wall", new Vector2(0.5f, 0f), 0.3f, body: BodyType.Static, layer: TargetLayer);
        var knife = w.Circle("knife", new Vector2(5f, 0f), 0.2f, trigger: true, layer: KnifeLayer);
        var body = knife.GetRequiredBehaviour<Body2D>();
        w.Steps(2);
        Assert.True(body.Physics!.Free);

        // Moved onto the wall, then given a solid shape: the contact is Aether's, in the world the wall is in.
        PhysicsScene.MoveTo(knife, Vector2.Zero);
        var solid = knife.AddBehaviour<Collider2D>();
        solid.Radius = 0.2f;
        solid.Layer = LoneLayer;
        w.Steps(1);
        Assert.False(body.Physics!.Free);
        Assert.Contains("begin:knife@", string.Join(" ", PhysicsScene.Log(wall).Lines));

        // Free again once the solid shape goes, then removed while free.
        solid.Enabled = false;
        w.Steps(2);
        Assert.True(body.Physics!.Free);
        w.Engine.Destroy(knife);
        w.Steps(2);
        Assert.True(knife.IsDestroyed);
        w.AssertNoExceptions();
    }
}
