namespace Jianghu.Game;

public partial class Game
{
    public void addAllBrother() { }
}
