using System.Numerics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

public partial class Game
{
    public void addEfx(string t_str, Vector3 pos, int index) { }
    public void addEfx2(GameObject target, string t_str, Vector3 pos, int index) { }
    public void addNum(int t_num, Vector3 pos, int num_type) { }
}
