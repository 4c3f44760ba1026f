using System.Globalization;

namespace Jianghu.Game;

/// <summary>
/// One kind of enemy: how its template is built (rig, the reach of its sight, attack and contact
/// areas in world units, body size and mass; <see cref="Figure"/>, when above 0, scales the drawn
/// figure and its shadow alone) and how it fights (the distance below which it stops closing in,
/// the pause after an attack, the attack's clip and the shot it fires with it). An enemy reads its row
/// by its <c>enemy_index</c>; a kind is one row here plus its art.
/// </summary>
public sealed record EnemyKind(
    int Index, string Rig, float See, float Attack, float Contact, float Size, float Mass,
    float ClosingDistance, float AttackPause, string AttackClip, int Shot, float Figure = 0f)
{
    public const string StrikeClip = "atk1";
    public const string ThrowClip = "shoot";

    // Enemies walk under a force of 4..5 each step; mass × damping = 2.25 gives about 2 units/s.
    public const float EnemyMass = 1f;
    public const float BossMass = 1.25f;

    /// <summary>Seconds a boss waits between attacks, whatever its kind.</summary>
    public const float BossAttackPause = 3f;

    /// <summary>Every ordinary kind, as the map and the spawning rule name them.</summary>
    public static readonly EnemyKind[] All =
    [
        // The thrower: stops closing at 3, throws from a little further, and waits 3 s between throws.
        new(1, "enemy_thrower", See: 5f, Attack: 3.5f, Contact: 0.6f, Size: 1f, Mass: EnemyMass,
            ClosingDistance: 3f, AttackPause: 3f, AttackClip: ThrowClip, Shot: EnemyShot.Knife),
        // The thug: a plain close-combat kind that closes to 1.
        new(2, "enemy_thug", See: 4f, Attack: 1.1f, Contact: 0.6f, Size: 1f, Mass: EnemyMass,
            ClosingDistance: 1f, AttackPause: 1f, AttackClip: StrikeClip, Shot: EnemyShot.None),
        // Long-reach kinds stop closing at 3 (spear, sword) or 4 (halberd). Their strike reaches almost
        // as far as the attack starts, so a hero who stands its ground is hit and one who steps back
        // in time is not.
        new(10, "enemy_spear", See: 5.5f, Attack: 3f, Contact: 2.8f, Size: 1f, Mass: EnemyMass,
            ClosingDistance: 3f, AttackPause: 1f, AttackClip: StrikeClip, Shot: EnemyShot.None),
        new(11, "enemy_sword", See: 5.5f, Attack: 3f, Contact: 2.8f, Size: 1f, Mass: EnemyMass,
            ClosingDistance: 3f, AttackPause: 1f, AttackClip: StrikeClip, Shot: EnemyShot.None),
        new(12, "enemy_halberd", See: 6.5f, Attack: 4f, Contact: 3.8f, Size: 1f, Mass: EnemyMass,
            ClosingDistance: 4f, AttackPause: 1f, AttackClip: StrikeClip, Shot: EnemyShot.None),
    ];

    /// <summary>
    /// The boss: it fights as a thrower (a boss's body contact never hurts, so a close-combat boss
    /// would be harmless), drawn about one and a half times the hero's height.
    /// </summary>
    public static readonly EnemyKind Boss = All[0] with
    {
        Rig = "boss0", See = 6.5f, Attack = 3.8f, Contact = 0.8f, Size = 1.3f, Mass = BossMass, Figure = 1f,
    };

    /// <summary>How an enemy whose index is in no row fights: a close-combat kind that closes to 1.</summary>
    public static readonly EnemyKind Unlisted = All[1] with { Index = 0 };

    /// <summary>The row of <paramref name="index"/>, or <see cref="Unlisted"/>.</summary>
    public static EnemyKind Of(int index)
    {
        foreach (var kind in All)
            if (kind.Index == index) return kind;
        return Unlisted;
    }

    /// <summary>The template of the ordinary enemy of kind <paramref name="index"/>.</summary>
    public static string TemplatePath(int index) => "Pre/sp_enemy" + (index - 1).ToString(CultureInfo.InvariantCulture);

    public string Path => TemplatePath(Index);

    public float Drawn => Figure > 0f ? Figure : Size;

    /// <summary>Fires a shot with its attack (throws) rather than hurting by body contact.</summary>
    public bool Throws => Shot != EnemyShot.None;
}
