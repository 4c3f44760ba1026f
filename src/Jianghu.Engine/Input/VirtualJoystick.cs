using System.Numerics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Input;

/// <summary>
/// The on-screen stick as a UI control: dragged or not, a deflection of −1..1 per axis, an axis speed
/// per axis, and on/off. Speed values are deflection × axis speed × delta time. The host drives it from
/// the pointer drag, the keyboard and the gamepad; tests call <see cref="Drag"/> and <see cref="Release"/>.
/// </summary>
public sealed class VirtualJoystick : Behaviour
{
    /// <summary>Radius of the stick's travel in canvas pixels, for pointer drags.</summary>
    public float Radius = 110f;

    /// <summary>Where the stick rests, in canvas coordinates, when not dragged.</summary>
    public Vector2 RestPosition = new(-470f, -200f);

    /// <summary>The area (canvas coordinates, left half of the screen) in which a press grabs the stick.</summary>
    public Vector2 AreaMin = new(-640f, -360f);
    public Vector2 AreaMax = new(0f, 100f);

    public float HorizontalAxisSpeed = 1f;
    public float VerticalAxisSpeed = 1f;

    private bool isOn = true;
    private bool dragged;
    private Vector2 deflection;

    public bool IsOn => isOn;

    // The UI knows the scene's sticks: while one is live and no panel is up, the arrow keys steer it, not the focus.
    protected internal override void OnCreate() => Engine.Ui.RegisterStick(this);

    protected internal override void OnDestroyed() => Engine.Ui.UnregisterStick(this);

    /// <summary>Dragged and switched on.</summary>
    public bool IsDragged => isOn && dragged;

    public float Horizontal => IsDragged ? deflection.X : 0f;
    public float Vertical => IsDragged ? deflection.Y : 0f;

    public float HorizontalSpeedValue => Horizontal * HorizontalAxisSpeed * Engine.Time.DeltaTime;
    public float VerticalSpeedValue => Vertical * VerticalAxisSpeed * Engine.Time.DeltaTime;

    /// <summary>Where the pointer grabbed the stick (canvas coordinates), for drawing.</summary>
    public Vector2 GrabCentre { get; private set; }
    public bool PointerOwned { get; private set; }

    /// <summary>Everything a drag or release from outside the loop changes, read and put back bit for bit by replays.</summary>
    internal (bool Dragged, Vector2 Deflection, bool PointerOwned, Vector2 GrabCentre) HostState
    {
        get => (dragged, deflection, PointerOwned, GrabCentre);
        set => (dragged, deflection, PointerOwned, GrabCentre) = value;
    }

    public void SetOn(bool on)
    {
        isOn = on;
        if (!on) { dragged = false; deflection = Vector2.Zero; PointerOwned = false; }
    }

    /// <summary>Deflects the stick; components are clamped so the deflection stays within the unit circle.</summary>
    public void Drag(float horizontal, float vertical)
    {
        if (!isOn) return;
        var d = new Vector2(horizontal, vertical);
        if (d.LengthSquared() > 1f) d = Vector2.Normalize(d);
        deflection = d;
        dragged = true;
    }

    public void Release()
    {
        dragged = false;
        deflection = Vector2.Zero;
        PointerOwned = false;
    }

    /// <summary>Pointer handling: a press inside the area grabs the stick, moving drags it, release lets go.</summary>
    public bool HandlePointer(Vector2 position, bool pressed, bool held)
    {
        if (!isOn) return false;
        if (pressed && position.X >= AreaMin.X && position.X <= AreaMax.X && position.Y >= AreaMin.Y && position.Y <= AreaMax.Y)
        {
            PointerOwned = true;
            GrabCentre = position;
        }
        if (!PointerOwned) return false;
        if (!held) { Release(); return true; }
        var d = (position - GrabCentre) / Radius;
        Drag(d.X, d.Y);
        return true;
    }
}
