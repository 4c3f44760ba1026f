/*
 * Checks how health, companions, the hit flash and the item marks of a stage respond to hits,
 * healing and held items. Each test starts stage 0 on a fresh fixture, sets the state it needs
 * directly on Game or Logo, calls the Game method under test and reads the outcome from both the
 * fields and the objects under hp_layer. Companions are counted in Logo but stand in the scene as
 * tagged objects, so tests about them must set up both sides. Removing a companion and ending the
 * flash take effect only as steps run, which is why those tests advance the fixture before
 * checking.
 */
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game.Tests;

public class HealthTests
{
    /// <summary>
    /// The level is set after the profile reset, which would overwrite it, and before a stage
    /// starts. Tests that set no health of their own rely on the 4 points that a stage then begins
    /// with.
    /// </summary>
    private static GameFixture NewFixture()
    {
        Logo.resetProfileForTests();
        Logo.role_hp_level = 2;
        return new GameFixture();
    }

    /// <summary>
    /// Null means the slot is hidden, which differs from a visible slot showing lost health with
    /// ui_hp2.
    /// </summary>
    private static string? Slot(Game game, int i)
    {
        var slot = game.hp_layer.FindRequired("img" + i);
        return slot.ActiveSelf ? slot.GetRequiredBehaviour<UiImage>().Sprite : null;
    }

    private static string BroText(Game game) => game.hp_layer.FindRequired("txt_bro").GetRequiredBehaviour<UiText>().Text;

    /// <summary>
    /// Slot i is hidden from i = max upwards, shows ui_hp while i is below hp and ui_hp2 otherwise.
    /// With max 3 and hp 1, slot 0 is held, slots 1 and 2 are lost and slot 3 is hidden.
    /// </summary>
    [Theory]
    [InlineData(3, 1, "ui_hp", "ui_hp2", "ui_hp2", null)]
    [InlineData(3, 0, "ui_hp2", "ui_hp2", "ui_hp2", null)]
    [InlineData(4, 4, "ui_hp", "ui_hp", "ui_hp", "ui_hp")]
    [InlineData(2, 2, "ui_hp", "ui_hp", null, null)]
    [InlineData(4, 0, "ui_hp2", "ui_hp2", "ui_hp2", "ui_hp2")]
    [InlineData(6, 5, "ui_hp", "ui_hp", "ui_hp", "ui_hp")] // beyond the four slots: drawn as far as they go
    public void SlotsShowHealthHeldAndLost(int max, int hp, string? s0, string? s1, string? s2, string? s3)
    {
        using var fx = NewFixture();
        var game = fx.StartStage(0);
        game.game_max_hp = max;
        game.game_hp = hp;

        game.refrushHp();

        Assert.Equal([s0, s1, s2, s3], Enumerable.Range(0, 4).Select(i => Slot(game, i)));
    }

    /// <summary>
    /// The sum is clamped at both ends: 3 + 5 stops at the maximum of 3, and 1 - 3 stops at 0.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 1, 4)]  // full health stays full
    [InlineData(2, 4, 1, 3)]
    [InlineData(1, 4, -3, 0)] // never below 0
    [InlineData(3, 3, 5, 3)]
    public void HealingStaysWithinZeroAndTheMaximum(int hp, int max, int add, int expected)
    {
        using var fx = NewFixture();
        var game = fx.StartStage(0);
        game.game_max_hp = max;
        game.game_hp = hp;
        // No redraw produces this name, so the last check fails if roleAddHp skips drawing when
        // health stays the same, as with 4 of 4 plus 1.
        game.hp_layer.FindRequired("img0").GetRequiredBehaviour<UiImage>().Sprite = "stale";

        game.roleAddHp(add);

        Assert.Equal(expected, game.game_hp);
        // The slots are redrawn even when nothing changed.
        Assert.Equal(expected > 0 ? "ui_hp" : "ui_hp2", Slot(game, 0));
    }

    /// <summary>
    /// The profile reset leaves no companions counted, so the whole hit comes off health: 4 - 1 =
    /// 3, while 1 - 2 stops at 0.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 3)]
    [InlineData(1, 2, 0)] // a hit stronger than the health left leaves 0
    [InlineData(3, 3, 0)]
    public void WithoutCompanionsTheHeroPaysInHealth(int hp, int hit, int expected)
    {
        using var fx = NewFixture();
        var game = fx.StartStage(0);
        game.game_hp = hp;

        game.roleBeHit(hit);

        Assert.Equal(expected, game.game_hp);
        Assert.Equal(expected > 0 ? "ui_hp" : "ui_hp2", Slot(game, 0));
        Assert.True(game.img_be_hit.ActiveSelf);
    }

    /// <summary>
    /// Creates n tagged objects under sp_layer and makes the count and the roster agree with them;
    /// the roster alternates 0 and 1, so n = 3 gives [0, 1, 0]. The list is in creation order, with
    /// the newest companion last.
    /// </summary>
    private static List<GameObject> StandInCompanions(Game game, int n)
    {
        var list = new List<GameObject>();
        for (var i = 0; i < n; i++)
        {
            var bro = game.GameObject.Scene.CreateObject("bro" + i, game.sp_layer);
            bro.Tag = "brother";
            list.Add(bro);
        }
        Logo.get_bro_num = n;
        Logo.brother_list.Clear();
        for (var i = 0; i < n; i++) Logo.brother_list.Add(i % 2);
        return list;
    }

    [Fact]
    public void ACompanionPaysForTheHitNewestFirst()
    {
        using var fx = NewFixture();
        var game = fx.StartStage(0);
        // Other actors and a companion that has gone inactive are passed over.
        var knife = game.GameObject.Scene.CreateObject("knife", game.sp_layer);
        var gone = game.GameObject.Scene.CreateObject("gone", game.sp_layer);
        gone.Tag = "brother";
        gone.SetActive(false);
        var bros = StandInCompanions(game, 3);

        game.roleBeHit(1);
        Assert.Equal("x 2", BroText(game));
        // A second hit in the same step reaches the second companion, though the third is still there.
        game.roleBeHit(1);
        // The hits only mark companions for removal; a step has to run before IsDestroyed can be
        // checked.
        fx.Steps(1);

        Assert.Equal(4, game.game_hp);
        Assert.Equal(1, Logo.get_bro_num);
        // Two hits took the last two entries of [0, 1, 0], matching the two newest objects
        // destroyed below, and health stayed at 4.
        Assert.Equal([0], Logo.brother_list);
        Assert.Equal("x 1", BroText(game));
        Assert.Equal([false, true, true], bros.Select(b => b.IsDestroyed));
        Assert.False(knife.IsDestroyed);
        Assert.False(gone.IsDestroyed);
        Assert.True(game.img_be_hit.ActiveSelf);
    }

    [Fact]
    public void ACountWithoutCompanionObjectsStillDropsAndNeverBreaksTheRoster()
    {
        using var fx = NewFixture();
        var game = fx.StartStage(0);
        // Recruits beyond the seventh are counted but do not follow; the roster may run out first.
        Logo.get_bro_num = 2;
        Logo.brother_list.Clear();
        Logo.brother_list.Add(1);

        game.roleBeHit(1);
        game.roleBeHit(1);
        fx.Steps(1);

        Assert.Equal(0, Logo.get_bro_num);
        Assert.Empty(Logo.brother_list);
        Assert.Equal("x 0", BroText(game));
        Assert.Equal(4, game.game_hp);

        // Protection depends on the count, not on the roster: two hits were absorbed with a single
        // roster entry, and only now, at count 0, does health drop from 4 to 3.
        game.roleBeHit(1);
        Assert.Equal(3, game.game_hp);
    }

    [Fact]
    public void FlashLastsAtLeastATenthOfASecondOfStepsAndRestartsOnASecondHit()
    {
        using var fx = NewFixture();
        var game = fx.StartStage(0);

        game.roleBeHit(1);
        fx.Steps(4);
        Assert.True(game.img_be_hit.ActiveSelf);
        // Five steps of 0.02 reach 0.1, although in single precision they add up to just under it.
        fx.Steps(1);
        Assert.False(game.img_be_hit.ActiveSelf);
        Assert.Equal(0f, game.role_be_hit_time);

        // Seven steps after this hit make 0.14 s, longer than one flash, so the image is still
        // visible only because the second hit restarted the timer. The fifth step after that
        // second hit ends it.
        game.roleBeHit(1);
        fx.Steps(3);
        game.roleBeHit(1);
        fx.Steps(4);
        Assert.True(game.img_be_hit.ActiveSelf);
        fx.Steps(1);
        Assert.False(game.img_be_hit.ActiveSelf);
    }

    [Fact]
    public void FlashWaitsOutAPauseAndFadesWhileFrozen()
    {
        using var fx = NewFixture();
        var game = fx.StartStage(0);
        game.roleBeHit(1);

        // Twenty steps would be 0.4 s of play, four times the flash, but at time scale 0 none of
        // it counts.
        fx.Engine.Time.TimeScale = 0f;
        fx.Steps(20);
        Assert.True(game.img_be_hit.ActiveSelf);

        fx.Engine.Time.TimeScale = 1f;
        // With time running again, the dead state must not hold the flash back: six steps, 0.12 s,
        // are enough to end it.
        Game.in_dead_state = true;
        fx.Steps(6);
        Assert.False(game.img_be_hit.ActiveSelf);
    }

    [Fact]
    public void ItemMarksFollowTheHeldItems()
    {
        using var fx = NewFixture();
        var game = fx.StartStage(0);
        var key = game.hp_layer.FindRequired("img_key");
        var shoot = game.hp_layer.FindRequired("img_shoot");
        Assert.False(key.ActiveSelf || shoot.ActiveSelf);

        Logo.item_get[1] = 1;
        game.refrushItem();
        Assert.False(key.ActiveSelf);
        Assert.True(shoot.ActiveSelf);

        // Only the value 1 counts as held.
        Logo.item_get[0] = 2;
        // Going back to 0 also checks that the redraw hides a mark that is already showing, not
        // just that it can show one.
        Logo.item_get[1] = 0;
        game.refrushItem();
        Assert.False(key.ActiveSelf || shoot.ActiveSelf);
    }
}
