using System.Globalization;
using System.Numerics;
using Jianghu.Engine.Graphics;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

using static Jianghu.Game.UiParts;

namespace Jianghu.Game;

/// <summary>The endless mode's panel: between two waves, three upgrades to choose one from. Every text it shows is here.</summary>
public static class EndlessPanels
{
    private const string OfferTitleFormat = "第 {0} 波已過";
    private const string OfferHint = "選一項強化，迎接下一波";
    private const float CardPitch = 300f;
    private static readonly Vector2 CardSize = new(260f, 250f);

    /// <summary>The upgrade panel under the stage canvas, hidden, with its three choices.</summary>
    public static GameObject BuildOffer(Scene scene, GameObject canvas, EndlessRun run)
    {
        var panel = StagePanels.Modal(scene, canvas, "ui_upgrade", Shade);
        Image(scene, panel, "bg", Vector2.Zero, new Vector2(1000f, 520f), "panel");
        Text(scene, panel, "txt_title", new Vector2(0f, 190f), new Vector2(600f, 60f), "", 44f, Gold, Ink);
        Text(scene, panel, "txt_hint", new Vector2(0f, 135f), new Vector2(700f, 40f), OfferHint, 26f, Ink, null);
        for (var i = 0; i < EndlessUpgrades.Offered; i++)
        {
            var n = i.ToString(CultureInfo.InvariantCulture);
            var card = Button(scene, panel, "btn_up" + n, new Vector2((i - 1) * CardPitch, -60f), CardSize, "btn_gold", "", i, run.btnUpgrade);
            card.IsDefaultFocus = i == 0;
            Text(scene, card.GameObject, "txt_name", new Vector2(0f, 62f), new Vector2(230f, 50f), "", 34f, Color.White, Ink);
            Image(scene, card.GameObject, "img_icon", new Vector2(0f, 8f), Vector2.Zero, "");
            Text(scene, card.GameObject, "txt_says", new Vector2(0f, -52f), new Vector2(220f, 60f), "", 24f, Ink, null);
        }
        return panel;
    }

    /// <summary>The wave on the field, told across the top of the screen while the run goes on; empty before the first.</summary>
    public static UiText BuildWaveLabel(Scene scene, GameObject canvas)
    {
        var label = Text(scene, canvas, "txt_wave", WaveLabelAt, new Vector2(320f, 56f), "", 38f, Gold, Ink);
        label.GameObject.AddBehaviour<HudFade>().faded_alpha = HudFade.ReadableAlpha;
        return label;
    }

    private static readonly Vector2 WaveLabelAt = new(0f, 318f);

    /// <summary>Writes the wave just come through and the upgrades on offer (fewer than three hides the rest).</summary>
    public static void ShowOffer(GameObject panel, EndlessUpgrade[] offered, int wave)
    {
        panel.FindRequired("txt_title").GetRequiredBehaviour<UiText>().Text = string.Format(CultureInfo.InvariantCulture, OfferTitleFormat, wave);
        for (var i = 0; i < EndlessUpgrades.Offered; i++)
        {
            var card = panel.FindRequired("btn_up" + i.ToString(CultureInfo.InvariantCulture));
            card.SetActive(i < offered.Length);
            if (i >= offered.Length) continue;
            card.FindRequired("txt_name").GetRequiredBehaviour<UiText>().Text = EndlessUpgrades.NameOf(offered[i]);
            card.FindRequired("txt_says").GetRequiredBehaviour<UiText>().Text = EndlessUpgrades.SaysOf(offered[i]);
            var (sprite, w, h) = EndlessUpgrades.IconOf(offered[i]);
            var icon = card.FindRequired("img_icon").GetRequiredBehaviour<UiImage>();
            icon.Sprite = sprite;
            icon.Size = new Vector2(w, h);
        }
    }
}
