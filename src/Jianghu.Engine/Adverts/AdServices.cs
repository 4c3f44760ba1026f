using Jianghu.Engine.Diagnostics;

namespace Jianghu.Engine.Adverts;

/// <summary>
/// The two simulated advert services behind one object, which the host keeps as an engine service.
/// They run on a clock of their own: the host calls <see cref="Advance"/> with real time every
/// frame (tests call it by hand), and loads complete, and adverts on screen count down, only then.
/// Every notification is raised on one worker thread, in order; the game hands them to the main
/// thread itself. The networks share one screen, so the interstitial cap counts the adverts of both.
/// </summary>
public sealed class AdServices : IDisposable
{
    /// <summary>How long a load takes, answered or not.</summary>
    public const float DefaultLoadSeconds = 0.8f;

    public const float DefaultRewardedSeconds = 5f;
    public const float DefaultInterstitialSeconds = 3f;
    public const float DefaultSecondarySeconds = 5f;

    /// <summary>How long the secondary service waits after a failed load before it tries again.</summary>
    public const float DefaultRetrySeconds = 5f;

    // Odds of the flaky network.
    private const double FlakyLoadSuccess = 0.5;
    private const double FlakyCutShort = 0.35;
    private const float FlakyCutEarliest = 0.2f, FlakyCutLatest = 0.8f;

    private readonly NotificationWorker worker;
    private readonly Random random;
    private readonly List<Timer> timers = new();
    private readonly List<Timer> due = new();

    private sealed class Timer(float remaining, Action action)
    {
        public float Remaining = remaining;
        public readonly Action Action = action;
    }

    public AdServices(AdFill fill = AdFill.Fill, int seed = 1, ILog? log = null)
    {
        Fill = fill;
        random = new Random(seed);
        Log = log;
        worker = new NotificationWorker(log);
        Primary = new PrimaryAdService(this);
        Secondary = new SecondaryAdService(this);
    }

    /// <summary>Decides whether loads succeed; may be changed at any time (the next load reads it).</summary>
    public AdFill Fill { get; set; }

    public float LoadSeconds { get; set; } = DefaultLoadSeconds;
    public float RewardedSeconds { get; set; } = DefaultRewardedSeconds;
    public float InterstitialSeconds { get; set; } = DefaultInterstitialSeconds;
    public float SecondarySeconds { get; set; } = DefaultSecondarySeconds;
    public float RetrySeconds { get; set; } = DefaultRetrySeconds;

    /// <summary>How often interstitials may show (none by default); may be changed at any time.</summary>
    public InterstitialCap Cap
    {
        get { lock (Gate) return cap; }
        set { lock (Gate) cap = value; }
    }

    private InterstitialCap cap;
    // The services' own clock, and when the last interstitial showed and the last rewarded advert closed.
    private double clock;
    private double lastInterstitialAt = double.NegativeInfinity;
    private double lastRewardedClosedAt = double.NegativeInfinity;

    internal ILog? Log { get; }

    public PrimaryAdService Primary { get; }
    public SecondaryAdService Secondary { get; }

    /// <summary>Guards the services' state; notifications are queued while it is held, so their order is the order of the changes.</summary>
    internal object Gate { get; } = new();

    /// <summary>The advert on screen, if any.</summary>
    public ShowingAdvert? Current
    {
        get { lock (Gate) return current; }
    }

    private ShowingAdvert? current;

    public bool IsShowing => Current != null;

    /// <summary>The thread that raises every notification.</summary>
    public int NotificationThreadId => worker.ThreadId;

    /// <summary>Notifications raised so far (loads answered, adverts shown, closed, rewarded): tells a frame in which the adverts did something.</summary>
    public long NotificationCount { get; private set; }

    /// <summary>Moves the services' clock on: pending loads answer, the advert on screen counts down.</summary>
    public void Advance(float seconds)
    {
        if (seconds <= 0f) return;
        lock (Gate)
        {
            clock += seconds;
            // Timers that fall due run in the order they were set. Timers set now, by them or by an
            // advert ending below, start counting at the next call.
            for (var i = 0; i < timers.Count; i++)
            {
                var t = timers[i];
                t.Remaining -= seconds;
                if (t.Remaining <= 1e-6f) due.Add(t);
            }
            if (due.Count > 0)
            {
                foreach (var t in due) timers.Remove(t);
                foreach (var t in due) t.Action();
                due.Clear();
            }

            if (current is { } ad)
            {
                ad.Remaining = MathF.Max(0f, ad.Remaining - seconds);
                var elapsed = ad.Duration - ad.Remaining;
                if (ad.CutShortAfter is { } cut && elapsed >= cut) EndShow(watched: false);
                else if (ad.Remaining <= 0f) EndShow(watched: true);
            }
        }
    }

    /// <summary>The viewer closes the advert on screen before its end: no reward.</summary>
    public void CloseEarly()
    {
        lock (Gate)
        {
            if (current != null) EndShow(watched: false);
        }
    }

    /// <summary>Waits until every notification queued so far has been raised (tests, and the host on exit).</summary>
    public void FlushNotifications(TimeSpan? timeout = null)
    {
        if (!worker.Flush(timeout ?? TimeSpan.FromSeconds(10)))
            throw new TimeoutException("advert notifications were not raised in time");
    }

    public void Dispose() => worker.Dispose();

    internal void Schedule(float delay, Action action) => timers.Add(new Timer(delay, action));

    internal void Raise(Action notify)
    {
        NotificationCount++;
        worker.Post(notify);
    }

    /// <summary>Whether a load of the given network (Primary or Secondary) fills under the current fill.</summary>
    internal bool Fills(AdFill network) =>
        Fill == AdFill.Fill || Fill == network || (Fill == AdFill.Flaky && random.NextDouble() < FlakyLoadSuccess);

    internal bool PrimaryFills() => Fills(AdFill.Primary);
    internal bool SecondaryFills() => Fills(AdFill.Secondary);

    /// <summary>Whether the cap keeps interstitials off the screen now.</summary>
    internal bool InterstitialCapped() =>
        clock - lastInterstitialAt < cap.AfterInterstitialSeconds || clock - lastRewardedClosedAt < cap.AfterRewardedSeconds;

    /// <summary>
    /// Puts an advert on screen; false if one is showing already. An <paramref name="interstitial"/>
    /// starts the cap's wait; a rewarded advert starts the other one when it closes.
    /// </summary>
    internal bool BeginShow(AdKind kind, string placement, float duration, bool rewarded, bool interstitial, Action<bool> end)
    {
        if (current != null) return false;
        if (interstitial) lastInterstitialAt = clock;
        float? cut = null;
        if (Fill == AdFill.Flaky && random.NextDouble() < FlakyCutShort)
            cut = duration * (FlakyCutEarliest + (float)random.NextDouble() * (FlakyCutLatest - FlakyCutEarliest));
        current = new ShowingAdvert(kind, placement, duration, rewarded, cut, interstitial ? end : watched =>
        {
            lastRewardedClosedAt = clock;
            end(watched);
        });
        return true;
    }

    private void EndShow(bool watched)
    {
        var ad = current!;
        current = null;
        ad.End(watched);
    }
}
