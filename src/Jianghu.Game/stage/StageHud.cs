using System.Globalization;
using System.Numerics;
using Jianghu.Engine.Graphics;
using Jianghu.Engine.Input;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game;

/// <summary>
/// The stage's heads-up display: health slots, item marks, companion count, hit flash, joystick, the
/// attack button and the boss's bar.
/// </summary>
public static class StageHud
{
    public const string AttackButtonName = "btn_attack";
    public const string BossBarName = "boss_hp";

    // Canvas pixels: 1280 × 720, origin at the centre, y up.
    private static readonly Vector2 PanelCentre = new(-440f, 296f);
    private static readonly Vector2 PanelSize = new(372f, 124f);
    private const float SlotSize = 50f;
    private const float SlotPitch = 56f;
    private const float SlotLeft = -150f;
    private const float TopRow = 24f;
    private const float BottomRow = -30f;
    private const float ItemSize = 46f;

    // The attack button sits under the right thumb, clear of the joystick's half of the screen.
    private static readonly Vector2 AttackCentre = new(500f, -220f);
    private const float AttackSize = 170f;

    // The boss's bar across the top middle.
    private static readonly Vector2 BossBarCentre = new(100f, 300f);
    private static readonly Vector2 BossBarSize = new(520f, 34f);
    private const float BossBarInset = 5f;
    private const float BossFaceSize = 84f;

    private static readonly Color PanelTint = new(20, 14, 10, 170);
    private static readonly Color FlashTint = new(200, 20, 20, 90);
    private static readonly Color TextOutline = new(30, 16, 8);

    public static GameObject Build(Scene scene, GameObject canvas)
    {
        var hp = scene.CreateObject("hp_layer", canvas);
        hp.Transform.LocalPosition = new Vector3(PanelCentre, 0f);
        var back = hp.AddBehaviour<UiImage>();
        back.Size = PanelSize;
        back.Tint = PanelTint;
        back.Roundness = 0.35f;

        for (var i = 0; i < 4; i++)
            Image(scene, hp, "img" + i.ToString(CultureInfo.InvariantCulture), "ui_hp2", new Vector2(SlotLeft + i * SlotPitch, TopRow), SlotSize);

        Image(scene, hp, "img_key", "sp_key", new Vector2(96f, TopRow), ItemSize).SetActive(false);
        Image(scene, hp, "img_shoot", "sp_shoot", new Vector2(146f, TopRow), ItemSize).SetActive(false);

        Image(scene, hp, "img_bro", "ui_bro", new Vector2(SlotLeft, BottomRow), ItemSize);
        var txtObj = scene.CreateObject("txt_bro", hp);
        txtObj.Transform.LocalPosition = new Vector3(SlotLeft + 90f, BottomRow, 0f);
        var txt = txtObj.AddBehaviour<UiText>();
        txt.Text = "x 0";
        txt.FontSize = 30f;
        txt.Size = new Vector2(130f, 40f);
        txt.Align = TextAlign.Left;
        txt.Fill = new Color(255, 236, 196);
        txt.Outline = TextOutline;
        // Fades while something the player must see stands under it, never so far that health is hard to read.
        hp.AddBehaviour<HudFade>().faded_alpha = HudFade.ReadableAlpha;
        return hp;
    }

    /// <summary>The red full-screen flash shown briefly when the hero takes a hit.</summary>
    public static GameObject BuildHitFlash(Scene scene, GameObject canvas)
    {
        var flash = scene.CreateObject("img_be_hit", canvas);
        var img = flash.AddBehaviour<UiImage>();
        img.Size = new Vector2(1280f, 720f);
        img.Tint = FlashTint;
        img.BlocksPointer = false;
        flash.SetActive(false);
        return flash;
    }

    public static VirtualJoystick BuildJoystick(Scene scene, GameObject canvas)
    {
        var obj = scene.CreateObject("joysk", canvas);
        var joy = obj.AddBehaviour<VirtualJoystick>();
        obj.Transform.LocalPosition = new Vector3(joy.RestPosition, 0f);
        return joy;
    }

    /// <summary>
    /// The on-screen attack button for pointer and touch players: a press is the Space key going down,
    /// so it reaches the hero through the same fixed step and counts once.
    /// </summary>
    public static UiButton BuildAttackButton(Scene scene, GameObject canvas)
    {
        var obj = scene.CreateObject(AttackButtonName, canvas);
        obj.Transform.LocalPosition = new Vector3(AttackCentre, 0f);
        var button = obj.AddBehaviour<UiButton>();
        button.Sprite = "btn_attack";
        button.Size = new Vector2(AttackSize, AttackSize);
        var input = scene.Engine.Input;
        button.OnClick = _ =>
        {
            input.TapKey(Key.Space);
        };
        return button;
    }

    /// <summary>The boss's portrait and bar, hidden until a boss appears.</summary>
    public static GameObject BuildBossBar(Scene scene, GameObject canvas)
    {
        var bar = scene.CreateObject(BossBarName, canvas);
        bar.Transform.LocalPosition = new Vector3(BossBarCentre, 0f);
        var back = scene.CreateObject("bar_bg", bar).AddBehaviour<UiImage>();
        back.Sprite = "bar_bg";
        back.Size = BossBarSize;
        var fill = scene.CreateObject("img_bar", bar).AddBehaviour<UiImage>();
        fill.Sprite = "bar_fill";
        fill.Size = BossBarSize - new Vector2(2f * BossBarInset);
        Image(scene, bar, "img_face", "face_boss0", new Vector2(-BossBarSize.X / 2f - BossFaceSize / 2f + 6f, 0f), BossFaceSize);
        bar.SetActive(false);
        return bar;
    }

    /// <summary>Shows <paramref name="left"/> of <paramref name="total"/> on the boss's bar, its fill shrinking to the left end.</summary>
    public static void SetBossBar(GameObject? bar, int left, int total)
    {
        if (bar == null) return;
        var fill = bar.FindRequired("img_bar");
        var full = BossBarSize.X - 2f * BossBarInset;
        var fraction = total > 0 ? Math.Clamp((float)left / total, 0f, 1f) : 0f;
        var image = fill.GetRequiredBehaviour<UiImage>();
        image.Size = new Vector2(full * fraction, image.Size.Y);
        fill.SetActive(fraction > 0f);
        fill.Transform.LocalPosition = new Vector3(-full / 2f + full * fraction / 2f, 0f, 0f);
    }

    private static GameObject Image(Scene scene, GameObject parent, string name, string sprite, Vector2 at, float size)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(at, 0f);
        var img = obj.AddBehaviour<UiImage>();
        img.Sprite = sprite;
        img.Size = new Vector2(size, size);
        return obj;
    }
}
