namespace Jianghu.Game;

public partial class Game
{
    public void dealEnd(bool t_win) { }
}
