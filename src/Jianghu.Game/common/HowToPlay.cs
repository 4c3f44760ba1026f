using System.Globalization;

namespace Jianghu.Game;

/// <summary>How the game is played, said once: the title's help card and the stage's tutorial show the same words and picture.</summary>
internal static class HowToPlay
{
    public const string Controls =
        "拖動搖桿或按方向鍵：行走\n" +
        "點出招鍵或按空白鍵：揮刀，並向近敵擲飛刀\n" +
        "在門前稍候片刻：推門而入，持有鑰匙更快\n" +
        "走近同伴：邀其同行，同伴會替你擋下攻擊\n" +
        "持有飛刀寶物：每隔五秒自動向近敵擲刀";

    /// <summary>The controls picture with role <paramref name="role"/> walking in it.</summary>
    public static string Card(int role) => "teach_card" + Math.Clamp(role, 0, Logo.RoleCount - 1).ToString(CultureInfo.InvariantCulture);
}
