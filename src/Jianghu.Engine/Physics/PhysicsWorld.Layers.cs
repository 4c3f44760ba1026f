namespace Jianghu.Engine.Physics;

// Layer filtering: the layer matrix handed to Aether's categories, and pairs found at once after a change.
public sealed partial class PhysicsWorld
{
    // ---------------------------------------------------------------- layers

    private void ApplyLayers()
    {
        appliedLayersVersion = Layers.Version;
        sensorLayers = FindSensorLayers();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Fixture is { } f) f.CollidesWith = Layers.CollidesWithOf(c.AppliedLayer);
            if ((c.SensorShape != null) != WantsSensor(c)) migrateScratch.Add(c);
        }
        if (colliders.Count > 0) FindNewPairsNow(colliders[0].Owner!);
    }

    /// <summary>
    /// Re-places the body where it is, which updates its broadphase boxes and pairs every box that
    /// moved or was refiltered, so the contacts begin in this step rather than the next (Aether's
    /// own pair search is internal).
    /// </summary>
    private static void FindNewPairsNow(PhysicsBody owner)
    {
        var p = owner.Body.Position;
        owner.Body.SetTransform(ref p, owner.Body.Rotation);
    }
}
