using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Jianghu.Engine.Input;
using Jianghu.Engine.Physics;

namespace Jianghu.Game.Tests;

/// <summary>
/// The same seed and the same input give the same game, bit for bit: a guard for changes to the
/// physics, the loop and the order in which objects are made, started and removed.
/// </summary>
public class DeterminismTests
{
    private const int Seed = 5;
    private const int StepCount = 3000;

    /// <summary>Joystick deflections the hero walks, each for <see cref="StepsPerLeg"/> steps, round and round.</summary>
    private static readonly Vector2[] Legs =
    [
        new(1f, 0f), new(0.7f, 0.7f), new(0f, 1f), new(-1f, 0.2f), new(0f, 0f),
        new(-0.6f, -0.8f), new(0.3f, -1f), new(1f, 0.4f), new(0f, 0f), new(-1f, -0.3f),
    ];

    private const int StepsPerLeg = 45;

    /// <summary>Strikes now and then, on steps that do not line up with the legs.</summary>
    private const int StrikeEvery = 37;

    /// <summary>One engine playing the script: once on a fresh stage, then again after the stage is loaded anew.</summary>
    private sealed class ScriptedRun : GameFixture
    {
        public ScriptedRun() : base(Seed) { }

        /// <summary>The state right after the stage was loaded, before the script.</summary>
        public string Start { get; private set; } = "";

        public string PlayFreshStage()
        {
            Logo.resetProfileForTests();
            // Enough health that the hero lives through the whole script.
            Logo.role_hp_level = 50;
            LoadScene("Game");
            Engine.Steps(1);
            Start = State();
            return Play();
        }

        private string Play()
        {
            var game = Game.share();
            for (var i = 0; i < StepCount; i++)
            {
                // An item offer holds the stage: the script declines it, as a player closing it would.
                for (var guard = 0; guard < 10 && StagePause.Of(Engine).IsStill; guard++)
                {
                    Engine.Ui.TopmostCloseButton()?.Click();
                    Engine.RunFrame(0f);
                }
                var leg = Legs[i / StepsPerLeg % Legs.Length];
                if (leg == Vector2.Zero) game.joysk.Release();
                else game.joysk.Drag(leg.X, leg.Y);
                if (i % StrikeEvery == 0)
                {
                    Engine.Input.PressKey(Key.Space);
                    Engine.Input.ReleaseKey(Key.Space);
                }
                Engine.Steps(1);
            }
            game.joysk.Release();
            return State();
        }

        /// <summary>Every body's place and speed, the stage's and each enemy's health, every profile field; floats by their bits.</summary>
        private string State()
        {
            var s = new StringBuilder();
            var bodies = new List<Body2D>();
            foreach (var root in Engine.Scene.Roots) root.GetBehavioursInChildren(bodies);
            s.Append("scene ").Append(Engine.Scene.Name).Append(", step ").Append(Engine.Time.FixedStepCount).Append('\n');
            foreach (var b in bodies)
            {
                var p = b.Transform.Position;
                var v = b.Velocity;
                s.Append(b.GameObject.Name).Append(' ').Append(b.GameObject.ActiveInHierarchy ? "on" : "off")
                    .Append(" p=").Append(Bits(p.X)).Append(',').Append(Bits(p.Y))
                    .Append(" v=").Append(Bits(v.X)).Append(',').Append(Bits(v.Y));
                if (b.GameObject.GetBehaviour<Enemy>() is { } e) s.Append(" hp=").Append(Bits(e.enemy_hp));
                s.Append('\n');
            }
            s.Append("game_hp=").Append(Game.share().game_hp).Append('\n');
            foreach (var f in typeof(Logo).GetFields(BindingFlags.Public | BindingFlags.Static).OrderBy(f => f.Name, StringComparer.Ordinal))
            {
                var value = f.GetValue(null);
                var text = value is IEnumerable<int> a ? string.Join(",", a) : Convert.ToString(value, CultureInfo.InvariantCulture);
                s.Append(f.Name).Append('=').Append(text).Append('\n');
            }
            return s.ToString();
        }

        private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture);

        public override void Dispose()
        {
            Logo.resetProfileForTests();
            Game.in_dead_state = false;
            Game.in_relive_state = false;
            base.Dispose();
        }
    }

    [Fact]
    public void The_same_seed_and_input_give_the_same_state_in_a_second_engine_and_after_a_scene_reload()
    {
        string first, firstReloaded, second, secondReloaded;
        string start;
        using (var run = new ScriptedRun())
        {
            first = run.PlayFreshStage();
            start = run.Start;
            firstReloaded = run.PlayFreshStage();
        }
        using (var run = new ScriptedRun())
        {
            second = run.PlayFreshStage();
            secondReloaded = run.PlayFreshStage();
        }

        // The script has to stir the stage for the comparison to mean anything.
        Assert.Contains($"step {StepCount + 1}", first);
        var changed = start.Split('\n').Except(first.Split('\n')).Count();
        Assert.True(changed >= 5, $"only {changed} lines of the state changed:\n" + first);

        AssertSame(first, second);
        AssertSame(firstReloaded, secondReloaded);
    }

    private static void AssertSame(string expected, string actual)
    {
        if (expected == actual) return;
        var a = expected.Split('\n');
        var b = actual.Split('\n');
        var i = 0;
        while (i < a.Length && i < b.Length && a[i] == b[i]) i++;
        Assert.Fail($"the runs part at line {i + 1}:\n  first:  {(i < a.Length ? a[i] : "(end)")}\n  second: {(i < b.Length ? b[i] : "(end)")}");
    }
}
