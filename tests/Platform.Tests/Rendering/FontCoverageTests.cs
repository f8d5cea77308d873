/*
 * Checks the glyph coverage and metrics read from the font files in the repository, with no engine
 * running. Cover loads one font by name, and Chain puts it in front of the default fallbacks, in
 * the order in which a missing character looks for a glyph. The language samples ask such a chain
 * what is missing, the fallback cases ask which font answers, and the last two tests look at
 * single fonts.
 */
using Platform;

namespace Platform.Tests.Rendering;

/// <summary>Reads the cmap tables of the shipped fonts: every UI language must draw without a missing glyph.</summary>
public sealed class FontCoverageTests
{
    static readonly string Fonts = Path.Combine(RepoRoot(), "assets", "Resources", "Fonts");

    /// <summary>
    /// Climbs from the test binaries to the first folder that holds Mars.slnx. It runs while the
    /// static Fonts field is set, so a failure shows up as a type initialization error around this
    /// exception.
    /// </summary>
    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Mars.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("The repository root (with Mars.slnx) is not above the test folder.");
    }

    static FontCoverage Cover(string file) => FontCoverage.ForFile(Path.Combine(Fonts, file + ".ttf")) ?? throw new InvalidOperationException(file);

    /// <summary>
    /// Index 0 is the font itself and the fallbacks follow from 1. Their paths start with "Fonts/",
    /// which is cut off because Cover adds the folder again.
    /// </summary>
    static FontFallbackChain Chain(string own) =>
        new([Cover(own), .. FontFallbackChain.DefaultFallbacks.Select(p => Cover(p["Fonts/".Length..]))]);

    /// <summary>
    /// The Korean sample mixes in two Han characters that its own font lacks, so it passes only if
    /// the chain goes on to a later font.
    /// </summary>
    public static TheoryData<string, string, string> Samples => new()
    {
        { "English", "Comfortaa-Bold", "Explore the red planet! Rovers, landers & orbiters — 100% fun." },
        { "Danish", "Orbitron-Bold", "Udforsk den røde planet. Ærlig talt, Øresund og Århus er på Jorden." },
        { "Norwegian", "Nunito-Regular", "Utforsk den røde planeten – blåbærsyltetøy og Ærfugl på Østlandet." },
        { "Swedish", "Nunito-Bold", "Utforska den röda planeten. Åka, ärlig, öppen – så här gör du!" },
        { "Russian", "Comfortaa-Regular", "Исследуй красную планету! Марсоход, посадочный модуль, орбитальный аппарат. Ёжик." },
        { "Chinese", "Comfortaa-Bold", "探索红色星球！火星车、着陆器和轨道飞行器。你好，世界。" },
        { "Japanese", "MPLUSRounded1c-Bold", "赤い惑星を探検しよう！ローバー、着陸機、周回機。こんにちは。" },
        { "Korean", "NanumSquareRound-Bold", "붉은 행성을 탐험해 보세요! 탐사차, 착륙선, 궤도선. 火星 안녕하세요." },
    };

    [Theory, MemberData(nameof(Samples))]
    public void Every_character_of_each_language_has_a_glyph_in_the_chain(string language, string font, string text)
    {
        // Missing gives code points, and ConvertFromUtf32 turns them into readable text for the
        // message, even those beyond 16 bits.
        var missing = Chain(font).Missing(text).Select(c => char.ConvertFromUtf32(c)).ToList();
        Assert.True(missing.Count == 0, $"{language} in {font} lacks {string.Join(" ", missing)}");
    }

    /// <summary>
    /// The expected number is the index in the chain: 0 for the font itself, 1 for the Latin
    /// fallback, 2 for the CJK one.
    /// </summary>
    [Theory]
    [InlineData("Orbitron-Bold", 'Ø', 1)]        // Orbitron lacks Ø: the Latin fallback draws it
    [InlineData("Orbitron-Bold", 'A', 0)]
    [InlineData("Comfortaa-Bold", '火', 2)]       // no Han in Comfortaa: the CJK fallback
    [InlineData("NanumSquareRound-Bold", '火', 2)] // Nanum has Hangul but no Han
    [InlineData("NanumSquareRound-Bold", '한', 0)]
    [InlineData("MPLUSRounded1c-Bold", '한', 2)]   // M PLUS has kanji and kana but no Hangul
    [InlineData("MPLUSRounded1c-Bold", 'ア', 0)]
    public void Characters_fall_back_per_glyph_to_the_first_font_that_has_them(string font, char c, int expected) =>
        Assert.Equal(expected, Chain(font).Resolve(c));

    [Fact]
    public void Coverage_counts_match_the_scripts_a_font_carries()
    {
        var wqy = Cover("WenQuanYiMicroHei");
        Assert.InRange(wqy.Count, 30000, 60000);
        // These are the first and last code points of the Hangul syllables.
        Assert.True(wqy.Has(0xAC00) && wqy.Has(0xD7A3), "all Hangul syllables");
        Assert.False(Cover("Orbitron-Regular").Has(0x0416)); // no Cyrillic
        Assert.True(Cover("NotoSans-Regular").Has(0x0416));
        // Bytes that hold no font give null and not an exception, which is why Cover checks for
        // null.
        Assert.Null(FontCoverage.Parse(new byte[64]));
    }

    [Fact]
    public void Metrics_give_advances_and_vertical_extents_in_ems()
    {
        var noto = Cover("NotoSans-Regular");
        Assert.Equal(1000, noto.UnitsPerEm);
        Assert.InRange(noto.AscentEm, 0.9f, 1.2f);
        // Descent is negative because it is measured upwards from the baseline.
        Assert.InRange(noto.DescentEm, -0.4f, -0.2f);
        Assert.True(noto.AdvanceEm('W') > noto.AdvanceEm('i'), "proportional advances");
        Assert.InRange(noto.AdvanceEm(' '), 0.2f, 0.3f);
        // A character without a glyph has no width of its own here, so a caller has to take the
        // advance from the fallback font that draws it.
        Assert.Equal(0f, noto.AdvanceEm(0x4E2D));
        var wqy = Cover("WenQuanYiMicroHei");
        Assert.InRange(wqy.AdvanceEm(0x4E2D), 0.95f, 1.05f); // ideographs are one em wide
    }
}
