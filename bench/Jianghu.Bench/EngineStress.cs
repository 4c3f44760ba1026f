/*
 * Builds a physics load of one hero, a crowd of enemies and a swarm of knives, all sized and
 * placed by StressLayout. The constructor sets the layer rules first, then creates the objects and
 * hands each behaviour the references it needs, so the scene is complete before the first step.
 * From then on each Step call advances the engine by one fixed step, in which the behaviours move
 * the hero, push the enemies and wrap the knives. Engine callbacks raise the counters for touches,
 * sensing and hits.
 */
using System.Numerics;
using Jianghu.Engine;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Bench;

/// <summary>The stress stage as game objects, stepped through the whole engine.</summary>
public sealed class EngineStress
{
    public readonly GameEngine Engine = new();

    public EngineStress(StressLayout layout)
    {
        var layers = Engine.Physics.Layers;
        layers.Define(StressLayout.Hero, "hero");
        layers.Define(StressLayout.Enemy, "enemy");
        layers.Define(StressLayout.Sense, "sense");
        layers.Define(StressLayout.Hit, "hit");
        layers.Define(StressLayout.Knife, "knife");
        // Layer 0 is given no partners, so a collider left on it meets nothing. Every pair below
        // is named from both sides, and a change to one side needs the same change to the other.
        // Knives pair only with hit boxes, so they pass through the hero, the enemies' solid
        // circles and each other.
        layers.CollidesOnlyWith(0);
        layers.CollidesOnlyWith(StressLayout.Hero, StressLayout.Enemy, StressLayout.Sense);
        layers.CollidesOnlyWith(StressLayout.Enemy, StressLayout.Enemy, StressLayout.Hero);
        layers.CollidesOnlyWith(StressLayout.Sense, StressLayout.Hero);
        layers.CollidesOnlyWith(StressLayout.Hit, StressLayout.Knife);
        layers.CollidesOnlyWith(StressLayout.Knife, StressLayout.Hit);

        var scene = Engine.Scene;
        var hero = scene.CreateObject("hero");
        hero.Tag = "role";
        hero.Transform.LocalPosition = new Vector3(StressLayout.HeroAt(0), 0f);
        var heroBody = hero.AddBehaviour<Body2D>();
        // A kinematic body is not moved by contacts or forces, so the crowd cannot push the hero
        // off the circle.
        heroBody.BodyType = BodyType.Kinematic;
        var heroShape = hero.AddBehaviour<Collider2D>();
        heroShape.Radius = StressLayout.HeroRadius;
        heroShape.Layer = StressLayout.Hero;
        hero.AddBehaviour<HeroWalk>();

        for (var i = 0; i < StressLayout.EnemyCount; i++)
        {
            var enemy = scene.CreateObject("enemy");
            enemy.Tag = "enemy";
            enemy.Transform.LocalPosition = new Vector3(layout.EnemyStarts[i], 0f);
            var body = enemy.AddBehaviour<Body2D>();
            body.Mass = StressLayout.EnemyMass;
            body.LinearDamping = StressLayout.EnemyDamping;
            var solid = enemy.AddBehaviour<Collider2D>();
            solid.Radius = StressLayout.EnemyRadius;
            solid.Layer = StressLayout.Enemy;
            enemy.AddBehaviour<EnemyChase>().Hero = hero;

            // Each radius gets its own child object, so each circle has its own SenseArea and
            // keeps separate counts.
            foreach (var r in StressLayout.SenseRadii)
            {
                var area = scene.CreateObject("sense", enemy);
                area.Tag = "enemy_sense";
                var c = area.AddBehaviour<Collider2D>();
                c.Radius = r;
                c.IsTrigger = true;
                c.Layer = StressLayout.Sense;
                area.AddBehaviour<SenseArea>();
            }

            var hit = scene.CreateObject("hit", enemy);
            hit.Tag = "enemy_hit_range";
            hit.Transform.LocalPosition = new Vector3(StressLayout.HitBoxOffset, 0f);
            var box = hit.AddBehaviour<Collider2D>();
            box.Shape = ColliderShape.Box;
            box.Size = StressLayout.HitBoxSize;
            box.IsTrigger = true;
            box.Layer = StressLayout.Hit;
            hit.AddBehaviour<SenseArea>();
        }

        for (var i = 0; i < StressLayout.KnifeCount; i++)
        {
            var knife = scene.CreateObject("knife");
            knife.Tag = "player_bullet";
            knife.Transform.LocalPosition = new Vector3(layout.KnifeStarts[i], 0f);
            var body = knife.AddBehaviour<Body2D>();
            body.Mass = StressLayout.KnifeMass;
            body.IsBullet = true;
            var c = knife.AddBehaviour<Collider2D>();
            c.Radius = StressLayout.KnifeRadius;
            c.IsTrigger = true;
            c.Layer = StressLayout.Knife;
            var flight = knife.AddBehaviour<KnifeFlight>();
            // Turns a wanted velocity into the force that produces it within one 0.02 s step. For
            // a mass of 0.5 and a speed of 10 the force is 250, and 250 / 0.5 * 0.02 gives 10
            // again.
            flight.Launch = layout.KnifeVelocities[i] * (StressLayout.KnifeMass / 0.02f);
            flight.Layout = layout;
        }
    }

    public void Step() => Engine.Steps(1);
}

/// <summary>Walks the hero round a circle by setting its position, as the joystick walk does.</summary>
public sealed class HeroWalk : Behaviour
{
    /// <summary>
    /// Point 0 is taken by the starting position, hence the plus one: with 5 steps counted, the
    /// hero goes to point 6.
    /// </summary>
    protected override void OnFixedStep() =>
        Transform.LocalPosition = new Vector3(StressLayout.HeroAt(Time.FixedStepCount + 1), Transform.LocalPosition.Z);
}

/// <summary>Pushes toward the hero every step and counts what it touches.</summary>
public sealed class EnemyChase : Behaviour
{
    /// <summary>
    /// Must be set before the first fixed step, which reads it without a null check.
    /// </summary>
    public GameObject? Hero;
    /// <summary>
    /// Only ever rises: an enemy that touches, parts and touches again counts two.
    /// </summary>
    public int Touches;
    private Body2D? body;

    protected override void OnStart() => body = GameObject.GetRequiredBehaviour<Body2D>();

    protected override void OnFixedStep()
    {
        var p = Transform.Position;
        var h = Hero!.Transform.Position;
        body!.AddForce(StressLayout.ChaseForceToward(new Vector2(p.X, p.Y), new Vector2(h.X, h.Y)));
    }

    protected override void OnCollisionBegin(GameObject other) => Touches++;
}

/// <summary>Counts the hero or knives inside a sight circle or hit box.</summary>
public sealed class SenseArea : Behaviour
{
    /// <summary>
    /// Rises on entry and falls on exit, so it holds the number of objects inside now, while Stays
    /// keeps growing with each stay callback.
    /// </summary>
    public int Inside;
    public long Stays;

    protected override void OnTriggerEnter(GameObject other) => Inside++;
    protected override void OnTriggerStay(GameObject other) => Stays++;
    protected override void OnTriggerExit(GameObject other) => Inside--;
}

/// <summary>Launched once by a force; wraps round the arena by teleport.</summary>
public sealed class KnifeFlight : Behaviour
{
    public Vector2 Launch;
    public StressLayout Layout = null!;
    public int Hits;
    private Body2D? body;
    private bool launched;

    protected override void OnStart() => body = GameObject.GetRequiredBehaviour<Body2D>();

    protected override void OnFixedStep()
    {
        // One step of the launch force already gives the full velocity; adding it again on later
        // steps would keep speeding the knife up.
        if (!launched)
        {
            body!.AddForce(Launch);
            launched = true;
        }
        var p3 = Transform.LocalPosition;
        var p = new Vector2(p3.X, p3.Y);
        // The position is written only when Wrap reports a change, and the velocity is left alone,
        // so the knife flies on in the same direction.
        if (Layout.Wrap(ref p)) Transform.LocalPosition = new Vector3(p, p3.Z);
    }

    protected override void OnTriggerEnter(GameObject other) => Hits++;
}
