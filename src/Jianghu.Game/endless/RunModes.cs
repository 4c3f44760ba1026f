namespace Jianghu.Game;

/// <summary>The kinds of run (<c>Logo.run_mode</c>).</summary>
public static class RunModes
{
    public const int Story = 0;
    public const int Endless = 1;
    /// <summary>The endless mode on the day's seed, the same for everyone on the same day and version.</summary>
    public const int Daily = 2;

    public static bool IsEndless(int mode) => mode is Endless or Daily;
}
