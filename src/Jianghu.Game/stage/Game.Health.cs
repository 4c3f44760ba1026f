using Jianghu.Engine.Audio;
using System.Globalization;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game;

/// <summary>The hero's health, the hits it takes and the heads-up display.</summary>
public partial class Game
{
    // Health, its display and the hit sounds (given by the scene); the hero's timed shields.
    public GameObject hp_layer = null!;
    public GameObject img_be_hit = null!;
    public AudioSource as_hit = null!;
    public AudioSource as_bomb = null!;
    public int game_hp;
    public int game_max_hp;
    public bool role_wudi_state;
    public float role_wudi_time;
    public bool role_jzz_state;
    public float role_jzz_time;
    public bool role_baonu_state;
    public float role_baonu_time;
    public float role_be_hit_time;
    public bool game_no_be_hit;

    private const int HpSlots = 4;
    private const string SpriteHpFull = "ui_hp";
    private const string SpriteHpLost = "ui_hp2";

    private readonly List<GameObject> walk = new();

    /// <summary>Redraws the health slots: lost health in the slots from game_hp up to the maximum.</summary>
    public void refrushHp()
    {
        for (var i = 0; i < HpSlots; i++) HpSlot(i).SetActive(false);
        // The display has four slots; health beyond them is kept but not drawn.
        for (var i = 0; i < Math.Min(game_max_hp, HpSlots); i++)
        {
            var slot = HpSlot(i);
            slot.SetActive(true);
            SetSlotSprite(slot, SpriteHpLost);
        }
        for (var i = 0; i < Math.Min(game_hp, HpSlots); i++) SetSlotSprite(HpSlot(i), SpriteHpFull);
    }

    public void refrushItem()
    {
        var key = hp_layer.FindRequired("img_key");
        key.SetActive(false);
        if (Logo.item_get[0] == 1) key.SetActive(true);
        var shoot = hp_layer.FindRequired("img_shoot");
        shoot.SetActive(false);
        if (Logo.item_get[1] == 1) shoot.SetActive(true);
    }

    public void refrushBro()
    {
        hp_layer.FindRequired("txt_bro").GetRequiredBehaviour<UiText>().Text =
            "x " + Logo.get_bro_num.ToString(CultureInfo.InvariantCulture);
    }

    public void roleAddHp(int t_value)
    {
        game_hp = Math.Max(Math.Min(game_hp + t_value, game_max_hp), 0);
        refrushHp();
    }

    /// <summary>A hit the hero has accepted: a companion pays for it while there are any, else health.</summary>
    public void roleBeHit(int atk_value)
    {
        img_be_hit.SetActive(true);
        role_be_hit_time = 0f;

        if (Logo.get_bro_num <= 0)
        {
            game_hp = Math.Max(Math.Min(game_hp - atk_value, game_max_hp), 0);
            refrushHp();
            return;
        }

        // The companion at the counted place pays: with followers made in recruitment order, the newest.
        walk.Clear();
        sp_layer.CollectDepthFirst(walk, activeOnly: true);
        var count = 0;
        foreach (var obj in walk)
        {
            if (obj.Tag != "brother") continue;
            count++;
            if (count == Logo.get_bro_num)
            {
                // A follower falls where it stands rather than vanishing.
                if (obj.GetBehaviour<Brother>() is { } follower) follower.fallForHero();
                else Destroy(obj);
                break;
            }
        }
        walk.Clear();

        Logo.get_bro_num--;
        if (Logo.brother_list.Count > 0) Logo.brother_list.RemoveAt(Logo.brother_list.Count - 1);
        refrushBro();
    }

    private GameObject HpSlot(int i) => hp_layer.FindRequired("img" + i.ToString(CultureInfo.InvariantCulture));

    // The sprite is named even when its picture is missing: the display must not depend on the art.
    private static void SetSlotSprite(GameObject slot, string sprite) => slot.GetRequiredBehaviour<UiImage>().Sprite = sprite;
}
