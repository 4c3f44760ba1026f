/*
 * Checks the endless mode's rule classes by calling them directly and comparing what they return,
 * with no stage stepped. Wave make-up, upgrade draws and the daily seed are functions of their
 * arguments here, so those tests need only a number, a seeded generator or a date. The score tests
 * and the card-picture test build their own GameFixture for its store, log and sprite table, so no
 * saved score passes from one test to the next.
 */
using Jianghu.Engine.Platform;
using Jianghu.Engine.Storage;

namespace Jianghu.Game.Tests;

/// <summary>The endless mode's rules as data: the waves, the upgrades drawn by seed, the scores kept, the day's seed.</summary>
public class EndlessRulesTests
{
    /// <summary>
    /// The kinds are compared as one joined string, so their order in the mix is checked as well:
    /// wave 2 must list kind 2 before kind 1.
    /// </summary>
    [Theory]
    // wave, enemies, kinds in it, boss
    [InlineData(1, 5, "2", false)]
    [InlineData(2, 9, "2 1", false)]
    [InlineData(4, 23, "2 1 10", false)]
    [InlineData(5, 33, "2 1 10", true)]
    [InlineData(10, 113, "2 1 10 11 12", true)]
    [InlineData(20, 423, "2 1 10 11 12", true)]
    [InlineData(32, 1059, "2 1 10 11 12", false)]
    public void Each_wave_is_larger_than_the_last_with_kinds_joining_and_a_boss_every_fifth(int number, int size, string kinds, bool boss)
    {
        var w = EndlessWaves.Of(number);
        // Count leaves the boss out: wave 5 gives 33 here, while the arena holds 34 once its boss
        // has walked in.
        Assert.Equal(size, w.Count);
        Assert.Equal(kinds, string.Join(" ", w.Mix.Select(m => m.Kind)));
        Assert.All(w.Mix, m => Assert.True(m.Count > 0, $"kind {m.Kind} has no enemy in wave {number}"));
        Assert.Equal(boss, w.Boss);
        // Every kind named is one the enemy table holds.
        Assert.All(w.Mix, m => Assert.Equal(m.Kind, EnemyKind.Of(m.Kind).Index));
        // Wave 1 has nothing to compare with, since asking for wave 0 throws.
        if (number > 1)
        {
            var before = EndlessWaves.Of(number - 1);
            Assert.True(w.Count > before.Count);
            // Speed may stay level from one wave to the next, but the number of enemies must
            // strictly grow.
            Assert.True(w.Speed >= before.Speed);
        }
    }

    [Fact]
    public void A_wave_before_the_first_is_refused() => Assert.Throws<ArgumentOutOfRangeException>(() => EndlessWaves.Of(0));

    /// <summary>
    /// A row names only what must be absent, for example 7 knives rule out MoreKnives while 6 in
    /// the second row do not. It does not claim that the remaining upgrades all turn up.
    /// </summary>
    [Theory]
    // hearts, volley seconds, reach, knives a volley, companions: the upgrades that can no longer do anything are never offered
    [InlineData(2, 5f, 3, 1, 0, "")]
    [InlineData(4, 5f, 3, 6, 6, "ExtraHeart")]
    [InlineData(3, 1.5f, 8, 2, 0, "FasterVolleys LongerReach")]
    [InlineData(2, 5f, 3, 7, 0, "MoreKnives")]
    [InlineData(2, 5f, 3, 1, 7, "Companion")]
    public void Three_different_upgrades_are_drawn_by_the_seed_from_those_that_still_help(int hearts, float volley, int reach, int knives, int companions, string never)
    {
        for (var seed = 1; seed <= 30; seed++)
        {
            // Each call gets its own generator from the same seed; a shared one would carry its
            // state from the first draw into the second, and the two offers could differ.
            var a = EndlessUpgrades.Choose(new GameRandom(seed), hearts, volley, reach, knives, companions);
            var b = EndlessUpgrades.Choose(new GameRandom(seed), hearts, volley, reach, knives, companions);
            Assert.Equal(a, b);
            Assert.Equal(EndlessUpgrades.Offered, a.Distinct().Count());
            // Dropping empty entries turns the first row's "" into no names at all, where
            // Enum.Parse would otherwise throw.
            foreach (var no in never.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                Assert.DoesNotContain(Enum.Parse<EndlessUpgrade>(no), a);
        }
        // Other seeds, other offers: the draw is not one fixed set.
        var offers = Enumerable.Range(1, 30).Select(s => string.Join(",", EndlessUpgrades.Choose(new GameRandom(s), hearts, volley, reach, knives, companions))).Distinct();
        // The offers are joined in drawn order, so the same upgrades in another order count as a
        // different offer.
        Assert.True(offers.Count() > 3);
    }

    [Fact]
    public void Every_upgrade_card_shows_a_picture_the_game_has()
    {
        using var f = new GameFixture();
        Assert.All(EndlessUpgrades.All, u => Assert.True(f.Engine.Sprites.Contains(u.Icon), $"{u.Kind}'s card shows \"{u.Icon}\", which is no sprite"));
    }

    /// <summary>
    /// DamagedWave and OtherRoleDamaged change the stored values before the offer; the other cases
    /// differ only in the waves and seconds offered.
    /// </summary>
    public enum Kept { Better, Worse, SameWavesLonger, SameWavesShorter, DamagedWave, OtherRoleDamaged }

    /// <summary>
    /// The kept best is 3 waves in 120 seconds. Waves decide first, so 2 waves lose even with 500
    /// seconds; on equal waves the longer time wins, so 150 replaces and 100 does not. The last row
    /// offers exactly 3 and 120: a tie leaves the best alone.
    /// </summary>
    [Theory]
    [InlineData(Kept.Better, true, 5, 100)]
    [InlineData(Kept.Worse, false, 2, 500)]
    [InlineData(Kept.SameWavesLonger, true, 3, 150)]
    [InlineData(Kept.SameWavesShorter, false, 3, 100)]
    [InlineData(Kept.DamagedWave, true, 2, 10)]
    [InlineData(Kept.OtherRoleDamaged, false, 3, 120)]
    public void A_better_score_replaces_the_best_a_worse_does_not_and_a_damaged_value_is_set_aside_alone(Kept how, bool replaced, int waves, int seconds)
    {
        using var f = new GameFixture();
        var store = f.Store;
        store.SetInt("endless_wave1", 3);
        store.SetInt("endless_time1", 120);
        store.SetInt("role_open1", 1);
        // A negative wave count must weigh as none, so that an offer of only 2 waves in 10 seconds
        // still replaces it.
        if (how == Kept.DamagedWave) store.SetInt("endless_wave1", -7);
        // The damage sits on role 2 while the offer goes to role 1, which must be judged as if
        // nothing were wrong.
        if (how == Kept.OtherRoleDamaged) store.SetInt("endless_wave2", int.MaxValue);
        var offered = how is Kept.OtherRoleDamaged ? new EndlessScore(3, 120) : new EndlessScore(waves, seconds);

        var kept = EndlessScores.Offer(store, 1, offered);

        Assert.Equal(replaced, kept);
        var best = EndlessScores.BestOf(store, 1);
        Assert.Equal(replaced ? offered : how == Kept.DamagedWave ? new EndlessScore(0, 120) : new EndlessScore(3, 120), best);
        // The rest of the save stands, a damaged neighbour included only as far as it is set back.
        Assert.Equal(1, store.GetInt("role_open1", 0));
        if (how == Kept.OtherRoleDamaged)
        {
            Assert.Equal(default, EndlessScores.BestOf(store, 2));
            // The fallback of −1 tells a 0 written back to the store from a key that was merely
            // removed.
            Assert.Equal(0, store.GetInt("endless_wave2", -1));
            Assert.Contains(f.Log.Lines(Jianghu.Engine.Diagnostics.LogLevel.Warning), l => l.Contains("endless_wave2"));
        }
    }

    [Fact]
    public void The_days_best_belongs_to_its_day_and_a_new_day_starts_from_none()
    {
        using var f = new GameFixture();
        var monday = new DateTime(2027, 1, 4, 20, 0, 0);
        Assert.True(EndlessScores.OfferDaily(f.Store, monday, new EndlessScore(4, 90)));
        // Two hours after 20:00 is still the same date, so this offer meets the 4 waves already
        // kept and loses in spite of its longer time.
        Assert.False(EndlessScores.OfferDaily(f.Store, monday.AddHours(2), new EndlessScore(3, 300)));
        Assert.Equal(new EndlessScore(4, 90), EndlessScores.DailyBest(f.Store, monday));
        var tuesday = monday.AddDays(1);
        Assert.True(EndlessScores.DailyBest(f.Store, tuesday).IsNone);
        // One wave in 20 seconds is far below the day before, yet it is accepted because the new
        // date has no best to beat.
        Assert.True(EndlessScores.OfferDaily(f.Store, tuesday, new EndlessScore(1, 20)));
        Assert.Equal(new EndlessScore(1, 20), EndlessScores.DailyBest(f.Store, tuesday));
    }

    [Theory]
    [InlineData("2027-01-04 08:00", "2027-01-04 23:59", "1.0.0", "1.0.0", true)]
    [InlineData("2027-01-04 08:00", "2027-01-05 00:01", "1.0.0", "1.0.0", false)]
    [InlineData("2027-01-04 08:00", "2027-01-04 08:00", "1.0.0", "1.0.1", false)]
    public void The_days_seed_is_the_same_for_the_same_date_and_version_only(string a, string b, string va, string vb, bool same)
    {
        // The time of day is cut off before the call, so the seed is made from midnight of the
        // date and the version alone.
        var sa = DailySeed.For(DateTime.Parse(a, System.Globalization.CultureInfo.InvariantCulture).Date, va);
        var sb = DailySeed.For(DateTime.Parse(b, System.Globalization.CultureInfo.InvariantCulture).Date, vb);
        Assert.Equal(same, sa == sb);
    }

    [Fact]
    public void The_days_seed_does_not_depend_on_the_machines_culture()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            var date = new DateTime(2027, 1, 4);
            // This culture's default calendar is the Buddhist one, where 2027 is written 2570, so
            // a seed built from culture-formatted text would come out different.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("th-TH");
            var thai = DailySeed.For(date, "1.0.0");
            System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
            // The culture is put back in the finally block even when the assertion fails, so that
            // later code on this thread does not inherit it.
            Assert.Equal(DailySeed.For(date, "1.0.0"), thai);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
    }
}
