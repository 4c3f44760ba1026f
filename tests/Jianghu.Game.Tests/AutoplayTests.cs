using System.Numerics;
using Jianghu.Engine.Adverts;
using Jianghu.Engine.Time;

namespace Jianghu.Game.Tests;

/// <summary>The autoplay bot, driven as the host drives it, through the real scenes.</summary>
public class AutoplayTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>A whole run from the title, one fixed step per frame, adverts shown to their end.</summary>
    private sealed class BotRun : GameFixture
    {
        private readonly float dt;

        /// <summary><paramref name="frameTime"/>: real time per frame; at 1/60 s some frames run no fixed step, as in the window.</summary>
        public BotRun(int seed, AdFill fill, bool takeAdverts, float frameTime = GameTime.FixedStep, int? sound = null) : base(seed)
        {
            dt = frameTime;
            Logo.resetProfileForTests();
            if (sound is { } on) Store.SetInt("is_sound", on);
            // With the cap the build asks of the networks, as in the window.
            Ads = new AdServices(fill, seed, Log) { Cap = BuildSettings.AdvertCap };
            Engine.SetService(Ads);
            Bot = new AutoPilot(Engine, Output, takeAdverts) { Trace = Trace };
            LoadScene(TitleScene.Name);
        }

        public AdServices Ads { get; }
        public AutoPilot Bot { get; }
        public StringWriter Output { get; } = new();
        public StringWriter Trace { get; } = new();
        public int Frames { get; private set; }

        /// <summary>Frames until the bot is done or <paramref name="maxFrames"/> have run.</summary>
        public void Run(int maxFrames)
        {
            while (!Bot.Finished && Frames < maxFrames)
            {
                Frame();
                Frames++;
            }
        }

        private void Frame()
        {
            if (Ads.IsShowing)
            {
                // The host draws the advert and counts it down; the game gets no frame meanwhile.
                Ads.Advance(dt * 10f);
                Ads.FlushNotifications();
                return;
            }
            Bot.Update();
            Engine.RunFrame(dt);
            Ads.Advance(dt);
            Ads.FlushNotifications();
        }

        public string Report()
        {
            var where = "";
            if (Engine.Scene.Name == StageScene.Name)
            {
                var p = Game.share().sp_role.Transform.Position;
                where = $" hero at ({p.X:0.0}, {p.Y:0.0}) in section {Logo.gk_index}, hp {Game.share().game_hp}, companions {Logo.get_bro_num}";
            }
            var trace = Trace.ToString().Split('\n');
            return $"after {Frames} frames ({Engine.Time.Time:0} s of play){where}; the bot's last notes:\n" + string.Join("\n", trace.TakeLast(40));
        }
    }

    private static string[] Lines(StringWriter w) =>
        w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Fact]
    public void The_bot_plays_a_run_from_the_title_through_every_section_to_victory()
    {
        // Frames of 1/60 s, as in the window: some run no fixed step, some one.
        using var run = new BotRun(seed: 1, AdFill.Fill, takeAdverts: true, frameTime: 1f / 60f);
        run.Run(maxFrames: 120_000);

        Assert.True(run.Bot.Won, run.Report());
        Assert.Equal([0, 1, 10, 2, 11], run.Bot.Sections);
        Assert.Equal(["autoplay: section 0", "autoplay: section 1", "autoplay: section 10", "autoplay: section 2", "autoplay: section 11", "autoplay: victory"], Lines(run.Output));
        // Both items were taken through their adverts.
        Assert.Equal([1, 1], Logo.item_get);
        Assert.Contains(run.Trace.ToString().Split('\n'), l => l.EndsWith("click ui_get/btn_video", StringComparison.Ordinal));
    }

    public static TheoryData<int, bool, int> Runs => new()
    {
        // Seed, items taken through their adverts, sound stored on.
        { 1, true, 1 }, { 2, true, 1 }, { 3, true, 1 }, { 4, true, 1 }, { 5, true, 1 },
        { 1, false, 1 }, { 2, false, 0 }, { 3, true, 0 },
    };

    /// <summary>
    /// What <c>--autoplay --ads fill</c> does in the window, headless: the bot waits for the title to
    /// have loaded the profile and done the daily reset, presses only what a player can (every button
    /// through the UI's hit test and press guard) and wins through every section.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void The_bot_wins_every_section_pressing_only_what_a_player_can(int seed, bool items, int sound)
    {
        using var run = new BotRun(seed, AdFill.Fill, takeAdverts: items, frameTime: 1f / 60f, sound: sound);
        var uiClicks = 0;
        var firstClickAfterReset = true;
        run.Engine.Ui.ButtonClicking += _ =>
        {
            if (uiClicks++ == 0) firstClickAfterReset = run.Log.Lines(Jianghu.Engine.Diagnostics.LogLevel.Info).Contains("====== resetDay =====");
        };
        run.Run(maxFrames: 150_000);
        output.WriteLine($"seed {seed}, items {(items ? "taken" : "declined")}, sound {sound}: " + string.Join(", ", Lines(run.Output)) + $" ({run.Frames} frames)");

        Assert.True(run.Bot.Won, run.Report());
        Assert.Equal([0, 1, 10, 2, 11], run.Bot.Sections);
        Assert.Equal(items ? [1, 1] : [0, 0], Logo.item_get);
        Assert.True(firstClickAfterReset, "the bot pressed a button before the title had started");
        // Every press the bot made reached its button through the UI, and the UI clicked nothing else.
        var taps = run.Trace.ToString().Split('\n').Count(l => l.Contains(" click ", StringComparison.Ordinal));
        Assert.Equal(taps, uiClicks);
    }

    [Fact]
    public void Without_adverts_to_be_had_the_bot_declines_the_items_and_plays_on()
    {
        using var run = new BotRun(seed: 1, AdFill.Empty, takeAdverts: true);
        // As far as the second section: past both offers of the first.
        for (var i = 0; i < 100 && !run.Bot.Finished && run.Bot.Sections.Count < 2; i++) run.Run(run.Frames + 500);

        Assert.True(run.Bot.Sections.Count >= 2, run.Report());
        Assert.Equal([0, 0], Logo.item_get);
        var notes = run.Trace.ToString();
        Assert.Contains("click ui_get/btn_video", notes);
        Assert.Contains("click ui_get/btn_close", notes);
    }

    [Theory]
    // advert fill, items and revival taken through adverts, falls before the run ends
    [InlineData(AdFill.Fill, true, 2)]
    [InlineData(AdFill.Empty, true, 1)]
    [InlineData(AdFill.Fill, false, 1)]
    public void A_fallen_hero_is_revived_once_a_run_for_an_advert_and_the_next_fall_is_defeat(AdFill fill, bool takeAdverts, int falls)
    {
        using var run = new BotRun(seed: 1, fill, takeAdverts);
        while (run.Bot.Sections.Count == 0 && run.Frames < 2_000) run.Run(run.Frames + 1);
        Assert.Equal([0], run.Bot.Sections);

        for (var fall = 1; fall <= 2 && !run.Bot.Finished; fall++)
        {
            Game.share().game_hp = 0;
            // Until the run ends or the hero stands again, its health full.
            for (var i = 0; i < 3_000 && !run.Bot.Finished && (Game.share().game_hp == 0 || Game.share().ui_relive.ActiveSelf); i++) run.Run(run.Frames + 1);
            Assert.Equal(fall == falls, run.Bot.Finished);
            if (!run.Bot.Finished) Assert.Equal(Game.share().game_max_hp, Game.share().game_hp);
        }

        Assert.True(run.Bot.Finished, run.Report());
        Assert.False(run.Bot.Won);
        Assert.Equal(["autoplay: section 0", "autoplay: defeat"], Lines(run.Output));
        Assert.Equal(takeAdverts, run.Trace.ToString().Contains("click ui_relive/btn_video", StringComparison.Ordinal));
    }

    [Fact]
    public void The_bot_plays_the_endless_mode_through_waves_to_its_last_fall_and_tells_how_far_it_got()
    {
        using var run = new BotRun(seed: 1, AdFill.Fill, takeAdverts: true, frameTime: 1f / 60f);
        var bot = new AutoPilot(run.Engine, run.Output, takeAdverts: true) { Mode = RunModes.Endless, Trace = run.Trace };
        for (var i = 0; i < 100_000 && !bot.Finished; i++)
        {
            if (run.Ads.IsShowing)
            {
                run.Ads.Advance(1f / 6f);
                run.Ads.FlushNotifications();
                continue;
            }
            bot.Update();
            run.Engine.RunFrame(1f / 60f);
            run.Ads.Advance(1f / 60f);
            run.Ads.FlushNotifications();
        }

        Assert.True(bot.Finished, run.Report());
        var lines = Lines(run.Output);
        var waves = lines.Where(l => l.StartsWith("autoplay: wave ", StringComparison.Ordinal)).ToArray();
        output.WriteLine(string.Join(", ", lines));
        // It fights its way past the first waves (the revival between), the upgrades taken between them.
        Assert.True(waves.Length >= 4, string.Join(", ", lines));
        Assert.Equal([.. Enumerable.Range(1, waves.Length).Select(n => "autoplay: wave " + n)], waves);
        Assert.Equal(["autoplay: waves " + (waves.Length - 1), "autoplay: defeat"], lines[^2..]);
        Assert.Contains("click ui_relive/btn_video", run.Trace.ToString());
        Assert.Equal(waves.Length - 1, EndlessRun.In(run.Engine.Scene)!.taken.Count);
    }

    [Theory]
    [InlineData("""{"id": 7, "type": "route", "x": 0, "y": 0, "polyline": [{"x": 0, "y": 0}], "properties": [{"name": "section", "value": 1}]}""", "property \"polyline\" needs at least 2 points")]
    [InlineData("""{"id": 7, "type": "route", "x": 0, "y": 0, "polyline": [{"x": 0, "y": 0}, {"x": 32, "y": 0}]}""", "property \"section\" is missing")]
    [InlineData("""{"id": 7, "type": "route", "x": 0, "y": 0, "polyline": [{"x": 0, "y": 0}, {"x": 32, "y": 0}], "properties": [{"name": "section", "value": "one"}]}""", "property \"section\" is not a number")]
    public void A_broken_route_is_a_content_error_naming_the_object_and_property(string route, string problem)
    {
        var json = """{"properties": [{"name": "origin_x", "value": -10}, {"name": "origin_y", "value": 5}, {"name": "unit_px", "value": 32}], "layers": [{"name": "route", "type": "objectgroup", "objects": [""" + route + "]}]}";
        var e = Assert.Throws<Jianghu.Engine.Scenes.ContentException>(() => new RouteBook().Read("m.tmj", json));
        Assert.Contains("m.tmj: object 7", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Routes_turn_tiled_pixels_into_world_units_and_a_section_has_one()
    {
        const string json = """{"properties": [{"name": "origin_x", "value": -10}, {"name": "origin_y", "value": 5}, {"name": "unit_px", "value": 32}], "layers": [{"name": "route", "type": "objectgroup", "objects": [{"id": 1, "type": "route", "x": 64, "y": 32, "polyline": [{"x": 0, "y": 0}, {"x": 32, "y": 64}], "properties": [{"name": "section", "value": 10}]}]}]}""";
        var book = new RouteBook();
        book.Read("m.tmj", json);
        Assert.Equal([new Vector2(-8f, 4f), new Vector2(-7f, 2f)], book.For(10));
        var again = Assert.Throws<Jianghu.Engine.Scenes.ContentException>(() => book.Read("n.tmj", json));
        Assert.Contains("section 10 has a route already", again.Message);
        Assert.Throws<Jianghu.Engine.Scenes.ContentException>(() => book.For(3));
    }
}
