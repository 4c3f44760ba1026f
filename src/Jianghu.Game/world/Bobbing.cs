using System.Numerics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>Floats its object gently up and down around its resting height (pickup pictures, markers).</summary>
public class Bobbing : Behaviour
{
    public float Amplitude = 0.08f;
    public float Period = 1.6f;

    private Vector3 rest;
    private float phase;

    protected override void OnStart() => rest = Transform.LocalPosition;

    protected override void OnFrame()
    {
        phase = (phase + Time.DeltaTime / Period) % 1f;
        Transform.LocalPosition = rest + new Vector3(0f, Amplitude * MathF.Sin(phase * MathF.Tau), 0f);
    }
}
