using Jianghu.Engine.Animation;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Tests.Animation;

/// <summary>An engine with a small three-bone rig "man" registered in code, and a way to hang players on objects.</summary>
public sealed class RigFixture
{
    // The arm hangs on the body, which is stretched twice as wide, so composing the chain shows.
    public const string ManJson = """
    {
      "bones": [
        { "name": "root", "parent": null },
        { "name": "body", "parent": "root", "y": 0.5, "scaleX": 2,
          "sprite": "man_body", "width": 1, "height": 2, "pivotX": 0.5, "pivotY": 0, "order": 2 },
        { "name": "arm", "parent": "body", "x": 0.25, "y": 1,
          "sprite": "man_arm", "width": 0.2, "height": 0.6, "pivotX": 0.5, "pivotY": 0.9, "order": 1 }
      ],
      "clips": {
        "dj":    { "duration": 0.1, "loop": true,  "tracks": {} },
        "once":  { "duration": 0.1, "loop": false },
        "swing": { "duration": 1.0, "loop": false, "tracks": {
          "body": [ { "t": 0, "rotation": 0 }, { "t": 1, "rotation": 180 } ],
          "arm":  [ { "t": 0, "x": 0 }, { "t": 1, "x": 0.4, "scaleY": 0.5, "alpha": 0.5, "tint": "#ff0000" } ] } }
      }
    }
    """;

    public RigFixture()
    {
        Engine = new GameEngine(Log);
        Engine.Animation.RegisterRig("man", RigJson.Parse(ManJson, "man.json"));
    }

    public MemoryLog Log { get; } = new();
    public GameEngine Engine { get; }

    public SkeletonAnimation NewPlayer(string rig = "man", string? initialClip = null, string name = "figure")
    {
        var obj = Engine.Scene.CreateObject(name);
        var player = new SkeletonAnimation { Rig = rig, InitialClip = initialClip };
        obj.AttachBehaviour(player);
        return player;
    }

    /// <summary>Records each "complete" with the fixed step it came in.</summary>
    public sealed class Recorder(GameEngine engine)
    {
        public List<(string Clip, long Step)> Calls { get; } = new();
        public void OnComplete(string clip) => Calls.Add((clip, engine.Time.FixedStepCount + 1));
    }

    public Recorder Record(SkeletonAnimation player)
    {
        var r = new Recorder(Engine);
        player.AddCompleteHandler(r.OnComplete);
        return r;
    }
}
