using System.Numerics;

namespace Jianghu.Engine.Physics;

/// <summary>Where a ray cast met a collider: the point, the face's outward normal and how far along the segment (0..1).</summary>
public readonly record struct RayHit(Collider2D Collider, Vector2 Point, Vector2 Normal, float Fraction);
