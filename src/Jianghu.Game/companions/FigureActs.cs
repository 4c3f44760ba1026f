using System.Numerics;
using Jianghu.Engine.Animation;

namespace Jianghu.Game;

/// <summary>The idle/walk switch and the mirroring shared by the map companion and the follower.</summary>
internal static class FigureActs
{
    public const int Idle = 10;
    public const int Walk = 0;

    /// <summary>10 plays "dj", 0 plays "xz", each only when the state changes; other indexes do nothing.</summary>
    public static void makeAct(SkeletonAnimation figure, ref int act_index, int index)
    {
        var clip = index switch { Idle => "dj", Walk => "xz", _ => null };
        if (clip == null) return;
        if (act_index != index) figure.Play(clip, -1);
        act_index = index;
    }

    /// <summary>A negative x scale shows the figure mirrored.</summary>
    public static void turnLeft(SkeletonAnimation figure, bool is_left) =>
        figure.Transform.LocalScale = is_left ? new Vector3(-1f, 1f, 1f) : Vector3.One;
}
