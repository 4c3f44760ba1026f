using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Jianghu.Desktop;

/// <summary>
/// The system's own error dialog, for a fault the game cannot show in its window (it has none yet):
/// a player who started the game from a menu has no error stream to read.
/// </summary>
internal static partial class SystemDialog
{
    public const string Title = "江湖 Jianghu";

    /// <summary>Shows <paramref name="text"/> where the system has a dialog; nothing happens where it has none.</summary>
    public static void ShowError(string text)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                MessageBoxW(IntPtr.Zero, text, Title, MbIconError);
                return;
            }
            if (Command(Environment.GetEnvironmentVariable, Which, text) is not { } command) return;
            // Started from a shell that leaves it running on its own: the game's process ends at once,
            // and the dialog writes to no stream a caller is still reading.
            var psi = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add("exec \"$0\" \"$@\" </dev/null >/dev/null 2>&1 &");
            psi.ArgumentList.Add(command.File);
            foreach (var a in command.Args) psi.ArgumentList.Add(a);
            using var sh = Process.Start(psi);
            sh?.WaitForExit(2000);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException
            or DllNotFoundException or EntryPointNotFoundException)
        {
            // The error stream has the message already.
        }
    }

    /// <summary>The dialog program to run on a Linux desktop (zenity, else kdialog), or null without a display or either program.</summary>
    public static (string File, string[] Args)? Command(Func<string, string?> env, Func<string, string?> which, string text)
    {
        if (string.IsNullOrEmpty(env("DISPLAY")) && string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))) return null;
        if (which("zenity") is { } zenity) return (zenity, ["--error", "--no-markup", "--title", Title, "--text", text]);
        if (which("kdialog") is { } kdialog) return (kdialog, ["--title", Title, "--error", text]);
        return null;
    }

    private static string? Which(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    private const uint MbIconError = 0x10;

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(IntPtr owner, string text, string caption, uint type);
}
