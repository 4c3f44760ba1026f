using System.Numerics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

// Hit feedback: named effects at a point or on a target, and the floating numbers of blows.
public partial class Game
{
    /// <summary>Depth of floating numbers in the actor layer: in front of every actor.</summary>
    private const float NumberDepth = -30f;

    /// <summary>Effect <paramref name="t_str"/> ("Pre/" + name) at <paramref name="pos"/> in the actor layer.</summary>
    public void addEfx(string t_str, Vector3 pos, int index) => addEfx2(sp_layer, t_str, pos, index);

    /// <summary>
    /// Effect <paramref name="t_str"/> under <paramref name="target"/>, <paramref name="pos"/> being its
    /// offset. The effect keeps its own size and reads the right way round under a scaled or mirrored
    /// target (an enemy is drawn at 0.3).
    /// </summary>
    public void addEfx2(GameObject target, string t_str, Vector3 pos, int index)
    {
        var obj = Engine.Instantiate("Pre/" + t_str, pos, 0f, target);
        var s = target.Transform.LossyScale;
        if (s.X != 0f && s.Y != 0f) obj.Transform.LocalScale = new Vector3(1f / s.X, 1f / s.Y, 1f);
        obj.GetRequiredBehaviour<Efx>().initEfx(t_str, index);
    }

    /// <summary>
    /// A floating number near <paramref name="pos"/>: kinds 0 ordinary, 1 critical, 2 instant kill,
    /// 3 poison, 4 out of knives; any other kind shows nothing.
    /// </summary>
    public void addNum(int t_num, Vector3 pos, int num_type)
    {
        var path = num_type switch
        {
            0 => "Pre/up_txt",
            1 => "Pre/up_txt_b",
            2 => "Pre/up_txt_sk",
            3 => "Pre/up_txt_burn",
            4 => "Pre/up_txt_miss",
            _ => null,
        };
        if (path == null) return;
        var obj = Engine.Instantiate(path, new Vector3(pos.X, pos.Y + 1f, NumberDepth), 0f, sp_layer);
        var up = obj.GetRequiredBehaviour<UpTxt>();
        switch (num_type)
        {
            case 0:
            case 3:
                up.initText(t_num, false);
                break;
            case 1:
                up.initText(t_num, true);
                break;
            case 2:
                up.initTextEx("秒杀");
                break;
            case 4:
                up.initTextEx("枪没子弹");
                break;
        }
    }

    /// <summary>A floating number under <paramref name="target"/> that moves with it.</summary>
    public void addNum2(GameObject target, int t_num, Vector3 pos, bool is_zhong_ji)
    {
        var obj = Engine.Instantiate("Pre/up_txt", new Vector3(pos.X, pos.Y, -1f), 0f, target);
        obj.GetRequiredBehaviour<UpTxt>().initText(t_num, is_zhong_ji);
    }
}
