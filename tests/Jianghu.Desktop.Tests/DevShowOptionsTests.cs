namespace Jianghu.Desktop.Tests;

/// <summary>The developer options for screenshots: what they accept and what they turn away.</summary>
public sealed class DevShowOptionsTests
{
    private static HostOptions? Parse(string[] args, out int code, out string stderr)
    {
        var e = new StringWriter();
        var result = CommandLine.Parse(args, new StringWriter(), e, out code);
        stderr = e.ToString();
        return result;
    }

    [Theory]
    [InlineData(new[] { "--section", "10", "--show", "fight", "--role", "2" }, 10, "fight", 2)]
    [InlineData(new[] { "--section", "0" }, 0, null, null)]
    [InlineData(new[] { "--show", "advert" }, null, "advert", null)]
    public void AreRead(string[] args, int? section, string? show, int? role)
    {
        var o = Parse(args, out var code, out var err);
        Assert.True(o != null, err);
        Assert.Equal(0, code);
        Assert.Equal((section, show, role), (o.Section, o.Show, o.Role));
    }

    [Theory]
    // Sections that no map holds, roles beyond the three, and things nothing can show.
    [InlineData("--section", "3")]
    [InlineData("--section", "-1")]
    [InlineData("--role", "3")]
    [InlineData("--show", "everything")]
    public void AMistakeGivesTheUsage(params string[] args)
    {
        var o = Parse(args, out var code, out var err);
        Assert.Null(o);
        Assert.Equal(CommandLine.UsageError, code);
        Assert.Contains(args[0], err);
    }
}

/// <summary>A stage opened with <c>--section</c> begins its run as the title begins one.</summary>
[Collection(GameStateCollection.Name)]
public sealed class DevShowStartTests
{
    public static TheoryData<int?, bool> StoredSound => new()
    {
        // The save's sound switch ("is_sound"; none on a first start), whether the stage's music plays.
        { null, true },
        { 1, true },
        { 0, false },
    };

    [Theory]
    [MemberData(nameof(StoredSound))]
    public void A_section_opened_from_the_command_line_plays_as_the_save_says_and_counts_the_day(int? stored, bool music)
    {
        var store = new Jianghu.Engine.Storage.MemorySettingsStore();
        if (stored is { } on) store.SetInt("is_sound", on);
        store.SetInt("day_time", 1); // a day long gone
        var device = new Jianghu.Engine.Platform.FixedDeviceInfo();
        var engine = new Jianghu.Engine.GameEngine(new Jianghu.Engine.Diagnostics.MemoryLog(), device, 1, store);
        try
        {
            Jianghu.Game.GameContent.Register(engine);
            if (!engine.Audio.Contains("music_stage")) engine.Audio.Register(new Jianghu.Engine.Audio.AudioClip("music_stage", new float[100], 100));
            // What a previous run in this process left: the sound off in memory.
            Jianghu.Game.Logo.is_sound = 0;
            var dev = DevShow.Prepare(new HostOptions { Section = 1, Show = "clear", Role = 2 });
            Assert.NotNull(dev);
            engine.Scenes.LoadNow(DevShow.SceneFor(new HostOptions { Section = 1, Show = "clear" }));
            engine.RunFrame(0f);

            var stage = Jianghu.Game.Game.share();
            Assert.Equal(music, stage.as_bg.IsPlaying);
            Assert.Equal((1, 2), (Jianghu.Game.Logo.gk_index, Jianghu.Game.Logo.role_hp_level));
            Assert.Equal(Jianghu.Game.Logo.dayKey(device.LocalNow), store.GetInt("day_time", 0));
        }
        finally
        {
            Jianghu.Game.Logo.resetRun(0);
            Jianghu.Game.Logo.is_sound = 0;
            if (engine.Services.TryGetValue(typeof(Jianghu.Engine.Adverts.AdServices), out var ads)) ((IDisposable)ads).Dispose();
        }
    }
}
