using Jianghu.Engine.Diagnostics;

namespace Jianghu.Engine.Tests.Diagnostics;

/// <summary>The log a player's terminal shows: every line printable and short, a repeated warning said once with a count.</summary>
public sealed class ConsoleLogTests
{
    public static TheoryData<string, string> Messages => new()
    {
        // what a message quotes from outside, the line written
        { "plain", "warning: plain" },
        { "a terminal's clear-screen and bell \u001b[2J\u0007", "warning: a terminal's clear-screen and bell \\u001b[2J\\u0007" },
        { "a line end\r\nin the middle", "warning: a line end\\r\\nin the middle" },
        { "bytes that were no text \uFFFD\uFFFD", "warning: bytes that were no text \\ufffd\\ufffd" },
        { "a character beyond the first plane \uD83D\uDE00 stays whole", "warning: a character beyond the first plane \uD83D\uDE00 stays whole" },
        { "漢字 stay as they are", "warning: 漢字 stay as they are" },
        { new string('x', 5000), "warning: " + new string('x', ConsoleLog.MaxLine) + "…" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_line_is_made_printable_and_cut_short(string message, string expected)
    {
        var output = new StringWriter();
        new ConsoleLog(output: output).Warning(message);

        Assert.Equal(expected + Environment.NewLine, output.ToString());
    }

    [Fact]
    public void A_repeated_warning_is_written_once_and_its_count_at_the_end()
    {
        var output = new StringWriter();
        var log = new ConsoleLog(output: output);

        for (var i = 0; i < 5; i++) log.Warning("cannot write host.json");
        log.Warning("another cause");
        log.Error("a fault");
        log.Error("a fault");
        log.WriteRepeats();

        Assert.Equal(
            ["warning: cannot write host.json", "warning: another cause", "error: a fault",
             "warning: cannot write host.json (and 4 more times)", "error: a fault (and 1 more time)"],
            output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_lone_half_of_a_surrogate_pair_is_escaped()
    {
        // Not in the table above: its data would not carry a lone surrogate through unchanged.
        Assert.Equal("a\\ud800b \\udc00", LogText.Printable("a\uD800b \uDC00"));
    }
}
