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
