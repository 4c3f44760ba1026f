using System.Numerics;
using Jianghu.Desktop.Input;
using Jianghu.Desktop.Rendering;
using Jianghu.Engine;
using Jianghu.Engine.Adverts;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Platform;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.Storage;
using Jianghu.Engine.UI;
using Jianghu.Game;
using Raylib_cs;

namespace Jianghu.Desktop.Tests;

/// <summary>
/// A whole run played without the pointer, through the host's own input mapper: once with keyboard
/// frames, once with gamepad frames. Title, role, tutorial, story, an item taken through its advert,
/// the pause menu and its question, a death, a revival through its advert, a second death, 再來一局,
/// the victory panel and 返回主頁, each reached by moving the focus and pressing it.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class KeysOnlyRunTests : IDisposable
{
    public enum Device { Keys, Pad }

    private enum Press { Confirm, Back, Pause, Up, Down, Left, Right }

    private readonly MemoryLog log = new();
    private readonly GameEngine engine;
    private readonly AdServices ads;
    private readonly InputMapper mapper = new();
    private readonly Letterbox box = Letterbox.Fit(1280, 720);
    private Device device;

    public KeysOnlyRunTests()
    {
        Logo.resetProfileForTests();
        engine = new GameEngine(log, new FixedDeviceInfo(), seed: 3, new MemorySettingsStore());
        ads = new AdServices(AdFill.Fill, seed: 1, log);
        engine.SetService(ads);
        engine.MainThread.BeforeDrain = () => ads.FlushNotifications();
        GameContent.Register(engine);
        engine.Scenes.LoadNow(TitleScene.Name);
        engine.RunFrame(0f);
    }

    public void Dispose()
    {
        ads.Dispose();
        Logo.resetProfileForTests();
    }

    /// <summary>One frame as the host runs it: the mapper hands over this frame's keys or pad, then the engine runs.</summary>
    private void Frame(Press? press, float dt = 1f / 60f)
    {
        var pressed = new List<KeyboardKey>();
        var held = PadButtons.None;
        if (press is { } p)
        {
            if (device == Device.Keys) pressed.Add(KeyOf(p));
            else held = ButtonOf(p);
        }
        var keys = KeyboardFrame.Recorded(pressed, pressed);
        var pad = device == Device.Pad ? new GamepadFrame(true, Vector2.Zero, held) : GamepadFrame.None;
        mapper.Update(engine, box, keys, pad, new PointerFrame(new Vector2(640, 360), Held: false), altHeld: false);
        engine.RunFrame(dt);
        ads.Advance(dt);
        // An advert covers the game as the host shows it: watched to its end, then the game gets its frames back.
        if (!ads.IsShowing) return;
        for (var i = 0; i < 400 && ads.IsShowing; i++) ads.Advance(0.1f);
        ads.FlushNotifications();
        mapper.Resync(engine, KeyboardFrame.Recorded([], []), device == Device.Pad ? new GamepadFrame(true, Vector2.Zero, PadButtons.None) : GamepadFrame.None);
        engine.RunFrame(0f);
    }

    private static KeyboardKey KeyOf(Press p) => p switch
    {
        Press.Confirm => KeyboardKey.Enter,
        Press.Back or Press.Pause => KeyboardKey.Escape,
        Press.Up => KeyboardKey.Up,
        Press.Down => KeyboardKey.Down,
        Press.Left => KeyboardKey.Left,
        _ => KeyboardKey.Right,
    };

    private static PadButtons ButtonOf(Press p) => p switch
    {
        Press.Confirm => PadButtons.South,
        Press.Back => PadButtons.East,
        Press.Pause => PadButtons.Start,
        Press.Up => PadButtons.DpadUp,
        Press.Down => PadButtons.DpadDown,
        Press.Left => PadButtons.DpadLeft,
        _ => PadButtons.DpadRight,
    };

    /// <summary>Waits out the press guard (the stage held still meanwhile), presses and lets go.</summary>
    private void Do(Press p)
    {
        Wait();
        Frame(p);
        Frame(null);
    }

    private void Wait()
    {
        var scale = engine.Time.TimeScale;
        engine.Time.TimeScale = 0f;
        for (var i = 0; i < 4; i++) Frame(null, 0.1f);
        engine.Time.TimeScale = scale;
    }

    private void Steps(int n)
    {
        for (var i = 0; i < n; i++) Frame(null, Engine.Time.GameTime.FixedStep);
    }

    private string Focused => engine.Ui.FocusedButton?.GameObject.Name ?? "(none)";

    private void AssertFocus(string name) => Assert.True(Focused == name, $"focus on {Focused}, not {name}");

    /// <summary>Presses the focused way on through every story panel, tutorial and tip that holds the stage.</summary>
    private void ReadThrough()
    {
        for (var i = 0; i < 40 && StagePause.Of(engine).IsStill; i++) Do(Press.Confirm);
        Assert.False(StagePause.Of(engine).IsStill, "a panel would not go by Enter or the pad's south");
    }

    private void Die(Jianghu.Game.Game g)
    {
        g.roleBeHit(10);
        for (var i = 0; i < 200 && !g.ui_relive.ActiveSelf; i++) Frame(null, Engine.Time.GameTime.FixedStep);
        Assert.True(g.ui_relive.ActiveSelf, "no defeat panel");
    }

    [Theory]
    [InlineData(Device.Keys)]
    [InlineData(Device.Pad)]
    public void A_whole_run_is_played_without_the_pointer(Device by)
    {
        device = by;
        for (var i = 0; i < 10; i++) Frame(null, 0.1f); // the adverts load

        AssertFocus("btn_start");
        Do(Press.Confirm);
        var logo = engine.Scene.FindByName("Logo")!.GetRequiredBehaviour<Logo>();
        Assert.True(logo.ui_select.ActiveSelf);
        AssertFocus("btn_s0");
        Do(Press.Confirm);
        Frame(null);
        Assert.Equal(StageScene.Name, engine.Scene.Name);
        var g = Jianghu.Game.Game.share();
        Assert.True(g.ui_teach.ActiveSelf, "a fresh run begins with the tutorial");
        ReadThrough();

        // The knives, offered as a pickup would: taken through their advert.
        g.dealGetUI(1);
        Frame(null);
        AssertFocus("btn_video");
        Do(Press.Confirm);
        Frame(null);
        Assert.Equal(1, Logo.item_get[1]);
        ReadThrough();

        // The pause menu: its question starts on 取消 and goes back to the menu, which 繼續 closes.
        Do(Press.Pause);
        Assert.True(g.ui_pause.ActiveSelf);
        AssertFocus("btn_go_on");
        Do(Press.Down);
        Do(Press.Down);
        AssertFocus("btn_back");
        Do(Press.Confirm);
        Assert.True(g.ui_quit.ActiveSelf);
        AssertFocus("btn_no");
        Do(Press.Confirm);
        Assert.False(g.ui_quit.ActiveSelf);
        AssertFocus("btn_back");
        Do(Press.Back);
        Assert.False(g.ui_pause.ActiveSelf);

        // A death, and a revival through its advert.
        Die(g);
        Frame(null);
        AssertFocus("btn_video");
        Do(Press.Confirm);
        Frame(null);
        Assert.False(g.ui_relive.ActiveSelf, "the revival did not take");
        Assert.False(g.sp_role.GetRequiredBehaviour<Role>().in_dead);

        // Past the revival's grace, a second death; 再來一局 from the defeat panel.
        Steps(150);
        Die(g);
        Frame(null);
        if (Focused == "btn_video") Do(Press.Down);
        AssertFocus("btn_again");
        Do(Press.Confirm);
        for (var i = 0; i < 5; i++) Frame(null);
        Assert.Equal(StageScene.Name, engine.Scene.Name);
        g = Jianghu.Game.Game.share();
        ReadThrough();

        // The victory panel, and back to the title.
        g.dealEnd(true);
        Frame(null);
        Assert.True(g.ui_end.ActiveSelf);
        AssertFocus("btn_again");
        Do(Press.Right);
        AssertFocus("btn_back");
        Do(Press.Confirm);
        for (var i = 0; i < 5; i++) Frame(null);
        Assert.Equal(TitleScene.Name, engine.Scene.Name);
        AssertFocus("btn_start");
        Assert.Empty(log.Exceptions);
    }
}

/// <summary>Tests that play the game in this process share its static profile: they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    public const string Name = "game state";
}
