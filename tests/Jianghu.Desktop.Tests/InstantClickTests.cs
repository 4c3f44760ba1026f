using System.Numerics;
using Jianghu.Desktop.Input;
using Jianghu.Desktop.Rendering;
using Jianghu.Engine;

namespace Jianghu.Desktop.Tests;

/// <summary>
/// Clicks pressed and let go within one frame, which the window library's button state misses: found
/// from the server's raw button events without counting a click the library saw, and handed to the game
/// as a tap; under the virtual screen an instant click on the title's start button opens the role panel.
/// </summary>
public sealed class InstantClickTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("jianghu-tap-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    /// <summary>
    /// Frames separated by spaces; each is the raw events in order (P press, R release of the primary
    /// button), then after a colon what else held: s the window library reported the button (down,
    /// pressed or released), u the window had no focus, o the pointer was off the picture.
    /// The expected taps give one digit a frame: a tap is told at the end of the frame after the click.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "PR :", "01", "a tap within one frame, told a frame later" },
        { "P R :", "001", "press and release split over two frames, the library never saw it" },
        { "PR:o :", "01", "the move onto the picture reached the library a poll after the click reached us" },
        { "P :s :s R:s :s", "00000", "a held click the library saw from its second frame on" },
        { "P:s R:s :", "000", "a click the library saw at once" },
        { "P :s R :s :", "00000", "the library saw the press one frame late and the release one frame late" },
        { "P:s : R :", "0000", "the library saw the press once; the click stays its own" },
        { "PR:s :", "00", "the library reported the button in the same frame (another click ending)" },
        { "PR :s", "00", "the library reported the button in the next frame (another click beginning)" },
        { "PR :u", "00", "no focus" },
        { "PR :o", "00", "pointer off the picture or over another window" },
        { "PR :u :", "000", "a click dropped for want of focus does not come back a frame later" },
        { "R :", "00", "a release whose press came before the watch began" },
        { "PRPR :", "01", "two taps within one frame are one" },
        { "PPR :", "01", "a repeated press without a release" },
        { "PR PR :", "011", "taps on two frames count on each" },
        { "P:s R:s PR :", "0001", "a tap right after a click the library saw" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void MissedClicksAreTapsAndSeenOnesAreNot(string frames, string expected, string why)
    {
        var clicks = new InstantClicks();
        var taps = "";
        foreach (var frame in frames.Split(' '))
        {
            var parts = frame.Split(':');
            foreach (var e in parts[0])
                if (e == 'P') clicks.RawPress();
                else clicks.RawRelease();
            var flags = parts.Length > 1 ? parts[1] : "";
            taps += clicks.EndFrame(librarySaw: flags.Contains('s'), focused: !flags.Contains('u'), inside: !flags.Contains('o')) ? "1" : "0";
        }
        Assert.True(expected == taps, $"{why}: taps {taps}, expected {expected}");
    }

    [Fact]
    public void ATappedFrameReachesTheGameAsAPressAndReleaseWhereThePointerIs()
    {
        var engine = new GameEngine();
        var mapper = new InputMapper();
        // A window twice the picture's size: the tap lands at the canvas point under the pointer.
        var box = Letterbox.Fit(2560, 1440);
        mapper.Update(engine, box, KeyboardFrame.Recorded([], []), default, new PointerFrame(new Vector2(1480, 620), Held: false, Tapped: true), altHeld: false);

        var input = engine.Input;
        Assert.Equal((true, true, false), (input.PointerPressed, input.PointerReleased, input.PointerHeld));
        Assert.Equal(new Vector2(100f, 50f), input.PointerPosition);
    }

    [ScreenFact]
    public void AnInstantClickOnTheStartButtonOpensTheRolePanel()
    {
        var data = Path.Combine(temp, "data");
        Directory.CreateDirectory(data);
        // F12 until a picture appears says the title takes input; writing it holds a frame up, so the
        // buttons' guard against double clicks ends well after. The second picture is taken after the click.
        // 開始遊戲 sits at (640, 510) of the 1280 × 720 window.
        var script = $$"""
            dotnet "$HOST_DLL" --frames 6000 --data-dir "{{data}}" --mute &
            pid=$!
            shots() { ls "{{data}}" | grep -c '^screenshot-'; }
            w=$(xdotool search --sync --name Jianghu | head -1)
            for i in $(seq 80); do
              xdotool key F12 2>/dev/null
              sleep 0.25
              [ "$(shots)" -gt 0 ] && break
            done
            sleep 1.5
            xdotool mousemove --window "$w" 640 510 click 1
            sleep 1
            # A late F12 of the first loop may have added a picture meanwhile: count from here.
            before=$(shots)
            xdotool key F12
            for i in $(seq 40); do [ "$(shots)" -gt "$before" ] && break; sleep 0.25; done
            echo "shots=$(shots)"
            kill $pid
            wait $pid
            """;
        var r = HostProcess.RunScript(script, Path.Combine(temp, "config"));

        var shots = Directory.GetFiles(data, "screenshot-*.png").OrderBy(File.GetLastWriteTimeUtc).ToArray();
        Assert.True(shots.Length >= 2, $"{shots.Length} screenshots\n{r.Stdout}\n{r.Stderr}");
        // The sky beside the settings and help buttons is bright on the title and under the role panel's shade after.
        Assert.True(SkyBrightness(shots[0]) > 50, $"the title was not up before the click: brightness {SkyBrightness(shots[0]):F0}");
        Assert.True(SkyBrightness(shots[^1]) < 35, $"no role panel after the click: brightness {SkyBrightness(shots[^1]):F0}");
    }

    /// <summary>Mean of red, green and blue over two strips of sky below the top corners' buttons.</summary>
    private static double SkyBrightness(string file)
    {
        var png = PngImage.Read(file);
        double sum = 0;
        var n = 0;
        foreach (var left in new[] { 10, 1150 })
            for (var y = 110; y < 160; y++)
                for (var x = left; x < left + 120; x++)
                {
                    var p = png.Pixels[y * png.Width + x];
                    sum += ((p >> 24) + ((p >> 16) & 0xff) + ((p >> 8) & 0xff)) / 3.0;
                    n++;
                }
        return sum / n;
    }
}
