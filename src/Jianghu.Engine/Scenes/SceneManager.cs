namespace Jianghu.Engine.Scenes;

/// <summary>Scenes registered by name as builders; a load takes effect at the end of the current step or frame.</summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> builders = new();
    private readonly GameEngine engine;
    private string? pending;

    internal SceneManager(GameEngine engine)
    {
        this.engine = engine;
        Current = new Scene(engine, "");
    }

    public Scene Current { get; private set; }

    /// <summary>Raised after a new scene has been built and created, before any of it starts.</summary>
    public event Action<Scene>? Loaded;

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;

    /// <summary>Asks for <paramref name="name"/> to replace the current scene at the end of this step or frame.</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name)) throw new ContentException($"unknown scene \"{name}\"");
        pending = name;
    }

    /// <summary>Loads a scene at once (for hosts and tests, outside the loop).</summary>
    public void LoadNow(string name)
    {
        LoadScene(name);
        ApplyPending();
    }

    internal bool ApplyPending()
    {
        if (pending == null) return false;
        var name = pending;
        pending = null;
        var builder = builders[name];
        Current.UnloadAll();
        engine.OnSceneUnloaded();
        var scene = new Scene(engine, name);
        Current = scene;
        scene.BeginBuild();
        try { builder(scene); }
        finally { scene.EndBuild(); }
        Loaded?.Invoke(scene);
        return true;
    }
}
