using System.Numerics;
using Jianghu.Engine.Physics;

namespace Jianghu.Engine.Tests.Physics;

public class RayCastTests
{
    /// <summary>Two walls across the x axis at x = 2 (layer 1) and x = 4 (layer 2), a trigger circle at x = 6 (layer 3), a sensor if asked.</summary>
    private static PhysicsScene Corridor(bool sensorZone = false)
    {
        var w = new PhysicsScene();
        // Meeting one layer only makes the zone a sensor, which is no Aether fixture.
        if (sensorZone) w.Engine.Physics.Layers.CollidesOnlyWith(3, 1);
        w.Box("near", new Vector2(2f, 0f), new Vector2(0.5f, 2f), layer: 1);
        w.Box("far", new Vector2(4f, 0f), new Vector2(0.5f, 2f), layer: 2);
        w.Circle("zone", new Vector2(6f, 0f), 0.5f, trigger: true, body: BodyType.Static, layer: 3);
        w.Steps(1);
        return w;
    }

    [Theory]
    // mask, from, to, expected tag (null: nothing met), expected x of the point
    [InlineData(0b1110u, 0f, 0f, 8f, 0f, "near", 1.75f)]   // the nearest of several
    [InlineData(0b1100u, 0f, 0f, 8f, 0f, "far", 3.75f)]    // layers outside the mask are passed through
    [InlineData(0b1000u, 0f, 0f, 8f, 0f, "zone", 5.5f)]    // triggers are met too
    [InlineData(0b1110u, 8f, 0f, 0f, 0f, "zone", 6.5f)]    // from the other side, the other face
    [InlineData(0b1000u, 0f, 0f, 8f, 0f, "zone", 5.5f, true)]     // a sensor is met too
    [InlineData(0b1110u, 8f, 0f, 0f, 0f, "zone", 6.5f, true)]     // and is the nearest
    [InlineData(0b1110u, 0f, 0f, 8f, 0f, "near", 1.75f, true)]    // or is not
    [InlineData(0b0110u, 8f, 0f, 0f, 0f, "far", 4.25f, true)]     // or is not asked for
    [InlineData(0b1110u, 0f, 0f, 1.5f, 0f, null, 0f)]      // short of the wall
    [InlineData(0b1110u, 0f, 1.5f, 8f, 1.5f, null, 0f)]    // passing above the walls
    [InlineData(0b0010u, 2f, 0f, 3f, 0f, null, 0f)]        // starting inside the wall: it is not met
    [InlineData(0b1110u, 1f, 0f, 1f, 0f, null, 0f)]        // no length
    public void A_ray_meets_the_nearest_collider_of_the_asked_layers(uint mask, float fx, float fy, float tx, float ty, string? tag, float hitX, bool sensorZone = false)
    {
        var w = Corridor(sensorZone);

        var met = w.Engine.Physics.RayCast(new Vector2(fx, fy), new Vector2(tx, ty), mask, out var hit);

        Assert.Equal(tag, met ? hit.Collider.GameObject.Tag : null);
        if (!met) return;
        Assert.Equal(hitX, hit.Point.X, 3);
        Assert.Equal(fy, hit.Point.Y, 3);
        Assert.Equal(MathF.Sign(fx - tx), hit.Normal.X, 3);
        Assert.Equal((hitX - fx) / (tx - fx), hit.Fraction, 3);
        w.AssertNoExceptions();
    }

    [Fact]
    public void A_wall_removed_or_moved_away_no_longer_blocks()
    {
        var w = new PhysicsScene();
        var wall = w.Box("wall", new Vector2(2f, 0f), new Vector2(0.5f, 2f), layer: 1);
        var door = w.Box("door", new Vector2(3f, 0f), new Vector2(0.5f, 2f), layer: 1);
        w.Steps(1);
        var physics = w.Engine.Physics;
        Assert.True(physics.RayCast(Vector2.Zero, new Vector2(5f, 0f), 0b10u, out var hit));
        Assert.Equal("wall", hit.Collider.GameObject.Tag);

        wall.SetActive(false);
        PhysicsScene.MoveTo(door, new Vector2(3f, 10f));
        w.Steps(1);

        Assert.False(physics.RayCast(Vector2.Zero, new Vector2(5f, 0f), 0b10u, out _));
        w.AssertNoExceptions();
    }
}
