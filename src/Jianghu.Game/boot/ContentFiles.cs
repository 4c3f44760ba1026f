using System.Reflection;

namespace Jianghu.Game;

/// <summary>
/// The content files the build shipped, as listed into the game's assembly when it was built, so a start
/// can name a file that has gone missing (a sound, the font) instead of running without it.
/// </summary>
public static class ContentFiles
{
    private const string ListResource = "content-files.txt";

    /// <summary>Every shipped file, relative to the content folder, with '/' between folders.</summary>
    public static IReadOnlyList<string> Listed { get; } = ReadList();

    private static string[] ReadList()
    {
        using var stream = typeof(ContentFiles).Assembly.GetManifestResourceStream(ListResource)
            ?? throw new InvalidOperationException($"the build left out the list of content files ({ListResource})");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd()
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    /// <summary>The full paths of listed files that are not in <paramref name="contentRoot"/>.</summary>
    public static IEnumerable<string> Missing(string contentRoot) =>
        Listed.Select(f => Path.Combine(contentRoot, f)).Where(f => !File.Exists(f));
}
