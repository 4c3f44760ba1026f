using System.Numerics;
using Jianghu.Desktop.Adverts;
using Jianghu.Desktop.Audio;
using Jianghu.Desktop.Demo;
using Jianghu.Desktop.Input;
using Jianghu.Desktop.Rendering;
using Jianghu.Desktop.Text;
using Jianghu.Engine;
using Jianghu.Engine.Adverts;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Platform;
using Jianghu.Engine.Replays;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.Storage;
using Jianghu.Game;
using Raylib_cs;

namespace Jianghu.Desktop;

/// <summary>
/// The desktop host: opens the window, runs the engine's loop once per frame, draws the scene into a
/// 1280 × 720 picture letterboxed into the window, and feeds input, sound and preferences.
/// </summary>
internal sealed class HostApp
{
    public const string DefaultScene = TitleScene.Name;
    public static readonly string WindowTitle = "江湖 Jianghu " + GameVersion.Current;

    /// <summary>The app id: the window's class, the menu entry's StartupWMClass and the metadata's id, so docks match the window to its entry.</summary>
    public const string AppId = "org.jianghu.Jianghu";
    public const string FontFile = "NotoSansCJKtc-subset.otf";

    private const int TargetFps = 60;

    // Below this the texts cannot be read.
    public const int MinWindowWidth = 640;
    public const int MinWindowHeight = 360;
    public const string IconFile = "icon.png";
    private const float ResumeFrameTime = 1f / TargetFps;

    private const string NoWindow = "cannot open a window (is there a display? try xvfb-run -a)";

    public const int ExitOk = 0;
    public const int ExitFailure = 1;

    private static readonly Color Bars = new(8, 8, 10, 255);
    private static readonly Color Backdrop = new(30, 34, 30, 255);

    private readonly HostOptions options;
    private readonly ILog log;
    private readonly HostPreferences prefs;
    private readonly GameEngine engine;
    private readonly SystemDeviceInfo device;
    private readonly InputMapper input;
    private HostSettings? settings;
    private ReplayShelf? shelf;
    private readonly KeyboardFrame keys = new();
    private RawButtonWatcher? rawButtons;
    private GamepadFrame pad;
    private GamepadFrame padBeforeAdvert;
    private readonly WorldDrawList drawList = new();
    private readonly AdServices ads;
    private RaylibAudioBackend? audio;
    private AdvertOverlay? overlay;
    private bool advertWasShowing;
    private bool fullscreen;
    private DevShow? dev;
    private string dataDir = "";
    private string? scratchDir;
    private AutoPilot? autopilot;
    private SoakRun? soak;
    private Jianghu.Engine.Scenes.Scene? lastScene;
    private bool sceneChanged;
    private readonly WindowFigures? figures = WindowFigures.FromEnvironment();
    private bool soakOver;
    private ReplayRecorder? recorder;
    private ReplayPlayer? player;

    // For a driver outside the window (the monkey run): JIANGHU_TELL_SCENES=1 prints "scene: NAME" as each scene opens.
    private readonly bool tellScenes = Environment.GetEnvironmentVariable("JIANGHU_TELL_SCENES") == "1";

    private HostApp(HostOptions options, ILog log, HostPreferences prefs, GameEngine engine, SystemDeviceInfo device, AdServices ads, InputMapper input)
    {
        this.input = input;
        this.ads = ads;
        this.options = options;
        this.log = log;
        this.prefs = prefs;
        this.engine = engine;
        this.device = device;
    }

    /// <summary>
    /// Reads the arguments and runs the game until the window closes or the frame count is reached;
    /// returns the exit code. <paramref name="parsed"/> is told the options once they are read.
    /// </summary>
    public static int Run(string[] args, Action<HostOptions> parsed)
    {
        // All the start needs no window for (the arguments, the data folder, the save, the content and
        // its check, the first scene, the font's glyphs, the sound device) is made on a worker while
        // this thread opens the window, which takes about as long; the window stays hidden, and is
        // closed unseen when the arguments are refused. The worker has the engine to itself until it
        // is done. raylib's log level is set before the workers decode with raylib, so they keep to
        // the window's level from the start.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var display = new TaskCompletionSource<bool>();
        // The paths the player gave are read in the folder the game was started in: this thread moves to
        // the scratch folder (which it must do before the window opens: see below) while the worker parses.
        var startedIn = Environment.CurrentDirectory;
        var preparing = Task.Run(() =>
        {
            // Only a start that opens the window (--help or --version would leave a list of their own
            // methods), and on the worker: it took the window's thread a few milliseconds.
            StartJitProfile.Begin(HostPaths.CacheDir(Environment.GetEnvironmentVariable));
            // The console's writers are made here too: making them took the window's thread several milliseconds.
            var error = Console.Error;
            var options = CommandLine.Parse(args, Console.Out, error, out var refused, startedIn)?.AnchoredTo(startedIn);
            if (options == null) return new HostStart(refused);
            parsed(options);
            return Prepare(options, error, display.Task);
        });
        var reachable = false;
        try { reachable = DisplayProbe.DisplayReachable(); }
        finally { display.SetResult(reachable); }
        if (!reachable)
        {
            // A problem the start finds is the one to tell: a display would not mend it.
            using var found = preparing.GetAwaiter().GetResult();
            if (found.App == null) return found.ExitCode;
            Console.Error.WriteLine("jianghu: " + NoWindow);
            return CommandLine.UsageError;
        }

        // raylib keeps the working folder it opens its window in and saves a screenshot of its own
        // there on every F12; the host saves its own, so raylib's go to a scratch folder and are cleared.
        var scratch = WorkInScratchFolder(out var scratchProblem);

        // Hidden until the start is known to go on: a damaged content file ends it without a window.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        // The window library names the window's class after the title it is created with, and only then:
        // created under the app id, it is given its title at once, before it is shown.
        Raylib.InitWindow(Letterbox.CanvasWidth, Letterbox.CanvasHeight, AppId);
        Raylib.SetWindowTitle(WindowTitle);
        DisplayProbe.Release();
        if (Raylib.IsWindowReady())
        {
            // In every start, so that every first frame draws with the same kinds of texture.
            WhiteTexture.MakeLikePictures();
            // What the first frame draws with, while the worker still works: never in the way of a start it has finished.
            var warmup = new ShaderWarmup();
            while (!preparing.IsCompleted && warmup.Step()) { }
        }
        HostStart start;
        try { start = preparing.GetAwaiter().GetResult(); }
        catch
        {
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            throw;
        }
        using var started = start;
        if (start.App is not { } app)
        {
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            return start.ExitCode;
        }
        var error = Console.Error;
        if (!Raylib.IsWindowReady())
        {
            error.WriteLine("jianghu: " + NoWindow);
            return CommandLine.UsageError;
        }
        app.scratchDir = scratch;
        if (scratchProblem != null) app.log.Warning(scratchProblem);
        try
        {
            return app.RunWindow(error, start);
        }
        catch (ContentException ex)
        {
            error.WriteLine(OneLine(ex.Message));
            return CommandLine.UsageError;
        }
    }

    /// <summary>The start up to the window, on the worker: the host ready to run, or the exit code of a problem it has reported.</summary>
    private static HostStart Prepare(HostOptions options, TextWriter error, Task<bool> display)
    {
        var dataDir = Path.GetFullPath(options.DataDir ?? FileSettingsStore.DefaultDataFolder());
        if (HostPaths.EnsureFolder(dataDir) is { } why)
        {
            error.WriteLine(CommandLine.Shorten($"jianghu: cannot create the data folder {dataDir}: {why}"));
            return new HostStart(CommandLine.UsageError);
        }
        // Held until the process ends: a second copy on this folder would write the same save.
        DataFolderLock? folderLock;
        try { folderLock = DataFolderLock.TryTake(dataDir); }
        catch (Exception ex) when (DurableFile.IsFileSystemError(ex))
        {
            error.WriteLine(CommandLine.Shorten($"jianghu: cannot use the data folder {dataDir}: {ex.Message}"));
            return new HostStart(CommandLine.UsageError);
        }
        if (folderLock == null)
        {
            error.WriteLine(CommandLine.Shorten($"jianghu: another copy of the game is using {dataDir}"));
            return new HostStart(CommandLine.UsageError);
        }
        var start = new HostStart(folderLock);
        try
        {
            start.App = Prepare(options, error, dataDir, start, display);
            return start;
        }
        catch
        {
            start.Dispose();
            throw;
        }
    }

    private static HostApp? Prepare(HostOptions options, TextWriter error, string dataDir, HostStart start, Task<bool> display)
    {
        if (options.CrashAtFrame == 0) throw new InvalidOperationException("a fault asked for by --crash-at-frame 0, before the window opens");
        var contentRoot = HostPaths.ContentRoot(AppContext.BaseDirectory);
        // The font's glyphs are drawn on a core of their own meanwhile; they are taken once the content is known to be whole.
        var fontSource = Task.Run(() => FontAtlas.ReadSource(Path.Combine(contentRoot, "fonts", FontFile)));
        // And the content's files for their stamp, on another.
        var contentFiles = ContentFileCheck.Read(contentRoot);
        var log = new ConsoleLog();
        var (prefs, mapper) = ReadPreferences(log);
        if (!OpenReplay(ref options, error, out var replay)) return null;
        var run = MakeEngine(options, dataDir, contentRoot, log, replay, start);
        if (options.Record is { } recordTo && RecordingRefused(recordTo, options.Force, run.Recorder!.Header, error)) return null;
        if (!LoadContent(options, run.Engine, start, fontSource, contentFiles, error, out var parts)) return null;
        RaylibAudioBackend? audio;
        // The first scene's pictures are decoded while the sound device opens.
        try { audio = OpenSound(options, prefs, run.Engine, start, display, log); }
        finally { start.Pictures = parts.Pictures!.GetAwaiter().GetResult(); }
        return Assemble(options, dataDir, log, prefs, mapper, run, parts, audio);
    }

    /// <summary>The engine of the run with its device, save, adverts and recorder (or the replay's player).</summary>
    private sealed record StartedEngine(GameEngine Engine, SystemDeviceInfo Device, AdServices Ads, ReplayRecorder? Recorder, ReplayPlayer? Player);

    /// <summary>What the start made for the run besides the engine: the shown panel, the bot and the soak, each if asked for, and the first scene's pictures being decoded.</summary>
    private sealed record StartParts(DevShow? Dev, AutoPilot? Autopilot, SoakRun? Soak, Task<DecodedPictures>? Pictures);

    /// <summary>The host's preferences and the player's bindings, a problem with either in the log.</summary>
    private static (HostPreferences, InputMapper) ReadPreferences(ILog log)
    {
        var configDir = HostPaths.ConfigDir(Environment.GetEnvironmentVariable);
        if (HostPaths.EnsureFolder(configDir) is { } cfgWhy)
            log.Warning($"cannot create the config folder {configDir}: {cfgWhy}; preferences will not be kept");
        var prefs = HostPreferences.Load(configDir, log);
        var bindings = new ControlBindings();
        foreach (var problem in bindings.FromNames(prefs.ControlNames())) log.Warning($"host preferences: {problem}");
        return (prefs, new InputMapper(bindings));
    }

    /// <summary>With --replay: the file read whole and checked, and its start taken as the run's; false when it was refused (and said so).</summary>
    private static bool OpenReplay(ref HostOptions options, TextWriter error, out ReplayFile? replay)
    {
        replay = null;
        if (options.Replay is not { } replayPath) return true;
        try
        {
            replay = ReplayFile.Load(replayPath, GameVersion.Current);
            options = ReplayStart.Apply(options, replay.Header, replayPath);
            return true;
        }
        catch (ReplayException ex)
        {
            error.WriteLine(OneLine(ex.Message));
            return false;
        }
    }

    private static StartedEngine MakeEngine(HostOptions options, string dataDir, string contentRoot, ILog log, ReplayFile? replay, HostStart start)
    {
        // Every run is recorded as it goes, so F9 can keep it; the date it sees stays the one it began on.
        var device = new SystemDeviceInfo(Letterbox.CanvasWidth, Letterbox.CanvasHeight) { FixedNow = replay?.Header.LocalNow ?? DateTime.Now };
        var fileStore = replay == null ? new FileSettingsStore(dataDir, log) : null;
        // A replay starts from the save it was recorded with and leaves the player's own alone.
        ISettingsStore store = fileStore != null ? TracedStore.Wrap(fileStore) : ReplayStart.Store(replay!.Header);
        var seed = replay?.Header.Seed ?? options.Seed ?? Environment.TickCount;
        var engine = new GameEngine(log, device, seed, store) { ContentRoot = contentRoot };
        var ads = start.Ads = new AdServices(options.Ads, seed, log) { Cap = options.NoAdCap ? InterstitialCap.None : BuildSettings.AdvertCap };
        engine.SetService(ads);
        // Notifications handed over before a drain are run in it, whatever the threads' timing, so a run replays exactly.
        engine.MainThread.BeforeDrain = () => ads.FlushNotifications();
        if (replay != null) return new StartedEngine(engine, device, ads, null, new ReplayPlayer(engine, replay, GameStateHash.Add));
        var recorder = new ReplayRecorder(engine, ReplayStart.Header(options, seed, device.FixedNow.Value, fileStore!.Snapshot()), GameStateHash.Add);
        return new StartedEngine(engine, device, ads, recorder, null);
    }

    /// <summary>The game's content registered and checked, the first scene built and its pictures being decoded; false when the content is broken (and said so).</summary>
    private static bool LoadContent(HostOptions options, GameEngine engine, HostStart start, Task<FontSource?> fontSource,
        Task<ContentFileCheck.Files> contentFiles, TextWriter error, out StartParts parts)
    {
        parts = new StartParts(null, null, null, null);
        try
        {
            GameContent.Register(engine);
            ContentFileCheck.Verify(engine, HostPaths.CacheDir(Environment.GetEnvironmentVariable), () => ContentCheck.Validate(engine), contentFiles);
            DemoScene.Register(engine, options.Autoplay);
            if (options.GrantShoot) Logo.item_get[1] = 1;
            var dev = DevShow.Prepare(options);
            AutoPilot? autopilot = null;
            SoakRun? soak = null;
            // The demo scene has a walker of its own; everywhere else the bot plays the game.
            if ((options.Autoplay || options.SoakMinutes != null) && (options.Scene ?? DefaultScene) != DemoScene.Name)
                autopilot = new AutoPilot(engine, Console.Out, takeAdverts: true) { Mode = options.Mode };
            if (options.SoakMinutes is { } minutes && autopilot != null)
                soak = new SoakRun(engine, TimeSpan.FromMinutes(minutes), Console.Out, autopilot);
            engine.Scenes.LoadNow(dev != null ? DevShow.SceneFor(options) : options.Scene ?? DefaultScene);
            var pictures = DecodedPictures.ForShownUi(engine);
            start.Font = fontSource.GetAwaiter().GetResult();
            parts = new StartParts(dev, autopilot, soak, pictures);
            return true;
        }
        catch (ContentException ex)
        {
            error.WriteLine(OneLine(ex.Message));
            return false;
        }
    }

    /// <summary>
    /// The sound device, for a start that will have a window: its opening silences the error stream for
    /// a moment, and by now nothing else of the start writes there until the window is open (the first
    /// scene's pictures decoding meanwhile write nothing).
    /// </summary>
    private static RaylibAudioBackend? OpenSound(HostOptions options, HostPreferences prefs, GameEngine engine, HostStart start, Task<bool> display, ILog log)
    {
        var audio = start.Audio = display.GetAwaiter().GetResult() ? RaylibAudioBackend.TryOpen(log) : null;
        if (audio == null) return null;
        audio.MusicVolume = prefs.MusicVolume;
        audio.EffectsVolume = prefs.EffectsVolume;
        // --mute silences this process only; the game's own sound switch (聲音, the M key) is left as saved.
        audio.Muted = options.Mute;
        engine.Audio.Backend = audio;
        return audio;
    }

    /// <summary>The host of the run, with the settings the game's panels change.</summary>
    private static HostApp Assemble(HostOptions options, string dataDir, ILog log, HostPreferences prefs, InputMapper mapper,
        StartedEngine run, StartParts parts, RaylibAudioBackend? audio)
    {
        var engine = run.Engine;
        var app = new HostApp(options, log, prefs, engine, run.Device, run.Ads, mapper)
        {
            dev = parts.Dev, autopilot = parts.Autopilot, soak = parts.Soak, recorder = run.Recorder, player = run.Player, dataDir = dataDir,
        };
        app.settings = new HostSettings(prefs, log, mapper, () => app.fullscreen, on => app.SetFullscreen(on, remember: true), dataDir)
        {
            Audio = audio,
            Clock = () => engine.Time.RealTime,
        };
        engine.SetService<IHostSettings>(app.settings);
        // A replay shown for watching keeps nothing of its own.
        if (run.Player == null) engine.SetService<IReplayShelf>(app.shelf = new ReplayShelf(dataDir, log));
        if (options.Device != null)
            engine.Input.LastDevice = options.Device == "pad" ? Jianghu.Engine.Input.InputDevice.Gamepad : Jianghu.Engine.Input.InputDevice.Keyboard;
        return app;
    }

    /// <summary>A refusal of broken content or a replay as its one line: printable, whatever the file held, and of readable length.</summary>
    private static string OneLine(string message) => CommandLine.Shorten("jianghu: " + LogText.Printable(message, ConsoleLog.MaxLine));

    /// <summary>
    /// --record's file, checked before the run: one already there is kept unless --force says otherwise,
    /// and one that cannot be written (a full disk, no right to the folder) is told now, not after the run.
    /// </summary>
    private static bool RecordingRefused(string path, bool force, ReplayHeader header, TextWriter error)
    {
        if (Path.Exists(path) && !force)
        {
            error.WriteLine(CommandLine.Shorten($"jianghu: --record: {path} already exists; give --force to replace it"));
            return true;
        }
        try { ReplayFile.CheckWritable(path, header); }
        catch (Exception ex) when (DurableFile.IsFileSystemError(ex))
        {
            error.WriteLine(CommandLine.Shorten($"jianghu: cannot write the replay {path}: {ex.Message}"));
            return true;
        }
        return false;
    }

    /// <summary>
    /// raylib saves a screenshot of its own on F12 into the folder its window was opened in, under a
    /// name that starts again at 000 each run; the host saves its own, so let raylib's fall into a
    /// scratch folder where they are cleared. Returns that folder, or null (and why) when the host
    /// cannot work there.
    /// </summary>
    private static string? WorkInScratchFolder(out string? problem)
    {
        problem = null;
        var scratch = Path.Combine(HostPaths.CacheDir(Environment.GetEnvironmentVariable), "scratch");
        try
        {
            Directory.CreateDirectory(scratch);
            Directory.SetCurrentDirectory(scratch);
            return scratch;
        }
        catch (Exception ex) when (DurableFile.IsFileSystemError(ex))
        {
            problem = $"cannot work in the cache folder {scratch}: {ex.Message}";
            return null;
        }
    }

    /// <summary>The game in the window opened by <see cref="Run"/>, which it closes at the end, with the font and pictures the worker read.</summary>
    private int RunWindow(TextWriter error, HostStart start)
    {
        ShowWindow();
        EndlessRun.BestRun += SaveBestReplay;
        // The window's to close from here on.
        (audio, start.Audio) = (start.Audio, null);

        var picture = new Picture();
        FontAtlas? font = null;
        TextureCache? textures = null;
        var frames = 0;
        try
        {
            font = new FontAtlas(start.Font, Path.Combine(engine.ContentRoot, "fonts", FontFile), log);
            textures = new TextureCache(engine, start.Pictures);
            var ran = RunFrames(error, picture, font, textures, ref frames);
            figures?.Report(error);
            var code = ReportRun(error, ran);
            // A warning that came back in play was written once; how often it came is told at the end.
            (log as ConsoleLog)?.WriteRepeats();
            return code;
        }
        catch (Exception ex) when (ex is not ContentException)
        {
            var report = CrashReport.Write(ex, dataDir);
            error.WriteLine(report.Line);
            error.Flush();
            if (audio != null) audio.Muted = true;
            try { CrashScreen.Show(report, font, picture, frames, options.Frames, options.Screenshot); }
            catch (Exception screenEx) when (screenEx is not OutOfMemoryException)
            {
                // The line and the crash log are out already; the screen was a courtesy.
            }
            return Program.InternalError;
        }
        finally
        {
            EndlessRun.BestRun -= SaveBestReplay;
            settings?.Flush();
            // GPU objects go before the window that owns their context.
            textures?.Dispose();
            font?.Dispose();
            picture.Dispose();
            audio?.Dispose();
            rawButtons?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>The window made ready and shown: its keys, size, icon, the pads' mappings, the raw clicks, fullscreen if kept.</summary>
    private void ShowWindow()
    {
        // raylib closes on Esc by default; Esc belongs to the game's panels.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(TargetFps);
        Raylib.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
        FitWindowToMonitor();
        SetWindowIcon();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // raylib learns of the size the window was fitted to from the window's events: read them now, or
        // the first frame is drawn at the size first asked for and a window made smaller shows it cut.
        Raylib.PollInputEvents();
        Rlgl.DisableBackfaceCulling();
        LoadGamepadMappings();
        rawButtons = RawButtonWatcher.TryOpen(log);
        if (options.Fullscreen || prefs.Fullscreen) SetFullscreen(true, remember: false);
    }

    /// <summary>The frames of the game until it quits; returns the exit code before the run's report.</summary>
    private int RunFrames(TextWriter error, Picture picture, FontAtlas font, TextureCache textures, ref int frames)
    {
        if (soak != null) soak.Textures = textures;
        var world = new WorldRenderer(textures, font);
        var ui = new UiRenderer(textures, font);
        overlay = new AdvertOverlay(font);

        ShowingAdvert? shownAdvert = null;
        void DrawPicture(Letterbox box, bool keep)
        {
            font.PixelScale = box.Scale;
            picture.Begin(box, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), keep);
            Raylib.ClearBackground(Backdrop);
            world.Draw(drawList);
            ui.Draw(engine.Ui);
            if (shownAdvert != null) overlay.Draw(shownAdvert, box.WindowToCanvas(Raylib.GetMousePosition()), engine.Ui.HintDevice == Jianghu.Engine.Input.InputDevice.Gamepad);
            picture.End();
        }

        var wasPaused = false;
        var wasAway = false;
        var code = ExitOk;
        while (true)
        {
            figures?.BeginFrame();
            // The window's close button, or the game's own quit (the title's 離開).
            var closing = Raylib.WindowShouldClose() || engine.QuitRequested;
            if (closing && tellScenes) Console.Out.WriteLine(engine.QuitRequested ? "quit: the game asked" : "quit: the window was closed");
            if (closing && options.Screenshot == null) break;

            // The picture fills the framebuffer; the pointer comes in window units and is scaled to it.
            var box = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // A bot or a replay plays on without the focus; a player's game waits for them.
            var away = Raylib.IsWindowMinimized() || (!Raylib.IsWindowFocused() && autopilot == null && player == null);
            // A player who leaves the window mid-run comes back to the pause menu: this one frame still runs to show it.
            var paused = away && (wasAway || !PauseTheRun());
            wasAway = away;
            keys.Poll();
            pad = GamepadFrame.Poll();
            // Read every frame, paused or not, so that no old click is taken for a new one.
            var tapped = rawButtons?.MissedClick(box) ?? false;
            if (!closing && !paused)
            {
                shownAdvert = PlayFrame(box, tapped, wasPaused, textures);
                DrawPicture(box, keep: false);
            }
            else if (picture.HasFrame && !picture.HoldsLastFrame)
            {
                // The game waits and the window shows its last picture again, which went straight
                // into the window: the same picture, kept this time.
                DrawPicture(box, keep: true);
            }
            wasPaused = paused;

            picture.Present(box, Bars);
            frames++;
            var last = closing || (options.Frames is { } n && frames >= n) || player is { Finished: true }
                || (soak == null ? autopilot is { Finished: true } : soakOver);
            // An endless run always ends in a fall: reaching it is the run's end, not a failure.
            if (soak == null && autopilot is { Finished: true }) code = autopilot.Won || autopilot.Mode != RunModes.Story ? ExitOk : ExitFailure;
            if (!EndFrame(error, last, frames, textures)) code = ExitFailure;
            if (last)
            {
                figures?.EndFrame();
                break;
            }
            if (sceneChanged) AfterSceneChange();
            figures?.EndFrame();
        }
        return code;
    }

    /// <summary>The frame of a player at the window: the host's keys, the game's frame, the sound, the world's draw list. Returns the advert on screen.</summary>
    private ShowingAdvert? PlayFrame(Letterbox box, bool tapped, bool wasPaused, TextureCache textures)
    {
        HandleHostKeys();
        var dt = Raylib.GetFrameTime();
        // The first frame after a pause would count the whole pause; the engine clamps too.
        if (wasPaused) dt = MathF.Min(dt, ResumeFrameTime);
        device.ScreenWidth = Raylib.GetScreenWidth();
        device.ScreenHeight = Raylib.GetScreenHeight();
        var advert = Update(box, dt, tapped);
        if (pendingBests.Count > 0) KeepPendingBests();
        audio?.Update();
        settings?.WriteIfRested();

        if (!ReferenceEquals(engine.Scene, lastScene))
        {
            figures?.SceneChanged(lastScene?.Name, engine.Scene.Name);
            lastScene = engine.Scene;
            sceneChanged = true;
            if (tellScenes) Console.Out.WriteLine("scene: " + engine.Scene.Name);
        }
        textures.UploadPreloaded();
        drawList.Collect(engine.Scene);
        return advert;
    }

    /// <summary>
    /// After the picture: the last frame's screenshot (--screenshot), the player's F12 pictures, the
    /// frame shown, and after the first one the start's report and the pictures' preload. False when
    /// the asked-for screenshot could not be written.
    /// </summary>
    private bool EndFrame(TextWriter error, bool last, int frames, TextureCache textures)
    {
        var ok = true;
        if (last && options.Screenshot is { } shot)
        {
            try { Screenshot.Save(shot); }
            catch (Exception ex) when (DurableFile.IsFileSystemError(ex))
            {
                error.WriteLine(CommandLine.Shorten($"jianghu: cannot write the screenshot {shot}: {ex.Message}"));
                ok = false;
            }
        }
        // Every press its own picture, however quickly they came.
        var shots = keys.Presses(KeyboardKey.F12);
        for (var press = shots; press > 0; press--) SaveScreenshotForPlayer();
        if (frames == options.CrashAtFrame) FailAsAsked();
        Raylib.EndDrawing();
        if (shots > 0) NativeHeap.Trim();
        else NativeHeap.TrimNowAndThen();
        if (frames == 1)
        {
            ReportFirstFrame(error);
            // Only now, so that the first frame does not wait on pictures it does not show.
            textures.StartPreload();
        }
        return ok;
    }

    /// <summary>
    /// A scene change is a pause anyway (a load): the collector compacts and hands back what the scene
    /// left (an idle heap otherwise holds its whole budget committed for minutes at this game's slow rate
    /// of garbage), then the C heap does the same. After the new scene's first frame is on the screen,
    /// which need not wait for it.
    /// </summary>
    private void AfterSceneChange()
    {
        sceneChanged = false;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }

    /// <summary>
    /// One frame of play. While an advert covers the game, as on a phone, the game gets no frame at
    /// all (no fixed steps, no input): only the advert's clock runs and its close button listens.
    /// Returns the advert on screen, if any.
    /// </summary>
    private ShowingAdvert? Update(Letterbox box, float dt, bool tapped)
    {
        var advert = ads.Current;
        if (advert != null)
        {
            if (player != null)
            {
                var frame = player.TakeAdvertFrame();
                dt = frame.Dt;
                if (frame.AdvertClosed) ads.CloseEarly();
            }
            else
            {
                var pointer = box.WindowToCanvas(Raylib.GetMousePosition());
                // Esc, or the pad's back or pause button, closes it early, as its × does.
                var back = keys.Pressed(KeyboardKey.Escape) || keys.Pressed(input.Bindings.Key(Jianghu.Engine.Platform.ControlAction.Pause))
                    || InputMapper.PadBackPressed(pad, padBeforeAdvert, input.Bindings);
                padBeforeAdvert = pad;
                overlay!.HandleInput(ads, pointer, tapped || Raylib.IsMouseButtonPressed(MouseButton.Left),
                    tapped || Raylib.IsMouseButtonReleased(MouseButton.Left), back);
                recorder?.AdvertFrame(dt, closed: ads.Current == null);
            }
            ads.Advance(dt);
            advertWasShowing = true;
            return ads.Current;
        }
        padBeforeAdvert = pad;
        if (advertWasShowing)
        {
            // Keys let go and the click that closed the advert must not reach the game.
            if (player == null) input.Resync(engine, keys, pad);
            overlay!.Reset();
            advertWasShowing = false;
        }
        if (player != null)
        {
            // The recording's inputs and frame time instead of the player's.
            dt = player.Peek!.Dt;
            player.RunFrame();
        }
        else
        {
            input.Update(engine, box, keys, pad, PointerFrame.Poll(tapped), AltHeld());
            if (soak != null) soakOver = soak.Step(ref autopilot!);
            autopilot?.Update();
            if (recorder != null) recorder.RunFrame(dt);
            else engine.RunFrame(dt);
        }
        dev?.AfterFrame(engine);
        ads.Advance(dt);
        return ads.Current;
    }

    /// <summary>
    /// An endless run that set a best is kept as a replay in the data folder, the newest of each kind
    /// (best-role0.jsonl.gz … best-daily.jsonl.gz), so that a best can be watched again.
    /// </summary>
    private void SaveBestReplay(string kind)
    {
        if (recorder != null && !pendingBests.Contains(kind)) pendingBests.Add(kind);
    }

    // The fall that set a best comes in the middle of a frame; the replay is kept once the frame is whole.
    private readonly List<string> pendingBests = new();

    private void KeepPendingBests()
    {
        foreach (var kind in pendingBests)
        {
            var path = shelf?.PathOf(kind) ?? Path.Combine(dataDir, "best-" + kind + ".jsonl.gz");
            if (SaveReplay(path) is { } hash) Console.Out.WriteLine($"replay: kept the best {kind} run as {path}, state hash {hash}");
        }
        pendingBests.Clear();
    }

    /// <summary>F9: the run so far as a replay in the data folder (replayNNN.jsonl.gz).</summary>
    private void SaveReplayNow()
    {
        if (recorder == null) return;
        var path = NextFree(dataDir, "replay", ".jsonl.gz");
        var hash = SaveReplay(path);
        if (hash != null) Console.Out.WriteLine($"replay: saved {path} at step {engine.Time.FixedStepCount}, state hash {hash}");
    }

    private string? SaveReplay(string path)
    {
        try
        {
            recorder!.Header = ReplayStart.AtSave(recorder.Header);
            return recorder.Save(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"cannot write the replay {path}: {ex.Message}");
            return null;
        }
    }

    private static string NextFree(string folder, string stem, string extension)
    {
        for (var i = 1; ; i++)
        {
            var path = Path.Combine(folder, stem + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture) + extension);
            if (!File.Exists(path)) return path;
        }
    }

    /// <summary>
    /// At the end of a recorded or replayed run: the state hash, the same for a recording and its
    /// replay. A replay that parted from its recording says where, and fails.
    /// </summary>
    private int ReportRun(TextWriter error, int code)
    {
        if (recorder != null && options.Record is { } file)
        {
            if (SaveReplay(file) is { } hash)
                Console.Out.WriteLine($"replay: recorded {file}, {engine.Time.FixedStepCount} steps, state hash {hash}");
            else code = ExitFailure;
        }
        if (player != null)
        {
            var hash = player.Hash();
            var steps = engine.Time.FixedStepCount;
            Console.Out.WriteLine($"replay: played {options.Replay}, {steps} steps, state hash {hash}");
            if (!player.Finished)
                Console.Out.WriteLine($"replay: stopped before its end (the recording ran {player.File.EndSteps} steps)");
            else if (player.Divergence != null || hash != player.File.EndHash)
            {
                error.WriteLine($"jianghu: the replay parted from its recording: {player.Divergence ?? "the end state differs"} (recorded end hash {player.File.EndHash})");
                code = ExitFailure;
            }
        }
        return code;
    }

    /// <summary>
    /// For the benchmark: with JIANGHU_START_STAMP set to a Stopwatch timestamp taken as this process
    /// was started, says on the error output how long the first frame took to reach the screen.
    /// </summary>
    private static void ReportFirstFrame(TextWriter error)
    {
        if (!long.TryParse(Environment.GetEnvironmentVariable("JIANGHU_START_STAMP"), out var start)) return;
        var ms = (System.Diagnostics.Stopwatch.GetTimestamp() - start) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        error.WriteLine("first_frame_ms=" + ms.ToString("F0", System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Opens the stage's pause menu in this frame when a run is being played; true when it will.</summary>
    private bool PauseTheRun()
    {
        if (autopilot != null || player != null || engine.Scene.Name != StageScene.Name) return false;
        if (!Jianghu.Game.Game.share().CanPause) return false;
        // Handed over as the Esc key, so a recording holds it and its replay pauses on the same frame.
        engine.Input.TapKey(Jianghu.Engine.Input.Key.Escape);
        return true;
    }

    /// <summary>F12: a new picture in the data folder, never over an earlier one.</summary>
    private void SaveScreenshotForPlayer()
    {
        try
        {
            var path = Screenshot.SaveNew(dataDir, DateTime.Now);
            log.Info($"screenshot saved as {path}");
        }
        catch (Exception ex) when (DurableFile.IsFileSystemError(ex))
        {
            log.Warning($"cannot save a screenshot in {dataDir}: {ex.Message}");
        }
        // raylib has written its own copy into the scratch folder at the end of the last frame.
        if (scratchDir == null) return;
        try
        {
            foreach (var own in Directory.EnumerateFiles(scratchDir, "screenshot???.png")) DurableFile.TryDelete(own);
        }
        catch (Exception ex) when (DurableFile.IsFileSystemError(ex)) { }
    }

    /// <summary>For the tests of the crash screen and the last guard in Main (--crash-at-frame): a fault as one in the host's own code would be.</summary>
    private void FailAsAsked() =>
        throw new InvalidOperationException($"a fault asked for by --crash-at-frame {options.CrashAtFrame}");

    private static bool AltHeld() => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

    private void HandleHostKeys()
    {
        if (keys.Pressed(KeyboardKey.F11) || (keys.Pressed(KeyboardKey.Enter) && AltHeld()))
            SetFullscreen(!fullscreen, remember: true);
        if (keys.Pressed(KeyboardKey.F9)) SaveReplayNow();
    }

    private void SetFullscreen(bool on, bool remember)
    {
        if (on != fullscreen)
        {
            // Borderless over the desktop keeps the monitor's own mode, so switching is instant.
            Raylib.ToggleBorderlessWindowed();
            fullscreen = on;
        }
        if (remember)
        {
            prefs.Fullscreen = on;
            prefs.Save(log);
        }
    }

    /// <summary>
    /// On a screen too small for the 1280 × 720 window and its frame (a 1366 × 768 laptop, a
    /// 1280 × 720 display), the window starts smaller and centred, so none of it is under a taskbar
    /// or off the screen, where some systems clip the picture without telling the game.
    /// </summary>
    private static void FitWindowToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var (w, h) = WindowFit.StartSize(mw, mh);
        if (w == Letterbox.CanvasWidth && h == Letterbox.CanvasHeight) return;
        Raylib.SetWindowSize(w, h);
        var at = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)at.X + (mw - w) / 2, (int)at.Y + (mh - h) / 2);
    }

    private unsafe void SetWindowIcon()
    {
        // Read by .NET, not by raylib's fopen, which cannot open every path on every system.
        var file = Path.Combine(engine.ContentRoot, IconFile);
        byte[] png;
        try { png = DurableFile.ReadAllBytes(file, DurableFile.MaxContentBytes); }
        catch (IOException ex) { log.Warning($"window icon {file} could not be read: {ex.Message}"); return; }
        var image = Raylib.LoadImageFromMemory(".png", png);
        if (image.Data == null) { log.Warning($"window icon {file} is not a PNG raylib can read"); return; }
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    // The community's whole mapping list is about half a megabyte.
    private const int MaxMappingBytes = 4 << 20;

    private void LoadGamepadMappings()
    {
        // Pads that GLFW does not know can be described in an SDL-style mapping file beside the preferences.
        var file = Path.Combine(HostPaths.ConfigDir(Environment.GetEnvironmentVariable), "gamecontrollerdb.txt");
        string text;
        try
        {
            // Read as carefully as the preferences: a pipe or device here must not hang the start.
            var read = DurableFile.ReadRegular(file, MaxMappingBytes);
            if (read.Status == DurableFile.ReadStatus.Missing) return;
            if (read.Status != DurableFile.ReadStatus.Read)
            {
                log.Warning($"gamepad mappings {file} not read: " + (read.Status == DurableFile.ReadStatus.TooLarge
                    ? $"larger than {MaxMappingBytes} bytes" : $"{read.Kind}, not a regular file"));
                return;
            }
            text = System.Text.Encoding.UTF8.GetString(read.Bytes!).TrimStart('\uFEFF');
        }
        catch (Exception ex) when (DurableFile.IsFileSystemError(ex))
        {
            log.Warning($"gamepad mappings {file} could not be read: {ex.Message}");
            return;
        }
        if (text.Contains('\0'))
        {
            log.Warning($"gamepad mappings {file} not read: it holds NUL bytes, so it is not a text file");
            return;
        }
        var mappings = GamepadMappings.Read(text);
        foreach (var problem in mappings.Problems) log.Warning($"gamepad mappings {file}, {problem}");
        if (mappings.Accepted.Length > 0 && Raylib.SetGamepadMappings(mappings.Accepted) == 0)
            log.Warning($"gamepad mappings {file} were refused by the window library");
    }
}
