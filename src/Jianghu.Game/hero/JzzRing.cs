using System.Numerics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>
/// The golden bell around the hero: shown while the stage's shield lasts, breathing gently, and
/// flickering in its last second so the player sees it is about to drop.
/// </summary>
public class JzzRing : Behaviour
{
    private const float BreathsPerSecond = 1.5f;
    private const float BreathSize = 0.05f;
    private const float WarnFrom = 4f;          // seconds into a 5-second shield
    private const float FlickersPerSecond = 8f;

    /// <summary>The drawn ring; shown only while the shield is up.</summary>
    public GameObject ring = null!;

    private float phase;

    protected override void OnStart() => ring.SetActive(false);

    protected override void OnFrame()
    {
        var game = Game.share();
        var on = game.role_jzz_state;
        if (on && StepTimer.Reached(game.role_jzz_time, WarnFrom))
            on = ((int)(game.role_jzz_time * FlickersPerSecond) & 1) == 0;
        if (ring.ActiveSelf != on) ring.SetActive(on);
        if (!game.role_jzz_state) return;

        // Game time, so the bell stands still with the stage.
        phase = (phase + Time.DeltaTime * BreathsPerSecond) % 1f;
        var k = 1f + BreathSize * MathF.Sin(phase * MathF.Tau);
        ring.Transform.LocalScale = new Vector3(k, k, 1f);
    }
}
