/*
 * Builds three independent pieces under the stage canvas: the status panel, the hit flash and the
 * joystick. Each builder returns its root object or behaviour, so the caller can keep it and drive
 * it later. Only the starting state is set here: the two item marks and the flash begin hidden,
 * and the companion count reads "x 0". Positions inside the status panel are relative to its
 * centre, not to the canvas.
 */
using System.Globalization;
using System.Numerics;
using Jianghu.Engine.Graphics;
using Jianghu.Engine.Input;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game;

/// <summary>The stage's heads-up display: health slots, item marks, companion count, hit flash, joystick.</summary>
public static class StageHud
{
    // Canvas pixels: 1280 × 720, origin at the centre, y up.
    private static readonly Vector2 PanelCentre = new(-440f, 296f);
    /// <summary>
    /// Centred at (-440, 296), this spans x -626 to -254 and y 234 to 358, just inside the canvas
    /// edges at -640 and 360.
    /// </summary>
    private static readonly Vector2 PanelSize = new(372f, 124f);
    private const float SlotSize = 50f;
    /// <summary>
    /// Centre to centre, so slots of 50 leave a gap of 6.
    /// </summary>
    private const float SlotPitch = 56f;
    private const float SlotLeft = -150f;
    private const float TopRow = 24f;
    private const float BottomRow = -30f;
    private const float ItemSize = 46f;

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

        // Slots img0 to img3 get centres at x -150, -94, -38 and 18; the last ends at 43, clear of
        // the key mark, which starts at 73. A fifth slot at 74 would overlap that mark.
        for (var i = 0; i < 4; i++)
            Image(scene, hp, "img" + i.ToString(CultureInfo.InvariantCulture), "ui_hp2", new Vector2(SlotLeft + i * SlotPitch, TopRow), SlotSize);

        Image(scene, hp, "img_key", "sp_key", new Vector2(96f, TopRow), ItemSize).SetActive(false);
        Image(scene, hp, "img_shoot", "sp_shoot", new Vector2(146f, TopRow), ItemSize).SetActive(false);

        Image(scene, hp, "img_bro", "ui_bro", new Vector2(SlotLeft, BottomRow), ItemSize);
        var txtObj = scene.CreateObject("txt_bro", hp);
        // The text box is placed by its centre: -60 with width 130 starts at -125, just right of
        // the icon's edge at -127. Widening it means moving the centre too.
        txtObj.Transform.LocalPosition = new Vector3(SlotLeft + 90f, BottomRow, 0f);
        var txt = txtObj.AddBehaviour<UiText>();
        txt.Text = "x 0";
        txt.FontSize = 30f;
        txt.Size = new Vector2(130f, 40f);
        txt.Align = TextAlign.Left;
        txt.Fill = new Color(255, 236, 196);
        txt.Outline = TextOutline;
        return hp;
    }

    /// <summary>The red full-screen flash shown briefly when the hero takes a hit.</summary>
    public static GameObject BuildHitFlash(Scene scene, GameObject canvas)
    {
        var flash = scene.CreateObject("img_be_hit", canvas);
        var img = flash.AddBehaviour<UiImage>();
        img.Size = new Vector2(1280f, 720f);
        img.Tint = FlashTint;
        // The flash covers the whole canvas, so blocking here would swallow touches for as long as
        // it shows.
        img.BlocksPointer = false;
        flash.SetActive(false);
        return flash;
    }

    public static VirtualJoystick BuildJoystick(Scene scene, GameObject canvas)
    {
        var obj = scene.CreateObject("joysk", canvas);
        var joy = obj.AddBehaviour<VirtualJoystick>();
        // The resting place comes from the joystick itself, so the behaviour has to be added
        // before the object can be positioned.
        obj.Transform.LocalPosition = new Vector3(joy.RestPosition, 0f);
        return joy;
    }

    /// <summary>
    /// Makes a square picture centred at a point relative to its parent, and returns the object so
    /// that the caller can hide it.
    /// </summary>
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
