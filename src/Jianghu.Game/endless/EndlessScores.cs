using System.Globalization;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Storage;

namespace Jianghu.Game;

/// <summary>An endless run's score: the waves it survived, then the seconds it lasted.</summary>
public readonly record struct EndlessScore(int Waves, int Seconds)
{
    /// <summary>More waves is better; at as many waves, the run that lasted longer.</summary>
    public bool Beats(EndlessScore other) => Waves != other.Waves ? Waves > other.Waves : Seconds > other.Seconds;

    public bool IsNone => Waves == 0 && Seconds == 0;
}

/// <summary>
/// The best endless scores, kept in the save beside the rules' own keys: one per role, and the day's
/// best of the daily run with the day it belongs to. A stored value that cannot be a score (negative,
/// or beyond any run) is set aside alone: that key goes back to none and the rest stands.
/// </summary>
public static class EndlessScores
{
    public const int MaxWaves = 100_000;
    public const int MaxSeconds = 10 * 24 * 3600;
    private const string DailyDayKey = "daily_day";

    private static string WaveKey(int role) => "endless_wave" + role.ToString(CultureInfo.InvariantCulture);
    private static string TimeKey(int role) => "endless_time" + role.ToString(CultureInfo.InvariantCulture);
    private const string DailyWaveKey = "daily_wave";
    private const string DailyTimeKey = "daily_time";

    /// <summary>The day as the daily best keeps it: yyyymmdd.</summary>
    public static int DayOf(DateTime local) => local.Year * 10000 + local.Month * 100 + local.Day;

    public static EndlessScore BestOf(ISettingsStore store, int role) =>
        new(Read(store, WaveKey(role), MaxWaves), Read(store, TimeKey(role), MaxSeconds));

    /// <summary>Today's best of the daily run; none when the kept one is of another day.</summary>
    public static EndlessScore DailyBest(ISettingsStore store, DateTime today)
    {
        if (Read(store, DailyDayKey, 99991231) != DayOf(today)) return default;
        return new EndlessScore(Read(store, DailyWaveKey, MaxWaves), Read(store, DailyTimeKey, MaxSeconds));
    }

    /// <summary>Keeps <paramref name="score"/> as the role's best if it beats it; true when it did.</summary>
    public static bool Offer(ISettingsStore store, int role, EndlessScore score)
    {
        if (!score.Beats(BestOf(store, role))) return false;
        store.SetInt(WaveKey(role), Math.Clamp(score.Waves, 0, MaxWaves));
        store.SetInt(TimeKey(role), Math.Clamp(score.Seconds, 0, MaxSeconds));
        return true;
    }

    /// <summary>Keeps <paramref name="score"/> as today's daily best if it beats it (or the kept one is of another day).</summary>
    public static bool OfferDaily(ISettingsStore store, DateTime today, EndlessScore score)
    {
        if (!score.Beats(DailyBest(store, today))) return false;
        store.SetInt(DailyDayKey, DayOf(today));
        store.SetInt(DailyWaveKey, Math.Clamp(score.Waves, 0, MaxWaves));
        store.SetInt(DailyTimeKey, Math.Clamp(score.Seconds, 0, MaxSeconds));
        return true;
    }

    /// <summary>A kept value, or 0 with that key alone set back when it cannot be one.</summary>
    private static int Read(ISettingsStore store, string key, int max)
    {
        var v = store.GetInt(key, 0);
        if (v >= 0 && v <= max) return v;
        GamePlatform.Log.Warning($"the save's \"{key}\" held {v.ToString(CultureInfo.InvariantCulture)}, which no run can reach; it is set back to 0");
        store.SetInt(key, 0);
        return 0;
    }
}
