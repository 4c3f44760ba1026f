namespace Jianghu.Desktop.Tests;

/// <summary>The developer options for screenshots: what they accept and what they turn away.</summary>
public sealed class DevShowOptionsTests
{
    private static HostOptions? Parse(string[] args, out int code, out string stderr)
    {
        var e = new StringWriter();
        var result = CommandLine.Parse(args, new StringWriter(), e, out code);
        stderr = e.ToString();
        return result;
    }

    [Theory]
    [InlineData(new[] { "--section", "10", "--show", "fight", "--role", "2" }, 10, "fight", 2)]
    [InlineData(new[] { "--section", "0" }, 0, null, null)]
    [InlineData(new[] { "--show", "advert" }, null, "advert", null)]
    public void AreRead(string[] args, int? section, string? show, int? role)
    {
        var o = Parse(args, out var code, out var err);
        Assert.True(o != null, err);
        Assert.Equal(0, code);
        Assert.Equal((section, show, role), (o.Section, o.Show, o.Role));
    }

    [Theory]
    // Sections that no map holds, roles beyond the three, and things nothing can show.
    [InlineData("--section", "3")]
    [InlineData("--section", "-1")]
    [InlineData("--role", "3")]
    [InlineData("--show", "everything")]
    public void AMistakeGivesTheUsage(params string[] args)
    {
        var o = Parse(args, out var code, out var err);
        Assert.Null(o);
        Assert.Equal(CommandLine.UsageError, code);
        Assert.Contains(args[0], err);
    }
}
