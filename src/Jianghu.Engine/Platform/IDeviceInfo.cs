namespace Jianghu.Engine.Platform;

/// <summary>Facts about the device: its local date and its screen size in pixels.</summary>
public interface IDeviceInfo
{
    DateTime LocalNow { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
}

/// <summary>The machine's clock and a given screen size.</summary>
public sealed class SystemDeviceInfo(int screenWidth = 1280, int screenHeight = 720) : IDeviceInfo
{
    /// <summary>Set: the date the game sees stays this (a recorded or replayed run sees one date throughout).</summary>
    public DateTime? FixedNow { get; set; }

    public DateTime LocalNow => FixedNow ?? DateTime.Now;
    public int ScreenWidth { get; set; } = screenWidth;
    public int ScreenHeight { get; set; } = screenHeight;
}

/// <summary>A device whose date and screen the caller sets (tests).</summary>
public sealed class FixedDeviceInfo : IDeviceInfo
{
    public DateTime LocalNow { get; set; } = new(2026, 1, 1, 12, 0, 0);
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
}
