/*
 * Chooses which Collider2D field sizes the shape: Radius, Size or Points.
 */
namespace Jianghu.Engine.Physics;

public enum ColliderShape { Circle, Box, Polygon }
