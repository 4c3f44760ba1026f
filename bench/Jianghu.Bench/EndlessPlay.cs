using System.Diagnostics;
using Jianghu.Engine;
using Jianghu.Engine.Adverts;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Platform;
using Jianghu.Engine.Storage;
using Jianghu.Engine.Time;
using Jianghu.Game;

namespace Jianghu.Bench;

/// <summary>
/// The endless mode played by the bot from the title, headless, one fixed step a frame: each frame's
/// fixed step and the game's frame work after it are timed apart (the bot's own thinking is not the
/// game's and is left out). The hero stands under the rules' clearing switch (<c>in_clear_state</c>,
/// which no player's action sets): hits do not land, so the bot meets the crowds a far better player
/// would, while everything else (waves, upgrades, enemy fire, knives, kills) runs as in play. Such a
/// run never falls, so it never offers a score or keeps a replay.
/// </summary>
internal sealed class EndlessPlay : IDisposable
{
    public readonly MemoryLog Log = new();
    public readonly GameEngine Engine;
    private readonly AdServices ads;
    private readonly AutoPilot pilot;
    private long stepEnded;
    private readonly List<Jianghu.Engine.Scenes.GameObject> found = new(1024);

    public EndlessPlay(int seed = 1)
    {
        Engine = new GameEngine(Log, new FixedDeviceInfo(), seed, new MemorySettingsStore());
        ads = new AdServices(AdFill.Fill, seed, Log);
        Engine.SetService(ads);
        Engine.MainThread.BeforeDrain = () => ads.FlushNotifications();
        GameContent.Register(Engine);
        Logo.is_sound = 0;
        Engine.Scenes.LoadNow(TitleScene.Name);
        pilot = new AutoPilot(Engine, TextWriter.Null, takeAdverts: true) { Mode = RunModes.Endless, TimeLimit = float.MaxValue };
        Engine.FixedStepEnded += () => stepEnded = Stopwatch.GetTimestamp();
    }

    public AutoPilot Pilot => pilot;

    /// <summary>The arena's run, once the stage has loaded.</summary>
    public EndlessRun? Run => EndlessRun.In(Engine.Scene);

    /// <summary>Enemies standing on the field.</summary>
    public int Crowd
    {
        get
        {
            if (Run == null) return 0;
            Engine.Scene.FindByTag("enemy", found);
            var n = 0;
            foreach (var e in found)
                if (e.GetBehaviour<Enemy>() is { in_dead: false }) n++;
            return n;
        }
    }

    /// <summary>One frame: the bot, then the game's frame with its one fixed step. Returns the step's and the frame work's milliseconds (step 0 when none ran).</summary>
    public (double StepMs, double FrameMs, bool Stepped) Frame()
    {
        if (ads.Current != null)
        {
            ads.Advance(PlayRun.FrameTime * 10f);
            ads.FlushNotifications();
            return (0, 0, false);
        }
        pilot.Update();
        // Set again each frame: the stage's set-up and a revival clear it.
        if (Run != null) Game.Game.in_clear_state = 1;
        stepEnded = 0;
        var t0 = Stopwatch.GetTimestamp();
        var steps = Engine.RunFrame(GameTime.FixedStep);
        var t1 = Stopwatch.GetTimestamp();
        ads.Advance(GameTime.FixedStep);
        if (steps == 0 || stepEnded == 0) return (0, Ms(t1 - t0), false);
        return (Ms(stepEnded - t0), Ms(t1 - stepEnded), true);
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public void Dispose() => ads.Dispose();
}
