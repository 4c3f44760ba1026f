using Jianghu.Engine.Diagnostics;

namespace Jianghu.Desktop.Tests;

/// <summary>The host's own preferences file: kept apart from the save, damaged files kept aside.</summary>
public sealed class HostPreferencesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("jianghu-prefs-").FullName;
    private readonly MemoryLog log = new();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string FilePath => Path.Combine(folder, HostPreferences.FileName);

    [Fact]
    public void AMissingFileGivesTheDefaultsAndSavedValuesComeBack()
    {
        var first = HostPreferences.Load(folder, log);
        Assert.False(first.Fullscreen);

        first.Fullscreen = true;
        first.MusicVolume = 0.25f;
        first.Save(log);
        var again = HostPreferences.Load(folder, log);

        Assert.Equal((true, 0.25f), (again.Fullscreen, again.MusicVolume));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Empty(log.Lines(LogLevel.Warning));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{\"fullscreen\": \"yes\"}")]
    public void ADamagedFileIsKeptAsideAndTheDefaultsUsed(string content)
    {
        File.WriteAllText(FilePath, content);

        var prefs = HostPreferences.Load(folder, log);

        Assert.False(prefs.Fullscreen);
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(folder, HostPreferences.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Lines(LogLevel.Warning), l => l.Contains(FilePath));
    }

    [Theory]
    [InlineData("{\"musicVolume\": 3, \"effectsVolume\": -1}", 1f, 0f)]
    [InlineData("{\"musicVolume\": 0.5}", 0.5f, 1f)]
    public void VolumesAreKeptWithinZeroToOne(string content, float music, float effects)
    {
        File.WriteAllText(FilePath, content);
        var prefs = HostPreferences.Load(folder, log);
        Assert.Equal((music, effects), (prefs.MusicVolume, prefs.EffectsVolume));
    }
}
