using System.Numerics;

namespace Jianghu.Game;

// Followers: brought back from the roster at set-up, or created when a map companion is recruited.
public partial class Game
{
    private const float FollowerScatter = 0.2f;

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
}
