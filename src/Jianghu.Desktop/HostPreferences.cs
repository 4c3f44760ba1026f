using System.Text.Json;
using System.Text.Json.Serialization;
using Jianghu.Engine.Diagnostics;

namespace Jianghu.Desktop;

/// <summary>
/// The host's own preferences, kept apart from the game's save: volumes and fullscreen, in a
/// small JSON file in the user's config folder. Writes replace the file atomically; a damaged file is
/// kept aside and the defaults are used.
/// </summary>
internal sealed class HostPreferences
{
    public const string FileName = "host.json";

    public float MusicVolume { get; set; } = 0.8f;
    public float EffectsVolume { get; set; } = 1f;
    public bool Fullscreen { get; set; }

    [JsonIgnore] public string? Path { get; private set; }

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
    };

    /// <summary>Reads the file in <paramref name="folder"/>; a missing file gives the defaults.</summary>
    public static HostPreferences Load(string folder, ILog log)
    {
        var path = System.IO.Path.Combine(folder, FileName);
        HostPreferences prefs;
        try
        {
            prefs = File.Exists(path)
                ? JsonSerializer.Deserialize<HostPreferences>(File.ReadAllText(path), Json) ?? throw new JsonException("empty document")
                : new HostPreferences();
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss");
            try
            {
                File.Move(path, aside, overwrite: true);
                log.Warning($"host preferences {path} could not be read ({ex.Message}); kept as {aside}, using defaults");
            }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
            {
                log.Warning($"host preferences {path} could not be read ({ex.Message}); using defaults");
            }
            prefs = new HostPreferences();
        }
        prefs.MusicVolume = Clamp01(prefs.MusicVolume);
        prefs.EffectsVolume = Clamp01(prefs.EffectsVolume);
        prefs.Path = path;
        return prefs;
    }

    /// <summary>Writes the file (temporary file beside it, then renamed over it). Failures are logged, not thrown.</summary>
    public void Save(ILog log)
    {
        if (Path == null) return;
        var tmp = Path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(f, this, Json);
                f.Flush(true);
            }
            File.Move(tmp, Path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"host preferences could not be written to {Path}: {ex.Message}");
        }
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
