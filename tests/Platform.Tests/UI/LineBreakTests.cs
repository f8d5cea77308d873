using Platform;

namespace Platform.Tests;

/// <summary>Lines end where the script allows; a word that does not fit shrinks its label; a row shares one size.</summary>
[Collection("engine")]
public class LineBreakTests : UITest
{
    static string Lines(Label l) =>
        string.Join("|", l.LayoutLines().GroupBy(r => r.Line).Select(g => string.Concat(g.Select(r => r.Text)).TrimEnd()));

    // Headless metrics at size 20: a Latin letter 11 px, a space 6, a CJK character or Hangul syllable 20.
    [Theory]
    [InlineData("화산들이 있어요", 90, "화산들이|있어요")]          // Korean: at the space, never between syllables
    [InlineData("火星。火星", 60, "火星。|火星")]                  // Chinese: the full stop stays on its line
    [InlineData("火星」火星", 60, "火星」|火星")]                  // ...so does a closing bracket
    [InlineData("火「火星」", 50, "火|「火|星」")]                      // an opening bracket goes with what follows
    [InlineData("かがくしゃ火星をみる", 130, "かがくしゃ|火星をみる")] // Japanese: between phrases, not inside hiragana
    [InlineData("ロボットとローバー", 120, "ロボットと|ローバー")]    // a katakana word stays whole
    [InlineData("ミッション・マーズ", 120, "ミッション・|マーズ")]    // a break after the middle dot, never before
    [InlineData("ちっちゃいロボ", 110, "ちっちゃい|ロボ")]
    // A long hiragana run wraps inside, five characters a line here: never before small kana, and never leaving one or
    // two characters of the run alone on the next line.
    [InlineData("きのうはしゃしんをとった", 100, "きのうは|しゃしんを|とった")]
    [InlineData("おおきなやまがみえるよ", 100, "おおきなや|まがみ|えるよ")]
    [InlineData("まいにちほんをよみました", 100, "まいにちほ|んをよみ|ました")]
    [InlineData("新しいお知らせが届きます", 130, "新しい|お知らせが|届きます")] // the polite prefix stays with its word, never "お|知らせ"
    [InlineData("Rover\u200Bprogramming", 130, "Rover|programming")] // a zero-width space is a chosen break
    [InlineData("Nord-Amerika", 80, "Nord-|Amerika")]              // after a hyphen between words
    [InlineData("致电我们（美国）", 125, "致电我们|（美国）")]          // a short bracketed group stays whole, never "（美|国）"
    [InlineData("资料包里（50 MB）。", 150, "资料包里|（50 MB）。")]       // ...with the number and unit inside it
    [InlineData("Size 50 MB now", 80, "Size|50 MB|now")]             // a number keeps its unit
    [InlineData("Mars 美国", 80, "Mars|美国")]                        // a word of two Chinese characters stays whole
    [InlineData("您正在以访客身份使用。", 180, "您正在以访客身份|使用。")]   // never one character of the run alone ("使|用。")
    public void Lines_end_only_where_the_script_allows(string text, float width, string expected)
    {
        var l = UI.Label("L", Root, text, 20).Size(width, 400);
        Assert.Equal(expected, Lines(l));
        Assert.False(l.brokeInsideWord);
        Assert.Equal(20, l.renderedFontSize);
    }

    [Theory]
    [InlineData("しょうかい", 80, false)]               // one Japanese word: shrinks, never "しょうか|い"
    [InlineData("Equipment", 80, false)]
    [InlineData("Importante datoer", 80, false)]        // the longest word decides
    [InlineData("Equipment", 80, true)]                 // auto size below its minimum rather than split
    [InlineData("AR-rummet", 80, false)]                // a prefix keeps its hyphen and word ("AR-|rummet" never)
    [InlineData("AR-пространство", 120, false)]
    public void A_word_wider_than_its_line_shrinks_the_label_instead_of_splitting(string text, float width, bool auto)
    {
        var l = UI.Label("L", Root, text, 20).Size(width, 400);
        if (auto) { l.autoSize = true; l.fontSizeMin = 16; l.fontSizeMax = 20; }
        var words = Lines(l).Split('|');
        Assert.All(words, w => Assert.Contains(w, text.Split(' ')));
        Assert.False(l.brokeInsideWord);
        Assert.True(l.renderedFontSize < 20);
        Assert.True(l.textBounds.X <= width + 0.01f);
    }

    [Fact]
    public void A_long_japanese_phrase_in_running_text_splits_where_punctuation_allows()
    {
        // Running text: "ひらがなだけのながいぶん" is one phrase wider than the line; it splits, but never before small kana.
        var l = UI.Label("L", Root, "火星、ひらがなだけのちっちゃいぶんです", 20).Size(100, 400);
        Assert.Equal(20, l.renderedFontSize);
        Assert.False(l.brokeInsideWord);
        Assert.All(Lines(l).Split('|').Skip(1), line => Assert.False(LineBreak.NoLineStart(line[0]), line));
    }

    [Fact]
    public void A_long_run_of_hiragana_fills_its_lines_instead_of_leaving_them_short()
    {
        // Ten characters a line: the run after the comma goes on filling the first line.
        var l = UI.Label("L", Root, "冬になると、こおったにさんかたんそのうすいそうがかぶさるよ。", 20).Size(200, 400);
        var lines = Lines(l).Split('|');
        Assert.Equal(10, lines[0].Length);
        Assert.All(lines.Skip(1), line => Assert.False(LineBreak.NoLineStart(line[0]), line));
        Assert.Equal(20, l.renderedFontSize);
    }

    [Fact]
    public void Sibling_buttons_in_a_size_group_share_the_smallest_fitting_size()
    {
        Label Make(string text)
        {
            var l = UI.Label("L", Root, text, 30).Size(200, 40);
            l.autoSize = true; l.fontSizeMin = 10; l.fontSizeMax = 30;
            return l;
        }
        var shortOne = Make("E-mail");
        var longOne = Make("Call us (India)");
        float alone = longOne.renderedFontSize;
        Assert.Equal(30, shortOne.renderedFontSize);
        Assert.True(alone < 30);

        LabelSizeGroup.Join([shortOne, longOne]);
        Assert.Equal(alone, shortOne.renderedFontSize);
        Assert.Equal(alone, longOne.renderedFontSize);

        longOne.gameObject.SetActive(false);             // a hidden button does not shrink the row
        Assert.Equal(30, shortOne.renderedFontSize);
    }
}
