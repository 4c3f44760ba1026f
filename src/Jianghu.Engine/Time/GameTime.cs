namespace Jianghu.Engine.Time;

/// <summary>The clock game code reads. Inside a fixed step <see cref="DeltaTime"/> is the step length.</summary>
public sealed class GameTime
{
    public const float FixedStep = 0.02f;

    /// <summary>At most this many fixed steps run in one frame, so a slow frame cannot snowball.</summary>
    public const int MaxStepsPerFrame = 5;

    /// <summary>1 runs the game, 0 freezes fixed steps, physics, tweens and delayed removals.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Step length inside a fixed step, else the scaled frame time.</summary>
    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled game time accumulated by fixed steps.</summary>
    public double Time { get; internal set; }

    /// <summary>Real time since the loop began.</summary>
    public double RealTime { get; internal set; }

    public long FixedStepCount { get; internal set; }
    public long FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Frame rate the host aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;
}
