using System.Globalization;
using System.Numerics;
using Jianghu.Engine.Graphics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>A floating damage number or word: rises a little and is gone after 0.3 s.</summary>
public class UpTxt : Behaviour
{
    private const float Rise = 0.3f;
    private const float RiseTime = 0.1f;
    private const float LifeTime = 0.3f;
    private const float PopStart = 0.1f;
    private const float PopSize = 1.2f;

    public WorldText txt = null!;
    private bool is_baoji;

    internal bool IsBaoji => is_baoji;

    protected override void OnStart() => is_baoji = false;

    // The texts of the usual damages, made once each: the same few numbers fly in every fight.
    private static readonly string?[] minusTexts = new string?[1000];

    private static string Minus(int value) =>
        value >= 0 && value < minusTexts.Length
            ? minusTexts[value] ??= "-" + value.ToString(CultureInfo.InvariantCulture)
            : "-" + value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows "-" and the value; a critical one pops in from a tenth of its size.</summary>
    public void initText(int value, bool is_zhong_ji)
    {
        is_baoji = is_zhong_ji;
        txt.Text = Minus(value);
        var tweens = Engine.Tweens;
        if (is_zhong_ji)
        {
            Transform.LocalScale = new Vector3(PopStart, PopStart, 1f);
            tweens.MoveY(Transform, Transform.Position.Y + Rise, RiseTime);
            tweens.Scale(Transform, new Vector3(PopSize, PopSize, 1f), RiseTime);
        }
        else
        {
            tweens.MoveY(Transform, Transform.Position.Y + Rise, RiseTime);
        }
        Destroy(GameObject, LifeTime);
    }

    /// <summary>Shows a word instead of a number.</summary>
    public void initTextEx(string? value)
    {
        txt.Text = value ?? "";
        Engine.Tweens.MoveY(Transform, Transform.Position.Y + Rise, RiseTime);
        Destroy(GameObject, LifeTime);
    }

    /// <summary>Ends the number at once (a number template may call it from an animation of its own).</summary>
    public void act_over() => Destroy(GameObject);
}
