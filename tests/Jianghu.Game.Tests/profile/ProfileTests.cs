/*
 * Checks how Logo's saved profile is loaded, reset when the day changes, cleared for a new run and
 * saved when money is added. Logo keeps its state in static members, so each test begins with
 * NewFixture, which resets them and sets up a game over an in-memory store. A test then prepares
 * the store, the device's clock or its screen size and calls loadProfile, which must come before
 * resetDay because the reset depends on the day key just loaded. Results are compared both in Logo
 * and in the store, whose write count shows whether a call saved anything.
 */
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Storage;

namespace Jianghu.Game.Tests;

public class ProfileTests
{
    /// <summary>
    /// The static reset comes first, so values left by an earlier test cannot leak into this one. A
    /// caller that passes its own store can fill it beforehand and inspect it afterwards; without
    /// one, the profile loads from an empty store.
    /// </summary>
    private static GameFixture NewFixture(MemorySettingsStore? store = null)
    {
        Logo.resetProfileForTests();
        return new GameFixture(store: store ?? new MemorySettingsStore());
    }

    [Fact]
    public void FirstLaunchWithEmptyStoreTakesDefaultsAndRunsTheDailyReset()
    {
        var store = new MemorySettingsStore();
        using var fx = NewFixture(store);
        fx.Device.LocalNow = new DateTime(2026, 4, 12, 9, 30, 0);

        Logo.loadProfile();
        Logo.resetDay();

        Assert.Equal(1, Logo.is_sound);
        Assert.Equal([1, 0, 0], Logo.role_open);
        Assert.Equal(1, Logo.role_atk);
        Assert.Equal(1, Logo.role_hp_level);
        Assert.Equal(1, Logo.role_shoot_num);
        Assert.Equal(0, Logo.total_money);
        Assert.Equal(0, Logo.first_game);
        Assert.All(Logo.battle_level, v => Assert.Equal(0, v));

        // The stored day key was 0, so the reset ran and saved exactly its two keys, in order.
        Assert.Equal(4 * 30 + 12, Logo.day_time);
        Assert.Equal(0, Logo.free_gold_count);
        // Comparing the whole dictionary also shows that loading defaults writes none of them
        // back: is_sound is 1 in Logo, yet has no key here.
        Assert.Equal(new Dictionary<string, int> { ["day_time"] = 132, ["free_gold_count"] = 0 }, store.Values);
        Assert.Equal(2, store.Writes);
        Assert.Contains("====== resetDay =====", fx.Log.Lines(LogLevel.Info));
    }

    [Fact]
    public void LoadTakesStoredValuesUnchangedAndAlwaysOpensRoleZero()
    {
        var store = new MemorySettingsStore();
        // The values are picked to expose any correction on load: is_sound 5 must stay 5,
        // battle_level1 to battle_level7 are absent and must read as 0, and role_open0 is stored
        // as 0 but must load as 1.
        var stored = new Dictionary<string, int>
        {
            ["free_gold_count"] = 3, ["first_game"] = 1, ["is_sound"] = 5, ["teach_index0"] = 1,
            ["teach_index1"] = 2, ["teach_index2"] = 3, ["total_money"] = 250, ["role_hp_level"] = 2,
            ["role_atk"] = 7, ["role_shoot_num"] = 4, ["battle_level0"] = 10, ["battle_level8"] = 18,
            ["role_open0"] = 0, ["role_open1"] = 0, ["role_open2"] = 1,
        };
        foreach (var (k, v) in stored) store.SetInt(k, v);
        using var fx = NewFixture(store);
        // This run state is set after NewFixture, which would have reset it, and before the load,
        // which must leave it alone.
        Logo.gk_index = 11;
        Logo.door_open[4] = 1;
        Logo.item_get[1] = 1;
        Logo.get_bro_num = 2;
        Logo.brother_list.AddRange([0, 1]);
        // Taken after the store is filled, so the final comparison covers only what the load
        // itself writes.
        var writesBefore = store.Writes;

        Logo.loadProfile();

        Assert.Equal(3, Logo.free_gold_count);
        Assert.Equal(1, Logo.first_game);
        Assert.Equal(5, Logo.is_sound);
        Assert.Equal((1, 2, 3), (Logo.teach_index0, Logo.teach_index1, Logo.teach_index2));
        Assert.Equal(250, Logo.total_money);
        Assert.Equal(2, Logo.role_hp_level);
        Assert.Equal(7, Logo.role_atk);
        Assert.Equal(4, Logo.role_shoot_num);
        Assert.Equal([10, 0, 0, 0, 0, 0, 0, 0, 18], Logo.battle_level);
        Assert.Equal([1, 0, 1], Logo.role_open);
        // The load empties the roster but leaves the rest of the run state to the next run reset.
        Assert.Empty(Logo.brother_list);
        Assert.Equal(11, Logo.gk_index);
        Assert.Equal(1, Logo.door_open[4]);
        Assert.Equal(1, Logo.item_get[1]);
        Assert.Equal(2, Logo.get_bro_num);
        Assert.Equal(writesBefore, store.Writes);
    }

    /// <summary>
    /// The key is month * 30 + day, so 31 January (30 + 31) and 1 February (60 + 1) collide at 61
    /// and no reset runs. 31 December gives 391 and 1 January gives 31; a smaller key still counts
    /// as a change.
    /// </summary>
    [Theory]
    [InlineData(2026, 1, 31, 2026, 2, 1, false)] // both give 61
    [InlineData(2025, 3, 5, 2031, 3, 5, false)]  // the year takes no part
    [InlineData(2026, 3, 5, 2026, 3, 5, false)]
    [InlineData(2026, 3, 5, 2026, 3, 6, true)]
    [InlineData(2026, 12, 31, 2027, 1, 1, true)]
    public void DailyResetRunsOnlyWhenTheDayKeyChanges(int y1, int m1, int d1, int y2, int m2, int d2, bool resets)
    {
        var store = new MemorySettingsStore();
        using var fx = NewFixture(store);
        fx.Device.LocalNow = new DateTime(y1, m1, d1, 8, 0, 0);
        Logo.loadProfile();
        Logo.resetDay();
        var firstKey = m1 * 30 + d1;
        Assert.Equal(firstKey, store.GetInt("day_time", -1));

        // Some daily use later, the next launch.
        store.SetInt("free_gold_count", 3);
        // The first launch logged its own reset, which would otherwise satisfy the log check at
        // the end.
        fx.Log.Clear();
        fx.Device.LocalNow = new DateTime(y2, m2, d2, 23, 59, 0);
        // Loading again brings the stored 3 and the old day key into Logo; resetDay then either
        // keeps both or replaces them.
        Logo.loadProfile();
        Logo.resetDay();

        var expectedKey = resets ? m2 * 30 + d2 : firstKey;
        Assert.Equal(expectedKey, Logo.day_time);
        Assert.Equal(expectedKey, store.GetInt("day_time", -1));
        Assert.Equal(resets ? 0 : 3, Logo.free_gold_count);
        Assert.Equal(resets ? 0 : 3, store.GetInt("free_gold_count", -1));
        Assert.Equal(resets, fx.Log.Lines(LogLevel.Info).Contains("====== resetDay ====="));
    }

    /// <summary>
    /// Class 2 needs a single-precision height / width above 1.8: 1801 / 1000 = 1.801 qualifies,
    /// 1920 / 1080 = 1.78 does not. In the last row 180000001 rounds to 180000000 as a float, so
    /// the ratio falls back to 1.8.
    /// </summary>
    [Theory]
    [InlineData(1200, 2160, 1)] // 9:5 — its single-precision ratio lies just below 1.8
    [InlineData(1080, 2160, 2)] // 2:1
    [InlineData(1080, 1920, 1)] // 16:9 upright
    [InlineData(1280, 720, 1)]  // the desktop window
    [InlineData(1000, 1801, 2)]
    [InlineData(100000000, 180000001, 1)] // above 1.8 in double precision, exactly 1.8 in single
    public void ScreenShapeClassFollowsTheHeightToWidthRatio(int width, int height, int expected)
    {
        using var fx = NewFixture();
        fx.Device.ScreenWidth = width;
        fx.Device.ScreenHeight = height;

        Logo.loadProfile();

        Assert.Equal(expected, Logo.devide_index);
        Assert.Contains(fx.Log.Lines(LogLevel.Info), l => l.StartsWith("scrnRatio = ", StringComparison.Ordinal));
    }

    [Fact]
    public void RunResetClearsTheRunStateAndKeepsStoredValues()
    {
        var store = new MemorySettingsStore();
        using var fx = NewFixture(store);
        Logo.loadProfile();
        Logo.total_money = 40;
        Logo.role_hp_level = 1;
        Logo.gk_index = 2;
        // Marking the first and last entries of the longer arrays catches a reset that clears only
        // part of them.
        Logo.door_open[0] = 1;
        Logo.door_open[10] = 1;
        Logo.item_get[0] = 1;
        Logo.item_get[1] = 1;
        Logo.bro_has_follow[19] = 1;
        Logo.get_bro_num = 9;
        Logo.brother_list.AddRange([0, 1, 0, 1, 0, 1, 0]);
        var writesBefore = store.Writes;

        Logo.resetRun(2);

        Assert.Equal(2, Logo.role_hp_level);
        Assert.Equal(0, Logo.gk_index);
        Assert.Equal(new int[11], Logo.door_open);
        Assert.Equal(new int[2], Logo.item_get);
        Assert.Equal(new int[20], Logo.bro_has_follow);
        Assert.Equal(0, Logo.get_bro_num);
        Assert.Empty(Logo.brother_list);
        // The money was changed only in memory, so finding 40 here, with no new write, shows that
        // the reset neither reloads nor saves the profile.
        Assert.Equal(40, Logo.total_money);
        Assert.Equal(1, Logo.is_sound);
        Assert.Equal(writesBefore, store.Writes);
    }

    [Fact]
    public void AddMoneySavesEachNewTotal()
    {
        var store = new MemorySettingsStore();
        using var fx = NewFixture(store);
        store.SetInt("total_money", 100);
        Logo.loadProfile();

        Logo.addMoney(25);
        // Checked between the two calls, so a save that came only after the last change would
        // fail. A negative amount is subtracted: 100 + 25 - 30 = 95.
        Assert.Equal(125, store.GetInt("total_money", -1));
        Logo.addMoney(-30);

        Assert.Equal(95, Logo.total_money);
        Assert.Equal(95, store.GetInt("total_money", -1));
    }
}
