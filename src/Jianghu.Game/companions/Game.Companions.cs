using System.Numerics;

namespace Jianghu.Game;

// Followers: brought back from the roster at set-up, or created when a map companion is recruited.
// While they follow, 李賀 heals the hero and 鐵戰 raises the golden-bell shield, as their tips promise.
public partial class Game
{
    private const float FollowerScatter = 0.2f;

    /// <summary>Follower type of 李賀, who heals.</summary>
    public const int HealerType = 0;
    /// <summary>Follower type of 鐵戰, who shields.</summary>
    public const int GuardType = 1;
    /// <summary>One point of health every this many seconds while the hero is hurt.</summary>
    public const float HealEvery = 5f;
    /// <summary>The shield comes up every this many seconds (and lasts as long as every shield does).</summary>
    public const float ShieldEvery = 15f;

    private static readonly Vector3 HealCueOffset = new(0f, 1.7f, -1f);
    private const string HealCuePath = "Pre/up_txt_burn"; // the green number

    /// <summary>Followers alive in this stage, in the order they started.</summary>
    internal readonly List<Brother> followers = new();

    /// <summary>Time the healer has been tending a hurt hero since the last point of health.</summary>
    internal float bro_heal_time;
    /// <summary>Time since the guard last raised the shield (or joined).</summary>
    internal float bro_jzz_time;

    public void addAllBrother()
    {
        for (var i = 0; i < Logo.brother_list.Count; i++)
            addBrother(Logo.brother_list[i], sp_role.Transform.Position, i);
    }

    public void addBrother(int index, Vector3 pos, int num)
    {
        var dx = Engine.Random.Range(-FollowerScatter, FollowerScatter);
        var dy = Engine.Random.Range(-FollowerScatter, FollowerScatter);
        var obj = Engine.Instantiate("Pre/sp_bro" + index, new Vector3(pos.X + dx, pos.Y + dy, -1f), 0f, sp_layer);
        obj.GetRequiredBehaviour<Brother>().bro_index = num;
    }

    /// <summary>Whether a follower of <paramref name="type"/> is with the hero.</summary>
    internal bool hasFollower(int type)
    {
        foreach (var f in followers)
            if (f.bro_type == type && !f.GameObject.IsDestroyed) return true;
        return false;
    }

    /// <summary>
    /// The followers' gifts, run by the controller's fixed step while the stage is not frozen. Several
    /// followers of one type give the gift once: a second healer is one more companion, not a faster cure.
    /// </summary>
    private void dealBrotherSkills(float dt)
    {
        // The healer's clock runs only while there is something to heal, so the first point comes
        // five seconds after a wound rather than at a moment left over from full health.
        if (hasFollower(HealerType) && game_hp > 0 && game_hp < game_max_hp && !role.in_dead)
        {
            bro_heal_time += dt;
            if (StepTimer.Reached(bro_heal_time, HealEvery))
            {
                bro_heal_time = 0f;
                role.addRoleHp();
                var cue = Engine.Instantiate(HealCuePath, HealCueOffset, 0f, sp_role);
                cue.GetRequiredBehaviour<UpTxt>().initTextEx("+1");
            }
        }
        else
        {
            bro_heal_time = 0f;
        }

        if (hasFollower(GuardType))
        {
            bro_jzz_time += dt;
            if (StepTimer.Reached(bro_jzz_time, ShieldEvery))
            {
                bro_jzz_time = 0f;
                role_jzz_state = true;
                role_jzz_time = 0f;
            }
        }
        else
        {
            bro_jzz_time = 0f;
        }
    }
}
