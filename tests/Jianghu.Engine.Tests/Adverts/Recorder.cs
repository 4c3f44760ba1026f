/*
 * Turns advert callbacks into short words in one queue, so a test can compare a whole sequence
 * with an array. `Attach` and `Detach` hook the primary adverts, while the secondary service takes
 * the object itself as a listener; all of them end in `Note`.
 */
using System.Collections.Concurrent;
using Jianghu.Engine.Adverts;

namespace Jianghu.Engine.Tests.Adverts;

/// <summary>Hears every notification it is hooked to, and the thread each came on.</summary>
internal sealed class Recorder : ISecondaryAdListener
{
    /// <summary>
    /// Handlers write from the worker while the test thread reads, hence a concurrent queue, which
    /// also keeps the order of arrival.
    /// </summary>
    public readonly ConcurrentQueue<(string What, int Thread)> Heard = new();
    public AdRewardEventArgs? LastReward;

    public string[] Names => Heard.Select(h => h.What).ToArray();
    public int[] Threads => Heard.Select(h => h.Thread).Distinct().ToArray();

    private void Note(string what) => Heard.Enqueue((what, Environment.CurrentManagedThreadId));

    public void onReady(string placementId) => Note($"ready {placementId}");
    public void onError(string message) => Note("error " + message);
    public void onStart(string placementId) => Note($"start {placementId}");
    public void onFinish(string placementId, AdResult result) => Note($"finish {placementId} {result}");

    public void Attach(RewardedVideo v)
    {
        v.OnAdLoaded += Loaded;
        v.OnAdFailedToLoad += Failed;
        v.OnAdRewarded += Rewarded;
        v.OnAdClosed += Closed;
    }

    /// <summary>
    /// Removal works because delegates made from the same method on the same object compare equal.
    /// </summary>
    public void Detach(RewardedVideo v)
    {
        v.OnAdLoaded -= Loaded;
        v.OnAdFailedToLoad -= Failed;
        v.OnAdRewarded -= Rewarded;
        v.OnAdClosed -= Closed;
    }

    public void Attach(Interstitial i)
    {
        i.OnAdLoaded += InterLoaded;
        i.OnAdFailedToLoad += InterFailed;
        i.OnAdClosed += InterClosed;
    }

    public void Detach(Interstitial i)
    {
        i.OnAdLoaded -= InterLoaded;
        i.OnAdFailedToLoad -= InterFailed;
        i.OnAdClosed -= InterClosed;
    }

    private void Loaded(object? sender, EventArgs e) => Note("loaded");
    private void Failed(object? sender, AdFailedToLoadEventArgs e) => Note("failed " + e.Message);
    /// <summary>
    /// The reward is stored before the word is queued, so whoever finds "rewarded" also finds its
    /// arguments.
    /// </summary>
    private void Rewarded(object? sender, AdRewardEventArgs e) { LastReward = e; Note("rewarded"); }
    private void Closed(object? sender, EventArgs e) => Note("closed");
    private void InterLoaded(object? sender, EventArgs e) => Note("inter loaded");
    private void InterFailed(object? sender, AdFailedToLoadEventArgs e) => Note("inter failed " + e.Message);
    private void InterClosed(object? sender, EventArgs e) => Note("inter closed");
}
