using System.Numerics;
using Jianghu.Desktop.Rendering;

namespace Jianghu.Desktop.Tests;

/// <summary>Window pixels to the reference canvas through the letterbox, and world units to picture pixels.</summary>
public sealed class CoordinateTests
{
    [Theory]
    // window size, window pixel, expected canvas point (origin at the centre, y up)
    [InlineData(1280, 720, 0, 0, -640, 360)]
    [InlineData(1280, 720, 640, 360, 0, 0)]
    [InlineData(1280, 720, 1280, 720, 640, -360)]
    [InlineData(2560, 1440, 1280, 720, 0, 0)]
    [InlineData(2560, 1440, 0, 1440, -640, -360)]
    [InlineData(640, 360, 160, 90, -320, 180)]
    // Wider than 16:9: bars left and right; a click on a bar lies outside the canvas.
    [InlineData(1920, 720, 320, 0, -640, 360)]
    [InlineData(1920, 720, 0, 360, -960, 0)]
    // Taller than 16:9: bars above and below.
    [InlineData(1280, 1024, 640, 152, 0, 360)]
    [InlineData(1280, 1024, 640, 872, 0, -360)]
    public void WindowPixelsMapOntoTheCanvas(int w, int h, float x, float y, float cx, float cy)
    {
        var box = Letterbox.Fit(w, h);
        var p = box.WindowToCanvas(new Vector2(x, y));
        Assert.Equal(cx, p.X, 3);
        Assert.Equal(cy, p.Y, 3);
    }

    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1920, 720, 320, 0, 1280, 720)]
    [InlineData(1000, 1000, 0, 218.75f, 1000, 562.5f)]
    public void ThePictureKeepsItsShapeAndSitsCentred(int w, int h, float x, float y, float bw, float bh)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal((x, y, bw, bh), (box.X, box.Y, box.Width, box.Height));
    }

    [Theory]
    // framebuffer, window (pointer units), pointer → canvas point
    [InlineData(2560, 1440, 1280, 720, 640f, 360f, 0f, 0f)]        // a display scaled ×2: the window's centre is the canvas's
    [InlineData(2560, 1440, 1280, 720, 0f, 0f, -640f, 360f)]
    [InlineData(1280, 720, 1280, 720, 1280f, 720f, 640f, -360f)]   // not scaled
    [InlineData(1920, 1080, 1280, 720, 1280f, 360f, 640f, 0f)]     // ×1.5, the right edge
    public void ThePictureFillsTheFramebufferAndThePointerIsScaledToIt(int fw, int fh, int ww, int wh, float x, float y, float cx, float cy)
    {
        var box = Letterbox.Fit(fw, fh, ww, wh);

        Assert.Equal((float)fw, box.Width, 3);
        var c = box.WindowToCanvas(new Vector2(x, y));
        Assert.Equal(cx, c.X, 3);
        Assert.Equal(cy, c.Y, 3);
    }

    [Theory]
    // monitor → window at start
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(1312, 816, 1280, 720)]    // just room for the frame
    [InlineData(1366, 768, 1194, 671)]    // a small laptop: the frame and a taskbar would push it off the bottom
    [InlineData(1280, 720, 1109, 623)]    // a 720-line display (the Wine case)
    [InlineData(800, 600, 768, 432)]
    [InlineData(640, 400, 640, 360)]      // never below the smallest window
    [InlineData(0, 0, 1280, 720)]         // a monitor of unknown size
    public void TheWindowStartsAsLargeAsFitsTheMonitorWithItsFrame(int mw, int mh, int w, int h)
    {
        Assert.Equal((w, h), WindowFit.StartSize(mw, mh));
    }

    [Fact]
    public void AMinimisedWindowMapsNothing()
    {
        Assert.Equal(Vector2.Zero, Letterbox.Fit(0, 0).WindowToCanvas(new Vector2(10, 10)));
    }

    [Theory]
    // camera centre, world point, expected picture pixel (11 units fill 720 px)
    [InlineData(0, 0, 0, 0, 640, 360)]
    [InlineData(0, 0, 0, 5.5f, 640, 0)]
    [InlineData(0, 0, -5.5f, -5.5f, 280, 720)]
    [InlineData(10, -3, 10, -3, 640, 360)]
    [InlineData(10, -3, 11, -3, 640 + 720f / 11f, 360)]
    public void TheViewPutsItsCentreInTheMiddleWithYUp(float cx, float cy, float wx, float wy, float px, float py)
    {
        var view = new WorldView(new Vector2(cx, cy), 11f);
        var p = view.ToPicture(new Vector2(wx, wy));
        Assert.Equal(px, p.X, 3);
        Assert.Equal(py, p.Y, 3);
        var back = view.ToWorld(p);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }
}
