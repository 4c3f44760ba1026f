using System.Numerics;
using Jianghu.Engine.Graphics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>
/// A bomb: its fuse blinks, faster towards the end, then it blows up with "efx_bmob" and hurts the
/// hero with a bomb hit when the hero stands within the blast.
/// </summary>
public class ZhaDan : Behaviour
{
    private const float BlinkSlow = 0.25f;
    private const float BlinkFast = 0.08f;
    private static readonly Color FuseLit = new(255, 120, 90);

    public SpriteRenderer sp_zha = null!;
    public float fuse_time = 1.6f;
    public float blast_radius = 1.5f;

    internal float counter;
    private float blink_counter;
    private bool lit;
    private bool blown;

    protected override void OnStart()
    {
        // It lies on the ground: depth follows height like every actor's.
        var p = Transform.LocalPosition;
        Transform.LocalPosition = Depth.Standing(p);
        counter = 0f;
        blink_counter = 0f;
        lit = false;
    }

    protected override void OnFixedStep()
    {
        // The bomb waits with everything else while the stage is frozen.
        if (blown || StagePause.Frozen) return;
        var dt = Time.DeltaTime;
        counter += dt;
        blink_counter += dt;
        var interval = counter < fuse_time * 0.6f ? BlinkSlow : BlinkFast;
        if (StepTimer.Reached(blink_counter, interval))
        {
            blink_counter = 0f;
            lit = !lit;
            sp_zha.Tint = lit ? FuseLit : Color.White;
        }
        if (StepTimer.Reached(counter, fuse_time)) Blow();
    }

    private void Blow()
    {
        blown = true;
        var game = Game.share();
        var at = Transform.Position;
        game.addEfx("efx_bmob", at, 0);
        GameSound.Play(game.as_bomb);
        var hero = game.sp_role.Transform.Position;
        if (Vector2.Distance(new Vector2(hero.X, hero.Y), new Vector2(at.X, at.Y)) <= blast_radius)
            game.sp_role.GetRequiredBehaviour<Role>().roleBeAttack(2);
        Destroy(GameObject);
    }
}
