using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Time;

/// <summary>
/// The one place that turns frame time into fixed steps. A host or a test calls
/// <see cref="RunFrame"/> once per frame with the real frame time.
/// </summary>
internal sealed class GameLoop(GameEngine engine)
{
    /// <summary>Real time not yet spent on fixed steps, already multiplied by the time scale.</summary>
    private double accumulator;

    /// <summary>A longer frame (a stall, a restore) counts as this long.</summary>
    public const float MaxFrameTime = 0.25f;

    public int RunFrame(float realDt)
    {
        var time = engine.Time;
        if (realDt < 0f) realDt = 0f;
        if (realDt > MaxFrameTime) realDt = MaxFrameTime;
        time.UnscaledDeltaTime = realDt;
        time.RealTime += realDt;

        ApplySceneLoad();
        engine.Scenes.Current.RunStarts();

        // Keys pressed while time stands still were for the panels, not for the first step after.
        if (time.TimeScale <= 0f) engine.Input.DropLatched();
        accumulator += realDt * time.TimeScale;
        var steps = 0;
        // Float error must not eat a step: 0.02 of real time is one step.
        while (time.TimeScale > 0f && accumulator >= GameTime.FixedStep - 1e-7 && steps < GameTime.MaxStepsPerFrame)
        {
            accumulator -= GameTime.FixedStep;
            FixedStep();
            steps++;
        }
        if (steps == GameTime.MaxStepsPerFrame && accumulator > GameTime.FixedStep) accumulator = GameTime.FixedStep;
        if (time.TimeScale <= 0f) accumulator = 0;

        Frame(realDt);
        return steps;
    }

    /// <summary>Runs exactly one fixed step, whatever the time scale (tests use it).</summary>
    public void FixedStep()
    {
        var time = engine.Time;
        var scene = engine.Scenes.Current;
        time.InFixedStep = true;
        time.DeltaTime = GameTime.FixedStep;
        engine.Input.BeginFixedStep();
        try
        {
            scene.RunStarts();
            scene.RunFixedSteps();
            engine.Physics.Step(GameTime.FixedStep);
            engine.Physics.DeliverContacts();
            engine.Tweens.Step(GameTime.FixedStep);
            engine.Animation.Step(GameTime.FixedStep);
            scene.AdvanceDelayedRemovals(GameTime.FixedStep);
            time.Time += GameTime.FixedStep;
            time.FixedStepCount++;
            EndOfStep();
        }
        finally
        {
            engine.Input.EndFixedStep();
            time.InFixedStep = false;
        }
        engine.OnFixedStepEnded();
    }

    private void Frame(float realDt)
    {
        var time = engine.Time;
        time.DeltaTime = realDt * time.TimeScale;
        var scene = engine.Scenes.Current;
        scene.RunStarts();
        engine.Ui.ProcessInput();
        scene.RunFrames();
        engine.MainThread.Drain();
        time.FrameCount++;
        engine.Input.EndFrame();
        EndOfStep();
    }

    private void EndOfStep()
    {
        engine.Scenes.Current.ProcessRemovals();
        ApplySceneLoad();
    }

    private void ApplySceneLoad()
    {
        if (engine.Scenes.ApplyPending())
            engine.Scenes.Current.RunStarts();
    }
}
