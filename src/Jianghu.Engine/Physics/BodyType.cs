/*
 * Chooses how Aether simulates a body; Body2D starts out Dynamic.
 */
namespace Jianghu.Engine.Physics;

public enum BodyType { Static, Kinematic, Dynamic }
