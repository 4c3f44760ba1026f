/*
 * Records bot-played runs to a compressed file and checks that playing the file back reaches the
 * same state. Record and Play are mirror images: both build a Run, set its clock from the header,
 * attach the recorder or player before the title loads, and then step frames, with the engine
 * standing still while an advert shows. The game's profile and state flags are static, so they are
 * reset for each Run and after each test. Further tests alter one input to see the divergence
 * reported, and spoil a small file in many ways to see each refused with a telling message.
 */
using System.IO.Compression;
using Jianghu.Engine.Adverts;
using Jianghu.Engine.Replays;
using Jianghu.Engine.Storage;

namespace Jianghu.Game.Tests;

/// <summary>
/// A run recorded headless as the desktop host records it (the bot playing from the title, frames of
/// uneven length, adverts shown and one closed early), then played back in a fresh engine begun from the
/// file's header: the state hash must match at every 500th fixed step and at the end.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    private const int Seed = 4;
    /// <summary>
    /// Bounds the recording loop, so that a bot that never finishes cannot hang the test.
    /// </summary>
    private const int MaxFrames = 12000;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has a folder of its own.
    /// </summary>
    private readonly string temp = Directory.CreateTempSubdirectory("jianghu-replay-").FullName;

    public void Dispose()
    {
        ResetStatics();
        Directory.Delete(temp, recursive: true);
    }

    /// <summary>
    /// These values outlive an engine. Left over from one run, they would give the next a different
    /// start and so different hashes.
    /// </summary>
    private static void ResetStatics()
    {
        Logo.resetProfileForTests();
        Game.in_dead_state = false;
        Game.in_relive_state = false;
    }

    /// <summary>One engine as the host makes it, the advert services waited for before each drain as the host does.</summary>
    private sealed class Run : GameFixture
    {
        public Run(int seed, MemorySettingsStore store, AdFill fill) : base(seed, store)
        {
            ResetStatics();
            Ads = new AdServices(fill, seed, Log);
            Engine.SetService(Ads);
            // Adverts notify from a thread of their own. Waiting for them here ties their arrival
            // to a fixed point of the frame instead of to thread timing, which playback could not
            // repeat.
            Engine.MainThread.BeforeDrain = () => Ads.FlushNotifications();
        }

        public AdServices Ads { get; }
    }

    /// <summary>Frame times of a desktop: mostly 1/60 s, now and then a long or a very short one.</summary>
    private static float FrameTime(Random r) => r.Next(10) switch { 0 => 0.045f, 1 => 0.004f, _ => 1f / 60f };

    /// <summary>
    /// The story run, in which the second advert is closed early.
    /// </summary>
    private string Record(out ReplayRecorder recorder, out int advertsClosed) => Record(out recorder, out advertsClosed, RunModes.Story, closeSecondAdvert: true, out _);

    /// <summary>The bot's run of <paramref name="mode"/> recorded; <paramref name="said"/>: what the bot wrote, its trace after.</summary>
    private string Record(out ReplayRecorder recorder, out int advertsClosed, int mode, bool closeSecondAdvert, out string said)
    {
        // Playback starts from this header alone, so it has to agree with the Run made below: the
        // same seed, an empty store, and "fill" for AdFill.Fill, which Play parses back.
        var header = new ReplayHeader(GameVersion.Current, Seed, new DateTime(2026, 3, 4, 10, 0, 0), new Dictionary<string, int>(),
            new Dictionary<string, string> { ["ads"] = "fill" });
        using var run = new Run(Seed, new MemorySettingsStore(), AdFill.Fill);
        run.Device.LocalNow = header.LocalNow;
        var output = new StringWriter();
        var bot = new AutoPilot(run.Engine, output, takeAdverts: true) { Mode = mode, Trace = output };
        recorder = new ReplayRecorder(run.Engine, header, GameStateHash.Add);
        run.LoadScene(TitleScene.Name);
        // A seeded generator apart from the game's, so the uneven frame times are the same on
        // every run of the test.
        var times = new Random(9);
        var advertFrames = 0;
        var seenOne = false;
        advertsClosed = 0;
        for (var f = 0; f < MaxFrames && !bot.Finished; f++)
        {
            var dt = FrameTime(times);
            if (run.Ads.IsShowing)
            {
                // The viewer sits through the first advert and closes the second one early.
                var close = ++advertFrames == 30 && advertsClosed == 0 && seenOne && closeSecondAdvert;
                // During the first advert seenOne is still false, so it runs its course; the next
                // game frame sets seenOne and puts the count back to 0. The 30th frame of the
                // following advert then closes it, and advertsClosed keeps that from happening
                // again.
                if (close) { run.Ads.CloseEarly(); advertsClosed++; }
                recorder.AdvertFrame(dt, close);
                // The advert's clock moves on while neither the bot nor the engine runs a frame.
                run.Ads.Advance(dt);
                continue;
            }
            if (advertFrames > 0) { seenOne = true; advertFrames = 0; }
            // The bot acts before the frame runs, so that its input is part of the frame being
            // recorded.
            bot.Update();
            recorder.RunFrame(dt);
            run.Ads.Advance(dt);
        }
        said = output.ToString();
        var path = Path.Combine(temp, "run.jsonl.gz");
        recorder.Save(path);
        return path;
    }

    /// <summary>
    /// Plays the file to its end in a fresh engine. The player is returned for its checkpoints and
    /// divergence only, since its engine is disposed by then.
    /// </summary>
    private static (ReplayPlayer Player, string Hash) Play(ReplayFile file)
    {
        var store = new MemorySettingsStore();
        // The stored values go in before the engine is made, so that it starts with them.
        foreach (var (k, v) in file.Header.Store) store.SetInt(k, v);
        using var run = new Run(file.Header.Seed, store, Enum.Parse<AdFill>(file.Header.Start["ads"], ignoreCase: true));
        run.Device.LocalNow = file.Header.LocalNow;
        var player = new ReplayPlayer(run.Engine, file, GameStateHash.Add);
        run.LoadScene(TitleScene.Name);
        while (player.Peek is { } frame)
        {
            // Either sign of an advert leads here, so the game never runs a frame while one is
            // showing, even if playback and recording disagree.
            if (run.Ads.IsShowing || frame.Advert)
            {
                player.TakeAdvertFrame();
                // Closed before the advert's clock advances, in the same order as in Record.
                if (frame.AdvertClosed) run.Ads.CloseEarly();
                run.Ads.Advance(frame.Dt);
                continue;
            }
            player.RunFrame();
            run.Ads.Advance(frame.Dt);
        }
        // The end hash is taken while the run is still alive; the using disposes it only after
        // this expression is worked out.
        return (player, player.Hash());
    }

    [Fact]
    public void A_recorded_run_replays_to_the_same_state_hash_at_every_500th_step_and_at_the_end()
    {
        var path = Record(out var recorder, out var closed);
        var file = ReplayFile.Load(path, GameVersion.Current);

        var (player, hash) = Play(file);

        // The run must be long and varied enough for the comparison to mean something.
        Assert.True(recorder.Checkpoints.Count >= 8, $"only {recorder.Checkpoints.Count} checkpoints");
        Assert.Contains(file.Frames, f => f.Advert);
        Assert.Equal(1, closed);
        // Frames too short to complete a fixed step have to occur too, as they are where the step
        // count and the frame count part.
        Assert.Contains(file.Frames, f => f.Steps == 0 && !f.Advert);
        // The bot presses its buttons with the pointer, as a player does.
        Assert.Contains(file.Frames, f => f.Events.Any(e => e.Kind == ReplayEventKind.Pointer && e.Held));
        Assert.Contains(file.Frames, f => f.Events.Any(e => e.Kind == ReplayEventKind.Joystick));
        Assert.Contains(file.Frames, f => f.Events.Any(e => e.Kind == ReplayEventKind.KeyPress));

        Assert.Null(player.Divergence);
        Assert.Equal(recorder.Checkpoints, player.Checkpoints);
        Assert.Equal(file.EndHash, hash);
    }

    [Fact]
    public void An_endless_run_to_its_last_fall_past_a_revival_replays_to_the_same_state_hash()
    {
        // No advert is cut short here, so the one that pays for the revival is watched to its end.
        var path = Record(out var recorder, out _, RunModes.Endless, closeSecondAdvert: false, out var said);
        var file = ReplayFile.Load(path, GameVersion.Current);

        var (player, hash) = Play(file);

        // Waves fought, the fall's advert, the revival watched for and the last fall's count.
        Assert.Contains("autoplay: wave 3", said);
        // These are words from the bot's own output; a change of its wording has to be followed
        // here.
        Assert.Contains("revival asked for", said);
        Assert.Matches(@"autoplay: waves \d+", said);
        Assert.Contains(file.Frames, f => f.Advert);
        Assert.True(recorder.Checkpoints.Count >= 4, $"only {recorder.Checkpoints.Count} checkpoints");
        Assert.Null(player.Divergence);
        Assert.Equal(recorder.Checkpoints, player.Checkpoints);
        Assert.Equal(file.EndHash, hash);
    }

    [Fact]
    public void A_playback_given_other_input_parts_from_the_recording_and_says_where()
    {
        var path = Record(out _, out _);
        var file = ReplayFile.Load(path, GameVersion.Current);
        // Halfway through the run the stick is pushed the other way for one frame.
        var frames = file.Frames.ToList();
        // The index is kept with each frame, so that the altered copy can go back to the same
        // place in the list.
        var moves = frames.Select((f, i) => (f, i)).Where(x => x.f.Events.Any(e => e.Kind == ReplayEventKind.Joystick && e.Held)).ToList();
        var (frame, at) = moves[moves.Count / 2];
        frames[at] = frame with { Events = frame.Events.Select(e => e.Kind == ReplayEventKind.Joystick ? e with { At = -e.At } : e).ToList() };
        // Checkpoints and end hash stay those of the recording, so the changed input is measured
        // against the true run.
        var altered = new ReplayFile { Header = file.Header, Frames = frames, Checkpoints = file.Checkpoints, EndSteps = file.EndSteps, EndHash = file.EndHash };

        var (player, hash) = Play(altered);

        Assert.StartsWith("step ", player.Divergence);

        // One frame of other input has to show in the final state as well, not just at a
        // checkpoint on the way.
        Assert.NotEqual(file.EndHash, hash);
    }

    public static TheoryData<string, string> BadFiles => new()
    {
        // how the file is spoiled, what the refusal names
        { "version", "was recorded by Jianghu 0.0.1; this is Jianghu " },
        { "not-gzip", "is not a gzip-compressed replay file" },
        { "cut", "has no end line" },
        { "line", "line 3:" },
        { "format", "is not a Jianghu replay" },
        { "version-escapes", "was recorded by Jianghu \\u001b[2J\\u0007; this is Jianghu " },
        { "after-end", "line 8: a line after the end line" },
        { "end-steps", "line 7: the end line says 999 fixed steps, the frames ran " },
        { "checkpoint", "line 3: a checkpoint at step 500 out of place: the frames before it ran " },
        { "hash", "line 7: \"hash\" is \"xyz\", not 32 hex digits" },
        { "dt", "line 3: \"dt\" is -1, not a number from 0 to 60" },
        { "steps", "line 3: \"s\" is 6, not a whole number from 0 to 5" },
        { "pointer", "line 3: input 1: value 1 is 1e30, not a number from -100000 to 100000" },
        { "held", "line 3: input 1: value 3 is 2, not 0 or 1" },
        { "stick", "line 3: input 1: value 2 is 3, not a number from -1.001 to 1.001" },
        { "advert", "line 3: an advert frame with fixed steps or inputs" },
        { "kind", "line 3: input 1: an unknown kind of input \"zz\"" },
        { "click", "line 3: input 1: \"c\" wants a button's place such as \"2/0/5\", not \"../x\"" },
        { "inputs", "line 3: 300 inputs in one frame, more than 256" },
        { "empty", "is empty" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_replay_of_another_version_or_a_damaged_one_is_refused_with_a_line_that_says_why(string spoil, string expected)
    {
        var header = new ReplayHeader(GameVersion.Current, 1, new DateTime(2026, 1, 1), new Dictionary<string, int>(), new Dictionary<string, string>());
        using var run = new Run(1, new MemorySettingsStore(), AdFill.Fill);
        var recorder = new ReplayRecorder(run.Engine, header, GameStateHash.Add);
        run.LoadScene(TitleScene.Name);
        // Five frames of 0.02 s are far too few for a checkpoint at step 500, so the file holds
        // just header, frames and end line.
        for (var f = 0; f < 5; f++) recorder.RunFrame(0.02f);
        var path = Path.Combine(temp, spoil + ".jsonl.gz");
        recorder.Save(path);
        var lines = ReadLines(path);
        switch (spoil)
        {
            // The replacement relies on the header being written without spaces; if the text is
            // not found the file stays whole and the test fails for want of an exception.
            case "version": lines[0] = lines[0].Replace("\"game\":\"" + GameVersion.Current + "\"", "\"game\":\"0.0.1\""); break;
            case "cut": lines.RemoveAt(lines.Count - 1); break;
            case "line": lines[2] = "{\"dt\":"; break;
            case "format": lines[0] = lines[0].Replace("jianghu-replay", "something-else"); break;
            // The file gets JSON escapes, which decode to control characters; the message has to
            // show them as escapes again.
            case "version-escapes": lines[0] = lines[0].Replace("\"game\":\"" + GameVersion.Current + "\"", "\"game\":\"\\u001b[2J\\u0007\""); break;
            case "after-end": lines.Add(lines[1]); break;
            // The hash has a valid form of 32 hex digits, so that only the step count is left to
            // refuse.
            case "end-steps": lines[^1] = "{\"end\":true,\"steps\":999,\"hash\":\"0123456789abcdef0123456789abcdef\"}"; break;
            case "checkpoint": lines.Insert(2, "{\"step\":500,\"hash\":\"0123456789abcdef0123456789abcdef\"}"); break;
            case "hash": lines[^1] = System.Text.RegularExpressions.Regex.Replace(lines[^1], "\"hash\":\"[0-9a-f]+\"", "\"hash\":\"xyz\""); break;
            case "dt": lines[2] = "{\"dt\":-1,\"s\":0}"; break;
            case "steps": lines[2] = "{\"dt\":0.02,\"s\":6}"; break;
            case "pointer": lines[2] = "{\"dt\":0.02,\"s\":1,\"e\":[[\"pt\",1e30,0,1]]}"; break;
            case "held": lines[2] = "{\"dt\":0.02,\"s\":1,\"e\":[[\"pt\",1,0,2]]}"; break;
            case "stick": lines[2] = "{\"dt\":0.02,\"s\":1,\"e\":[[\"j\",0,3,1,0,0,0]]}"; break;
            case "advert": lines[2] = "{\"dt\":0.02,\"s\":1,\"ad\":1}"; break;
            case "kind": lines[2] = "{\"dt\":0.02,\"s\":1,\"e\":[[\"zz\",1]]}"; break;
            case "click": lines[2] = "{\"dt\":0.02,\"s\":1,\"e\":[[\"c\",\"../x\"]]}"; break;
            case "inputs": lines[2] = "{\"dt\":0.02,\"s\":1,\"e\":[" + string.Join(",", Enumerable.Repeat("[\"p\",\"A\"]", 300)) + "]}"; break;
            case "empty": lines.Clear(); break;
        }
        // The same lines, unspoiled but written as plain text, so only the missing compression can
        // be the reason.
        if (spoil == "not-gzip") File.WriteAllText(path, string.Join('\n', lines));
        else WriteLines(path, lines);

        var ex = Assert.Throws<ReplayException>(() => ReplayFile.Load(path, GameVersion.Current));
        Assert.Contains(expected, ex.Message);
        Assert.Contains(path, ex.Message);
        // The message may be printed to a terminal, so nothing taken from the file may reach it as
        // a raw control character.
        Assert.DoesNotContain(ex.Message, char.IsControl);
    }

    private static List<string> ReadLines(string path)
    {
        using var gz = new GZipStream(File.OpenRead(path), CompressionMode.Decompress);
        // Dropping empty entries removes the one after the final newline, so that lines[^1] is the
        // end line.
        return new StreamReader(gz).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
    }

    private static void WriteLines(string path, List<string> lines)
    {
        using var gz = new GZipStream(File.Create(path), CompressionLevel.Fastest);
        // Disposed in reverse order: the writer flushes its text first, then the gzip stream
        // completes the file.
        using var w = new StreamWriter(gz);
        // An empty list writes no newline either, so the "empty" case has no content at all.
        if (lines.Count > 0) w.Write(string.Join('\n', lines) + "\n");
    }
}
