/*
 * Checks Affine.Of against the engine's own Transform.TransformPoint. Each case builds a chain of
 * root, parent and child, sends the same four points through both, and compares the results in x
 * and y.
 */
using System.Numerics;
using Jianghu.Desktop.Rendering;
using Jianghu.Engine;
using Jianghu.Engine.Scenes;

namespace Jianghu.Desktop.Tests;

/// <summary>The renderer's placement of an object maps points exactly as its transform chain does.</summary>
public sealed class AffineTests
{
    /// <summary>
    /// Negative scales mirror. Uneven parent scale over a turned child produces a shear, which one
    /// rotation and one scale cannot express, so those rows catch a placement that merely adds
    /// angles and multiplies scales.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float> Chains => new()
    {
        // name, parent rotation, parent scale x, parent scale y, child rotation, child scale x
        { "plain", 0f, 1f, 1f, 0f, 1f },
        { "turned parent", 37f, 1f, 1f, 0f, 1f },
        { "turned both", 37f, 1f, 1f, -110f, 1f },
        { "uneven scale under a turn", 25f, 2f, 0.5f, 60f, 1.5f },
        { "mirrored parent", 0f, -1f, 1f, 45f, 1f },
        { "mirrored child under a turned, squashed parent", -70f, 1.2f, 0.3f, 15f, -2f },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void An_objects_placement_maps_points_as_its_transform_chain_does(string name, float parentTurn, float parentSx, float parentSy, float childTurn, float childSx)
    {
        var engine = new GameEngine();
        var scene = engine.Scene;
        var root = scene.CreateObject("root");
        // The root is moved and turned in every case, so even the "plain" row tests more than an
        // identity parent.
        root.Transform.LocalPosition = new Vector3(-3f, 4f, 0f);
        root.Transform.LocalRotation = 10f;
        var parent = scene.CreateObject("parent", root);
        parent.Transform.LocalPosition = new Vector3(1.5f, -2f, 0f);
        parent.Transform.LocalRotation = parentTurn;
        parent.Transform.LocalScale = new Vector3(parentSx, parentSy, 1f);
        var child = scene.CreateObject("child", parent);
        child.Transform.LocalPosition = new Vector3(0.5f, 2f, 0f);
        child.Transform.LocalRotation = childTurn;
        child.Transform.LocalScale = new Vector3(childSx, 0.8f, 1f);

        var m = Affine.Of(child.Transform);
        // The origin shows the translation and the two unit points show the axes, which together
        // fix an affine map; the last point checks that they combine.
        foreach (var p in new[] { Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 1f), new Vector2(-2.5f, 3f) })
        {
            var expected = child.Transform.TransformPoint(new Vector3(p, 0f));
            var got = m.Apply(p);
            Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), got) < 1e-4f, $"{name}: {p} went to {got}, the chain says {expected}");
        }
    }
}
