using System.Numerics;
using System.Text.Json;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game.Tests;

/// <summary>
/// The real stage scene, loaded for a fresh run with whatever the test sets on the profile first,
/// plus ways to place world objects through their map factories and to move the hero.
/// </summary>
public sealed class WorldStage : GameFixture
{
    private int placed;

    public WorldStage(Action? profile = null, int seed = 1) : base(seed)
    {
        Logo.resetProfileForTests();
        profile?.Invoke();
        LoadScene("Game");
        Steps(1);
    }

    public Game Game => Game.share();
    public GameObject HeroObject => Game.sp_role;
    public Role Role => HeroObject.GetRequiredBehaviour<Role>();

    /// <summary>The "world" object layer of the shown map (made if the map has none).</summary>
    public GameObject WorldGroup
    {
        get
        {
            var map = Game.gk_layer[Game.map_index];
            return map.Find("world") ?? Engine.Scene.CreateObject("world", map);
        }
    }

    /// <summary>Builds one map object of <paramref name="type"/> at <paramref name="at"/> through its factory, as a map load would.</summary>
    public GameObject Place(string type, Vector2 at, Vector2 size = default, object? properties = null, Vector2[]? polygon = null)
    {
        var factory = MapObjectTypes.Find(type) ?? throw new InvalidOperationException($"no factory \"{type}\"");
        var props = new Dictionary<string, JsonElement>();
        if (properties != null)
            foreach (var p in JsonSerializer.SerializeToElement(properties).EnumerateObject())
                props[p.Name] = p.Value.Clone();
        var path = "Test/place" + placed++;
        var map = Game.gk_layer[Game.map_index];
        // A template build, so that the objects are created together as in a scene load.
        Engine.Templates.Register(path, scene =>
        {
            var holder = scene.CreateObject("placed_" + type);
            factory(new MapObjectContext
            {
                Engine = Engine,
                Scene = scene,
                MapLayer = map,
                Group = holder,
                File = "test",
                Id = placed,
                Name = "",
                Type = type,
                Position = at,
                Size = size,
                Polygon = polygon,
                Properties = props,
            });
            return holder;
        });
        var holder = Engine.Instantiate(path, Vector3.Zero, 0f, WorldGroup);
        return holder.Children[0];
    }

    /// <summary>A body that is not the hero: solid, on the given layer, with the given tag, recording its contacts.</summary>
    public ContactProbe PlaceBody(string tag, int layer, Vector2 at, float radius = 0.3f)
    {
        var obj = Engine.Scene.CreateObject("probe_" + tag);
        obj.Tag = tag;
        obj.Transform.LocalPosition = new Vector3(at, at.Y - 20f);
        var body = obj.AddBehaviour<Body2D>();
        body.BodyType = BodyType.Dynamic;
        var shape = obj.AddBehaviour<Collider2D>();
        shape.Shape = ColliderShape.Circle;
        shape.Radius = radius;
        shape.Layer = layer;
        return obj.AddBehaviour<ContactProbe>();
    }

    public void MoveHero(Vector2 at) => HeroObject.Transform.Position = new Vector3(at, at.Y - 20f);

    public Vector2 HeroAt => new(HeroObject.Transform.Position.X, HeroObject.Transform.Position.Y);

    /// <summary>Holds the joystick deflected for <paramref name="steps"/> fixed steps, then lets go.</summary>
    public void Walk(Vector2 deflection, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            Game.joysk.Drag(deflection.X, deflection.Y);
            Steps(1);
        }
        Game.joysk.Release();
    }

    /// <summary>Every behaviour of type T in the scene, active or not, in hierarchy order.</summary>
    public List<T> All<T>() where T : class
    {
        var found = new List<T>();
        foreach (var root in Engine.Scene.Roots) root.GetBehavioursInChildren(found);
        return found;
    }

    public List<GameObject> Followers => Engine.Scene.FindByTag("brother", activeOnly: false);

    public override void Dispose()
    {
        Logo.resetProfileForTests();
        Game.in_dead_state = false;
        Game.in_relive_state = false;
        base.Dispose();
    }
}

/// <summary>Records which objects touched its object.</summary>
public sealed class ContactProbe : Behaviour
{
    public readonly List<string> Touched = new();

    protected override void OnTriggerEnter(GameObject other) => Touched.Add(other.Name);
    protected override void OnCollisionBegin(GameObject other) => Touched.Add(other.Name);
}
