using System.Globalization;
using Jianghu.Engine.Animation;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game.Tests.Soak;

/// <summary>
/// Checks, after every frame of a long run, what must hold at every moment: nothing threw, every
/// effect ran on the loop's thread, the profile keeps its bounds, the shared rewarded video holds
/// exactly one set of handlers and they are the current controller's, and a scene load leaves
/// nothing of the old scene behind (the same start makes the same number of objects every time).
/// </summary>
public sealed class SoakWatch(SoakRig rig)
{
    /// <summary>How often, in frames, the objects of the running scene are counted.</summary>
    private const int CountEvery = 50;

    /// <summary>
    /// Objects a scene may gain while it runs: room for a whole fight at once (volleys of knives,
    /// effects, numbers, called-in enemies, panels), far below what a pile-up reaches.
    /// </summary>
    private const int PlayAllowance = 500;

    /// <summary>Work for the main thread is drained every frame; a pile of it means something posts in a loop.</summary>
    private const int MaxPendingWork = 200;

    private readonly List<GameObject> scratch = new();
    private readonly Dictionary<string, int> firstStart = new();

    private Scene? scene;
    private int startObjects;
    private Behaviour? controller;
    private GameObject? controllerObject;
    private Delegate[] handlers = [];
    private long frames;

    public int Loads { get; private set; }
    public SortedDictionary<string, int> LoadsByScene { get; } = new();

    /// <summary>Most objects counted right after a load, by scene name.</summary>
    public SortedDictionary<string, int> StartHighWater { get; } = new();

    /// <summary>Most objects counted during play, by scene name.</summary>
    public SortedDictionary<string, int> PlayHighWater { get; } = new();

    /// <summary>Most tweens running at once.</summary>
    public int TweensHighWater { get; private set; }

    /// <summary>Distinct starting states seen, each with the objects it made.</summary>
    public int DistinctStarts => firstStart.Count;

    /// <summary>Map sections a stage was loaded for, and how often.</summary>
    public SortedDictionary<int, int> StagesByMap { get; } = new();

    /// <summary>Null when all is well, else what went wrong.</summary>
    public string? Check()
    {
        frames++;
        if (rig.Log.ExceptionCount > 0)
        {
            var e = rig.Log.Exceptions[0];
            return $"a behaviour threw: {e.Message}\n{e.Exception}";
        }
        foreach (var t in rig.Trail.All)
            if (t.Thread != rig.MainThread) return $"\"{t.What}\" ran on thread {t.Thread}, not the loop's {rig.MainThread}";
        rig.Trail.Clear();

        if (!ReferenceEquals(rig.Engine.Scene, scene) && OnLoad() is { } loadFault) return loadFault;
        if (Controller() is { } adFault) return adFault;
        if (Profile() is { } profileFault) return profileFault;

        if (frames % CountEvery == 0)
        {
            var n = CountObjects();
            PlayHighWater[scene!.Name] = Math.Max(PlayHighWater.GetValueOrDefault(scene.Name), n);
            if (n > startObjects + PlayAllowance)
                return $"{n} objects in \"{scene.Name}\", {n - startObjects} more than it started with: something piles up";
            TweensHighWater = Math.Max(TweensHighWater, rig.Engine.Tweens.Count);
            if (Residue() is { } residue) return residue;
        }
        return null;
    }

    private string? OnLoad()
    {
        var old = scene;
        scene = rig.Engine.Scene;
        Loads++;
        LoadsByScene[scene.Name] = LoadsByScene.GetValueOrDefault(scene.Name) + 1;

        if (old != null && (!old.IsUnloaded || old.Roots.Count > 0))
            return $"scene \"{old.Name}\" was replaced but {old.Roots.Count} of its objects are still there";
        if (controllerObject is { IsDestroyed: false })
            return $"the controller \"{controllerObject.Name}\" of the scene before outlived its scene";

        if (scene.Name == StageScene.Name) StagesByMap[Logo.gk_index] = StagesByMap.GetValueOrDefault(Logo.gk_index) + 1;
        var objects = startObjects = CountObjects();
        StartHighWater[scene.Name] = Math.Max(StartHighWater.GetValueOrDefault(scene.Name), objects);
        var key = StartKey();
        if (firstStart.TryGetValue(key, out var first))
        {
            if (first != objects)
                return $"{key} started with {objects} objects, but the first time with {first}: something outlived a scene or a load made more than it should";
        }
        else
        {
            firstStart[key] = objects;
        }
        return Residue();
    }

    /// <summary>What a scene's objects depend on when it starts: the scene, and for a stage the run state it rebuilds.</summary>
    private string StartKey()
    {
        if (scene!.Name != StageScene.Name) return $"scene \"{scene.Name}\"";
        static string Flags(int[] a) => string.Concat(a.Select(v => v.ToString(CultureInfo.InvariantCulture)));
        return $"stage gk {Logo.gk_index}, companions [{string.Join(",", Logo.brother_list)}], doors {Flags(Logo.door_open)}, recruited {Flags(Logo.bro_has_follow)}, items {Flags(Logo.item_get)}";
    }

    private string? Controller()
    {
        Behaviour? now = (Behaviour?)rig.Title ?? rig.Stage;
        if (now == null) return $"scene \"{scene!.Name}\" has no controller";

        var (loaded, failed, rewarded, closed) = rig.Ads.Primary.RewardedVideo.Handlers();
        if (loaded.Length != 1 || failed.Length != 1 || rewarded.Length != 1 || closed.Length != 1)
            return $"the shared rewarded video holds {loaded.Length} loaded, {failed.Length} failed, {rewarded.Length} rewarded and {closed.Length} closed handlers; one of each was due";
        Delegate[] set = [loaded[0], failed[0], rewarded[0], closed[0]];

        if (ReferenceEquals(now, controller))
        {
            if (!set.SequenceEqual(handlers)) return $"the handlers on the shared rewarded video changed while {now.GameObject.Name} stayed";
        }
        else
        {
            if (set.Any(handlers.Contains)) return $"{now.GameObject.Name} started but the handlers of the controller before it are still on the shared rewarded video";
            controller = now;
            controllerObject = now.GameObject;
            handlers = set;
        }

        var listeners = rig.Ads.Secondary.Listeners();
        if (listeners.Length != 1 || !ReferenceEquals(listeners[0], now))
            return $"the secondary service has {listeners.Length} listeners; only {now.GameObject.Name} should listen";
        return null;
    }

    private string? Profile()
    {
        if (rig.Stage is { } g && !(0 <= g.game_hp && g.game_hp <= g.game_max_hp && g.game_max_hp <= 4))
            return $"health {g.game_hp} of {g.game_max_hp}: outside 0 ≤ game_hp ≤ game_max_hp ≤ 4";
        if (Logo.brother_list.Count > Logo.get_bro_num || Logo.brother_list.Count > 7)
            return $"{Logo.brother_list.Count} companions follow while get_bro_num is {Logo.get_bro_num} (at most 7 may follow)";
        return null;
    }

    /// <summary>
    /// The engine keeps nothing for objects that are gone: every physics body belongs to a live body
    /// or collider of this scene, every advancing animation player to a live figure.
    /// </summary>
    private string? Residue()
    {
        scratch.Clear();
        foreach (var r in rig.Engine.Scene.Roots) r.CollectDepthFirst(scratch, activeOnly: true);
        int owners = 0, figures = 0;
        foreach (var o in scratch)
            foreach (var b in o.Behaviours)
            {
                if (!b.Enabled) continue;
                if (b is Body2D || (b is Collider2D && BodyAbove(o) == null)) owners++;
                else if (b is SkeletonAnimation) figures++;
            }
        scratch.Clear();
        var bodies = rig.Engine.Physics.BodyCount;
        if (bodies > owners) return $"{bodies} physics bodies for {owners} live bodies and lone colliders: bodies of removed objects are left in the world";
        var players = rig.Engine.Animation.ActiveCount;
        if (players > figures) return $"{players} animation players advance for {figures} live figures";
        var pending = rig.Engine.MainThread.Pending;
        if (pending > MaxPendingWork) return $"{pending} pieces of work wait for the main thread";
        return null;
    }

    private static Body2D? BodyAbove(GameObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.GetBehaviour<Body2D>() is { } body) return body;
        return null;
    }

    private int CountObjects()
    {
        scratch.Clear();
        foreach (var r in rig.Engine.Scene.Roots) r.CollectDepthFirst(scratch, activeOnly: false);
        var n = scratch.Count;
        scratch.Clear();
        return n;
    }
}
