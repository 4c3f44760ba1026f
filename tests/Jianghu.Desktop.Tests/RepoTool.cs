/*
 * Runs a script through bash, from the repository root that RepoPaths finds, and captures its exit
 * code and both output streams.
 */
using System.Diagnostics;

namespace Jianghu.Desktop.Tests;

/// <summary>Runs one of the repository's shell tools (tools/NAME) and returns what it said.</summary>
internal static class RepoTool
{
    public sealed record Result(int Code, string Stdout, string Stderr);

    /// <summary>
    /// A failing tool does not throw: callers must check Code. Only outlasting 120 seconds does.
    /// </summary>
    public static Result Run(string tool, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(RepoPaths.Root, "tools", tool));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both reads start before the wait, since a tool blocks once an unread pipe fills up.
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            // Takes the programs bash started down with it.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"tools/{tool} did not end");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, o.Result, e.Result);
    }
}
