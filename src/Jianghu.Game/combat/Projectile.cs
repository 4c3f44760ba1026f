using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>
/// What every thrown thing shares, the hero's knives and the enemies' shots: it flies for
/// <see cref="delay_bullet"/> seconds of stage time (unless it never expires), and a wall or a closed
/// door ends it with a small hit effect. What it does to what it reaches is the kind's own.
/// </summary>
public abstract class Projectile : Behaviour
{
    public float counter;
    public float delay_bullet;

    // A projectile that has struck waits for the end of the step to go; it must not strike twice.
    protected bool spent;

    /// <summary>Whether its lifetime runs out (a knife that flies on for good does not).</summary>
    protected virtual bool Expires => true;

    protected override void OnStart() => counter = 0f;

    protected override void OnFixedStep()
    {
        if (!Expires) return;
        counter += Time.DeltaTime;
        if (StepTimer.Reached(counter, delay_bullet))
        {
            counter = 0f;
            Destroy(GameObject);
        }
    }

    protected override void OnTriggerEnter(GameObject other)
    {
        if (spent) return;
        if (Layers.IsSolid(other))
        {
            spent = true;
            Game.share().addEfx("hit_efx", Transform.Position, 0);
            Destroy(GameObject);
            return;
        }
        OnReach(other);
    }

    /// <summary>It entered <paramref name="other"/>, which is not a wall.</summary>
    protected abstract void OnReach(GameObject other);
}
