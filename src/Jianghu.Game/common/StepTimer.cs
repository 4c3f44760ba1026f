namespace Jianghu.Game;

/// <summary>
/// Comparisons for timers summed from the fixed-step length. Adding 0.02 a hundred times in single
/// precision gives 1.9999987, so a plain comparison would let a 2 s limit be "reached" one step late
/// and a 0.3 s limit "exceeded" one step early. The slack is far below one step.
/// </summary>
internal static class StepTimer
{
    private const float Slack = 1e-4f;

    /// <summary>The accumulated time has reached the limit (greater than or equal).</summary>
    public static bool Reached(float time, float limit) => time >= limit - Slack;

    /// <summary>The accumulated time has gone past the limit (strictly greater).</summary>
    public static bool Exceeded(float time, float limit) => time > limit + Slack;

    /// <summary>A countdown less one step, never below 0; a remainder within the slack counts as run out.</summary>
    public static float CountDown(float left, float step)
    {
        var next = left - step;
        return next < Slack ? 0f : next;
    }
}
