/*
 * Checks rich text parsing on its own and then the layout of labels in a running engine. The
 * parser tests turn the styled spans into a compact string, while the label tests read the runs
 * from LayoutLines and compare their text, position, size and colour. The expected positions and
 * sizes follow from the fixed headless metrics, so a change to those metrics changes them too.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests;

public class RichTextTests
{
    static string Show(List<TextSpan> spans, Color baseColor) => string.Join(" ", spans.Select(s =>
    {
        var (r, g, b, _) = s.Color.ToBytes();
        // Only what differs from the base style is shown, so a plain span is just its text. For
        // example, "half" at 50% of the enclosing size 30 appears as [half 15].
        string col = s.Color == baseColor ? "" : $"#{r:X2}{g:X2}{b:X2}";
        return $"[{s.Text.Replace("\n", "/")}{col}{(s.Size != 20 ? $" {s.Size:0}" : "")}{(s.Bold ? " b" : "")}{(s.Italic ? " i" : "")}]";
    }));

    [Theory]
    [InlineData("plain", "[plain]")]
    [InlineData("a<b>b</b>c", "[a] [b b] [c]")]
    [InlineData("<color=#FF8000>hot</color> cold", "[hot#FF8000] [ cold]")]
    [InlineData("<color=red>r</color><color=\"#00F\">b</color>", "[r#FF0000] [b#0000FF]")]
    [InlineData("<size=30>big <size=50%>half</size></size>", "[big  30] [half 15]")]
    [InlineData("line<br>two\nthree", "[line/two/three]")]
    [InlineData("<i><b>both</b> it</i>", "[both b i] [ it i]")]
    [InlineData("<B>upper</B>", "[upper b]")]
    [InlineData("<unknown>tag", "[<unknown>tag]")]
    [InlineData("<color=#zz>bad", "[<color=#zz>bad]")]
    [InlineData("a < b > c", "[a < b > c]")]
    [InlineData("</b>extra</color>", "[extra]")]
    public void Markup_parses_into_styled_spans(string markup, string expected)
    {
        // This colour matches none of the tag colours in the cases; a tag that repeated the base
        // colour would be left out of the string.
        var baseColor = new Color(0.1f, 0.2f, 0.3f, 1);
        Assert.Equal(expected, Show(RichText.Parse(markup, baseColor, 20), baseColor));
    }
}

[Collection("engine")]
public class LabelLayoutTests : UITest
{
    // Headless metrics at size 20: a Latin letter is 11 px, a space 6, a CJK character 20; a line is 24 high.
    [Theory]
    [InlineData("aaaa bbbb cccc", 100, 100, "", "aaaa bbbb|cccc")]
    [InlineData("aaaa bbbb cccc", 100, 100, "nowrap", "aaaa bbbb cccc")]
    [InlineData("one\ntwo<br>three", 300, 100, "", "one|two|three")]
    [InlineData("abcdefghij", 30, 100, "", "abcde|fghij")] // too long even at half size: split as a last resort
    [InlineData("火星火星火", 45, 100, "", "火星|火|星火")] // Chinese: any two characters, but a run's last two stay together
    [InlineData("aaaaaaaaaa", 60, 30, "nowrap ellipsis", "aaaa\u2026")]
    [InlineData("aaa bbb ccc", 40, 50, "truncate", "aaa|bbb")]
    [InlineData("aaa bbb ccc ddd", 40, 50, "ellipsis", "aaa|bb\u2026")]
    [InlineData("he<b>llo</b> wor<color=red>ld</color>", 70, 100, "", "hello|world")]
    public void Lines_break_and_overflow(string text, float w, float h, string options, string expected)
    {
        // At size 20 "aaaa bbbb" takes 44 + 6 + 44 = 94 px and fits a width of 100, while a third
        // word would need 144. A height of 50 holds two lines of 24.
        var l = UI.Label("L", Root, text, 20).Size(w, h);
        l.wordWrap = !options.Contains("nowrap");
        if (options.Contains("ellipsis")) l.overflow = TextOverflow.Ellipsis;
        if (options.Contains("truncate")) l.overflow = TextOverflow.Truncate;
        // A line can consist of several styled runs, so they are joined by line number first;
        // TrimEnd drops the space at which a line was broken.
        var lines = l.LayoutLines().GroupBy(r => r.Line).Select(g => string.Concat(g.Select(r => r.Text)).TrimEnd());
        Assert.Equal(expected, string.Join("|", lines));
    }

    [Fact]
    public void Alignment_places_lines_and_auto_size_fits_the_box()
    {
        var l = UI.Label("L", Root, "aaaa<br>bb", 20, null, Alignment.BottomRight).Size(100, 100);
        var runs = l.LayoutLines();
        var r = l.rectTransform.rect;
        Assert.Equal(r.xMax - 44, runs[0].X, 2);
        Assert.Equal(r.xMax - 22, runs[1].X, 2);
        Assert.Equal(r.yMin + 24, runs[1].Y, 2);      // top of the last line, one line above the bottom
        Assert.Equal(r.yMin + 48, runs[0].Y, 2);

        l.alignment = Alignment.MiddleCenter;
        // The x and y origin is the centre of the box: "aaaa" is 44 px wide and starts at -22, and
        // two lines of 24 start 24 above the middle.
        Assert.Equal(-22, l.LayoutLines()[0].X, 2);
        Assert.Equal(24, l.LayoutLines()[0].Y, 2);

        l.text = "aaaaaaaaaa";
        l.wordWrap = false;
        l.autoSize = true; l.fontSizeMin = 8; l.fontSizeMax = 40;
        l.Size(55, 100);
        // Ten letters at 11/20 em each are 5.5 em wide, and 55 / 5.5 gives size 10. Wrapping is
        // off, so the whole text has to fit on one line.
        Assert.Equal(10, l.renderedFontSize);
        Assert.Equal(10, l.LayoutLines()[0].Size);
        l.Size(2000, 30);                                // the height limits it now: 1.2 em <= 30
        // 30 / 1.2 = 25, which lies between the minimum of 8 and the maximum of 40.
        Assert.Equal(25, l.renderedFontSize);
    }

    [Fact]
    public void Color_changes_keep_tag_colours_and_take_the_new_alpha()
    {
        var l = UI.Label("L", Root, "a<color=#FF0000>b</color>", 20, Color.white).Size(200, 40);
        Assert.Equal(Color.white, l.LayoutLines()[0].Color);
        l.color = new Color(0, 0, 1, 0.5f);
        var runs = l.LayoutLines();
        Assert.Equal(new Color(0, 0, 1, 0.5f), runs[0].Color);
        // The tag supplies red, green and blue, and the label supplies the alpha, so the red stays
        // but becomes half transparent.
        Assert.Equal(new Color(1, 0, 0, 0.5f), runs[1].Color);
    }
}
