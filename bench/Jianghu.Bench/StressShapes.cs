using Jianghu.Engine;
using Jianghu.Engine.Physics;
using Jianghu.Game;
using NVector2 = System.Numerics.Vector2;

namespace Jianghu.Bench;

/// <summary>A circle of a template, relative to its root: its radius, where it sits, its layer and whether it is a trigger.</summary>
public sealed record StressCircle(float Radius, NVector2 Offset, int Layer, bool Trigger);

/// <summary>
/// A template's body as the reference worlds rebuild it: the root's mass and damping, every circle,
/// and for an enemy how far it sees the hero and how near it closes in.
/// </summary>
public sealed record StressShape(float Mass, float Damping, StressCircle[] Circles, float See, float Closing)
{
    public StressCircle Only(int layer) => Circles.Single(c => c.Layer == layer);
}

/// <summary>The stress stage's templates read off the game's own content, in a scratch engine of their own.</summary>
public sealed class StressShapes
{
    public readonly StressShape Hero;
    public readonly StressShape[] EnemyKinds;
    public readonly StressShape Knife;

    /// <summary>Make it before the stage: the scratch engine registers the game's content too.</summary>
    public StressShapes()
    {
        var scratch = new GameEngine();
        GameContent.Register(scratch);
        Hero = Read(scratch, "Pre/role", see: 0f, closing: 0f);
        EnemyKinds = GameStress.EnemyTemplates.Select(p => Read(scratch, p, see: SightOf(scratch, p), closing: ClosingOf(p))).ToArray();
        Knife = Read(scratch, "Pre/player_bullet", see: 0f, closing: 0f);
    }

    /// <summary>The kind of the crowd's i-th enemy, as the stage cycles through the templates.</summary>
    public StressShape EnemyKind(int i) => EnemyKinds[i % EnemyKinds.Length];

    private static StressShape Read(GameEngine scratch, string path, float see, float closing)
    {
        var root = scratch.Instantiate(path, System.Numerics.Vector3.Zero);
        var body = root.GetRequiredBehaviour<Body2D>();
        var found = new List<Collider2D>();
        root.GetBehavioursInChildren(found);
        var circles = found.Select(c =>
        {
            var scale = MathF.Abs(c.Transform.LossyScale.X);
            var at = c.Transform.Position;
            return new StressCircle(c.Radius * scale, new NVector2(at.X, at.Y) + c.Offset * scale, c.Layer, c.IsTrigger);
        }).ToArray();
        return new StressShape(body.Mass, body.LinearDamping, circles, see, closing);
    }

    private static float SightOf(GameEngine scratch, string path)
    {
        var root = scratch.Instantiate(path, System.Numerics.Vector3.Zero);
        var see = root.FindRequired("see_wide");
        return see.GetRequiredBehaviour<Collider2D>().Radius * MathF.Abs(see.Transform.LossyScale.X);
    }

    private static float ClosingOf(string path) => path switch
    {
        "Pre/sp_enemy9" or "Pre/sp_enemy10" => 3f,
        "Pre/sp_enemy11" => 4f,
        _ => 1f,
    };
}
