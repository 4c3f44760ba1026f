using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Jianghu.Desktop.Input;
using Jianghu.Desktop.Rendering;
using Jianghu.Desktop.Text;
using Jianghu.Engine.Animation;
using Jianghu.Engine.Graphics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Jianghu.Bench;

/// <summary>
/// The frame's draw cost of the stress stage's world: through the desktop host's renderer (draw
/// list, depth sort, rig posing, its picture and the letterboxed present) against raylib drawing
/// the same sprites straight into the window (same textures, same count, same sizes, no engine).
/// Runs in a process of its own, in one raylib window without VSync or a frame cap, so that the
/// GPU driver stays out of the other figures.
/// </summary>
public static class DrawBench
{
    private const int WarmupSteps = 200;
    private const int WarmupFrames = 30;
    private const int Rounds = 8;
    private const int FramesPerRound = 20;

    /// <summary>Whole frames of the host (input, game, world and UI drawn) over which the bytes allocated are counted.</summary>
    private const int AllocFrames = 120;

    /// <summary>
    /// Frames of the played run (bot from the title on, window drawing): as many again are played
    /// first, so the renderer has met the pictures and texts of the title and the first section.
    /// </summary>
    private const int PlayFrames = 1500;

    /// <summary>One sprite as raylib's own call takes it.</summary>
    private readonly record struct Direct(Texture2D Texture, Rectangle Source, Rectangle Dest, Vector2 Origin, float Rotation, Color Tint);

    /// <summary>"draw_ratio=… …" on success, or "draw_ratio=n/a" when no window can be opened.</summary>
    public static string Run(string? shotsDir = null)
    {
        var stage = new GameStress(new StressLayout());
        for (var i = 0; i < WarmupSteps; i++) stage.Step();

        var engine = stage.Engine;
        using var window = BenchWindow.Open(engine, "draw bench");
        if (window == null) return "draw_ratio=n/a";
        var (textures, list, box) = (window.Textures, window.List, window.Box);
        void ThroughRenderer() => window.Draw(engine, ui: false);

        // The first frames load the textures and settle the driver.
        for (var i = 0; i < WarmupFrames; i++) ThroughRenderer();
        var direct = Capture(list, window.World.View, textures, out var untextured, out var skipped);

        void Directly()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(BenchWindow.Backdrop);
            foreach (var d in direct)
                Raylib.DrawTexturePro(d.Texture, d.Source, d.Dest, d.Origin, d.Rotation, d.Tint);
            foreach (var (a, b, c, e, tint) in untextured)
            {
                Raylib.DrawTriangle(a, b, c, tint);
                Raylib.DrawTriangle(a, c, e, tint);
            }
            Raylib.EndDrawing();
        }
        for (var i = 0; i < WarmupFrames; i++) Directly();
        if (shotsDir != null)
        {
            // For the eye: both ways must give the same picture.
            ThroughRenderer();
            SaveScreen(Path.Combine(shotsDir, "draw_renderer.png"));
            Directly();
            SaveScreen(Path.Combine(shotsDir, "draw_direct.png"));
        }

        var renderer = new double[Rounds];
        var raw = new double[Rounds];
        var ratios = new double[Rounds];
        // Frames alternate between the two ways, so that both see the same machine load.
        for (var r = 0; r < Rounds; r++)
        {
            long throughTicks = 0, directTicks = 0;
            for (var i = 0; i < FramesPerRound; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                ThroughRenderer();
                var t1 = Stopwatch.GetTimestamp();
                Directly();
                var t2 = Stopwatch.GetTimestamp();
                throughTicks += t1 - t0;
                directTicks += t2 - t1;
            }
            renderer[r] = throughTicks * 1000.0 / Stopwatch.Frequency / FramesPerRound;
            raw[r] = directTicks * 1000.0 / Stopwatch.Frequency / FramesPerRound;
            ratios[r] = renderer[r] / raw[r];
        }

        // Whole frames as the host runs them, input and UI included, for the garbage they leave.
        var input = new InputMapper();
        var keys = new KeyboardFrame();
        void HostFrame()
        {
            keys.Poll();
            input.Update(engine, box, keys, GamepadFrame.Poll(), PointerFrame.Poll(), altHeld: false);
            engine.RunFrame(1f / 60f);
            window.Draw(engine, ui: true);
        }
        for (var i = 0; i < WarmupFrames; i++) HostFrame();
        // The frame's own thread: the runtime's background compiling would otherwise count too.
        // Counted frame by frame, so a figure of 0 means no frame allocated, not a small mean.
        long allocTotal = 0;
        var allocating = 0;
        for (var i = 0; i < AllocFrames; i++)
        {
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            HostFrame();
            var b = GC.GetAllocatedBytesForCurrentThread() - b0;
            allocTotal += b;
            if (b > 0) allocating++;
        }
        var frameAlloc = (double)allocTotal / AllocFrames;
        var play = PlayFigures(window);

        var ci = CultureInfo.InvariantCulture;
        return string.Format(ci, "draw_ratio={0:F2} draw_ms={1:F3} direct_draw_ms={2:F3} drawn_sprites={3} frame_alloc_bytes={4:0.#} frame_alloc_frames={5} {6}",
            StageTiming.Median(ratios), StageTiming.Median(renderer), StageTiming.Median(raw), direct.Length + untextured.Count, frameAlloc, allocating, play)
            + (skipped > 0 ? string.Format(ci, " draw_items_not_compared={0}", skipped) : "");
    }

    /// <summary>
    /// The game as played, in this window: the bot's run from the title (fights, numbers, story
    /// panels, the pause menu) drawn by the host's renderers, each frame counted for its bytes, in a
    /// second run after a first one of the same length. play_frame_alloc_bytes is the mean over
    /// every frame but the scene loads; the steady figures count only frames in which nothing came
    /// into being (see <see cref="PlayRun"/>).
    /// </summary>
    private static string PlayFigures(BenchWindow window)
    {
        using var run = new PlayRun();
        var world = new WorldRenderer(window.Textures, window.Font);
        var ui = new UiRenderer(window.Textures, window.Font);
        var overlay = new Jianghu.Desktop.Adverts.AdvertOverlay(window.Font);
        void Draw()
        {
            window.Textures.UploadPreloaded();
            window.BeginPicture();
            world.Draw(run.DrawList);
            ui.Draw(run.Engine.Ui);
            if (run.Advert is { } advert) overlay.Draw(advert, Vector2.Zero);
            window.EndPicture();
        }
        while (run.Frames < PlayFrames && !run.Finished) run.Frame(Draw);
        run.PlayAgain();
        var end = run.Frames + PlayFrames;
        long all = 0, steadyBytes = 0;
        int frames = 0, steady = 0, steadyAllocating = 0;
        while (run.Frames < end && !run.Finished)
        {
            var scene = run.Engine.Scene;
            var (bytes, isSteady) = run.Frame(Draw);
            if (!ReferenceEquals(scene, run.Engine.Scene)) continue;
            frames++;
            all += bytes;
            if (!isSteady) continue;
            steady++;
            steadyBytes += bytes;
            if (bytes > 0) steadyAllocating++;
        }
        return string.Format(CultureInfo.InvariantCulture,
            "play_frame_alloc_bytes={0:0.#} play_steady_frame_alloc_bytes={1:0.#} play_steady_frames={2} play_steady_frames_allocating={3}",
            frames == 0 ? 0 : (double)all / frames, steady == 0 ? 0 : (double)steadyBytes / steady, steady, steadyAllocating);
    }

    private static void SaveScreen(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try { Raylib.ExportImage(image, path); }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// The visible sprites of the frame, worked out once the way the renderer places them, as
    /// raylib's rotated-rectangle call takes them. Items that are not pictures (shapes, texts) are
    /// counted in <paramref name="skipped"/>; the stress stage has none.
    /// </summary>
    private static Direct[] Capture(WorldDrawList list, WorldView view, TextureCache textures,
        out List<(Vector2, Vector2, Vector2, Vector2, Color)> untextured, out int skipped)
    {
        var found = new List<Direct>();
        var plain = new List<(Vector2, Vector2, Vector2, Vector2, Color)>();
        var pose = new List<RigPart>();
        var n = 0;
        void Add(Affine m, string sprite, Vector2 size, Vector2 pivot, Color tint)
        {
            if (tint.A == 0) return;
            var left = -pivot.X * size.X;
            var right = (1f - pivot.X) * size.X;
            var bottom = -pivot.Y * size.Y;
            var top = (1f - pivot.Y) * size.Y;
            var tl = view.ToPicture(m.Apply(new Vector2(left, top)));
            var bl = view.ToPicture(m.Apply(new Vector2(left, bottom)));
            var br = view.ToPicture(m.Apply(new Vector2(right, bottom)));
            var tr = view.ToPicture(m.Apply(new Vector2(right, top)));
            if (!Painter.Visible([tl, bl, br, tr])) return;
            if (textures.Get(sprite) is not { } tex)
            {
                plain.Add((tl, bl, br, tr, tint));
                return;
            }
            var (source, dest, origin, angle) = DirectSprite.Place(tl, bl, br, tr, tex.Width, tex.Height);
            found.Add(new Direct(tex, source, dest, origin, angle, tint));
        }

        foreach (var item in list.Items)
        {
            switch (item.Renderer)
            {
                case SpriteRenderer s:
                    Add(Affine.Of(s.Transform), s.Sprite, s.Size, s.Pivot, Painter.ToRaylib(s.Tint));
                    break;
                case SkeletonAnimation a:
                {
                    a.GetPose(pose);
                    var m = Affine.Of(a.Transform);
                    foreach (var part in pose)
                    {
                        var alpha = Math.Clamp(part.Alpha, 0f, 1f);
                        if (alpha <= 0f) continue;
                        var tint = Painter.ToRaylib(part.Tint);
                        tint.A = (byte)(tint.A * alpha);
                        Add(m.Then(Affine.Local(part.Position, part.Rotation, part.Scale)), part.Sprite, part.Size, part.Pivot, tint);
                    }
                    break;
                }
                default:
                    n++;
                    break;
            }
        }
        untextured = plain;
        skipped = n;
        return found.ToArray();
    }
}

/// <summary>A quad of the renderer's as raylib's rotated-rectangle call (DrawTexturePro) takes it.</summary>
public static class DirectSprite
{
    /// <summary>
    /// Source, destination, origin and rotation that put the texture's corners where the renderer
    /// puts them: (0, 0) at <paramref name="tl"/>, (0, 1) at <paramref name="bl"/>, (1, 1) at
    /// <paramref name="br"/>, (1, 0) at <paramref name="tr"/> (picture pixels, y down). Exact for
    /// rotated, scaled and mirrored rectangles; a skewed quad becomes the nearest rectangle.
    /// </summary>
    public static (Rectangle Source, Rectangle Dest, Vector2 Origin, float Rotation) Place(
        Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, int textureWidth, int textureHeight)
    {
        var across = tr - tl;
        var down = bl - tl;
        var w = across.Length();
        var h = down.Length();
        // A mirrored placement is the picture's source flipped, turned half a turn further.
        var mirrored = across.X * down.Y - across.Y * down.X < 0f;
        var centre = (tl + br) / 2f;
        var source = new Rectangle(0, 0, mirrored ? -textureWidth : textureWidth, textureHeight);
        var angle = MathF.Atan2(across.Y, across.X) * (180f / MathF.PI) + (mirrored ? 180f : 0f);
        return (source, new Rectangle(centre.X, centre.Y, w, h), new Vector2(w / 2f, h / 2f), angle);
    }
}
