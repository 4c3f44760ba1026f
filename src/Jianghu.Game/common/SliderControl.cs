using System.Globalization;
using System.Numerics;
using Jianghu.Engine.Graphics;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game;

/// <summary>
/// A value from 0 to 1 on a track: dragged along with the pointer, set by a press on the track, or
/// stepped by a tenth with Left and Right while the track has the keyboard or pad focus. It reports
/// each change at once, so a volume is heard as it moves.
/// </summary>
public sealed class SliderControl : Behaviour
{
    public const float Step = 0.1f;
    private const float TrackHeight = 14f;
    private const float KnobSize = 34f;
    private static readonly Color TrackInk = new(59, 36, 18, 200);
    private static readonly Color FillGold = Color.Hex("#e0a63a");
    private static readonly Color KnobCream = Color.Hex("#fff6e0");

    private UiButton track = null!;
    private UiImage fill = null!;
    private GameObject knob = null!;
    private UiText shown = null!;
    private float width;

    public float Value { get; private set; }

    /// <summary>Called with the new value after each change the player makes.</summary>
    public Action<float>? OnChanged;

    /// <summary>The track the focus and the pointer take.</summary>
    public UiButton Track => track;

    /// <summary>Builds a slider <paramref name="width"/> wide centred at <paramref name="at"/> under <paramref name="parent"/>, its percentage to the right.</summary>
    public static SliderControl Build(Scene scene, GameObject parent, string name, Vector2 at, float width, float value)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(at, 0f);
        var slider = obj.AddBehaviour<SliderControl>();
        slider.width = width;
        var back = UiParts.Image(scene, obj, "track_back", Vector2.Zero, new Vector2(width, TrackHeight), "");
        back.Tint = TrackInk;
        back.Roundness = 1f;
        slider.fill = UiParts.Image(scene, obj, "track_fill", Vector2.Zero, new Vector2(0f, TrackHeight), "");
        slider.fill.Tint = FillGold;
        slider.fill.Roundness = 1f;
        slider.knob = scene.CreateObject("knob", obj);
        var rim = UiParts.Image(scene, slider.knob, "rim", Vector2.Zero, new Vector2(KnobSize, KnobSize), "");
        rim.Tint = UiParts.Ink;
        rim.Roundness = 1f;
        var face = UiParts.Image(scene, slider.knob, "face", Vector2.Zero, new Vector2(KnobSize - 8f, KnobSize - 8f), "");
        face.Tint = KnobCream;
        face.Roundness = 1f;
        // The track's button spans the knob's travel, a little taller than the knob, so it is easy to hit.
        slider.track = UiParts.Button(scene, obj, "btn_track", Vector2.Zero, new Vector2(width + KnobSize, KnobSize + 16f), "", "", 0, _ => { });
        slider.track.Tint = Color.Transparent;
        slider.track.OnAdjust = by => slider.Set(slider.Value + by * Step, notify: true);
        slider.shown = UiParts.Text(scene, obj, "txt_value", new Vector2(width / 2f + 58f, 0f), new Vector2(90f, 40f), "", 26f, UiParts.Ink, null);
        slider.Set(value, notify: false);
        return slider;
    }

    /// <summary>Sets the value (kept to 0..1, rounded to a hundredth) and shows it.</summary>
    public void Set(float value, bool notify)
    {
        var v = float.IsFinite(value) ? Math.Clamp(MathF.Round(value * 100f) / 100f, 0f, 1f) : 1f;
        var changed = v != Value;
        if (!changed && shown.Text.Length > 0) return;
        Value = v;
        var left = -width / 2f;
        fill.Size = new Vector2(width * v, TrackHeight);
        fill.Transform.LocalPosition = new Vector3(left + width * v / 2f, 0f, 0f);
        knob.Transform.LocalPosition = new Vector3(left + width * v, 0f, 0f);
        shown.Text = ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        if (changed && notify) OnChanged?.Invoke(v);
    }

    protected override void OnFrame()
    {
        // Held on the track: the knob follows the pointer.
        if (!ReferenceEquals(Engine.Ui.PressedButton, track)) return;
        var x = Engine.Input.PointerPosition.X - track.CanvasCentre.X;
        var scale = MathF.Abs(track.Transform.LossyScale.X);
        Set(0.5f + x / (width * (scale > 0f ? scale : 1f)), notify: true);
    }
}
