namespace Jianghu.Game;

/// <summary>What makes the stage tell a part of the story.</summary>
public enum StoryCue
{
    /// <summary>The run enters map section <see cref="StoryPart.Arg"/> for the first time.</summary>
    Enter,
    /// <summary>The hero comes up to the map companion of type <see cref="StoryPart.Arg"/>.</summary>
    Meet,
    /// <summary>The hero steps into the boss's arena (<see cref="StoryPart.Arg"/> 0).</summary>
    BossArrives,
    /// <summary>The boss falls (<see cref="StoryPart.Arg"/> 0).</summary>
    BossFalls,
}

/// <summary>One part of the story: rows <see cref="First"/> to <see cref="Last"/> of the script, told at its cue.</summary>
public readonly record struct StoryPart(int First, int Last, StoryCue Cue, int Arg);

/// <summary>
/// The script of <see cref="TalkInfo.talk_info"/> cut into the parts the map tells: each part is told
/// once per run, where what it tells happens.
/// </summary>
public static class StoryParts
{
    public static readonly StoryPart[] parts =
    [
        new(13, 19, StoryCue.Enter, 0),                  // the old keeper stops the hero in town
        new(20, 25, StoryCue.Meet, Game.HealerType),     // 李賀, beaten and shut in the apothecary
        new(26, 30, StoryCue.Meet, Game.GuardType),      // 鐵戰, chained in the smithy
        new(31, 32, StoryCue.Enter, 10),                 // back in town: the keeper's provisions
        new(33, 35, StoryCue.Enter, 2),                  // the bamboo forest before the stronghold
        new(36, 42, StoryCue.BossArrives, 0),            // 厲天雄 in his hall
        new(43, 51, StoryCue.BossFalls, 0),              // the stronghold falls
    ];

    /// <summary>The part told at <paramref name="cue"/> with <paramref name="arg"/>, or −1.</summary>
    public static int find(StoryCue cue, int arg)
    {
        for (var i = 0; i < parts.Length; i++)
            if (parts[i].Cue == cue && parts[i].Arg == arg) return i;
        return -1;
    }
}
