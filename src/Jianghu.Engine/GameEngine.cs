using System.Numerics;
using Jianghu.Engine.Animation;
using Jianghu.Engine.Audio;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Graphics;
using Jianghu.Engine.Input;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Platform;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.Storage;
using Jianghu.Engine.Threading;
using Jianghu.Engine.Time;
using Jianghu.Engine.Tweens;
using Jianghu.Engine.UI;

namespace Jianghu.Engine;

/// <summary>
/// One running game: its clock, input, scenes, templates, sprites, physics, tweens, animation, UI,
/// audio, store, log and random source. Hosts and tests drive it with <see cref="RunFrame"/>.
/// </summary>
public sealed class GameEngine
{
    private readonly GameLoop loop;

    public GameEngine(ILog? log = null, IDeviceInfo? device = null, int seed = 1, ISettingsStore? store = null)
    {
        Log = log ?? new MemoryLog();
        Device = device ?? new SystemDeviceInfo();
        Random = new GameRandom(seed);
        Store = store ?? new MemorySettingsStore();
        Time = new GameTime();
        Input = new InputState(Time);
        MainThread = new MainThreadQueue { OnError = ex => Log.Exception("main-thread work", ex) };
        Templates = new TemplateRegistry();
        Sprites = new SpriteRegistry();
        Audio = new AudioSystem();
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner();
        Animation = new AnimationSystem(this);
        Ui = new UiSystem(this);
        Scenes = new SceneManager(this);
        loop = new GameLoop(this);
    }

    public ILog Log { get; }
    public IDeviceInfo Device { get; }
    public GameRandom Random { get; }
    public ISettingsStore Store { get; set; }
    public GameTime Time { get; }
    public InputState Input { get; }
    public MainThreadQueue MainThread { get; }
    public TemplateRegistry Templates { get; }
    public SpriteRegistry Sprites { get; }
    public AudioSystem Audio { get; }
    public PhysicsWorld Physics { get; }
    public TweenRunner Tweens { get; }
    public AnimationSystem Animation { get; }
    public UiSystem Ui { get; }
    public SceneManager Scenes { get; }

    /// <summary>Root folder of the data files (maps, sprites, rigs, fonts).</summary>
    public string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Services the game or host hangs on the engine (advert services, preferences).</summary>
    public Dictionary<Type, object> Services { get; } = new();

    public T GetService<T>() where T : class =>
        Services.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"no service {typeof(T).Name}");

    public void SetService<T>(T service) where T : class => Services[typeof(T)] = service;

    public Scene Scene => Scenes.Current;

    /// <summary>Set once the game has asked to be closed (a quit button); the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to close the game at the end of this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Raised at the end of every fixed step, after removals and scene loads (replays take their checkpoints here).</summary>
    public event Action? FixedStepEnded;

    internal void OnFixedStepEnded() => FixedStepEnded?.Invoke();

    /// <summary>Runs one frame of <paramref name="realDt"/> seconds; returns the number of fixed steps it ran.</summary>
    public int RunFrame(float realDt) => loop.RunFrame(realDt);

    /// <summary>Runs one frame as long as one fixed step: one step at time scale 1, none at 0 (tests).</summary>
    public void Step() => loop.RunFrame(GameTime.FixedStep);

    /// <summary>Runs <paramref name="n"/> frames of one fixed step each.</summary>
    public void Steps(int n)
    {
        for (var i = 0; i < n; i++) Step();
    }

    public GameObject Instantiate(string path, Vector3 position, float rotation = 0f, GameObject? parent = null) =>
        Templates.Instantiate(Scene, path, position, rotation, parent);

    /// <summary>Removes the object (and its children and bodies) at the end of the current step or frame.</summary>
    public void Destroy(GameObject obj) => obj.Scene.QueueRemoval(obj);

    /// <summary>Removes the object after <paramref name="delay"/> seconds of scaled game time.</summary>
    public void Destroy(GameObject obj, float delay) => obj.Scene.QueueRemoval(obj, delay);

    public void LoadScene(string name) => Scenes.LoadScene(name);

    internal void OnSceneUnloaded() => Tweens.Clear();
}
