using Jianghu.Engine;
using Jianghu.Engine.Adverts;
using Jianghu.Engine.Audio;
using Jianghu.Engine.Platform;
using Jianghu.Engine.Time;

namespace Jianghu.Game.Tests.Soak;

/// <summary>
/// The whole game as the desktop host runs it, without a window: the real engine and content, the
/// simulated advert services hung on the engine and moved on with the frame time, and the host's rule
/// that no game frame runs while an advert covers the screen. Log, sounds and store writes go on one
/// trail with their threads.
/// </summary>
public sealed class SoakRig : IDisposable
{
    public SoakRig(int seed, AdFill fill)
    {
        Logo.resetProfileForTests();
        Trail = new EffectTrail();
        Log = new TrailLog(Trail);
        Store = new TrailStore(Trail);
        Engine = new GameEngine(Log, new FixedDeviceInfo(), seed, Store);
        Ads = new AdServices(fill, seed, Log);
        Engine.SetService(Ads);
        GameContent.Register(Engine);
        // Music that is really there, so that starting it reaches the sound backend.
        foreach (var clip in new[] { "music_title", "music_stage" })
            if (!Engine.Audio.Contains(clip)) Engine.Audio.Register(new AudioClip(clip, new float[100], 100));
        Engine.Audio.Backend = new TrailAudio(Trail);
        MainThread = Environment.CurrentManagedThreadId;
    }

    public GameEngine Engine { get; }
    public AdServices Ads { get; }
    public TrailLog Log { get; }
    public TrailStore Store { get; }
    public EffectTrail Trail { get; }

    /// <summary>The thread that runs the loop.</summary>
    public int MainThread { get; }

    /// <summary>When set, each frame waits until the advert notifications it caused have been handed over, so a seed replays exactly.</summary>
    public bool Deterministic { get; set; } = true;

    public string SceneName => Engine.Scene.Name;

    /// <summary>The title controller of the loaded scene, if it is the title.</summary>
    public Logo? Title => Engine.Scene.Name == TitleScene.Name ? Engine.Scene.FindByName("Logo")?.GetBehaviour<Logo>() : null;

    /// <summary>The stage controller of the loaded scene, if it is a stage.</summary>
    public Game? Stage
    {
        get
        {
            if (Engine.Scene.Name != StageScene.Name) return null;
            var g = Game.share();
            return g != null && !g.GameObject.IsDestroyed && g.GameObject.Scene == Engine.Scene ? g : null;
        }
    }

    /// <summary>Opens the title scene as the host does at start.</summary>
    public void Start()
    {
        Engine.Scenes.LoadNow(TitleScene.Name);
        Engine.RunFrame(0f);
    }

    /// <summary>
    /// One frame of the host: while an advert is on screen only the advert's clock runs; otherwise a
    /// game frame, then the advert clock. Returns the fixed steps the game ran.
    /// </summary>
    public int Frame(float dt = GameTime.FixedStep)
    {
        var steps = 0;
        if (Ads.Current == null) steps = Engine.RunFrame(dt);
        Ads.Advance(dt);
        if (Deterministic) Ads.FlushNotifications();
        return steps;
    }

    public void Dispose()
    {
        Ads.Dispose();
        Logo.resetProfileForTests();
    }
}
