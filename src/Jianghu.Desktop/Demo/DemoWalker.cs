using System.Numerics;
using Jianghu.Engine.Animation;
using Jianghu.Engine.Camera;
using Jianghu.Engine.Input;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Desktop.Demo;

/// <summary>The demo's swordsman: walks with the joystick, faces his way, swings on Space; the camera trails him.</summary>
internal sealed class DemoWalker : Behaviour
{
    public const string IdleClip = "dj";
    public const string WalkClip = "xz";
    public const string StrikeClip = "atk0";

    private const float Speed = 3.2f;
    private const float FaceThreshold = 0.05f;
    private const float BobHeight = 0.05f;
    private const float BobRate = 14f;
    private const float SwingTime = 0.3f;
    private const float CameraCatchUp = 5f;
    private static readonly Vector2 Bounds = new(13f, 4.5f);

    public FollowCamera? Camera;
    public VirtualJoystick? Joystick;
    public bool Autoplay;

    /// <summary>The bot presses it once, a second into its walk, to show the advert overlay.</summary>
    public UiButton? AdvertButton;
    private const float BotAdvertAt = 1f;
    private bool botPressedAdvert;

    /// <summary>The rigged figure, when the art is there; otherwise the drawn figure bobs and tilts.</summary>
    public SkeletonAnimation? Animation;

    private GameObject? body;
    private float walkPhase;
    private float swing;

    protected override void OnStart() => body = GameObject.Find("body");

    protected override void OnFixedStep()
    {
        var dt = Time.DeltaTime;
        if (Autoplay && Joystick is { IsOn: true, PointerOwned: false })
        {
            // Wander in a slow loop.
            var t = (float)Time.Time * 0.6f;
            Joystick.Drag(MathF.Cos(t), MathF.Sin(t * 1.7f) * 0.6f);
            if (!botPressedAdvert && Time.Time >= BotAdvertAt && AdvertButton != null)
            {
                botPressedAdvert = true;
                AdvertButton.Click();
            }
        }
        var move = Joystick is null ? Vector2.Zero : new Vector2(Joystick.Horizontal, Joystick.Vertical);
        var p = Transform.LocalPosition;
        p.X = Math.Clamp(p.X + move.X * Speed * dt, -Bounds.X, Bounds.X);
        p.Y = Math.Clamp(p.Y + move.Y * Speed * dt, -Bounds.Y, Bounds.Y);
        p.Z = p.Y - 20f; // lower stands in front
        Transform.LocalPosition = p;

        // Drawn facing −x; mirror to face +x.
        if (move.X > FaceThreshold) Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        else if (move.X < -FaceThreshold) Transform.LocalScale = Vector3.One;

        walkPhase = move == Vector2.Zero ? 0f : walkPhase + dt * BobRate;
        if (Input.GetKeyDown(Key.Space))
        {
            swing = SwingTime;
            Animation?.Play(StrikeClip, 1);
        }
        swing = MathF.Max(0f, swing - dt);
        if (Animation != null)
        {
            // The strike plays out; then walk or stand.
            var want = move == Vector2.Zero ? IdleClip : WalkClip;
            if (swing <= 0f && Animation.CurrentClip != want) Animation.Play(want, -1);
        }
        else if (body != null)
        {
            body.Transform.LocalPosition = new Vector3(0f, MathF.Abs(MathF.Sin(walkPhase)) * BobHeight, 0f);
            body.Transform.LocalRotation = swing > 0f ? MathF.Sin(swing / SwingTime * MathF.PI) * 25f : 0f;
        }
    }

    protected override void OnFrame()
    {
        if (Camera == null) return;
        var target = new Vector2(Transform.Position.X, Transform.Position.Y + 1f);
        var k = 1f - MathF.Exp(-CameraCatchUp * Time.UnscaledDeltaTime);
        Camera.ViewCentre += (target - Camera.ViewCentre) * k;
    }
}
