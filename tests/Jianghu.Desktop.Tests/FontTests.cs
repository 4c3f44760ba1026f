/*
 * Checks the committed font against the characters found in the source. SourceTexts collects the
 * non-ASCII characters of both projects' literals, OpenTypeCmap reads the code points the font
 * maps, and a test fails on a character found only in the first set. The literal scanner has its
 * own cases here, since a character it overlooked would go unreported.
 */
using Jianghu.Desktop.Text;

namespace Jianghu.Desktop.Tests;

/// <summary>The committed font holds every character the game and the host can show.</summary>
public sealed class FontTests
{
    private static readonly string FontPath = Path.Combine(RepoPaths.Root, "content", "fonts", "NotoSansCJKtc-subset.otf");

    [Fact]
    public void TheFontHoldsEveryCharacterOfTheGamesTexts()
    {
        var font = OpenTypeCmap.ReadCodepoints(FontPath);
        var shown = SourceTexts.NonAsciiIn(
            Path.Combine(RepoPaths.Root, "src", "Jianghu.Game"),
            Path.Combine(RepoPaths.Root, "src", "Jianghu.Desktop"));
        Assert.NotEmpty(shown); // the host's own texts are Chinese: an empty scan means a broken scanner

        // Each entry pairs a code point with a path, so a failure names the character and a file
        // to look in.
        var missing = shown.Where(kv => !font.Contains(kv.Key)).Select(kv => $"'{char.ConvertFromUtf32(kv.Key)}' U+{kv.Key:X4} ({Path.GetFileName(kv.Value)})").ToList();

        Assert.True(missing.Count == 0, "the font lacks characters; run tools/make-font and commit the result:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void TheFontHoldsPrintableAscii()
    {
        var font = OpenTypeCmap.ReadCodepoints(FontPath);
        // The count 0x7F - 0x20 is 95, so the range runs from the space to the tilde and leaves
        // out DEL.
        var missing = Enumerable.Range(0x20, 0x7F - 0x20).Where(c => !font.Contains(c)).ToList();
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("var a = \"江湖\"; // 注释", "江湖")]
    [InlineData("/* 块注释 */ var b = '侠';", "侠")]
    [InlineData("var c = @\"路\"\"远\";", "路\"远")]
    [InlineData("var d = $\"{n}人\" + $$\"\"\"少{{n}}年\"\"\";", "{n}人少年")]
    [InlineData("var e = \"\\\"刀\\\"\"; var f = \"剑\";", "\\\"刀剑")]
    public void TheLiteralScannerReadsLiteralsAndSkipsComments(string source, string expected)
    {
        // Only the distinct characters above ASCII are compared, in sorted order, so the quotes,
        // backslashes and {n} in the expected strings do not matter.
        var found = SourceTexts.LiteralCodepoints(source).Where(c => c > 0x7E).Order().ToArray();
        var want = expected.EnumerateRunes().Select(r => r.Value).Where(c => c > 0x7E).Distinct().Order().ToArray();
        Assert.Equal(want, found);
    }
}
