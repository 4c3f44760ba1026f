using Raylib_cs;

namespace Jianghu.Desktop.Tests;

/// <summary>Every picture reaches the renderer as eight-bit RGBA with the colours its file holds, whatever kind of PNG it is.</summary>
public sealed class PictureFormatTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("jianghu-pictures-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    [Theory]
    [InlineData(PixelFormat.UncompressedR8G8B8)]
    [InlineData(PixelFormat.UncompressedR8G8B8A8)]
    [InlineData(PixelFormat.UncompressedGrayscale)]
    [InlineData(PixelFormat.UncompressedGrayAlpha)]
    public void APictureIsReadAsRgbaWithTheColoursOfItsFile(PixelFormat stored)
    {
        // Sides that are not a multiple of anything, colours that differ in every channel and pixel.
        const int w = 7, h = 5;
        var source = Raylib.GenImageColor(w, h, Color.Blank);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                Raylib.ImageDrawPixel(ref source, x, y, new Color(x * 36, y * 50, (x * 7 + y * 11) * 2, 40 + x * 20 + y));
        Raylib.ImageFormat(ref source, stored);
        var file = Path.Combine(temp, "p.png");
        Assert.True(Raylib.ExportImage(source, file));

        var read = RaylibFiles.LoadPicture(file);
        try
        {
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, read.Format);
            Assert.Equal((w, h), (read.Width, read.Height));
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var (want, got) = (Raylib.GetImageColor(source, x, y), Raylib.GetImageColor(read, x, y));
                    Assert.True(want.Equals(got), $"pixel {x},{y}: {got} where the file holds {want}");
                }
        }
        finally
        {
            Raylib.UnloadImage(read);
            Raylib.UnloadImage(source);
        }
    }
}
