/*
 * Checks how rig files are read from disk: the errors for malformed or missing ones, the defaults
 * for omitted properties, and the reading of each file only once. Each test writes JSON below a
 * temporary content root and asks the engine for the rig by its bare name. The last test goes
 * through a player instead, where a broken file has to end up in the log and not stop the game.
 */
using Jianghu.Engine.Animation;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Tests.Animation;

public sealed class RigFileTests : IDisposable
{
    /// <summary>
    /// The random suffix gives each test case its own folder, so cases running side by side neither
    /// see nor delete each other's files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "jianghu-rigs-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLog log = new();
    private readonly GameEngine engine;

    public RigFileTests()
    {
        // The `rigs` folder must exist before `Write` is called, since writing a file does not
        // create its folder.
        Directory.CreateDirectory(Path.Combine(root, "rigs"));
        engine = new GameEngine(log) { ContentRoot = root };
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private string Write(string name, string json)
    {
        var path = Path.Combine(root, "rigs", name + ".json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// A valid bone to build the rows from, so that those using it fail only for the fault they are
    /// about.
    /// </summary>
    private const string Root = """{ "name": "root", "parent": null }""";

    /// <summary>
    /// Each row pairs a rig holding one fault with a piece of the message it must cause. The text
    /// names the bone, clip, track or key where there is one, so a change of wording in the parser
    /// has to be matched here.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { """{ "bones": [ """ + Root, "not valid JSON" },
        { """{ "clips": {} }""", "\"bones\" must be an array" },
        { """{ "bones": [] }""", "has no bones" },
        { """{ "bones": [ { "name": "arm", "parent": "body" } ] }""", "bone \"arm\": parent \"body\" is not a bone listed before it" },
        { """{ "bones": [ { "name": "arm", "parent": "body" }, { "name": "body" } ] }""", "parent \"body\" is not a bone listed before it" },
        { """{ "bones": [ """ + Root + """, """ + Root + """ ] }""", "bone \"root\" is listed twice" },
        { """{ "bones": [ { "name": "b", "x": "1" } ] }""", "bone \"b\": \"x\" must be a number" },
        { """{ "bones": [ { "name": "b", "rotaton": 5 } ] }""", "bone \"b\": unknown property \"rotaton\"" },
        { """{ "bones": [ { "name": "b", "sprite": "s" } ] }""", "bone \"b\": a part with a sprite needs a positive width and height" },
        { """{ "bones": [ """ + Root + """ ], "clips": { "dj": { "loop": true } } }""", "clip \"dj\" has no \"duration\"" },
        { """{ "bones": [ """ + Root + """ ], "clips": { "dj": { "duration": 0 } } }""", "clip \"dj\": duration must be above 0" },
        { """{ "bones": [ """ + Root + """ ], "clips": { "dj": { "duration": 1, "tracks": { "tail": [ { "t": 0 } ] } } } }""",
            "clip \"dj\", track \"tail\": no such bone" },
        { """{ "bones": [ """ + Root + """ ], "clips": { "dj": { "duration": 1, "tracks": { "root": [ { "t": 0.5 }, { "t": 0.2 } ] } } } }""",
            "clip \"dj\", track \"root\", key 1: out of order" },
        { """{ "bones": [ """ + Root + """ ], "clips": { "dj": { "duration": 1, "tracks": { "root": [ { "t": 0 }, { "t": 1.5 } ] } } } }""",
            "key 1: t = 1.5 lies outside 0..1" },
        { """{ "bones": [ """ + Root + """ ], "clips": { "dj": { "duration": 1, "tracks": { "root": [ { "y": 1 } ] } } } }""",
            "key 0 has no \"t\"" },
        { """{ "bones": [ """ + Root + """ ], "clips": { "dj": { "duration": 1, "tracks": { "root": [ { "t": 0, "tint": "red" } ] } } } }""",
            "\"tint\" must be \"#rrggbb\"" },
        { """{ "bones": [ """ + Root + """ ], "clips": { "dj": { "duration": 1, "tracks": { "root": [ { "t": 0, "alpha": 2 } ] } } } }""",
            "alpha 2 lies outside 0..1" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_malformed_rig_is_an_error_naming_the_file_and_the_fault(string json, string fault)
    {
        var path = Write("bad", json);

        var ex = Assert.Throws<ContentException>(() => engine.Animation.GetRig("bad"));

        // The full path has to come first, so that whoever edits the file sees at once which one
        // to open.
        Assert.StartsWith(path + ": ", ex.Message);
        Assert.Contains(fault, ex.Message);
    }

    [Fact]
    public void An_unknown_rig_is_an_error_naming_the_missing_file()
    {
        var ex = Assert.Throws<ContentException>(() => engine.Animation.GetRig("ghost"));

        Assert.Contains(Path.Combine(root, "rigs", "ghost.json"), ex.Message);
    }

    [Fact]
    public void A_rig_file_is_read_once_per_engine_with_its_defaults()
    {
        Write("m", """
        {
          // comments and trailing commas are tolerated in hand-edited files
          "bones": [
            { "name": "root", "parent": null },
            { "name": "a", "parent": "root", "sprite": "pa", "width": 1, "height": 1 },
            { "name": "b", "parent": "root", "sprite": "pb", "width": 1, "height": 1, "order": -1 },
          ],
          "clips": { "fx": { "duration": 0.3 } }
        }
        """);

        var rig = engine.Animation.GetRig("m");
        // With the file gone, the second `GetRig` can succeed only from what the engine kept, and
        // it must hand back the same object.
        File.Delete(Path.Combine(root, "rigs", "m.json"));

        Assert.Same(rig, engine.Animation.GetRig("m"));
        // Bone "a" gives no scale, pivot or rotation, so these values are the defaults: scale 1,
        // pivot in the middle, no turn.
        var a = rig.Bones[1];
        Assert.Equal((1f, 1f, 0.5f, 0.5f, 0f), (a.ScaleX, a.ScaleY, a.PivotX, a.PivotY, a.Rotation));
        Assert.False(rig.Clips["fx"].Loop);
        // Order −1 puts "b" behind "a", which keeps its list place (1).
        var player = new SkeletonAnimation { Rig = "m" };
        engine.Scene.CreateObject("o").AttachBehaviour(player);
        var pose = new List<RigPart>();
        player.GetPose(pose);
        // The parts come sorted by draw order. "root" has no sprite and yields no part, "b" asks
        // for -1, and "a" falls back on its index in the bone list, 1.
        Assert.Equal([("pb", -1), ("pa", 1)], pose.Select(p => (p.Sprite, p.Order)));
    }

    [Fact]
    public void A_figure_with_a_broken_rig_logs_the_file_once_and_the_game_goes_on()
    {
        var path = Write("bad", """{ "bones": [ { "name": "arm", "parent": "body" } ] }""");
        // Setting an initial clip as well gives the broken rig one more occasion to be asked for.
        var player = new SkeletonAnimation { Rig = "bad", InitialClip = "dj" };
        engine.Scene.CreateObject("enemy").AttachBehaviour(player);

        // The play, the three steps and the pose all need the rig, yet only one exception may be
        // logged for them together.
        player.Play("dj", -1);
        engine.Steps(3);
        var pose = new List<RigPart>();
        player.GetPose(pose);

        var logged = Assert.Single(log.Exceptions);
        // The entry names both the object and the file, since either alone would leave one of them
        // to be searched for.
        Assert.Contains("enemy", logged.Message);
        Assert.Contains(path, logged.Message);
        // Without a rig the figure has no parts and no clip, but asking for them must not throw.
        Assert.Empty(pose);
        Assert.Null(player.CurrentClip);
    }
}
