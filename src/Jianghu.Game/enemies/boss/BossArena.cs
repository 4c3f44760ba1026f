using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>
/// The boss's hall. The first time the hero walks in, the stage's boss appears (<c>Game.addBoss</c>)
/// and the picture dialogue opens; the boss joins the map layer's enemies so that the hero's knives
/// find it, and fights as <see cref="BossFight"/> says. When it falls, its helpers fall with it, the
/// hero is spared stray blows, and once its death has played the story ends and the stage with it, in
/// victory.
/// </summary>
public class BossArena : Behaviour
{
    /// <summary>The map layer's enemy layer the boss and its helpers join; null leaves them in the actor layer.</summary>
    public GameObject? enemy_layer;

    /// <summary>The display's boss bar; null without one.</summary>
    public GameObject? boss_bar;

    /// <summary>Seconds from the boss's removal to the victory panel, for its death to be seen.</summary>
    public float victory_delay = 1.2f;

    internal bool fired;
    internal GameObject? sp_boss;
    internal BossFight? fight;
    internal float won_time;
    internal bool cleared;
    internal bool over;

    protected override void OnStart()
    {
        boss_bar ??= Game.share().hp_layer.Parent?.Find(StageHud.BossBarName);
        boss_bar?.SetActive(false);
    }

    protected override void OnTriggerEnter(GameObject other)
    {
        if (other.Tag != "role" || fired) return;
        fired = true;
        StartFight();
    }

    private void StartFight()
    {
        var game = Game.share();
        game.addBoss();
        var children = game.sp_layer.Children;
        for (var i = children.Count - 1; i >= 0 && sp_boss == null; i--)
            if (children[i].GetBehaviour<Enemy>() is { is_boss: true } && children[i].GetBehaviour<BossFight>() == null) sp_boss = children[i];
        if (sp_boss == null) return;

        if (enemy_layer != null) sp_boss.SetParent(enemy_layer);
        fight = sp_boss.AddBehaviour<BossFight>();
        fight.enemy_layer = enemy_layer;
        fight.HitTaken += left => StageHud.SetBossBar(boss_bar, left, fight.hits_to_defeat);
        boss_bar?.SetActive(true);
        StageHud.SetBossBar(boss_bar, fight.hits_to_defeat, fight.hits_to_defeat);

        // The boss's picture, then its words once the picture is closed.
        game.dealTalk_end(0);
        game.dealStoryBoss();
    }

    protected override void OnFixedStep()
    {
        if (fight == null || sp_boss == null || over) return;
        if (StagePause.Frozen) return;
        var game = Game.share();

        if (fight.Defeated)
        {
            // The fight is over: no stray knife or bomb may still end the run.
            game.role_wudi_state = true;
            game.role_wudi_time = 0f;
            if (!cleared)
            {
                cleared = true;
                // The list itself, not LiveSummons: the frame of the fall makes no garbage (a fallen one is passed over).
                foreach (var helper in fight.summons) Fell(helper);
                if (enemy_layer != null)
                    foreach (var c in enemy_layer.Children)
                        if (c != sp_boss && c.Tag == "enemy") Fell(c);
            }
        }

        if (!sp_boss.IsDestroyed) return;
        won_time += Time.DeltaTime;
        if (!StepTimer.Reached(won_time, victory_delay)) return;
        over = true;
        boss_bar?.SetActive(false);
        // The last lines of the story, then the victory panel.
        game.dealWin();
    }

    private static void Fell(GameObject obj)
    {
        if (obj.IsDestroyed || obj.GetBehaviour<Enemy>() is not { } e) return;
        e.enemy_hp = 0f;
    }
}
