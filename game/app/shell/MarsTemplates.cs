using Morvantil.UI;
using Platform;
using Quillo.Common;

namespace Quillo.Mars;

/// <summary>
/// The templates of start-up, the home menu, the shared popups and the modes not built yet: a night-sky palette
/// with Mars orange, big rounded buttons and a friendly font.
/// </summary>
public static class MarsTemplates
{
    public const string ZELTO_SPLASH_TEMPLATE = "zelto-splash";
    public const string TITLE_FONT = "MikadoBold";
    public const string BODY_FONT = "NunitoBold";

    public static readonly Color SpaceDeep = Helper.GetColorFromHex("0B1033");
    public static readonly Color SpaceGlow = Helper.GetColorFromHex("1C2260");
    // Button and text colours are deep enough for white text to meet WCAG AA (4.5:1); the planet drawings keep
    // their own lighter orange.
    public static readonly Color MarsOrange = Helper.GetColorFromHex("CB4C16");
    public static readonly Color PlanetOrange = Helper.GetColorFromHex("E8642C");
    public static readonly Color MarsLight = Helper.GetColorFromHex("F59A5B");
    public static readonly Color MarsDark = Helper.GetColorFromHex("B8471D");
    public static readonly Color Peach = Helper.GetColorFromHex("FFC9A3");
    public static readonly Color Cream = Helper.GetColorFromHex("FFF7EC");
    public static readonly Color Ink = Helper.GetColorFromHex("3A2E5C");
    public static readonly Color Sky = Helper.GetColorFromHex("1976D2");
    public static readonly Color Grape = Helper.GetColorFromHex("7559FF");
    public static readonly Color Leaf = Helper.GetColorFromHex("1E864A");
    public static readonly Color Sun = Helper.GetColorFromHex("FFD23F");
    public static readonly Color White = Color.white;
    public static readonly Color Dim = new(0.02f, 0.03f, 0.1f, 0.7f);

    /// <summary>One colour per mode, shared by its home card and its screen.</summary>
    public static Color ModeColor(MarsGameStates mode) => mode switch
    {
        MarsGameStates.Explore => Helper.GetColorFromHex("DB6F10"),
        MarsGameStates.CodingGame => Helper.GetColorFromHex("26A065"),
        MarsGameStates.MissionMarsGame => Helper.GetColorFromHex("EB5757"),
        MarsGameStates.TourMode => Helper.GetColorFromHex("9B51E0"),
        MarsGameStates.ARSpace => Helper.GetColorFromHex("2495D4"),
        MarsGameStates.LockMode => Helper.GetColorFromHex("DB6F10"),
        _ => Sky,
    };

    static Color Darker(Color c, float f = 0.72f) => new(c.r * f, c.g * f, c.b * f, c.a);

    public static void Register(Engine engine)
    {
        var r = engine.Resources;
        r.RegisterTemplate(BuildZeltoSplash, ZELTO_SPLASH_TEMPLATE);
        r.RegisterTemplate(BuildSplashOverlay, MarsMiscConstants.MARS_SPLASHSCREEN_OVERLAY_PREFAB_NAME);
        r.RegisterTemplate(() => BuildHomeMenu(phone: true), "mars-homescreen-ui-phone", "mars-homescreen-ui-phone-arkit");
        r.RegisterTemplate(() => BuildHomeMenu(phone: false), "mars-homescreen-ui-ipad", "mars-homescreen-ui-ipad-arkit");
        r.RegisterTemplate(BuildARWarningPopup, MarsMiscConstants.MARS_AR_WARNING_POPUP_PREFAB_NAME);
        r.RegisterTemplate(BuildCameraPermissionPopup, MarsMiscConstants.MARS_CAMERA_PERMISSION_DENIED_PREFAB_NAME);
    }

    // ---------- shared pieces ----------

    /// <summary>A night sky: the deep background, a soft glow and a fixed scatter of stars.</summary>
    static void NightSky(Transform parent)
    {
        MarsUi.Box("Sky", parent, SpaceDeep);
        MarsUi.Circle("SkyGlow", parent, SpaceGlow.WithAlpha(0.45f), 620).Centre(0.15f, 0.9f, 0, 0, 620, 620);
        MarsUi.Circle("SkyGlowInner", parent, SpaceGlow.WithAlpha(0.35f), 380).Centre(0.15f, 0.9f, 0, 0, 380, 380);
        MarsUi.Stars(parent, 46, 12345);
    }

    /// <summary>Mars: an orange disc with a lit side and craters.</summary>
    static GameObject Planet(Transform parent, string name, float d)
    {
        var planet = MarsUi.Circle(name, parent, PlanetOrange, d);
        MarsUi.Circle("Light", planet.transform, MarsLight, d * 0.78f).Centre(0.5f, 0.5f, -d * 0.08f, d * 0.08f, d * 0.78f, d * 0.78f);
        MarsUi.Circle("CraterA", planet.transform, MarsDark, d * 0.16f).Centre(0.34f, 0.62f, 0, 0, d * 0.16f, d * 0.16f);
        MarsUi.Circle("CraterB", planet.transform, MarsDark, d * 0.10f).Centre(0.62f, 0.36f, 0, 0, d * 0.10f, d * 0.10f);
        MarsUi.Circle("CraterC", planet.transform, MarsDark, d * 0.07f).Centre(0.7f, 0.66f, 0, 0, d * 0.07f, d * 0.07f);
        // The north polar cap: a pale cap clipped to the disc's top, so it reads as ice, not as a button.
        var cap = MarsUi.Empty("PolarCap", planet.transform).Centre(0.5f, 1f, 0, -d * 0.035f, d, d * 0.07f);
        cap.AddComponent<RectMask2D>();
        MarsUi.Circle("Ice", cap.transform, Cream.WithAlpha(0.85f), d).Centre(0.5f, 1f, 0, -d / 2f, d, d);
        return planet;
    }

    /// <summary>The brand name, never translated.</summary>
    public const string BRAND_NAME = "Quillo Mars";

    /// <summary>
    /// The brand title: the same words in the same rounded Latin face and colour in every language (a language's
    /// own font would redraw the logo), shrinking only if a screen is narrow.
    /// </summary>
    static GameObject BrandTitle(Transform parent, string name, string text, float size, Color color)
    {
        var go = MarsUi.Text(name, parent, text, size, color, "");
        var l = go.GetComponent<Label>()!;
        l.font = Resources.Load<Font>(FontUpdater.BuiltInFontFiles[TITLE_FONT]);
        l.autoSize = true; l.fontSizeMax = size; l.fontSizeMin = size * 0.6f;
        return go;
    }

    /// <summary>A keyed label: its text and font follow the current language.</summary>
    static GameObject Label(Transform parent, string name, string key, float size, Color color, string font = TITLE_FONT)
    {
        var go = MarsUi.Text(name, parent, "", size, color, font);
        go.AddComponent<LocalizationText>().Key = key;
        return go;
    }

    /// <summary>A label whose text is fixed here (a symbol): only its font follows the language.</summary>
    static GameObject FixedLabel(Transform parent, string name, string text, float size, Color color, string font = TITLE_FONT)
    {
        var go = MarsUi.Text(name, parent, text, size, color, font);
        go.GetComponent<Label>()!.AddDynamicLocalizationText(true);
        return go;
    }

    /// <summary>A big rounded button with a darker lip below it and a centred label.</summary>
    static GameObject PillButton(Transform parent, string name, string key, Color color, Action onClick, float ax, float ay, float x, float y, float w, float h)
    {
        var b = MarsUi.LippedButton(name, parent, color, Darker(color), h / 2, onClick, 6, 4, White.WithAlpha(0.9f)).At(ax, ay, x, y, w, h);
        // Clear of the rounded ends, so two lines never touch the pill's edge.
        Label(b.transform, "Label", key, h * 0.42f, MarsUi.TextOn(color)).Fill(h * 0.3f, h * 0.1f, h * 0.3f, h * 0.1f);
        return b;
    }

    // ---------- splash ----------

    public static GameObject BuildHomeCanvas() => MarsUi.Canvas("HomeCanvas", 0);

    /// <summary>The maker splash: the Zelto emblem pops in, the name fades up, and the whole splash fades out.</summary>
    static GameObject BuildZeltoSplash()
    {
        var root = MarsUi.Canvas("ZeltoSplash", 100);
        MarsUi.Box("Backdrop", root.transform, Cream);
        var emblem = MarsUi.Circle("Emblem", root.transform, Grape, 220).Centre(0.5f, 0.5f, 0, 60, 220, 220);
        MarsUi.Circle("EmblemSun", emblem.transform, Sun, 120).Centre(0.5f, 0.5f, 0, 0, 120, 120);
        MarsUi.Circle("EmblemMoon", emblem.transform, MarsOrange, 40).Centre(0.85f, 0.85f, 0, 0, 40, 40);
        var word = BrandTitle(root.transform, "ZeltoName", "Zelto", 88, Grape).Centre(0.5f, 0.5f, 0, -120, 600, 120);
        var anim = root.AddComponent<SplashAnimation>();
        anim.Duration = 3f;
        anim.Animate = p =>
        {
            float pop = Math.Clamp(p / 0.35f, 0f, 1f);
            float s = 0.4f + 0.6f * EaseOutBack(pop);
            emblem.transform.localScale = new System.Numerics.Vector3(s, s, 1);
            MarsUi.SetAlpha(word, Math.Clamp((p - 0.25f) / 0.25f, 0f, 1f));
            MarsUi.SetAlpha(root, p < 0.85f ? 1f : Math.Clamp((1f - p) / 0.15f, 0f, 1f));
        };
        return root;
    }

    static float EaseOutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        return 1f + c3 * MathF.Pow(t - 1f, 3) + c1 * MathF.Pow(t - 1f, 2);
    }

    static void SplashArt(Transform parent, bool loading)
    {
        NightSky(parent);
        Planet(parent, "SplashPlanet", 340).Centre(0.5f, 0.5f, 0, 70, 340, 340);
        BrandTitle(parent, "AppTitle", BRAND_NAME, 84, White).Centre(0.5f, 0.5f, 0, -170, 900, 110);
        Label(parent, "AppTagline", "app_tagline", 34, Peach, BODY_FONT).Centre(0.5f, 0.5f, 0, -240, 900, 60);
        if (loading) Label(parent, "Loading", "splash_loading", 26, White.WithAlpha(0.8f), BODY_FONT).At(0.5f, 0f, 0, 28, 600, 44)
            .AddComponent<HiddenUnderScreens>();
    }

    /// <summary>Hides a backdrop's label while a setup screen (the gate, login, language, help) is up over it.</summary>
    public sealed class HiddenUnderScreens : Behaviour
    {
        /// <summary>The lowest sort order of the setup's screens (login 100, gate 110, offline 115, help 120).</summary>
        public const int SCREEN_ORDER = 100;
        Label? label;

        protected override void Awake() => label = GetComponent<Label>();

        protected override void LateUpdate()
        {
            if (label == null || EventSystem.current == null) return;
            bool covered = false;
            foreach (var c in EventSystem.current.Canvases)
                if (c.sortingOrder >= SCREEN_ORDER && c.gameObject.activeInHierarchy) { covered = true; break; }
            label.enabled = !covered;
        }
    }

    /// <summary>The app splash behind the maker splash.</summary>
    public static GameObject BuildAppSplash()
    {
        var root = MarsUi.Canvas("AppSplash", 10);
        SplashArt(root.transform, false);
        return root;
    }

    /// <summary>The same picture as an overlay that stays up through the setup until the home screen.</summary>
    static GameObject BuildSplashOverlay()
    {
        var root = MarsUi.Empty("SplashOverlay", null).Fill();
        SplashArt(root.transform, true);
        return root;
    }

    // ---------- home menu ----------

    static readonly (string button, string key, MarsGameStates mode)[] MenuCards =
    {
        ("ExploreButton", "home_explore", MarsGameStates.Explore),
        ("CodingButton", "home_coding", MarsGameStates.CodingGame),
        ("MissionButton", "home_mission", MarsGameStates.MissionMarsGame),
        ("TourButton", "home_tour", MarsGameStates.TourMode),
        ("ArSpaceButton", "home_ar_space", MarsGameStates.ARSpace),
    };

    /// <summary>The menu: five mode cards (one row on phones, three and two on tablets), help and settings.</summary>
    static GameObject BuildHomeMenu(bool phone)
    {
        var root = MarsUi.Empty(phone ? "HomeMenuPhone" : "HomeMenuTablet", null).Fill();
        var handler = root.AddComponent<MarsHomescreenUIHandler>();
        var t = root.transform;
        NightSky(t);
        Planet(t, "HomePlanet", 560).Centre(1f, 0f, -60, 40, 560, 560);
        Planet(t, "HomeMoon", 90).Centre(0.08f, 0.16f, 0, 0, 90, 90);
        BrandTitle(t, "Title", BRAND_NAME, phone ? 68 : 76, White).At(0.5f, 1f, 0, -30, 800, 92);
        Label(t, "Tagline", "app_tagline", 30, Peach, BODY_FONT).At(0.5f, 1f, 0, -118, 800, 48);

        Action[] clicks = { handler.OnARClicked, handler.OnCodingClicked, handler.OnMissionMarsClicked, handler.OnTourModeClicked, handler.OnMarsArSpaceClicked };
        for (int i = 0; i < MenuCards.Length; i++)
        {
            float w, h, x, y;
            if (phone) { w = 248; h = 236; x = (i - 2) * 264; y = -60; }
            else
            {
                w = 240; h = 224;
                int row = i < 3 ? 0 : 1, col = i < 3 ? i : i - 3;
                x = row == 0 ? (col - 1) * 270 : (col - 0.5f) * 270;
                y = row == 0 ? 62 : -192;
            }
            ModeCard(t, MenuCards[i].button, MenuCards[i].key, MenuCards[i].mode, clicks[i], x, y, w, h);
        }
        MarsUi.EvenButtonLabels(t);

        var help = RoundIconButton(t, "HelpButton", Sky, handler.OnHelpButtonClicked, 0, 1, 28, -28);
        FixedLabel(help.transform, "Icon", "?", 56, White);
        var settings = RoundIconButton(t, "SettingsButton", Grape, handler.OnSettingsButtonClicked, 1, 1, -28, -28);
        for (int i = 0; i < 3; i++)
        {
            // Three slider bars, each with its knob at a different place.
            MarsUi.Box("Bar" + i, settings.transform, White, 4).Centre(0.5f, 0.5f, 0, 18 - i * 18, 46, 7);
            MarsUi.Circle("Knob" + i, settings.transform, White, 16).Centre(0.5f, 0.5f, new[] { -10f, 12f, -2f }[i], 18 - i * 18, 16, 16);
        }
        return root;
    }

    static GameObject RoundIconButton(Transform parent, string name, Color color, Action onClick, float ax, float ay, float x, float y)
    {
        return MarsUi.LippedButton(name, parent, color, Darker(color), 46, onClick, 6, 4, White).At(ax, ay, x, y, 92, 92);
    }

    static void ModeCard(Transform parent, string name, string key, MarsGameStates mode, Action onClick, float x, float y, float w, float h)
    {
        var color = ModeColor(mode);
        var card = MarsUi.LippedButton(name, parent, color, Darker(color), 36, onClick, 10, 5, White.WithAlpha(0.85f)).Centre(0.5f, 0.5f, x, y, w, h);
        // The picture keeps to the top of the card and the name to the bottom (two lines at most), so a long
        // name never runs into the rocket's flame.
        var icon = MarsUi.Empty("Icon", card.transform).Centre(0.5f, 1f, 0, -76, 120, 120);
        icon.transform.localScale = new System.Numerics.Vector3(0.82f, 0.82f, 1);
        ModeIcon(icon.transform, mode, color);
        var label = Label(card.transform, "Label", key, 30, White).At(0.5f, 0f, 0, 10, w - 12, h - 148).GetComponent<Label>()!;
        label.autoSize = true; label.fontSizeMax = label.fontSize; label.fontSizeMin = MarsUi.MinTextSize;
    }

    /// <summary>A simple picture for each mode, drawn from rounded shapes.</summary>
    static void ModeIcon(Transform icon, MarsGameStates mode, Color cardColor)
    {
        switch (mode)
        {
            case MarsGameStates.Explore: // a camera
                MarsUi.Box("Bump", icon, White, 6).Centre(0.5f, 0.5f, -22, 36, 34, 18);
                MarsUi.Box("Body", icon, White, 18).Centre(0.5f, 0.5f, 0, 0, 116, 78);
                MarsUi.Circle("Lens", icon, cardColor, 50).Centre(0.5f, 0.5f, 0, 0, 50, 50);
                MarsUi.Circle("LensShine", icon, White, 14).Centre(0.5f, 0.5f, 8, 8, 14, 14);
                break;
            case MarsGameStates.CodingGame: // code blocks
                MarsUi.Box("Block1", icon, White, 8).Centre(0.5f, 0.5f, -6, 34, 96, 24);
                MarsUi.Box("Block2", icon, Sun, 8).Centre(0.5f, 0.5f, 10, 0, 88, 24);
                MarsUi.Box("Block3", icon, White, 8).Centre(0.5f, 0.5f, -6, -34, 96, 24);
                break;
            case MarsGameStates.MissionMarsGame: // a rocket
                MarsUi.Circle("Flame", icon, Sun, 28).Centre(0.5f, 0.5f, 0, -54, 28, 34);
                MarsUi.Box("FinL", icon, Cream, 8).Centre(0.5f, 0.5f, -26, -32, 20, 38);
                MarsUi.Box("FinR", icon, Cream, 8).Centre(0.5f, 0.5f, 26, -32, 20, 38);
                MarsUi.Box("Body", icon, White, 24).Centre(0.5f, 0.5f, 0, 4, 48, 104);
                MarsUi.Circle("Window", icon, cardColor, 22).Centre(0.5f, 0.5f, 0, 18, 22, 22);
                break;
            case MarsGameStates.TourMode: // a planet and its moon
                Planet(icon, "TourPlanet", 92).Centre(0.5f, 0.5f, -6, -6, 92, 92);
                MarsUi.Circle("Moon", icon, White, 24).Centre(0.5f, 0.5f, 46, 42, 24, 24);
                break;
            case MarsGameStates.ARSpace: // a frame with AR in it
                MarsUi.Box("Frame", icon, Color.clear, 20, 8, White).Centre(0.5f, 0.5f, 0, 0, 100, 100);
                FixedLabel(icon, "AR", "AR", 44, White).Centre(0.5f, 0.5f, 0, 0, 100, 60);
                break;
        }
    }

    // ---------- modes not built yet ----------

    internal static void BuildPlaceholderModeScreen(string sceneName, string titleKey, MarsGameStates mode, MarsGameStates back)
    {
        var root = MarsUi.Canvas(sceneName + "Canvas", 5);
        var screen = root.AddComponent<MarsPlaceholderModeScreen>();
        screen.ReturnState = back;
        var t = root.transform;
        NightSky(t);
        Planet(t, "ModePlanet", 420).Centre(1f, 0f, -40, 20, 420, 420);
        var color = ModeColor(mode);
        MarsUi.Box("CardLip", t, Darker(color), 44).Centre(0.5f, 0.5f, 0, -22, 780, 360);
        var card = MarsUi.Box("Card", t, color, 44, 5, White.WithAlpha(0.85f)).Centre(0.5f, 0.5f, 0, -12, 780, 360);
        var icon = MarsUi.Empty("Icon", card.transform).Centre(0.5f, 1f, 0, -86, 120, 120);
        ModeIcon(icon.transform, mode, color);
        Label(card.transform, "ModeTitle", titleKey, 52, White).At(0.5f, 1f, 0, -160, 740, 70);
        Label(card.transform, "ComingSoon", "mode_coming_soon", 30, White, BODY_FONT).At(0.5f, 0f, 0, 30, 700, 110);
        MarsUi.HomeButton(t, screen.OnHomeClicked);
    }

    // ---------- popups ----------

    static GameObject PopupCard(Transform root, float w, float h)
    {
        MarsUi.Blocker("Dim", root, Dim);
        MarsUi.Box("CardLip", root, Darker(Cream, 0.8f), 40).Centre(0.5f, 0.5f, 0, -10, w, h);
        return MarsUi.Box("Card", root, Cream, 40).Centre(0.5f, 0.5f, 0, 0, w, h);
    }

    /// <summary>The AR safety popup: a countdown ring and an okay button.</summary>
    static GameObject BuildARWarningPopup()
    {
        var root = MarsUi.Canvas("ARWarningPopup", 60);
        var handler = root.AddComponent<ARWarningHandler>();
        var card = PopupCard(root.transform, 660, 440).transform;
        Label(card, "Title", "ar_warning_title", 50, MarsOrange).At(0.5f, 1f, 0, -34, 600, 66);
        Label(card, "WarningText", "ar_warning_text", 32, Ink, BODY_FONT).At(0.5f, 1f, 0, -104, 580, 140);
        // The countdown: a bar that empties from the right as the popup's time runs out.
        var track = MarsUi.Box("TimerTrack", card, Ink.WithAlpha(0.12f), 9).At(0.5f, 1f, 0, -270, 480, 18);
        var bar = MarsUi.Box("TimerBar", track.transform, Sun, 9).GetComponent<Image>()!;
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillOrigin = FillOrigin.Left;
        handler.m_refTimerImage = bar;
        PillButton(card, "OkayButton", "ar_warning_okay", Leaf, handler.OnOkayClicked, 0.5f, 0f, 0, 40, 260, 88);
        return root;
    }

    /// <summary>Asks for the camera again after it was refused.</summary>
    static GameObject BuildCameraPermissionPopup()
    {
        var root = MarsUi.Canvas("CameraPermissionPopup", 60);
        var handler = root.AddComponent<MarsCameraPermissionDeniedUIHandler>();
        var card = PopupCard(root.transform, 700, 480).transform;
        var icon = MarsUi.Empty("Icon", card).At(0.5f, 1f, 0, -26, 120, 100);
        ModeIcon(icon.transform, MarsGameStates.Explore, ModeColor(MarsGameStates.Explore));
        MarsUi.SetTint(icon, ModeColor(MarsGameStates.Explore));
        var lens = icon.transform.Find("Lens");
        if (lens != null) lens.gameObject.GetComponent<Image>()!.color = Cream;
        Label(card, "Title", "camera_permission_title", 46, MarsOrange).At(0.5f, 1f, 0, -132, 640, 60);
        Label(card, "PermissionText", "camera_permission_text", 30, Ink, BODY_FONT).At(0.5f, 1f, 0, -196, 600, 110);
        PillButton(card, "NotNowButton", "camera_permission_not_now", Grape, handler.OnNotNowBtnClicked, 0.5f, 0f, -150, 40, 260, 88);
        PillButton(card, "AllowButton", "camera_permission_allow", Leaf, handler.OnAllowBtnClicked, 0.5f, 0f, 150, 40, 260, 88);
        return root;
    }
}
