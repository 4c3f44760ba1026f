using Jianghu.Desktop.Text;

namespace Jianghu.Desktop.Tests;

/// <summary>Wrapping of Chinese and Latin text to a width (every character 10 units wide here).</summary>
public sealed class TextLayoutTests
{
    [Theory]
    [InlineData("江湖路远少侠保重", 35f, "江湖路|远少侠|保重")]
    [InlineData("江湖路远", 40f, "江湖路远")]
    [InlineData("江湖路远", 0f, "江湖路远")]
    // No line starts with closing punctuation: the character before it moves down with it.
    [InlineData("江湖，少侠", 20f, "江|湖，|少侠")]
    // No line ends with an opening quote.
    [InlineData("说「好」", 30f, "说|「好」")]
    // Latin breaks at spaces, which are swallowed at the break.
    [InlineData("hello world foo", 60f, "hello|world|foo")]
    [InlineData("aa bb", 25f, "aa|bb")]
    // A word wider than the line is cut where it overflows.
    [InlineData("abcdefgh", 35f, "abc|def|gh")]
    // Chinese and Latin mixed: a break may fall between them.
    [InlineData("第3关 boss", 40f, "第3关|boss")]
    [InlineData("ab\ncd", 100f, "ab|cd")]
    [InlineData("", 100f, "")]
    public void WrapsToTheWidth(string text, float width, string expected)
    {
        var layout = TextLayout.Create(text, width, _ => 10f);
        var lines = string.Join("|", Enumerable.Range(0, layout.Lines.Count).Select(layout.LineText));
        Assert.Equal(expected, lines);
        if (width > 0f) Assert.All(layout.Lines, l => Assert.True(l.Width <= width || l.Length == 1, $"line of width {l.Width}"));
    }

    [Fact]
    public void TrailingSpacesDoNotCountTowardsALinesWidth()
    {
        var layout = TextLayout.Create("ab  ", 0f, _ => 10f);
        Assert.Equal(20f, layout.Lines[0].Width);
    }
}
