namespace Jianghu.Desktop.Tests;

/// <summary>What the desktop sees of the host's window: its title with the version, its class, its icon and its smallest size.</summary>
public sealed class WindowFactsTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("jianghu-facts-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    [ScreenFact]
    public void TheWindowCarriesTitleClassIconAndMinimumSize()
    {
        // The window is found by its title among the screen's windows while the host runs, then asked for its properties.
        var script = $$"""
            dotnet "$HOST_DLL" --frames 600 --data-dir "{{temp}}/data" --mute &
            pid=$!
            id=
            for i in $(seq 120); do
              id=$(xwininfo -root -children 2>/dev/null | grep -m1 'Jianghu' | awk '{print $1}')
              [ -n "$id" ] && break
              sleep 0.25
            done
            # The size hints and the icon are set just after the window opens: ask until both are there.
            props=
            for i in $(seq 120); do
              [ -n "$id" ] || break
              props=$(xprop -id "$id" _NET_WM_NAME WM_CLASS WM_NORMAL_HINTS _NET_WM_ICON 2>/dev/null | grep -v '^	 ')
              case "$props" in *"minimum size"*Icon*) break ;; esac
              sleep 0.25
            done
            printf '%s\n' "$props"
            wait $pid
            """;
        var r = HostProcess.RunScript(script, Path.Combine(temp, "config"));

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.Contains("_NET_WM_NAME(UTF8_STRING) = \"江湖 Jianghu " + Jianghu.Game.GameVersion.Current + "\"", r.Stdout);
        Assert.Contains("program specified minimum size: 640 by 360", r.Stdout);
        // The class docks match to the menu entry's StartupWMClass, and so to its name and icon.
        var wmClass = File.ReadAllLines(Path.Combine(RepoPaths.Root, "packaging", HostApp.AppId + ".desktop")).Single(l => l.StartsWith("StartupWMClass="))["StartupWMClass=".Length..];
        Assert.Equal(HostApp.AppId, wmClass);
        Assert.Contains($"WM_CLASS(STRING) = \"{wmClass}\", \"{wmClass}\"", r.Stdout);
        Assert.Contains("Icon (128 x 128)", r.Stdout);
    }

    [Fact]
    public void VersionPrintsTheBuildsVersion()
    {
        var r = HostProcess.Run(["--version"], Path.Combine(temp, "config"), window: false);

        Assert.Equal(0, r.ExitCode);
        Assert.Equal(Jianghu.Game.GameVersion.Current, r.Stdout.Trim());
        // Three numeric parts are required, so a version with a suffix such as 1.2.3-beta fails
        // here.
        Assert.Matches(@"^\d+\.\d+\.\d+$", r.Stdout.Trim());
    }
}
