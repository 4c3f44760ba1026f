using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>
/// Hands advert notifications, which arrive on the services' own thread, to the engine's main thread
/// before their handlers run. A notification still on its way when its controller's scene has gone is
/// dropped.
/// </summary>
internal static class AdRelay
{
    /// <summary>An action that may be called from any thread and runs <paramref name="handler"/> on the main thread.</summary>
    public static Action ToMainThread(Behaviour owner, Action handler)
    {
        var queue = owner.Engine.MainThread;
        var obj = owner.GameObject;
        return () => queue.Post(() =>
        {
            if (!obj.IsDestroyed) handler();
        });
    }

    /// <summary>Runs <paramref name="handler"/> on the main thread, whichever thread calls.</summary>
    public static void Post(Behaviour owner, Action handler) => ToMainThread(owner, handler)();

    public static EventHandler<T> Handler<T>(Behaviour owner, Action handler)
    {
        var post = ToMainThread(owner, handler);
        return (_, _) => post();
    }
}
