using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>The stage's modal panels: item offer, victory, defeat, tutorial, dialogue and tip.</summary>
public static class StagePanels
{
    /// <summary>Builds the panels under the stage canvas and hands them to the controller (all hidden).</summary>
    public static void Build(Scene scene, GameObject canvas, Game game)
    {
        game.ui_get = Plain(scene, canvas, "ui_get");
        scene.CreateObject("img_get", game.ui_get);
        game.ui_end = Plain(scene, canvas, "ui_end");
        game.ui_relive = Plain(scene, canvas, "ui_relive");
        game.ui_teach = Plain(scene, canvas, "ui_teach");
        game.ui_talk = Plain(scene, canvas, "ui_talk");
        scene.CreateObject("txt_name", game.ui_talk);
        scene.CreateObject("txt_info", game.ui_talk);
        scene.CreateObject("img_talk", game.ui_talk);
        game.ui_ts = Plain(scene, canvas, "ui_ts");
        scene.CreateObject("txt", game.ui_ts);
    }

    private static GameObject Plain(Scene scene, GameObject canvas, string name)
    {
        var panel = scene.CreateObject(name, canvas);
        panel.SetActive(false);
        return panel;
    }
}
