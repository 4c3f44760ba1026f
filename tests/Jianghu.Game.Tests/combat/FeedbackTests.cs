/*
 * Checks the short-lived feedback objects that Game creates: floating numbers through addNum and
 * addNum2, animated effects through addEfx and addEfx2. The first of each pair puts the object
 * under the actor layer at a given position; the second makes it a child of a target, so it moves
 * and disappears with that target. Numbers end by time, 0.3 s or 15 steps, while effects end when
 * their own clip reports completion. Each test builds a fresh CombatStage and finds the objects by
 * template name.
 */
using System.Numerics;
using Jianghu.Engine.Animation;
using Jianghu.Engine.Graphics;

namespace Jianghu.Game.Tests;

/// <summary>Effects that end with their animation, and floating numbers that rise and vanish.</summary>
public class FeedbackTests
{
    /// <summary>
    /// The kind picks the template. Kinds 0, 1 and 3 show the value behind a minus sign, even for
    /// 0; kinds 2 and 4 show fixed words, so their 9 does not appear.
    /// </summary>
    [Theory]
    [InlineData(0, 12, "up_txt", "-12")]
    [InlineData(0, 0, "up_txt", "-0")]
    [InlineData(1, 2, "up_txt_b", "-2")]
    [InlineData(2, 9, "up_txt_sk", "秒杀")]
    [InlineData(3, 0, "up_txt_burn", "-0")]
    [InlineData(4, 9, "up_txt_miss", "枪没子弹")]
    public void Numbers_show_their_text_one_unit_up_at_depth_minus_30(int kind, int value, string template, string text)
    {
        using var s = new CombatStage();
        s.Game.addNum(value, new Vector3(2f, -1f, 7f), kind);
        var number = Assert.Single(s.Actors(template));
        Assert.Equal(text, number.GetRequiredBehaviour<UpTxt>().txt.Text);
        // From (2, -1, 7), y is raised by 1 to 0 and z is replaced by -30, whatever depth was
        // passed.
        Assert.Equal(new Vector3(2f, 0f, -30f), number.Transform.LocalPosition);
    }

    /// <summary>
    /// The two values just outside the valid range, one on each side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void A_number_kind_outside_0_to_4_creates_nothing(int kind)
    {
        using var s = new CombatStage();
        // Counts the whole layer rather than one name, so an object from any template would be
        // noticed.
        var before = s.Game.sp_layer.Children.Count;
        s.Game.addNum(3, Vector3.Zero, kind);
        Assert.Equal(before, s.Game.sp_layer.Children.Count);
    }

    [Fact]
    public void Numbers_rise_for_0_1_s_a_critical_one_swells_to_1_2_and_both_go_at_0_3_s()
    {
        using var s = new CombatStage();
        s.Game.addNum(1, new Vector3(0f, 0f, 0f), 0);
        s.Game.addNum(2, new Vector3(0f, 0f, 0f), 1);
        var plain = s.Actors("up_txt")[0].Transform;
        var critical = s.Actors("up_txt_b")[0].Transform;
        // Read before any step: the critical number starts at a tenth of its size, the plain one
        // at full size.
        Assert.Equal(0.1f, critical.LocalScale.X, 4);
        Assert.Equal(Vector3.One, plain.LocalScale);

        s.Steps(5);                                 // 0.1 s
        // Start height 0, plus 1 on creation, plus a rise of 0.3.
        Assert.Equal(1.3f, plain.Position.Y, 3);
        Assert.Equal(1.3f, critical.Position.Y, 3);
        Assert.Equal(1.2f, critical.LocalScale.X, 3);
        Assert.Equal(1.2f, critical.LocalScale.Y, 3);

        s.Steps(9);                                 // 0.28 s: still there, unchanged
        Assert.False(plain.GameObject.IsDestroyed);
        Assert.False(critical.GameObject.IsDestroyed);
        Assert.Equal(1.2f, critical.LocalScale.X, 3);
        Assert.Equal(1.3f, plain.Position.Y, 3);

        // 5 + 9 + 1 = 15 steps of 0.02 s. Together with the check at 14 steps this fixes the exact
        // moment of removal.
        s.Steps(1);                                 // 0.3 s
        Assert.True(plain.GameObject.IsDestroyed);
        Assert.True(critical.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_number_on_a_target_stands_at_its_offset_and_goes_with_it()
    {
        using var s = new CombatStage();
        var target = s.AddEnemy("Pre/sp_enemy1", 20f, 20f);
        s.Game.addNum2(target, 3, new Vector3(0.5f, 1f, 9f), false);
        var number = target.Children.Single(c => c.Name == "up_txt");
        // On a target, x and y are the offset as given, without the extra unit upwards, and the 9
        // for z becomes -1.
        Assert.Equal(new Vector3(0.5f, 1f, -1f), number.Transform.LocalPosition);
        Assert.Equal("-3", number.GetRequiredBehaviour<UpTxt>().txt.Text);
        // Only the target is destroyed; the number must go because it is its child.
        s.Engine.Destroy(target);
        s.Steps(1);
        Assert.True(number.IsDestroyed);
    }

    public static TheoryData<string> EffectNames => new() { "hit_efx", "efx_bmob", "dead_efx", "efx_flash" };

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void An_effect_plays_its_clip_once_and_is_removed_when_it_completes(string name)
    {
        using var s = new CombatStage();
        s.Game.addEfx(name, new Vector3(1f, 2f, 3f), 7);
        var efx = Assert.Single(s.Actors(name));
        Assert.Equal(new Vector3(1f, 2f, 3f), efx.Transform.LocalPosition);
        var behaviour = efx.GetRequiredBehaviour<Efx>();
        Assert.Equal(7, behaviour.efx_index);
        // The clip bears the same name as the template, so one string serves for both.
        Assert.Equal(name, behaviour.sp_efx.CurrentClip);
        var steps = s.StepUntil(() => efx.IsDestroyed, 500);
        // A timeout returns -1, so this also fails when the effect is not removed within 500
        // steps.
        Assert.True(steps > 1, $"an effect lasts its clip, not {steps} steps");
    }

    [Fact]
    public void A_completion_of_another_clip_leaves_the_effect()
    {
        using var s = new CombatStage();
        s.Game.addEfx("hit_efx", Vector3.Zero, 0);
        var efx = s.Actors("hit_efx")[0];
        // Calls the handler directly with a clip name that is not the effect's own. The step that
        // follows gives a wrongly requested removal time to take effect.
        efx.GetRequiredBehaviour<Efx>().EventHandler("complete", "dj");
        s.Steps(1);
        Assert.False(efx.IsDestroyed);
    }

    [Fact]
    public void An_effect_on_a_target_follows_it_and_goes_with_it()
    {
        using var s = new CombatStage();
        var target = s.AddEnemy("Pre/sp_enemy1", 20f, 20f);
        s.Game.addEfx2(target, "dead_efx", new Vector3(0f, 0.5f, -1f), 0);
        var efx = target.Children.Single(c => c.Name == "dead_efx");
        var offset = efx.Transform.Position - target.Transform.Position;
        // No step is taken between the move and the check: the child's world position must follow
        // its parent at once.
        target.Transform.Position += new Vector3(2f, 1f, 0f);
        Assert.Equal(offset, efx.Transform.Position - target.Transform.Position);
        s.Engine.Destroy(target);
        s.Steps(1);
        Assert.True(efx.IsDestroyed);
    }

    [Fact]
    public void Number_kinds_look_different()
    {
        using var s = new CombatStage();
        string[] kinds = ["up_txt", "up_txt_b", "up_txt_sk", "up_txt_burn", "up_txt_miss"];
        // The index is passed as the kind, so the names must stay in the order of the kind
        // numbers.
        for (var k = 0; k < kinds.Length; k++) s.Game.addNum(1, Vector3.Zero, k);
        var looks = kinds.Select(n => s.Actors(n)[0].GetRequiredBehaviour<UpTxt>().txt).Select(t => (t.Fill, t.Size)).ToList();
        // Fill and size are compared as a pair, so two kinds may share one of them but not both.
        Assert.Equal(looks.Count, looks.Distinct().Count());
        Assert.True(looks[1].Size > looks[0].Size, "a critical number is larger");
    }
}
