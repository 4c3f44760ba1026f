namespace Jianghu.Engine.Adverts;

/// <summary>What the secondary service reports to its listeners, on its notification thread.</summary>
public interface ISecondaryAdListener
{
    /// <summary>An advert can be shown for this placement.</summary>
    void onReady(string placementId);

    void onError(string message);

    /// <summary>An advert for this placement went on screen.</summary>
    void onStart(string placementId);

    /// <summary>The advert ended: watched to the end, skipped, or it could not be shown.</summary>
    void onFinish(string placementId, AdResult result);
}
