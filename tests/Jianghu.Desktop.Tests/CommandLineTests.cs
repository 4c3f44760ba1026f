using Jianghu.Engine.Adverts;

namespace Jianghu.Desktop.Tests;

/// <summary>The executable's options, parsed without opening a window.</summary>
public sealed class CommandLineTests
{
    private static HostOptions? Parse(string[] args, out int code, out string stdout, out string stderr)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var result = CommandLine.Parse(args, o, e, out code);
        stdout = o.ToString();
        stderr = e.ToString();
        return result;
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        var o = Parse(["--data-dir", "/tmp/x", "--seed", "42", "--ads", "flaky", "--scene", "Game", "--frames", "90",
            "--screenshot", "a/b.png", "--autoplay", "--mute", "--fullscreen"], out var code, out _, out var err);

        Assert.True(o != null, err);
        Assert.Equal(0, code);
        Assert.Equal(new HostOptions
        {
            DataDir = "/tmp/x", Seed = 42, Ads = AdFill.Flaky, Scene = "Game", Frames = 90, Screenshot = "a/b.png",
            Autoplay = true, Mute = true, Fullscreen = true,
        }, o);
    }

    [Fact]
    public void NoOptionsMeanTheDefaults()
    {
        var o = Parse([], out _, out _, out _);
        Assert.Equal(new HostOptions(), o);
    }

    [Theory]
    [InlineData("--seed", "many")]
    [InlineData("--frames", "-3")]
    [InlineData("--ads", "always")]
    [InlineData("--fly")]
    public void AMistakeGivesTheUsageAndExitCode2(params string[] args)
    {
        var o = Parse(args, out var code, out _, out var err);
        Assert.Null(o);
        Assert.Equal(CommandLine.UsageError, code);
        Assert.Contains("Usage:", err);
        Assert.Contains("--data-dir", err);
    }

    [Fact]
    public void HelpListsEveryOptionOnOneLineEach()
    {
        var o = Parse(["--help"], out var code, out var help, out _);

        Assert.Null(o);
        Assert.Equal(0, code);
        var lines = help.Split('\n');
        foreach (var name in new[] { "--data-dir", "--seed", "--ads", "--scene", "--frames", "--screenshot", "--autoplay", "--mute", "--fullscreen", "--help" })
        {
            var line = Assert.Single(lines, l => l.TrimStart().StartsWith(name + " ") || l.TrimStart().StartsWith(name + ",") || l.Contains(", " + name + " "));
            // The description sits on the option's own line, not wrapped onto the next.
            Assert.True(line.Trim().Length > name.Length + 8, $"no description beside {name}: \"{line}\"");
            var next = lines[Array.IndexOf(lines, line) + 1];
            Assert.True(next.Trim().Length == 0 || next.TrimStart().StartsWith('-'), $"{name}'s description runs onto a second line: \"{next}\"");
        }
    }
}
