namespace Jianghu.Desktop.Tests;

/// <summary>The health panel over an enemy, in the real window: its hearts stay readable while it is faded.</summary>
public sealed class HudContrastTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("jianghu-hud-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    // Where the hearts are drawn in the 1280 × 720 picture: slot i's middle, 56 px apart, and the
    // strip of the panel just above the row (what a heart stands out from).
    private const int FirstHeartX = 50, HeartPitch = 56, HeartY = 40, HeartHalf = 6;
    private const int StripTop = 12, StripBottom = 15, StripHalf = 26;

    /// <summary>
    /// The least colour difference (CIE76 ΔE) a heart keeps from the panel around it. Measured on this
    /// art over the enemy: about 46–51 drawn whole, 32–40 faded to 60 %, 15–16 at the 30 % it once
    /// faded to, where the hearts were barely visible.
    /// </summary>
    private const double ReadableDeltaE = 25;

    [ScreenTheory]
    [InlineData(0, 2)]
    [InlineData(2, 4)]
    public void The_hearts_over_an_enemy_keep_a_clear_colour_difference_from_the_panel(int role, int hearts)
    {
        var shot = Path.Combine(temp, "hud.png");
        var r = HostProcess.Run(["--section", "1", "--show", "hud", "--role", role.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--ads", "empty", "--mute", "--seed", "1", "--frames", "60", "--screenshot", shot, "--data-dir", Path.Combine(temp, "data")],
            Path.Combine(temp, "config"), window: true);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Stderr}");
        var png = PngImage.Read(shot);

        for (var i = 0; i < hearts; i++)
        {
            var x = FirstHeartX + i * HeartPitch;
            var heart = Mean(png, x - HeartHalf, HeartY - HeartHalf, x + HeartHalf, HeartY + HeartHalf);
            var strip = Mean(png, x - StripHalf, StripTop, x + StripHalf, StripBottom);
            var dE = DeltaE(heart, strip);
            Assert.True(dE >= ReadableDeltaE, $"heart {i}: ΔE {dE:0.0} from the panel ({heart} against {strip})");
        }
    }

    private static (double R, double G, double B) Mean(PngImage png, int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var p = png.Pixels[y * png.Width + x];
                r += p >> 24;
                g += (p >> 16) & 0xFF;
                b += (p >> 8) & 0xFF;
                n++;
            }
        return (r / n, g / n, b / n);
    }

    /// <summary>CIE76 colour difference of two sRGB colours (D65).</summary>
    private static double DeltaE((double R, double G, double B) a, (double R, double G, double B) b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    private static (double L, double A, double B) Lab((double R, double G, double B) c)
    {
        static double Linear(double v)
        {
            v /= 255;
            return v > 0.04045 ? Math.Pow((v + 0.055) / 1.055, 2.4) : v / 12.92;
        }
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : t * 24389 / 27 / 116 + 16.0 / 116;
        var (r, g, b) = (Linear(c.R), Linear(c.G), Linear(c.B));
        var x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        var y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        var z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }
}
