using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>The game's collision layers and which of them meet, so nothing pairs what no rule reads.</summary>
public static class Layers
{
    public const int Wall = 1;         // static solids: walls, map edges
    public const int Hero = 2;         // the hero's solid body, tag "role"
    public const int HeroHit = 3;      // the hero's hit box, tag "role_hit"
    public const int HeroStrike = 4;   // the hero's melee area (RoleBody)
    public const int Enemy = 5;        // an enemy's solid body
    public const int EnemySense = 6;   // sight, attack and contact areas: they look for the hero only
    public const int EnemyHit = 7;     // an enemy's hit box, tag "enemy_hit_range"
    public const int Knife = 8;        // the hero's knives: they look for enemy hit boxes only
    public const int EnemyShot = 9;    // enemy projectiles: they look for the hero's hit box only
    public const int WorldTrigger = 10; // pickups, scene triggers, map companions: the hero only
    public const int Door = 11;        // solid doors

    /// <summary>The layers that stop a knife or a shot in flight, as a ray-cast mask.</summary>
    public const uint SolidMask = (1u << Wall) | (1u << Door);

    /// <summary>Whether <paramref name="obj"/> is a wall, a solid prop or a closed door.</summary>
    public static bool IsSolid(GameObject obj) =>
        obj.GetBehaviour<Collider2D>() is { IsTrigger: false, Layer: Wall or Door };

    public static void Setup(PhysicsLayers layers)
    {
        layers.Define(Wall, "wall");
        layers.Define(Hero, "hero");
        layers.Define(HeroHit, "hero_hit");
        layers.Define(HeroStrike, "hero_strike");
        layers.Define(Enemy, "enemy");
        layers.Define(EnemySense, "enemy_sense");
        layers.Define(EnemyHit, "enemy_hit");
        layers.Define(Knife, "knife");
        layers.Define(EnemyShot, "enemy_shot");
        layers.Define(WorldTrigger, "world_trigger");
        layers.Define(Door, "door");

        layers.CollidesOnlyWith(0);
        // Walls and doors stop the knives and shots of both sides.
        layers.CollidesOnlyWith(Wall, Hero, Enemy, Knife, EnemyShot);
        layers.CollidesOnlyWith(Hero, Wall, Door, Enemy, EnemySense, WorldTrigger);
        layers.CollidesOnlyWith(HeroHit, EnemyShot);
        layers.CollidesOnlyWith(HeroStrike, EnemyHit);
        layers.CollidesOnlyWith(Enemy, Wall, Door, Hero, Enemy);
        layers.CollidesOnlyWith(EnemySense, Hero);
        layers.CollidesOnlyWith(EnemyHit, Knife, HeroStrike);
        layers.CollidesOnlyWith(Knife, EnemyHit, Wall, Door);
        layers.CollidesOnlyWith(EnemyShot, HeroHit, Wall, Door);
        layers.CollidesOnlyWith(WorldTrigger, Hero);
        layers.CollidesOnlyWith(Door, Hero, Enemy, Knife, EnemyShot);
        for (var i = 12; i < 32; i++) layers.CollidesOnlyWith(i);
    }
}
