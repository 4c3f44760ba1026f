/*
 * Registers a scene under a name and, when the engine runs the registered callback, builds its
 * whole object tree in code. The camera comes first, then the ground, the hero and the scattered
 * props, and last the canvas with its texts, buttons and joystick. Control ends by wiring the
 * hero's walker to the camera, joystick and advert button, which is possible only once those
 * exist. World objects are put together from flat shapes through two small helpers, and position
 * and depth bias decide what covers what. After the build, only the button callbacks keep state
 * here.
 */
using System.Numerics;
using Jianghu.Engine;
using Jianghu.Engine.Animation;
using Jianghu.Engine.Camera;
using Jianghu.Engine.Graphics;
using Jianghu.Engine.Input;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Desktop.Demo;

/// <summary>
/// A small courtyard for trying the host: a stone floor, trees and rocks that sort in depth with a
/// wandering swordsman who walks with the joystick and faces his way, a line of text and a button.
/// </summary>
internal static class DemoScene
{
    /// <summary>
    /// Also one of the values the command line accepts for --scene, compared by exact case, so a
    /// change here changes what users must type.
    /// </summary>
    public const string Name = "Demo";

    // Texts shown in the demo.
    private const string TitleText = "江湖路遠，少俠保重";
    private const string HelpText = "方向鍵／WASD 或搖桿行走，空白鍵出招，M 靜音，F11 全螢幕";
    private const string ButtonText = "出發";
    private const string AdvertButtonText = "看廣告";
    private const string NameTag = "少俠";
    /// <summary>
    /// The {0} is filled with the press count by the button's callback; without it the text would
    /// stay the same on each press.
    /// </summary>
    private const string SetOffText = "少俠已出發 {0} 次";

    /// <summary>
    /// Serves both as the rig's name for the animation and as the file name looked for under the
    /// content folder's rigs.
    /// </summary>
    private const string HeroRig = "hero0";

    private static readonly Color Grass = Color.Hex("#4f7a3a");
    private static readonly Color Stone = Color.Hex("#a49a86");
    private static readonly Color StoneDark = Color.Hex("#8c8270");
    private static readonly Color Bark = Color.Hex("#6b4a2f");
    private static readonly Color Leaves = Color.Hex("#2f6b3a");
    private static readonly Color LeavesLight = Color.Hex("#3f8a48");
    private static readonly Color Rock = Color.Hex("#7d7a78");
    private static readonly Color Ink = Color.Hex("#1d1a17");

    /// <summary>
    /// Nothing is built here: the lambda keeps the autoplay flag and passes it on when the scene is
    /// made.
    /// </summary>
    public static void Register(GameEngine engine, bool autoplay) =>
        engine.Scenes.Register(Name, scene => Build(scene, autoplay));

    private static void Build(Scene scene, bool autoplay)
    {
        var camObj = scene.CreateObject("main_camera");
        var camera = camObj.AddBehaviour<FollowCamera>();
        camera.ViewHeight = 11f;

        BuildGround(scene);
        var hero = BuildHero(scene);
        // The fixed seed gives the same courtyard on each build. Each prop draws three numbers in
        // the order x, y, size, so an added or reordered draw shifts every prop after it.
        var rand = new Random(7);
        for (var i = 0; i < 14; i++)
        {
            // Props step 1.9 to the right with up to 0.8 of jitter: the first lands between -12
            // and -11.2, the last (i = 13) between 12.7 and 13.5.
            var x = -12f + i * 1.9f + (float)rand.NextDouble() * 0.8f;
            // Even props stand above the path (y from 3.2 to 4.4), odd ones below it (-3.4 to
            // -2.2). The slab rows are centred on -1.1, 0 and 1.1, so no prop has its foot on the
            // path.
            var y = (i % 2 == 0 ? 3.2f : -3.4f) + (float)rand.NextDouble() * 1.2f;
            // Indices 0, 3, 6, 9 and 12 become rocks, the other nine trees.
            if (i % 3 == 0) BuildRock(scene, new Vector2(x, y), 0.5f + (float)rand.NextDouble() * 0.4f);
            else BuildTree(scene, new Vector2(x, y), 0.9f + (float)rand.NextDouble() * 0.3f);
        }

        var canvasObj = scene.CreateObject("canvas");
        canvasObj.AddBehaviour<Canvas>();

        var banner = scene.CreateObject("img_banner", canvasObj);
        banner.Transform.LocalPosition = new Vector3(0f, 300f, 0f);
        var bannerImg = banner.AddBehaviour<UiImage>();
        bannerImg.Size = new Vector2(620f, 88f);
        bannerImg.Tint = new Color(24, 18, 12, 170);
        bannerImg.Roundness = 0.5f;

        var title = scene.CreateObject("txt_title", banner);
        var titleText = title.AddBehaviour<UiText>();
        titleText.Text = TitleText;
        titleText.FontSize = 48f;
        titleText.Size = new Vector2(600f, 80f);
        titleText.Fill = Color.Hex("#f4e3b5");
        titleText.Outline = Ink;

        var help = scene.CreateObject("txt_help", canvasObj);
        help.Transform.LocalPosition = new Vector3(0f, -330f, 0f);
        var helpText = help.AddBehaviour<UiText>();
        helpText.Text = HelpText;
        helpText.FontSize = 22f;
        helpText.Size = new Vector2(1200f, 40f);
        helpText.Outline = Ink;

        var status = scene.CreateObject("txt_status", canvasObj);
        status.Transform.LocalPosition = new Vector3(430f, -130f, 0f);
        // Both buttons write to this one text, so whichever message comes last replaces the other.
        var statusText = status.AddBehaviour<UiText>();
        statusText.FontSize = 24f;
        statusText.Size = new Vector2(360f, 40f);
        statusText.Outline = Ink;

        var go = scene.CreateObject("btn_go", canvasObj);
        go.Transform.LocalPosition = new Vector3(480f, -220f, 0f);
        var button = go.AddBehaviour<UiButton>();
        button.Size = new Vector2(180f, 76f);
        button.Tint = Color.Hex("#b3412e");
        button.Label = ButtonText;
        button.LabelSize = 36f;
        // Captured by the callback below, so it lasts as long as the button and starts again from
        // zero when the scene is built anew. The increment comes before formatting: the first
        // press shows 1.
        var count = 0;
        button.OnClick = _ => statusText.Text = string.Format(SetOffText, ++count);

        var adObj = scene.CreateObject("btn_advert", canvasObj);
        adObj.Transform.LocalPosition = new Vector3(480f, -300f, 0f);
        var adButton = adObj.AddBehaviour<UiButton>();
        adButton.Size = new Vector2(180f, 56f);
        adButton.Tint = Color.Hex("#c98b2b");
        adButton.Label = AdvertButtonText;
        adButton.LabelSize = 28f;
        // Made once per build, not per press, because it keeps the loaded video and its event
        // handlers between presses.
        var advert = new DemoAdvert(scene.Engine, statusText);
        adButton.OnClick = _ => advert.Press();

        var stickObj = scene.CreateObject("joystick", canvasObj);
        var stick = stickObj.AddBehaviour<VirtualJoystick>();

        var walker = hero.GetRequiredBehaviour<DemoWalker>();
        walker.Camera = camera;
        walker.Joystick = stick;
        walker.Autoplay = autoplay;
        walker.AdvertButton = adButton;
        camera.ViewCentre = new Vector2(hero.Transform.Position.X, hero.Transform.Position.Y + 1f);
    }

    private static void BuildGround(Scene scene)
    {
        var ground = scene.CreateObject("ground");
        // Larger z lies farther back: the ground at 100 is behind the figures, which stand near
        // -20.
        ground.Transform.LocalPosition = new Vector3(0f, 0f, 100f);
        var grass = ground.AddBehaviour<ShapeRenderer>();
        grass.Size = new Vector2(60f, 30f);
        grass.Fill = Grass;

        // A stone path of slightly uneven slabs along the middle.
        for (var row = 0; row < 3; row++)
        {
            for (var col = -14; col < 14; col++)
            {
                var slab = scene.CreateObject($"slab_{row}_{col}", ground);
                // Odd rows shift by half the 1.1 spacing, so the joints are staggered like
                // brickwork. Slabs are 1.02 wide, which leaves a gap of about 0.08 between
                // neighbours.
                var x = col * 1.1f + (row % 2) * 0.55f;
                var y = -1.1f + row * 1.1f;
                // Relative to the ground, so the slab ends up at depth 99, just in front of the
                // grass.
                slab.Transform.LocalPosition = new Vector3(x, y, -1f);
                // A repeatable tilt worked out from the indices. The remainder is negative for
                // negative columns, so the range is -9 to 3, not symmetric: column 2 of row 0
                // gives (4 - 2) * 1.5 = 3, column -2 gives (-4 - 2) * 1.5 = -9.
                slab.Transform.LocalRotation = ((col * 7 + row * 3) % 5 - 2) * 1.5f;
                var s = slab.AddBehaviour<ShapeRenderer>();
                s.Size = new Vector2(1.02f, 1.0f);
                s.Fill = (col + row) % 3 == 0 ? StoneDark : Stone;
                s.Outline = Color.Hex("#6f6757");
            }
        }
    }

    private static GameObject BuildHero(Scene scene)
    {
        var hero = scene.CreateObject("hero");
        // Matches the props' rule of depth = y - 20 at y = 0, so the hero starts in correct order
        // among them.
        hero.Transform.LocalPosition = new Vector3(0f, 0f, -20f);
        var walker = hero.AddBehaviour<DemoWalker>();

        Part(scene, hero, "shadow", ShapeKind.Circle, new Vector2(0f, 0f), new Vector2(0.9f, 0.9f), new Color(0, 0, 0, 70), 0.5f, scaleY: 0.35f);

        // Either branch adds a child called "body"; only the rig branch gives the walker an
        // animation to drive.
        if (HasRig(scene, HeroRig))
        {
            // The game's own swordsman when his art is there.
            var figure = scene.CreateObject("body", hero);
            var anim = figure.AddBehaviour<SkeletonAnimation>();
            anim.Rig = HeroRig;
            anim.InitialClip = DemoWalker.IdleClip;
            walker.Animation = anim;
        }
        else BuildShapeFigure(scene, hero);

        var tag = scene.CreateObject("name_tag", hero);
        tag.Transform.LocalPosition = new Vector3(0f, 1.62f, 0f);
        var text = tag.AddBehaviour<WorldText>();
        text.Text = NameTag;
        text.Size = 0.34f;
        text.Fill = Color.Hex("#f4e3b5");
        return hero;
    }

    /// <summary>
    /// Tests only that the file exists; its content is not read here.
    /// </summary>
    private static bool HasRig(Scene scene, string rig) => File.Exists(Path.Combine(scene.Engine.ContentRoot, "rigs", rig + ".json"));

    /// <summary>
    /// The parts share one depth, so the bias alone layers them, from the sword at 0.02 behind the
    /// robe to the hat at -0.05 in front. Points are measured from the feet at y = 0.
    /// </summary>
    private static void BuildShapeFigure(Scene scene, GameObject hero)
    {
        var body = scene.CreateObject("body", hero);
        // Figures are drawn facing −x: the sword hangs on the back (+x), the face looks left.
        Poly(scene, body, "sword", [new(0.18f, 0.25f), new(0.26f, 0.25f), new(0.5f, 1.15f), new(0.43f, 1.17f)], Color.Hex("#c9ccd1"), Ink, 0.02f);
        Poly(scene, body, "robe", [new(-0.34f, 0f), new(0.34f, 0f), new(0.22f, 0.78f), new(-0.22f, 0.78f)], Color.Hex("#2e4a7a"), Ink, -0.01f);
        Poly(scene, body, "sash", [new(-0.25f, 0.42f), new(0.25f, 0.42f), new(0.24f, 0.5f), new(-0.24f, 0.5f)], Color.Hex("#b3412e"), null, -0.02f);
        Part(scene, body, "head", ShapeKind.Circle, new Vector2(0f, 0.95f), new Vector2(0.38f, 0.38f), Color.Hex("#f0c9a0"), -0.03f, outline: Ink);
        Part(scene, body, "eye", ShapeKind.Circle, new Vector2(-0.11f, 0.97f), new Vector2(0.06f, 0.06f), Ink, -0.04f);
        Poly(scene, body, "hat", [new(-0.42f, 1.08f), new(0.42f, 1.08f), new(0f, 1.36f)], Color.Hex("#d9b56b"), Ink, -0.05f);
    }

    private static void BuildTree(Scene scene, Vector2 at, float size)
    {
        var tree = scene.CreateObject("tree");
        // Depth follows the foot of the tree: at y = 3.2 it is -16.8, behind a figure at -20, and
        // at y = -3.4 it is -23.4, in front.
        tree.Transform.LocalPosition = new Vector3(at.X, at.Y, at.Y - 20f);
        Part(scene, tree, "shadow", ShapeKind.Circle, Vector2.Zero, new Vector2(1.5f * size, 1.5f * size), new Color(0, 0, 0, 60), 0.5f, scaleY: 0.35f);
        Poly(scene, tree, "trunk", [new(-0.14f * size, 0f), new(0.14f * size, 0f), new(0.1f * size, 1.3f * size), new(-0.1f * size, 1.3f * size)], Bark, Ink, 0f);
        Part(scene, tree, "crown", ShapeKind.Circle, new Vector2(0f, 1.75f * size), new Vector2(1.5f * size, 1.5f * size), Leaves, -0.01f, outline: Ink);
        Part(scene, tree, "crown_hi", ShapeKind.Circle, new Vector2(-0.2f * size, 1.95f * size), new Vector2(0.8f * size, 0.8f * size), LeavesLight, -0.02f);
    }

    /// <summary>
    /// Built like a tree: each measure is multiplied by the size while the base stays at y = 0, so
    /// a bigger rock grows up from the same spot.
    /// </summary>
    private static void BuildRock(Scene scene, Vector2 at, float size)
    {
        var rock = scene.CreateObject("rock");
        rock.Transform.LocalPosition = new Vector3(at.X, at.Y, at.Y - 20f);
        Part(scene, rock, "shadow", ShapeKind.Circle, Vector2.Zero, new Vector2(1.4f * size, 1.4f * size), new Color(0, 0, 0, 60), 0.5f, scaleY: 0.3f);
        Poly(scene, rock, "stone",
            [new(-0.7f * size, 0f), new(0.65f * size, 0f), new(0.55f * size, 0.45f * size), new(0.1f * size, 0.8f * size), new(-0.2f * size, 0.55f * size), new(-0.5f * size, 0.6f * size)],
            Rock, Ink, 0f);
    }

    /// <summary>
    /// Adds a shape at an offset from its parent, at the parent's own depth. A scaleY below 1
    /// flattens a circle into an ellipse: the hero's 0.9 shadow at 0.35 becomes about 0.32 high.
    /// </summary>
    private static void Part(Scene scene, GameObject parent, string name, ShapeKind kind, Vector2 at, Vector2 size, Color fill,
        float bias, Color? outline = null, float scaleY = 1f)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0f);
        o.Transform.LocalScale = new Vector3(1f, scaleY, 1f);
        var s = o.AddBehaviour<ShapeRenderer>();
        s.Kind = kind;
        s.Size = size;
        s.Fill = fill;
        s.Outline = outline;
        s.DepthBias = bias;
    }

    /// <summary>
    /// Unlike Part, takes no offset: the object stays at the parent's origin and the points
    /// themselves carry the position. A null outline is passed on as it is, as for the sash.
    /// </summary>
    private static void Poly(Scene scene, GameObject parent, string name, Vector2[] points, Color fill, Color? outline, float bias)
    {
        var o = scene.CreateObject(name, parent);
        var s = o.AddBehaviour<ShapeRenderer>();
        s.Kind = ShapeKind.Polygon;
        s.Points = points;
        s.Fill = fill;
        s.Outline = outline;
        s.DepthBias = bias;
    }
}
