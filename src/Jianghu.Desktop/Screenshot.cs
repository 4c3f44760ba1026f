using System.Globalization;
using Jianghu.Engine.Storage;
using Raylib_cs;

namespace Jianghu.Desktop;

/// <summary>
/// Saves what the window shows as PNG. raylib's own screenshot call drops the folder part of the
/// name, so the image is taken from the screen, encoded in memory and written with .NET: to a
/// temporary file first, then renamed, so a failure never leaves a picture half written.
/// </summary>
internal static unsafe class Screenshot
{
    /// <summary>Writes the screen to <paramref name="path"/>, replacing a file there only once the new one is whole.</summary>
    public static void Save(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        DurableFile.Replace(full, Capture(), out _);
    }

    /// <summary>
    /// Writes the screen to a new file in <paramref name="folder"/> named after the local date and time
    /// (a counter added when that name is taken), so no earlier picture is ever replaced. Returns its path.
    /// </summary>
    public static string SaveNew(string folder, DateTime localNow)
    {
        Directory.CreateDirectory(folder);
        var bytes = Capture();
        var stem = Path.Combine(folder, "screenshot-" + localNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        var temp = DurableFile.TempPathFor(stem + ".png");
        try
        {
            File.WriteAllBytes(temp, bytes);
            for (var n = 1; ; n++)
            {
                var path = n == 1 ? stem + ".png" : $"{stem}-{n.ToString(CultureInfo.InvariantCulture)}.png";
                if (File.Exists(path)) continue;
                try
                {
                    File.Move(temp, path, overwrite: false);
                    return path;
                }
                catch (IOException) when (File.Exists(path))
                {
                    // Taken between the check and the move: try the next name.
                }
            }
        }
        finally { DurableFile.TryDelete(temp); }
    }

    /// <summary>The screen as PNG bytes. Call after the frame is drawn and before it is presented.</summary>
    private static byte[] Capture()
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
            try { return new ReadOnlySpan<byte>(data, size).ToArray(); }
            finally { Raylib.MemFree(data); }
        }
        finally { Raylib.UnloadImage(image); }
    }
}
