using System.Numerics;

namespace Jianghu.Desktop.Rendering;

/// <summary>
/// The camera's view as a mapping from world units (y up) to pixels of the 1280 × 720 picture (y down):
/// the view centre sits in the middle, and the view height fills the picture's height.
/// </summary>
internal readonly record struct WorldView(Vector2 Centre, float ViewHeight)
{
    public const float DefaultViewHeight = 11f;

    public float PixelsPerUnit => Letterbox.CanvasHeight / (ViewHeight > 0f ? ViewHeight : DefaultViewHeight);

    public Vector2 ToPicture(Vector2 world)
    {
        var ppu = PixelsPerUnit;
        return new Vector2(
            Letterbox.CanvasWidth / 2f + (world.X - Centre.X) * ppu,
            Letterbox.CanvasHeight / 2f - (world.Y - Centre.Y) * ppu);
    }

    public Vector2 ToWorld(Vector2 picture)
    {
        var ppu = PixelsPerUnit;
        return new Vector2(
            Centre.X + (picture.X - Letterbox.CanvasWidth / 2f) / ppu,
            Centre.Y - (picture.Y - Letterbox.CanvasHeight / 2f) / ppu);
    }
}
