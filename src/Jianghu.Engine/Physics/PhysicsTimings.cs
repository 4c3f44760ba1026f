using System.Diagnostics;

namespace Jianghu.Engine.Physics;

/// <summary>One physics step's time in its four parts, in <see cref="Stopwatch"/> ticks.</summary>
public readonly record struct PhysicsTimings(long SyncTicks, long SensorTicks, long AetherTicks, long WriteBackTicks)
{
    /// <summary>Bodies and shapes brought in line with their objects before Aether steps.</summary>
    public double SyncMs => SyncTicks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Sensors looking for what they overlap.</summary>
    public double SensorMs => SensorTicks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Aether's own step: broadphase, contacts, solver.</summary>
    public double AetherMs => AetherTicks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Dynamic bodies' results written back to their objects.</summary>
    public double WriteBackMs => WriteBackTicks * 1000.0 / Stopwatch.Frequency;
}
