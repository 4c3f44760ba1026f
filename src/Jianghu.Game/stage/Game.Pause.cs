using System.Numerics;
using Jianghu.Engine.Input;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

// The pause menu: Esc (or the pad's start button) while nothing waits for the player, or the window
// losing its focus, stops the stage on 繼續, 設定 and 返回主頁; leaving asks first.
public partial class Game
{
    /// <summary>The pause menu and the question asked before leaving the run (built with the other panels).</summary>
    public GameObject ui_pause = null!;
    public GameObject ui_quit = null!;

    /// <summary>Nothing holds the stage (a panel, an advert) and the run is not over, so the pause menu may open.</summary>
    public bool CanPause => !(pause.IsStill || ui_end.ActiveSelf || ui_relive.ActiveSelf);

    /// <summary>Opens the pause menu, unless something already holds the stage (a panel, an advert) or the run is over.</summary>
    public void dealPause()
    {
        if (!CanPause) return;
        ui_quit.SetActive(false);
        ui_pause.SetActive(true);
    }

    /// <summary>The pause menu's buttons: 0 goes on, 1 opens the settings over it, 2 asks whether to leave the run.</summary>
    public void btnPause(int index)
    {
        switch (index)
        {
            case 0: ui_pause.SetActive(false); break;
            case 1: btnMain(2); break;
            case 2: ui_quit.SetActive(true); break;
        }
    }

    /// <summary>The question before leaving: 0 stays in the menu, 1 leaves the run for the title.</summary>
    public void btnQuit(int index)
    {
        if (index == 0) ui_quit.SetActive(false);
        else if (index == 1) BackToTitle(0);
    }

    /// <summary>Esc that no panel took: the pause menu.</summary>
    private void dealPauseKey()
    {
        if (Input.GetKeyDown(Key.Escape)) dealPause();
    }

    /// <summary>The menu button (and the pause menu's 設定): 2 opens the settings over the stage.</summary>
    public void btnMain(int index)
    {
        if (index != 2) return;
        // The stage's music goes off and on with the switch, as the title's does.
        var panel = Engine.Instantiate(Logo.SetLayerPath, Vector3.Zero, 0f, other_layer);
        panel.GetRequiredBehaviour<SetLayer>().target_as = as_bg;
    }
}
