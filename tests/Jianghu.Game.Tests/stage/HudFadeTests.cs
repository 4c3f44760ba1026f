using System.Numerics;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game.Tests;

/// <summary>The health panel and the gear button fade while something the player must see is under them.</summary>
public class HudFadeTests
{
    private static readonly object StandStill = new();

    /// <summary>Frames of a 60 Hz window: the camera and the fades run in real time.</summary>
    private static void Frames(WorldStage s, int n)
    {
        for (var i = 0; i < n; i++) s.Engine.RunFrame(1f / 60f);
    }

    /// <summary>Where on the map a point of the canvas (reference pixels, origin at the centre) lies now.</summary>
    private static Vector2 MapPointAt(WorldStage s, Vector2 canvas)
    {
        var camera = s.Game.main_cvc;
        return camera.ViewCentre + canvas * (camera.ViewHeight / 720f);
    }

    private static GameObject What(WorldStage s, string what) => what switch
    {
        "follower" => s.Followers[0],
        "portal" => s.All<CS>()[0].GameObject,
        "pickup" => s.All<SpItem>().First(i => i.GameObject.ActiveInHierarchy).GameObject,
        "companion" => s.All<BroMap>().First(b => b.GameObject.ActiveInHierarchy).GameObject,
        "enemy" => s.All<Enemy>().First(e => e.GameObject.ActiveInHierarchy).GameObject,
        _ => throw new ArgumentException(what),
    };

    public static TheoryData<string, string> Cases => new()
    {
        { "follower", "hp_layer" },
        { "portal", "btn_menu" },
        { "pickup", "hp_layer" },
        { "companion", "btn_menu" },
        { "enemy", "btn_menu" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hud_piece_fades_while_something_stands_under_it_and_comes_back_when_it_has_gone(string what, string pieceName)
    {
        using var s = new WorldStage(() => { Logo.brother_list.Add(0); Logo.get_bro_num = 1; });
        var piece = s.Game.hp_layer.Parent!.FindRequired(pieceName).GetRequiredBehaviour<UiElement>();
        Frames(s, 30);
        Assert.Equal(1f, piece.Alpha);
        // Held still, so nothing walks off by itself meanwhile.
        StagePause.Of(s.Engine).Hold(StandStill);
        var obj = What(s, what);

        obj.Transform.Position = Depth.At(MapPointAt(s, piece.CanvasCentre));
        Frames(s, 20);
        // The health panel stays readable; the gear, which only leads to the menu, fades further.
        Assert.Equal(pieceName == "hp_layer" ? HudFade.ReadableAlpha : HudFade.FadedAlpha, piece.Alpha);

        obj.Transform.Position = Depth.At(MapPointAt(s, new Vector2(0f, -200f)));
        Frames(s, 20);
        Assert.Equal(1f, piece.Alpha);
    }

    [Fact]
    public void The_health_panel_fades_while_the_hero_stands_in_the_maps_top_left_corner()
    {
        using var s = new WorldStage();
        var panel = s.Game.hp_layer.GetRequiredBehaviour<UiElement>();
        var outline = s.Game.gk_layer[s.Game.map_index].GetRequiredBehaviour<MapOutline>().Points;
        var corner = new Vector2(outline.Min(p => p.X), outline.Max(p => p.Y));
        var start = s.HeroAt;

        // The view stops at the map's edge, so the hero in the corner stands at the screen's corner.
        s.MoveHero(corner + new Vector2(0.8f, -0.9f));
        StagePause.Of(s.Engine).Hold(StandStill);
        Frames(s, 90);
        Assert.Equal(HudFade.ReadableAlpha, panel.Alpha);

        s.MoveHero(start);
        Frames(s, 90);
        Assert.Equal(1f, panel.Alpha);
    }
}
