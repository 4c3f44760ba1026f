using Jianghu.Engine;
using Jianghu.Engine.Adverts;

namespace Jianghu.Game;

/// <summary>The advert services the host hangs on the engine, as both scene controllers reach them.</summary>
public static class GameAds
{
    /// <summary>
    /// The engine's advert services. An engine that was given none (a test that does not care about
    /// adverts) gets simulated ones that fill; their clock stands still until someone advances it.
    /// </summary>
    public static AdServices Of(GameEngine engine)
    {
        if (engine.Services.TryGetValue(typeof(AdServices), out var found)) return (AdServices)found;
        var ads = new AdServices(AdFill.Fill, seed: 1, engine.Log);
        engine.SetService(ads);
        return ads;
    }
}
