using Jianghu.Engine.Scenes;
using System.Numerics;
using Jianghu.Engine.UI;

namespace Jianghu.Game;

// Item offers, what a watched video pays out, revival, and the panels that end or pause a stage.
public partial class Game
{
    // The item offer and the end panels (given by the scene), and the item on offer.
    public GameObject ui_end = null!;
    public GameObject ui_relive = null!;
    public GameObject ui_get = null!;
    internal int get_index;

    private static readonly string[] item_sprites = ["sp_key", "sp_shoot"];

    public void dealGetUI(int index)
    {
        get_index = index;
        if (index != 0 && index != 1) return;
        ui_get.SetActive(true);
        var img = ui_get.FindRequired("img_get").GetRequiredBehaviour<UiImage>();
        img.SetSprite(item_sprites[index]);
        img.SetNativeSize();
        joysk.SetOn(false);
    }

    public void btnGet(int index)
    {
        if (index == 1)
        {
            askVideo(0);
        }
        else if (index == 0)
        {
            ui_get.SetActive(false);
            joysk.SetOn(true);
            dealNextPanel();
        }
    }

    private const string PickupSound = "pickup";

    public void videoSuccess()
    {
        if (video_success1)
        {
            if (video_index == 0)
            {
                if (get_index == 0 || get_index == 1)
                {
                    Logo.item_get[get_index] = 1;
                    GameSound.Play(Engine.Audio, PickupSound);
                    refrushItem();
                    btnGet(0);
                }
            }
            else if (video_index == 1)
            {
                gameRelive();
            }
        }
        GameSound.Play(as_bg);
    }

    public void gameRelive()
    {
        in_clear_state = 0;
        ui_relive.SetActive(false);
        game_hp = game_max_hp;
        refrushHp();
        var role = sp_role.GetRequiredBehaviour<Role>();
        role.in_dead = false;
        role.dead_time = 0f;
        dealReviveGrace();
        EndlessRun.In(GameObject.Scene)?.noteRevival();
    }

    public void dealEnd(bool t_win)
    {
        dropStory();
        showRun(t_win ? ui_end : ui_relive);
        if (t_win) ui_end.SetActive(true);
        else ui_relive.SetActive(true);
        showInser();
    }

    /// <summary>The defeat panel's revival button (index 1): a rewarded video, paid out by <see cref="videoSuccess"/>.</summary>
    public void btnReliveVideo(int index)
    {
        if (index != 1) return;
        askVideo(1);
    }

    /// <summary>Asks for a rewarded video for <paramref name="purpose"/> (0 an item, 1 a revival); the developer switch pays at once.</summary>
    private void askVideo(int purpose)
    {
        video_index = purpose;
        video_success1 = false;
        if (Logo.debug_index == 0)
        {
            ShowRewardBasedVideo();
        }
        else
        {
            video_success1 = true;
            videoSuccess();
        }
    }

    public void btnEnd(int index) => BackToTitle(index);

    public void btnRelive(int index) => BackToTitle(index);

    private void BackToTitle(int index)
    {
        if (index != 0) return;
        releaseAds();
        Engine.LoadScene("Logo");
    }
}
