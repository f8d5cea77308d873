using Platform;

namespace Quillo.Mars;

/// <summary>
/// The current language's fonts, one per font role. Every label is designed with a role (its font name); a
/// language maps each role to a font file of the resource folder through "MarsFontMappingData", and the
/// localised-text components give their label the current font of its role whenever the fonts change.
/// </summary>
public static class FontUpdater
{
    // The built-in font names are the role names.
    public const string MikadoBold = "MikadoBold";
    public const string MikadoMedium = "MikadoMedium";
    public const string MikadoRegular = "MikadoRegular";
    public const string NunitoBlack = "NunitoBlack";
    public const string NunitoBlackItalic = "NunitoBlackItalic";
    public const string NunitoBold = "NunitoBold";
    public const string NunitoExtraBold = "NunitoExtraBold";
    public const string NunitoExtraBoldItalic = "NunitoExtraBoldItalic";
    public const string NunitoRegular = "NunitoRegular";
    public const string NunitoSemiBold = "NunitoSemiBold";
    public const string JuraBold = "JuraBold";
    public const string EthnocentricRegular = "EthnocentricRegular";

    public const string FONT_MAPPING_ASSET = "MarsFontMappingData";

    /// <summary>The roles in the order fonts are loaded.</summary>
    internal static readonly string[] Roles =
    {
        MikadoRegular, MikadoMedium, MikadoBold, NunitoBlack, NunitoBlackItalic, NunitoBold,
        NunitoExtraBold, NunitoExtraBoldItalic, NunitoRegular, NunitoSemiBold, JuraBold, EthnocentricRegular,
    };

    /// <summary>The font file each built-in name stands for: the Latin set, which is also English's.</summary>
    internal static readonly Dictionary<string, string> BuiltInFontFiles = new(StringComparer.Ordinal)
    {
        [MikadoBold] = "Fonts/Comfortaa-Bold",
        [MikadoMedium] = "Fonts/Comfortaa-Medium",
        [MikadoRegular] = "Fonts/Comfortaa-Regular",
        [NunitoBlack] = "Fonts/Nunito-Black",
        [NunitoBlackItalic] = "Fonts/Nunito-BlackItalic",
        [NunitoBold] = "Fonts/Nunito-Bold",
        [NunitoExtraBold] = "Fonts/Nunito-ExtraBold",
        [NunitoExtraBoldItalic] = "Fonts/Nunito-ExtraBoldItalic",
        [NunitoRegular] = "Fonts/Nunito-Regular",
        [NunitoSemiBold] = "Fonts/Nunito-SemiBold",
        [JuraBold] = "Fonts/Jura-Bold",
        [EthnocentricRegular] = "Fonts/Orbitron-Bold",
    };

    static readonly Dictionary<string, Font?> current = new(StringComparer.Ordinal);

    public static event Action? OnFontsUpdated;
    public static FontMappingData? FontMappingData { get; private set; }
    /// <summary>The language whose fonts are current.</summary>
    public static AppLanguages FontsLanguage { get; private set; } = AppLanguages.English;

    static FontUpdater() => Engine.RegisterStaticReset(() =>
    {
        current.Clear();
        FontMappingData = null;
        FontsLanguage = AppLanguages.English;
        OnFontsUpdated = null;
    });

    public static Font? CurrentSelectedLanguageFontMikadoBold => Current(MikadoBold);
    public static Font? CurrentSelectedLanguageFontMikadoMedium => Current(MikadoMedium);
    public static Font? CurrentSelectedLanguageFontMikadoRegular => Current(MikadoRegular);
    public static Font? CurrentSelectedLanguageFontNunitoBlack => Current(NunitoBlack);
    public static Font? CurrentSelectedLanguageFontNunitoBlackItalic => Current(NunitoBlackItalic);
    public static Font? CurrentSelectedLanguageFontNunitoBold => Current(NunitoBold);
    public static Font? CurrentSelectedLanguageFontNunitoExtraBold => Current(NunitoExtraBold);
    public static Font? CurrentSelectedLanguageFontNunitoExtraBoldItalic => Current(NunitoExtraBoldItalic);
    public static Font? CurrentSelectedLanguageFontNunitoRegular => Current(NunitoRegular);
    public static Font? CurrentSelectedLanguageFontNunitoSemiBold => Current(NunitoSemiBold);
    public static Font? CurrentSelectedLanguageFontJuraBold => Current(JuraBold);
    public static Font? CurrentSelectedLanguageFontEthnocentricRegular => Current(EthnocentricRegular);

    /// <summary>The current font of a role; none before the first update or when the mapped file is missing.</summary>
    public static Font? Current(string role) => current.TryGetValue(role, out var f) ? f : null;

    /// <summary>Loads the language's twelve fonts (its map, or the built-in fonts when it has none) and tells every localised label.</summary>
    public static void UpdateLanguageFonts(AppLanguages currLangauge = AppLanguages.English)
    {
        FontMappingData ??= MarsContentJson.LoadSettings(FONT_MAPPING_ASSET, MarsContentJson.FontMappingData);
        var map = FontMappingData?.AllFontsMap?.FirstOrDefault(m => m != null && m.Langauge == currLangauge) ?? new FontMap();
        foreach (var role in Roles) current[role] = LoadFont(map.NameFor(role));
        FontsLanguage = currLangauge;
        OnFontsUpdated?.Invoke();
    }

    /// <summary>A font file of the resource folder by path; a built-in name loads the file it stands for.</summary>
    static Font? LoadFont(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return Resources.Load<Font>(name) ?? (BuiltInFontFiles.TryGetValue(name, out var file) ? Resources.Load<Font>(file) : null);
    }

    /// <summary>
    /// The role a label was designed with, from its font name: a built-in (role) name, or the path or file name
    /// of a built-in font file. Null for any other font.
    /// </summary>
    public static string? RoleOf(string? fontName)
    {
        if (string.IsNullOrEmpty(fontName)) return null;
        if (BuiltInFontFiles.ContainsKey(fontName)) return fontName;
        foreach (var (role, file) in BuiltInFontFiles)
            if (file == fontName || file.AsSpan(file.LastIndexOf('/') + 1).SequenceEqual(fontName)) return role;
        return null;
    }
}

/// <summary>The settings asset "MarsFontMappingData": the font of every role for each mapped language.</summary>
public sealed class FontMappingData
{
    public List<FontMap> AllFontsMap = new();
}

/// <summary>One language's fonts: the resource path of the font that plays each role. A new map holds the built-in names.</summary>
public sealed class FontMap
{
    public AppLanguages Langauge;
    public string MikadoBold = FontUpdater.MikadoBold;
    public string MikadoMedium = FontUpdater.MikadoMedium;
    public string MikadoRegular = FontUpdater.MikadoRegular;
    public string NunitoBlack = FontUpdater.NunitoBlack;
    public string NunitoBlackItalic = FontUpdater.NunitoBlackItalic;
    public string NunitoBold = FontUpdater.NunitoBold;
    public string NunitoExtraBold = FontUpdater.NunitoExtraBold;
    public string NunitoExtraBoldItalic = FontUpdater.NunitoExtraBoldItalic;
    public string NunitoRegular = FontUpdater.NunitoRegular;
    public string NunitoSemiBold = FontUpdater.NunitoSemiBold;
    public string JuraBold = FontUpdater.JuraBold;
    public string EthnocentricRegular = FontUpdater.EthnocentricRegular;

    public string? NameFor(string role) => role switch
    {
        FontUpdater.MikadoBold => MikadoBold,
        FontUpdater.MikadoMedium => MikadoMedium,
        FontUpdater.MikadoRegular => MikadoRegular,
        FontUpdater.NunitoBlack => NunitoBlack,
        FontUpdater.NunitoBlackItalic => NunitoBlackItalic,
        FontUpdater.NunitoBold => NunitoBold,
        FontUpdater.NunitoExtraBold => NunitoExtraBold,
        FontUpdater.NunitoExtraBoldItalic => NunitoExtraBoldItalic,
        FontUpdater.NunitoRegular => NunitoRegular,
        FontUpdater.NunitoSemiBold => NunitoSemiBold,
        FontUpdater.JuraBold => JuraBold,
        FontUpdater.EthnocentricRegular => EthnocentricRegular,
        _ => null,
    };
}
