/*
 * Checks what WorldDrawList.Collect gathers from a scene: which renderers, at what depth and in
 * what order, with nothing put on a screen. Small scenes go through DrawOrder, which loads one,
 * collects it and turns the items into names to compare, while Sprite adds an object at a given
 * depth. The scaled-parents test drives the engine itself because it needs the items, and the
 * follower test loads the real stage. That one writes static fields of Logo, so the class sits in
 * a named collection, whose tests xUnit does not run in parallel with one another.
 */
using System.Numerics;
using Jianghu.Desktop.Rendering;
using Jianghu.Engine;
using Jianghu.Engine.Camera;
using Jianghu.Engine.Graphics;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Desktop.Tests;

/// <summary>What the world pass draws, and in which order.</summary>
[Collection(GameStateCollection.Name)]
public sealed class WorldDrawListTests
{
    private static List<string> DrawOrder(Action<Scene> build, out WorldDrawList list)
    {
        var engine = new GameEngine();
        engine.Scenes.Register("t", build);
        engine.Scenes.LoadNow("t");
        list = new WorldDrawList();
        list.Collect(engine.Scene);
        // One object may carry two renderers, so text gets a suffix to tell its entry from the
        // shape's.
        return list.Items.Select(i => i.Renderer.GameObject.Name + (i.Renderer is WorldText ? ":text" : "")).ToList();
    }

    /// <summary>
    /// The z given is local: under a parent the depth that counts is composed from both, and the
    /// bias is added to that.
    /// </summary>
    private static GameObject Sprite(Scene s, string name, float z, GameObject? parent = null, float bias = 0f)
    {
        var o = s.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(0f, 0f, z);
        o.AddBehaviour<SpriteRenderer>().DepthBias = bias;
        return o;
    }

    [Fact]
    public void LargerDepthIsDrawnFirstSoLowerObjectsStandInFront()
    {
        // z = y − 20: the one lower on the screen (smaller y) must be drawn last.
        var order = DrawOrder(s =>
        {
            // The depths are -23, 100 and -16, created out of order so that creation order alone
            // cannot give the expected result.
            Sprite(s, "low", -3f - 20f);
            Sprite(s, "floor", 100f);
            Sprite(s, "high", 4f - 20f);
        }, out _);
        Assert.Equal(["floor", "high", "low"], order);
    }

    [Fact]
    public void DepthIsTheWorldZOfTheObjectPlusTheRenderersBias()
    {
        var order = DrawOrder(s =>
        {
            // World depths come to -10.5 for child_near, -10 for child_far and -10.2 for other.
            // Without the bias child_near would tie with child_far and be drawn before other;
            // without the parent's z both children would be drawn first, not last.
            var parent = s.CreateObject("parent");
            parent.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
            Sprite(s, "child_near", 0f, parent, bias: -0.5f); // in front of its sibling
            Sprite(s, "child_far", 0f, parent);
            Sprite(s, "other", -10.2f);                      // between the two
        }, out _);
        Assert.Equal(["child_far", "other", "child_near"], order);
    }

    [Fact]
    public void DepthUnderScaledMirroredAndTurnedParentsIsTheTransformsOwnWorldZ()
    {
        var engine = new GameEngine();
        engine.Scenes.Register("t", s =>
        {
            // Composed down the chain, mid lies at -4 + 2 × 0.75 = -2.5 and leaf at -2.5 + 2 ×
            // -0.5 × 3 = -5.5, or -5.25 with its bias. The negative z scale turns leaf's positive
            // offset towards the front.
            var top = s.CreateObject("top");
            top.Transform.LocalPosition = new Vector3(2f, 1f, -4f);
            top.Transform.LocalScale = new Vector3(-1.5f, 0.5f, 2f);
            top.Transform.LocalRotation = 30f;
            var mid = s.CreateObject("mid", top);
            mid.Transform.LocalPosition = new Vector3(1f, -2f, 0.75f);
            mid.Transform.LocalScale = new Vector3(1f, 1f, -0.5f);
            Sprite(s, "leaf", 3f, mid, bias: 0.25f);
            Sprite(s, "mid_sprite", 0f, mid);
        });
        engine.Scenes.LoadNow("t");
        var list = new WorldDrawList();
        list.Collect(engine.Scene);

        // The loop below would pass on an empty list, so the count is checked first.
        Assert.Equal(2, list.Items.Count);
        foreach (var item in list.Items)
        {
            var bias = ((SpriteRenderer)item.Renderer).DepthBias;
            Assert.Equal(item.Renderer.Transform.Position.Z + bias, item.Depth, 5);
        }
    }

    [Fact]
    public void EqualDepthsKeepHierarchyOrder()
    {
        var order = DrawOrder(s =>
        {
            var a = Sprite(s, "a", 0f);
            Sprite(s, "a1", 0f, a);
            Sprite(s, "b", 0f);
            // Created after b but as a child of a, so it tells hierarchy order from creation
            // order: ties follow the tree, parent first, and the sort must not shuffle them.
            Sprite(s, "a2", 0f, a);
        }, out _);
        Assert.Equal(["a", "a1", "a2", "b"], order);
    }

    [Fact]
    public void OnlyLiveWorldRenderersOutsideCanvasesAreDrawn()
    {
        var order = DrawOrder(s =>
        {
            // Everything here has depth 0, so the expected list also follows hierarchy order, and
            // the two renderers on shape come in the order they were added.
            Sprite(s, "shown", 0f);
            var hidden = s.CreateObject("hidden_parent");
            Sprite(s, "under_hidden", 0f, hidden);
            hidden.SetActive(false);
            Sprite(s, "disabled", 0f).GetBehaviour<SpriteRenderer>()!.Enabled = false;
            var canvas = s.CreateObject("canvas");
            canvas.AddBehaviour<Canvas>();
            Sprite(s, "under_canvas", 0f, canvas);
            var shape = s.CreateObject("shape");
            shape.AddBehaviour<ShapeRenderer>();
            shape.AddBehaviour<WorldText>();
        }, out _);
        Assert.Equal(["shown", "shape", "shape:text"], order);
    }

    [Fact]
    public void TheFirstLiveCameraIsTheView()
    {
        DrawOrder(s =>
        {
            // The inactive camera is created first, so taking the first one found without checking
            // that it is live would fail.
            var off = s.CreateObject("off_cam");
            off.AddBehaviour<FollowCamera>();
            off.SetActive(false);
            s.CreateObject("main_cam").AddBehaviour<FollowCamera>();
        }, out var list);
        Assert.Equal("main_cam", list.Camera?.GameObject.Name);
    }

    [Fact]
    public void FollowersOnTheStageAreDrawnInFrontOfTheHeroWhenLowerAndBehindItWhenHigher()
    {
        // Three companions brought back by a stage load: slots 0 and 1 stand above the hero, slot 2 below.
        Jianghu.Game.Logo.resetRun(0);
        // The run is reset first so that companions left in the static list by another test do not
        // add to these three.
        Jianghu.Game.Logo.brother_list.AddRange([0, 1, 2]);
        Jianghu.Game.Logo.get_bro_num = 3;
        // Nothing to tell: no panel holds the stage.
        Array.Fill(Jianghu.Game.Logo.gk_seen, 1);
        Array.Fill(Jianghu.Game.Logo.story_told, 1);
        Jianghu.Game.Logo.bro_talk_done = 1;
        var engine = new GameEngine();
        Jianghu.Game.GameContent.Register(engine);
        engine.Scenes.LoadNow(Jianghu.Game.StageScene.Name);
        // About a second after the load, well on the way to their slots.
        engine.Steps(50);

        var list = new WorldDrawList();
        list.Collect(engine.Scene);
        var stage = Jianghu.Game.Game.share();
        var hero = stage.sp_role.Transform.Position.Y;
        // Position in the draw list, where a larger index means drawn later and so in front; -1 if
        // the rig was not collected.
        int Place(Jianghu.Engine.Animation.SkeletonAnimation rig) => list.Items.ToList().FindIndex(i => i.Renderer == rig);
        var heroAt = Place(stage.sp_role.GetRequiredBehaviour<Jianghu.Game.Role>().sp_efx);

        var followers = engine.Scene.FindByTag("brother").Select(f => f.GetRequiredBehaviour<Jianghu.Game.Brother>()).ToList();
        // Assert.All passes on an empty list, so the three followers must be shown to exist first.
        Assert.Equal(3, followers.Count);
        Assert.All(followers, b =>
        {
            var lower = b.Transform.Position.Y < hero;
            Assert.Equal(b.bro_index == 2, lower);
            // The comparison binds tighter than the equality: this reads lower == (follower's
            // index > hero's index), so a lower follower must come after the hero and a higher one
            // must not.
            Assert.True(lower == Place(b.sp_efx) > heroAt, $"slot {b.bro_index} drawn on the wrong side of the hero");
        });
        Jianghu.Game.Logo.resetRun(0);
    }
}
