using System.Text.Json;
using Jianghu.Engine.Diagnostics;

namespace Jianghu.Engine.Storage;

/// <summary>
/// Integers under text keys in a JSON object file. Every write is durable when it returns: the whole
/// file goes to a temporary file of this process's own in the same folder, is flushed to disk, renamed
/// over the old file, and on Linux the folder is synced too (a rename is not durable until its directory is).
/// A file that cannot be read as settings (not JSON, wrong types, bad UTF-8, over <see cref="MaxFileBytes"/>,
/// a pipe or device in its place) is kept aside and the store starts from defaults; a temporary file that
/// a crash left behind is removed at start; a file or folder that cannot be used is logged once and the
/// store keeps its values in memory.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore
{
    public const string DefaultFileName = "settings.json";

    /// <summary>
    /// Largest file taken for a settings file. A real one is a few hundred bytes; anything past this
    /// is damage, and reading it whole could stall the start or exhaust memory.
    /// </summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly ILog log;
    private readonly Func<DateTime> utcNow;
    private readonly object gate = new();
    private bool inMemoryOnly;
    private bool unsaved;
    private bool warnedWrite;
    private bool folderSyncBroken;

    public FileSettingsStore(string folder, ILog log, string fileName = DefaultFileName)
        : this(folder, log, fileName, static () => DateTime.UtcNow) { }

    internal FileSettingsStore(string folder, ILog log, string fileName, Func<DateTime> utcNow)
    {
        this.log = log;
        this.utcNow = utcNow;
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, fileName);
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>False when the folder or file could not be used: values live in memory only this session.</summary>
    public bool IsPersistent => !inMemoryOnly;

    /// <summary>Runs between writing the temporary file and renaming it (tests inject failures here).</summary>
    internal Action<string>? BeforeReplace { get; set; }

    public int GetInt(string key, int defaultValue)
    {
        lock (gate) return values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    /// <summary>A copy of every value now held (a replay starts from it).</summary>
    public Dictionary<string, int> Snapshot()
    {
        lock (gate) return new Dictionary<string, int>(values, StringComparer.Ordinal);
    }

    public void SetInt(string key, int value)
    {
        lock (gate)
        {
            if (!unsaved && values.TryGetValue(key, out var old) && old == value) return;
            values[key] = value;
            unsaved = true;
            Save();
        }
    }

    /// <summary>The user's data folder: <c>$XDG_DATA_HOME/jianghu</c> or <c>~/.local/share/jianghu</c>, <c>%APPDATA%\Jianghu</c> on Windows.</summary>
    public static string DefaultDataFolder() =>
        DefaultDataFolder(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS());

    internal static string DefaultDataFolder(Func<string, string?> env, bool windows, bool mac)
    {
        if (windows)
        {
            var appData = env("APPDATA");
            if (string.IsNullOrEmpty(appData)) appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            return Path.Combine(appData, "Jianghu");
        }
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (mac) return Path.Combine(home, "Library", "Application Support", "Jianghu");
        // A relative XDG path is to be ignored, as the base-directory rules say.
        var xdg = env("XDG_DATA_HOME");
        var dataHome = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(dataHome, "jianghu");
    }

    private void Load()
    {
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception ex) when (DurableFile.IsFileSystemError(ex))
        {
            GoInMemory($"settings folder {Folder} cannot be created ({ex.Message}); settings are kept in memory only");
            return;
        }

        // A temporary file left by a write that was cut short never replaced the real one: drop it.
        DurableFile.RemoveLeftoverTemps(FilePath);

        DurableFile.ReadResult file;
        try
        {
            file = DurableFile.ReadRegular(FilePath, MaxFileBytes);
        }
        catch (Exception ex) when (DurableFile.IsFileSystemError(ex))
        {
            // Unreadable is not the same as damaged: leave it be and do not write over it.
            GoInMemory($"settings file {FilePath} cannot be read ({ex.Message}); settings are kept in memory only");
            return;
        }

        var reason = file.Status switch
        {
            DurableFile.ReadStatus.Missing => null,
            DurableFile.ReadStatus.TooLarge => $"larger than {MaxFileBytes} bytes",
            DurableFile.ReadStatus.NotRegular => $"{file.Kind}, not a regular file",
            _ => Parse(file.Bytes!, values),
        };
        if (reason == null) return;
        values.Clear();
        SetAside(reason);
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>Fills <paramref name="into"/> from the file's bytes; returns why they are no settings file, or null.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, int> into)
    {
        // Some editors start a UTF-8 file with a byte-order mark; it is no part of the JSON.
        ReadOnlyMemory<byte> text = bytes.AsSpan().StartsWith(Utf8Bom) ? bytes.AsMemory(Utf8Bom.Length) : bytes;
        // The reader only checks the UTF-8 of names when they are decoded, and then throws past JsonException.
        if (!System.Text.Unicode.Utf8.IsValid(text.Span)) return "not valid UTF-8 text";
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return $"not a JSON object but {Describe(root.ValueKind)}";
            foreach (var p in root.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                    return $"the value of \"{p.Name}\" is {Describe(p.Value.ValueKind)}, not a whole number that fits an int";
                into[p.Name] = v;
            }
            return null;
        }
        catch (JsonException ex)
        {
            return $"not valid JSON: {ex.Message}";
        }
        catch (InvalidOperationException ex)
        {
            // A name that cannot be decoded, such as an escaped lone surrogate.
            return $"not valid JSON text: {ex.Message}";
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    private void SetAside(string reason)
    {
        string aside;
        try
        {
            aside = DurableFile.SetAside(FilePath, utcNow());
        }
        catch (Exception ex) when (DurableFile.IsFileSystemError(ex))
        {
            GoInMemory($"settings file {FilePath} could not be read ({reason}) nor moved aside ({ex.Message}); starting from defaults in memory only");
            return;
        }
        log.Warning($"settings file {FilePath} could not be read ({reason}); kept it as {Path.GetFileName(aside)} and started from defaults");
    }

    private void Save()
    {
        if (inMemoryOnly) return;
        try
        {
            if (!DurableFile.Replace(FilePath, Serialize(), out var syncError, BeforeReplace) && !folderSyncBroken)
            {
                folderSyncBroken = true;
                log.Info($"settings folder {Folder} cannot be synced ({syncError}); saves are flushed but the folder is not");
            }
            unsaved = false;
        }
        catch (Exception ex) when (DurableFile.IsFileSystemError(ex))
        {
            if (warnedWrite) return;
            warnedWrite = true;
            log.Warning($"settings could not be saved to {FilePath} ({ex.Message}); changes are kept in memory until a save succeeds");
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var key in values.Keys.Order(StringComparer.Ordinal)) w.WriteNumber(key, values[key]);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void GoInMemory(string message)
    {
        inMemoryOnly = true;
        log.Warning(message);
    }
}
