namespace Jianghu.Desktop.Rendering;

/// <summary>The window's size at start: 1280 × 720 where it fits the screen with its frame, else the largest 16:9 size that does.</summary>
internal static class WindowFit
{
    // Room left for the title bar and a taskbar, which the window's size does not include.
    public const int FrameAllowanceX = 32;
    public const int FrameAllowanceY = 96;

    public static (int Width, int Height) StartSize(int monitorWidth, int monitorHeight)
    {
        var full = (Letterbox.CanvasWidth, Letterbox.CanvasHeight);
        // A monitor the system cannot name the size of: as asked.
        if (monitorWidth <= 0 || monitorHeight <= 0) return full;
        var scale = MathF.Min(1f, MathF.Min((monitorWidth - FrameAllowanceX) / (float)Letterbox.CanvasWidth,
            (monitorHeight - FrameAllowanceY) / (float)Letterbox.CanvasHeight));
        if (scale >= 1f) return full;
        // Never below the smallest window the game allows.
        var w = Math.Max(HostApp.MinWindowWidth, (int)(Letterbox.CanvasWidth * scale));
        return (w, w * Letterbox.CanvasHeight / Letterbox.CanvasWidth);
    }
}
