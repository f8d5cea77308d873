using Platform;
using Quillo.Mars;

namespace Mars.Tests;

/// <summary>Font roles and localised labels on the shipped resource folder.</summary>
[Collection("app")]
public sealed class FontTests : IDisposable
{
    readonly Engine engine = new(new EngineOptions { DataDir = Path.Combine(Path.GetTempPath(), "mars-font-" + Guid.NewGuid().ToString("N")), InternetReachable = false });
    public void Dispose() => engine.Dispose();

    static readonly AppLanguages[] Languages = Enum.GetValues<AppLanguages>();

    /// <summary>What the language screen applies: texts, then fonts, then the labels are told.</summary>
    static void ChangeTo(AppLanguages language)
    {
        LanguageManager.CurrentLanguage = language;
        LanguageManager.UpdateUIContent(language);
        FontUpdater.UpdateLanguageFonts(language);
        LanguageManager.PropagateLanguageUpdate();
    }

    static string FileOf(Font? f) => f == null ? "none" : Path.GetFileNameWithoutExtension(f.FilePath);

    public static TheoryData<AppLanguages, string, string> Mapped => new()
    {
        { AppLanguages.English, FontUpdater.MikadoBold, "Comfortaa-Bold" },
        { AppLanguages.English, FontUpdater.EthnocentricRegular, "Orbitron-Bold" },
        { AppLanguages.Danish, FontUpdater.EthnocentricRegular, "RussoOne-Regular" },
        { AppLanguages.Swedish, FontUpdater.NunitoSemiBold, "Nunito-SemiBold" },
        { AppLanguages.Russian, FontUpdater.JuraBold, "Jura-Bold" },
        { AppLanguages.Chinese, FontUpdater.NunitoBold, "WenQuanYiMicroHei" },
        { AppLanguages.Japanese, FontUpdater.MikadoMedium, "MPLUSRounded1c-Regular" },
        { AppLanguages.Japanese, FontUpdater.NunitoBlackItalic, "MPLUSRounded1c-Bold" },
        { AppLanguages.Korean, FontUpdater.NunitoBold, "NanumSquareRound-Bold" },
    };

    [Theory]
    [MemberData(nameof(Mapped))]
    public void Each_language_maps_its_roles_to_shipped_fonts(AppLanguages language, string role, string file)
    {
        FontUpdater.UpdateLanguageFonts(language);
        Assert.Equal(file, FileOf(FontUpdater.Current(role)));
        Assert.All(FontUpdater.Roles, r => Assert.NotNull(FontUpdater.Current(r)));
        Assert.Empty(engine.Log.Warnings);
    }

    [Fact]
    public void Every_ui_text_has_glyphs_in_every_font_its_language_maps()
    {
        // Each language's own texts must be drawn by its mapped fonts. The names of the other languages (the
        // language list) may need the window's fallback faces, which must then have them.
        var fallbacks = FontFallbackChain.DefaultFallbacks.Select(p => FontCoverage.ForFile(Resources.Load<Font>(p)!.FilePath)).ToList();
        var problems = new List<string>();
        foreach (var language in Languages)
        {
            LanguageManager.CurrentLanguage = language;
            LanguageManager.UpdateUIContent(language);
            var table = language == AppLanguages.English ? LanguageManager.DictUIContent_ENGLISH! : LanguageManager.DictUIContent_SECONDARY_LANG!;
            FontUpdater.UpdateLanguageFonts(language);
            foreach (var role in FontUpdater.Roles)
            {
                var own = FontCoverage.ForFile(FontUpdater.Current(role)!.FilePath)!;
                var chain = new FontFallbackChain([own, .. fallbacks]);
                foreach (var (key, entry) in table)
                {
                    bool otherName = key.StartsWith("language_name_", StringComparison.Ordinal) && key != "language_name_" + language.ToString().ToLowerInvariant();
                    var missing = otherName ? chain.Missing(entry.Text) : new FontFallbackChain([own]).Missing(entry.Text);
                    foreach (var cp in missing.Distinct()) problems.Add($"{language} {role} {key}: U+{cp:X4} '{char.ConvertFromUtf32(cp)}'");
                }
            }
        }
        Assert.Empty(problems);
    }

    static Label DesignedLabel(string font, float lineSpacing = 1.3f)
    {
        var l = UI.Label("Caption", new GameObject("Canvas").transform, "", fontName: font);
        l.lineSpacing = lineSpacing;
        return l;
    }

    [Fact]
    public void A_label_takes_its_roles_font_per_language_and_keeps_neutral_spacing_after_returning_to_english()
    {
        LanguageManager.LoadLanguagesContent();
        FontUpdater.UpdateLanguageFonts(AppLanguages.English);
        var label = DesignedLabel(FontUpdater.NunitoBold);
        label.gameObject.AddComponent<LocalizationText>().Key = "home_explore";
        Assert.Equal(("Explore", "Nunito-Bold", 1.3f), (label.text, FileOf(label.font), label.lineSpacing));

        ChangeTo(AppLanguages.Korean);
        Assert.Equal(("탐험", "NanumSquareRound-Bold", 1f), (label.text, FileOf(label.font), label.lineSpacing));

        ChangeTo(AppLanguages.English);
        Assert.Equal(("Explore", "Nunito-Bold", 1f), (label.text, FileOf(label.font), label.lineSpacing));
        var fresh = DesignedLabel(FontUpdater.NunitoBold);
        fresh.gameObject.AddComponent<LocalizationText>();
        Assert.Equal(1.3f, fresh.lineSpacing); // made in English: keeps its designed spacing
    }

    [Fact]
    public void A_label_designed_with_another_font_takes_the_regular_rounded_role_and_a_fontless_one_is_left_alone()
    {
        FontUpdater.UpdateLanguageFonts(AppLanguages.Japanese);
        var other = DesignedLabel("Fonts/NotoSans-Bold");
        other.gameObject.AddComponent<LocalizationText>();
        var byFile = DesignedLabel("Fonts/Nunito-Black");
        byFile.gameObject.AddComponent<LocalizationText>();
        var fontless = DesignedLabel("");
        fontless.gameObject.AddComponent<LocalizationText>();
        Assert.Equal("MPLUSRounded1c-Regular", FileOf(other.font));
        Assert.Equal("MPLUSRounded1c-Bold", FileOf(byFile.font));
        Assert.Null(fontless.font);
    }

    [Fact]
    public void A_dynamic_label_keeps_its_code_set_text_while_its_font_follows_the_language()
    {
        LanguageManager.LoadLanguagesContent();
        FontUpdater.UpdateLanguageFonts(AppLanguages.English);
        var keyed = DesignedLabel(FontUpdater.MikadoBold);
        keyed.gameObject.AddComponent<LocalizationText>().Key = "home_tour";
        var dynamic = DesignedLabel(FontUpdater.MikadoBold);
        dynamic.text = "Score: 12";
        dynamic.AddDynamicLocalizationText();

        ChangeTo(AppLanguages.Russian);
        Assert.Equal(("Экскурсия по Марсу", "Score: 12"), (keyed.text, dynamic.text));
        ChangeTo(AppLanguages.Chinese);
        Assert.Equal(("火星之旅", "Score: 12"), (keyed.text, dynamic.text));
        Assert.Equal("WenQuanYiMicroHei", FileOf(dynamic.font));
    }

    [Fact]
    public void Marking_dynamic_changes_an_existing_component_only_when_asked_to_override()
    {
        var label = DesignedLabel(FontUpdater.MikadoBold);
        var made = label.gameObject.AddComponent<LocalizationText>();
        Assert.Same(made, label.AddDynamicLocalizationText(false));
        Assert.False(made.IsDynamic);
        label.AddDynamicLocalizationText(true);
        Assert.True(made.IsDynamic);
    }

    [Fact]
    public void A_3d_label_keeps_ten_roles_and_gives_jura_and_the_display_face_the_regular_rounded_font()
    {
        FontUpdater.UpdateLanguageFonts(AppLanguages.Korean);
        TextMesh Mesh(string fontPath)
        {
            var m = new GameObject("Title3D").AddComponent<TextMesh>();
            m.font = Resources.Load<Font>(fontPath);
            m.text = "Curiosity";
            m.AddDynamicLocalizationText();
            return m;
        }
        var bold = Mesh("Fonts/Nunito-Bold");
        var jura = Mesh("Fonts/Jura-Bold");
        var display = Mesh("Fonts/Orbitron-Bold");
        Assert.Equal(("NanumSquareRound-Bold", "NanumSquareRound-Regular", "NanumSquareRound-Regular"), (FileOf(bold.font), FileOf(jura.font), FileOf(display.font)));
        Assert.Equal("Curiosity", bold.text);
        // The font switch is traced for a developer, never as a warning: an ordinary run stays warning-free.
        var traced = engine.Log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message).ToList();
        Assert.Contains("b4 - GOName : Title3D, key : , Font Name : Jura-Bold, def : Jura-Bold", traced);
        Assert.Contains("at - GOName : Title3D, key : , Font Name : NanumSquareRound-Regular", traced);
        Assert.DoesNotContain(engine.Log.Warnings, w => w.Contains("GOName", StringComparison.Ordinal));
    }
}

/// <summary>Fonts from a mapping asset of the test's own.</summary>
[Collection("app")]
public sealed class FontMappingTests : IDisposable
{
    readonly ContentFolder folder = new();
    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_language_without_a_map_gets_the_built_in_fonts_and_a_missing_file_gives_none()
    {
        folder.Copy(FontUpdater.BuiltInFontFiles.Values.Select(p => p + ".ttf").ToArray())
            .Write("MarsFontMappingData.json", """{ "AllFontsMap": [ { "Langauge": 3, "MikadoBold": "Fonts/Nunito-Black", "NunitoBold": "Fonts/NoSuchFont" } ] }""")
            .Start();
        FontUpdater.UpdateLanguageFonts(AppLanguages.Swedish);
        Assert.All(FontUpdater.Roles, r => Assert.Equal(FontUpdater.BuiltInFontFiles[r], "Fonts/" + FontUpdater.Current(r)!.name));

        var label = UI.Label("L", new GameObject("C").transform, "x", fontName: FontUpdater.NunitoBold);
        label.gameObject.AddComponent<LocalizationText>();
        int raised = 0;
        FontUpdater.OnFontsUpdated += () => raised++;
        FontUpdater.UpdateLanguageFonts(AppLanguages.Danish);
        Assert.Equal(1, raised);
        Assert.Equal("Nunito-Black", FontUpdater.CurrentSelectedLanguageFontMikadoBold!.name);
        Assert.Null(FontUpdater.CurrentSelectedLanguageFontNunitoBold);
        Assert.Null(label.font);
        Assert.Equal("Comfortaa-Regular", FontUpdater.CurrentSelectedLanguageFontMikadoRegular!.name); // left out of the map: built-in
    }
}
