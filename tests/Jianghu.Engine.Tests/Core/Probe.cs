using System.Numerics;
using Jianghu.Engine.Input;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Tests.Core;

/// <summary>
/// A behaviour that writes every callback it gets into a shared journal ("name:callback"), counts
/// them, and runs optional actions, so tests can read the order the engine called things in.
/// </summary>
internal sealed class Probe : Behaviour
{
    public List<string> Journal = new();
    public int Value;

    public int Creates, Starts, FixedSteps, Frames, Destroys;
    public int ValueAtCreate = -1;
    public Vector3 PositionAtCreate;
    public GameObject? ParentAtCreate;
    public float FixedDelta = -1f, FrameDelta = -1f;
    public int KeyDownInStep, KeyDownInFrame;

    public Action<Probe>? Created, Fixed, Framed;

    /// <summary>The callback that throws, if any ("OnCreate", "OnFixedStep", ...).</summary>
    public string? Throws;

    private void Note(string callback)
    {
        Journal.Add($"{GameObject.Name}:{callback}");
        if (Throws == callback) throw new InvalidOperationException("probe failure");
    }

    protected internal override void OnCreate()
    {
        Creates++;
        ValueAtCreate = Value;
        PositionAtCreate = Transform.Position;
        ParentAtCreate = GameObject.Parent;
        Created?.Invoke(this);
        Note("create");
    }

    protected internal override void OnStart()
    {
        Starts++;
        Note("start");
    }

    protected internal override void OnFixedStep()
    {
        FixedSteps++;
        FixedDelta = Time.DeltaTime;
        if (Input.GetKeyDown(Key.Space)) KeyDownInStep++;
        Fixed?.Invoke(this);
        Note("fixed");
    }

    protected internal override void OnFrame()
    {
        Frames++;
        FrameDelta = Time.DeltaTime;
        if (Input.GetKeyDown(Key.Space)) KeyDownInFrame++;
        Framed?.Invoke(this);
        Note("frame");
    }

    protected internal override void OnDestroyed()
    {
        Destroys++;
        Note("destroyed");
    }
}

internal static class ProbeExtensions
{
    /// <summary>A new object in the current scene carrying a probe that writes to <paramref name="journal"/>.</summary>
    public static Probe NewProbe(this GameEngine engine, string name, List<string>? journal = null, GameObject? parent = null)
    {
        // Built the way a template is, so OnCreate sees the journal.
        engine.Scene.BeginBuild();
        try
        {
            var obj = engine.Scene.CreateObject(name, parent);
            var p = obj.AddBehaviour<Probe>();
            if (journal != null) p.Journal = journal;
            return p;
        }
        finally { engine.Scene.EndBuild(); }
    }
}
