using Raylib_cs;

namespace Jianghu.Desktop;

/// <summary>
/// Saves what the window shows as PNG. raylib's own screenshot call drops the folder part of the
/// name, so the image is taken from the screen, encoded in memory and written with .NET.
/// </summary>
internal static unsafe class Screenshot
{
    /// <summary>Call after the frame is drawn and before it is presented.</summary>
    public static void Save(string path)
    {
        // Draw calls wait in raylib's batch until the frame ends; flush them so the image holds them.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
            var data = Raylib.ExportImageToMemory(image, type, &size);
            if (data == null || size <= 0) throw new IOException("the screen image could not be encoded as PNG");
            try
            {
                var bytes = new ReadOnlySpan<byte>(data, size).ToArray();
                var full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllBytes(full, bytes);
            }
            finally { Raylib.MemFree(data); }
        }
        finally { Raylib.UnloadImage(image); }
    }
}
