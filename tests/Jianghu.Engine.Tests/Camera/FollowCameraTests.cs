/*
 * Checks where a follow camera puts the centre of its view, with and without confining bounds.
 * Each test moves the target, then either snaps the camera or runs engine frames, and reads
 * ViewCentre. The constructor builds a fresh engine, target and camera for each case, and the
 * expected numbers rest on its view size of 20 × 10.
 */
using System.Numerics;
using Jianghu.Engine.Camera;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Tests.Camera;

public class FollowCameraTests
{
    private readonly GameEngine engine = new();
    private readonly FollowCamera camera;
    private readonly Transform target;

    // View 10 × 20 (height 10, aspect 2): half extents 10 and 5.
    public FollowCameraTests()
    {
        target = engine.Scene.CreateObject("hero").Transform;
        camera = new FollowCamera { Target = target, ViewHeight = 10f, Aspect = 2f };
        engine.Scene.CreateObject("camera").AttachBehaviour(camera);
    }

    private static Vector2[] Box(float minX, float minY, float maxX, float maxY) =>
        [new(minX, minY), new(maxX, minY), new(maxX, maxY), new(minX, maxY)];

    /// <summary>
    /// The centre may go no nearer to an edge than half the view: x stays within ±(50 − 10) = ±40
    /// and y within ±(30 − 5) = ±25, so a target at (60, −60) gives (40, −25).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]          // well inside: on the target
    [InlineData(-48f, 3f, -40f, 3f)]      // left edge
    [InlineData(49f, -2f, 40f, -2f)]      // right edge
    [InlineData(5f, 29f, 5f, 25f)]        // top edge
    [InlineData(-3f, -35f, -3f, -25f)]    // bottom edge
    [InlineData(60f, -60f, 40f, -25f)]    // a corner
    public void The_view_stays_inside_the_map_on_every_side(float tx, float ty, float cx, float cy)
    {
        camera.Confine(Box(-50f, -30f, 50f, 30f));
        target.LocalPosition = new Vector3(tx, ty, 0f);

        camera.SnapToTarget();

        Assert.Equal(new Vector2(cx, cy), camera.ViewCentre);
    }

    [Fact]
    public void On_an_axis_where_the_map_is_smaller_than_the_view_the_view_is_centred_on_it()
    {
        // 12 wide (view 20) but 40 tall (view 10): x centred, y still follows.
        camera.Confine([new(2f, -20f), new(14f, -20f), new(8f, 20f)]);
        // The target is off the middle in x, so following it would show; the expected 8 is (2 +
        // 14) / 2, while y = 4 lies within −15 to 15.
        target.LocalPosition = new Vector3(13f, 4f, 0f);

        camera.SnapToTarget();

        Assert.Equal(new Vector2(8f, 4f), camera.ViewCentre);
    }

    [Fact]
    public void Null_lifts_the_confinement()
    {
        camera.Confine(Box(-5f, -5f, 5f, 5f));
        target.LocalPosition = new Vector3(100f, -100f, 0f);
        camera.SnapToTarget();
        Assert.Equal(Vector2.Zero, camera.ViewCentre);

        camera.Confine(null);
        camera.SnapToTarget();

        Assert.Null(camera.Bounds);
        Assert.Equal(new Vector2(100f, -100f), camera.ViewCentre);
    }

    [Fact]
    public void It_closes_in_on_the_target_smoothly_in_real_time_even_while_paused()
    {
        // This step settles the camera on the target at the origin, so the move below opens a gap
        // of exactly 10.
        engine.Step();
        Assert.Equal(Vector2.Zero, camera.ViewCentre);
        target.LocalPosition = new Vector3(10f, 0f, 0f);
        engine.Time.TimeScale = 0f;

        engine.RunFrame(0.1f);
        var first = camera.ViewCentre.X;
        // One frame closes 1 − e^(−smoothing × dt) of the gap.
        Assert.Equal(10f * (1f - MathF.Exp(-0.6f)), first, 4);

        // After 61 frames about e^(−36.6) of the gap is left, far below three decimals.
        for (var i = 0; i < 60; i++) engine.RunFrame(0.1f);
        Assert.Equal(10f, camera.ViewCentre.X, 3);
    }

    [Fact]
    public void It_starts_on_its_target_and_stays_confined_while_following()
    {
        // The x limit is 15 − 10 = 5, and checking each frame would catch a slide in from
        // elsewhere.
        target.LocalPosition = new Vector3(30f, 0f, 0f);
        camera.Confine(Box(-15f, -10f, 15f, 10f));

        for (var i = 0; i < 5; i++)
        {
            engine.RunFrame(0.016f);
            Assert.Equal(new Vector2(5f, 0f), camera.ViewCentre);
        }
    }
}
