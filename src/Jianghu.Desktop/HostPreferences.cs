using System.Text.Json;
using System.Text.Json.Serialization;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Storage;

namespace Jianghu.Desktop;

/// <summary>
/// The host's own preferences, kept apart from the game's save: volumes and fullscreen, in a
/// small JSON file in the user's config folder, with the control bindings. It is handled as carefully as the save: only a
/// regular file of at most <see cref="MaxFileBytes"/> is read, writes replace it atomically and
/// durably, a damaged file is kept aside (never over an earlier copy) and the defaults are used, and a
/// file that cannot be read is left where it is while the preferences live in memory for this run.
/// </summary>
internal sealed class HostPreferences
{
    public const string FileName = "host.json";

    /// <summary>A real file is under a hundred bytes; past this it is damage, not read into memory.</summary>
    public const int MaxFileBytes = 1 << 20;

    public float MusicVolume { get; set; } = 0.8f;
    public float EffectsVolume { get; set; } = 1f;
    public bool Fullscreen { get; set; }

    /// <summary>The player's key and pad bindings by action name; null or missing entries keep their defaults.</summary>
    public Dictionary<string, JsonElement>? Controls { get; set; }

    /// <summary>The file written by <see cref="Save"/>; null when the preferences live in memory only.</summary>
    [JsonIgnore] public string? Path { get; private set; }

    /// <summary>Runs between writing the temporary file and renaming it (tests inject failures here).</summary>
    [JsonIgnore] internal Action<string>? BeforeReplace { get; set; }

    private bool warnedSync;
    // A folder that refuses one write refuses the next (F11 pressed again): told once, until a write succeeds.
    private bool warnedWrite;

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
    };

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>Reads the file in <paramref name="folder"/>; a missing file gives the defaults.</summary>
    public static HostPreferences Load(string folder, ILog log) => Load(folder, log, static () => DateTime.UtcNow);

    internal static HostPreferences Load(string folder, ILog log, Func<DateTime> utcNow)
    {
        var path = System.IO.Path.GetFullPath(System.IO.Path.Combine(folder, FileName));
        DurableFile.RemoveLeftoverTemps(path);
        DurableFile.ReadResult file;
        try
        {
            file = DurableFile.ReadRegular(path, MaxFileBytes);
        }
        catch (Exception ex) when (DurableFile.IsFileSystemError(ex))
        {
            // Not damage: the file may be fine and only out of reach for now. Do not move or write over it.
            log.Warning($"host preferences {path} cannot be read ({ex.Message}); left as they are, using defaults for this run");
            return new HostPreferences();
        }

        var prefs = file.Status switch
        {
            DurableFile.ReadStatus.Read => Parse(file.Bytes!, out var why) ?? Damaged(path, why, log, utcNow),
            DurableFile.ReadStatus.TooLarge => Damaged(path, $"larger than {MaxFileBytes} bytes", log, utcNow),
            DurableFile.ReadStatus.NotRegular => Damaged(path, $"{file.Kind}, not a regular file", log, utcNow),
            _ => new HostPreferences { Path = path },
        };
        prefs.MusicVolume = Clamp01(prefs.MusicVolume);
        prefs.EffectsVolume = Clamp01(prefs.EffectsVolume);
        return prefs;

        HostPreferences? Parse(byte[] bytes, out string why)
        {
            why = "";
            var text = bytes.AsSpan();
            if (text.StartsWith(Utf8Bom)) text = text[Utf8Bom.Length..];
            try
            {
                var read = JsonSerializer.Deserialize<HostPreferences>(text, Json);
                if (read != null) read.Path = path;
                else why = "empty document";
                return read;
            }
            catch (JsonException ex)
            {
                why = ex.Message;
                return null;
            }
        }
    }

    /// <summary>The defaults, with the damaged file kept aside; if it cannot be moved, it is not written over either.</summary>
    private static HostPreferences Damaged(string path, string why, ILog log, Func<DateTime> utcNow)
    {
        try
        {
            var aside = DurableFile.SetAside(path, utcNow());
            log.Warning($"host preferences {path} could not be read ({why}); kept as {aside}, using defaults");
            return new HostPreferences { Path = path };
        }
        catch (Exception ex) when (DurableFile.IsFileSystemError(ex))
        {
            log.Warning($"host preferences {path} could not be read ({why}) nor moved aside ({ex.Message}); using defaults for this run");
            return new HostPreferences();
        }
    }

    /// <summary>Writes the file (temporary file beside it, then renamed over it). Failures are logged, not thrown.</summary>
    public void Save(ILog log)
    {
        if (Path == null) return;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            if (!DurableFile.Replace(Path, JsonSerializer.SerializeToUtf8Bytes(this, Json), out var syncError, BeforeReplace) && !warnedSync)
            {
                warnedSync = true;
                log.Info($"host preferences folder cannot be synced ({syncError}); writes are flushed but the folder is not");
            }
            warnedWrite = false;
        }
        catch (Exception ex) when (DurableFile.IsFileSystemError(ex))
        {
            if (warnedWrite) return;
            warnedWrite = true;
            log.Warning($"host preferences could not be written to {Path}: {ex.Message}; further changes this run may not be kept either");
        }
    }

    /// <summary>The bindings' names as kept; an entry that is not a string is handed on as an unknown name.</summary>
    public Dictionary<string, string> ControlNames()
    {
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        if (Controls == null) return names;
        foreach (var (action, value) in Controls)
            names[action] = value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : value.ValueKind.ToString();
        return names;
    }

    public void SetControlNames(Dictionary<string, string> names) =>
        Controls = names.ToDictionary(kv => kv.Key, kv => JsonSerializer.SerializeToElement(kv.Value), StringComparer.Ordinal);

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
