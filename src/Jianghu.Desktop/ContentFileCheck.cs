using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Jianghu.Desktop.Text;
using Jianghu.Engine;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.Storage;
using Jianghu.Game;
using Raylib_cs;

namespace Jianghu.Desktop;

/// <summary>
/// The start-up check: every shipped content file is there (each start), then, once per content
/// version, the game's own check (rigs, templates, maps) and what only the window library reads
/// (the font is whole, every picture decodes in full with the decoder the renderer uses). Reading all
/// of that costs a good part of the start, so a stamp of the content as checked (the build and a hash
/// of every file's bytes, which takes a few milliseconds) is kept in the cache folder, and the full
/// check runs again only when the content or the build changes.
/// </summary>
internal static class ContentFileCheck
{
    public const string StampFile = "content-checked";

    /// <summary>The shipped files missing under the content folder, and the stamp the content would have (null when files are missing).</summary>
    public sealed record Files(List<string> Missing, string? Key);

    /// <summary>
    /// Reads the content folder for <see cref="Verify"/> on the thread pool: it needs no engine, so
    /// the start reads it while the game's content is registered.
    /// </summary>
    public static Task<Files> Read(string root) => Task.Run(() =>
    {
        var missing = ContentFiles.Missing(root).ToList();
        return new Files(missing, missing.Count == 0 ? Key(root) : null);
    });

    /// <summary>Throws a <see cref="ContentException"/> naming the first problem found; <paramref name="gameCheck"/> is the game's part.</summary>
    /// <param name="read">The content folder as <see cref="Read"/> found it.</param>
    public static void Verify(GameEngine engine, string cacheDir, Action gameCheck, Task<Files> read)
    {
        var root = engine.ContentRoot;
        var (missing, key) = read.GetAwaiter().GetResult();
        var stampPath = Path.Combine(cacheDir, StampFile);
        if (key != null && ReadStamp(stampPath) == key) return;

        // The game's check first: it names what a missing rig or map breaks, which says more than the file alone.
        gameCheck();
        if (missing.Count > 0) throw new ContentException($"content file {missing[0]} is missing" + More(missing.Count));
        var problems = new List<string>();
        var font = Path.Combine(root, "fonts", HostApp.FontFile);
        if (FontFileCheck.FindProblem(DurableFile.ReadAllBytes(font, DurableFile.MaxContentBytes)) is { } fontProblem) problems.Add($"font {font} {fontProblem}");
        DecodePictures(engine, problems);
        if (problems.Count > 0) throw new ContentException(problems[0] + More(problems.Count));

        try
        {
            Directory.CreateDirectory(cacheDir);
            DurableFile.Replace(stampPath, Encoding.ASCII.GetBytes(key!), out _);
        }
        catch (Exception ex) when (DurableFile.IsFileSystemError(ex))
        {
            // No cache: the next start checks again.
        }
    }

    private static string More(int count) => count switch
    {
        1 => "",
        2 => " (and 1 more problem)",
        _ => $" (and {(count - 1).ToString(CultureInfo.InvariantCulture)} more problems)",
    };

    private static unsafe void DecodePictures(GameEngine engine, List<string> problems)
    {
        // The decoder reports its failures on the log as well; the problems list says it once, by file.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            foreach (var sprite in engine.Sprites.All.OrderBy(s => s.Name, StringComparer.Ordinal))
            {
                if (sprite.File is not { } file) continue;
                var image = RaylibFiles.LoadImage(file);
                try
                {
                    if (image.Data == null) problems.Add($"sprite file {file} is a damaged PNG: it does not decode");
                    else if (image.Width != sprite.Width || image.Height != sprite.Height)
                        problems.Add($"sprite file {file} is a damaged PNG: it decodes to {image.Width}x{image.Height}, not the {sprite.Width}x{sprite.Height} its header says");
                }
                finally
                {
                    if (image.Data != null) Raylib.UnloadImage(image);
                }
            }
        }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
    }

    /// <summary>
    /// What the check depends on: the build, where the content is, and what each file holds (a hash of
    /// its bytes, not its size and time, which a disk error or a careless copy can leave as they were).
    /// Every file is read here with the care of the save: a pipe in a file's place cannot block the start.
    /// </summary>
    private static string Key(string root)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        void Add(string text) => hash.AppendData(Encoding.UTF8.GetBytes(text + "\n"));
        Add(typeof(ContentFileCheck).Assembly.ManifestModule.ModuleVersionId.ToString());
        Add(typeof(ContentFiles).Assembly.ManifestModule.ModuleVersionId.ToString());
        Add(Path.GetFullPath(root));
        foreach (var name in ContentFiles.Listed)
        {
            var path = Path.Combine(root, name);
            byte[] bytes;
            try { bytes = DurableFile.ReadAllBytes(path, DurableFile.MaxContentBytes); }
            catch (Exception ex) when (DurableFile.IsFileSystemError(ex))
            {
                throw new ContentException($"content file {path} cannot be read: {ex.Message}");
            }
            Add(name);
            hash.AppendData(SHA256.HashData(bytes));
        }
        return Convert.ToHexString(hash.GetHashAndReset());
    }

    private static string? ReadStamp(string path)
    {
        try
        {
            var read = DurableFile.ReadRegular(path, 256);
            return read.Status == DurableFile.ReadStatus.Read ? Encoding.ASCII.GetString(read.Bytes!).Trim() : null;
        }
        catch (Exception ex) when (DurableFile.IsFileSystemError(ex))
        {
            return null;
        }
    }
}
