/*
 * Builds the content-download screens in code: the sync screen in two card formats and the popup
 * for missing content. Register gives the engine builder methods under template names, and each
 * builder assembles a canvas from the small helpers here, which carry the common look of labels,
 * buttons and planets. The sync builder stores its pieces in fields of QuilloMarsSyncUI, while the
 * popup builder connects its button to MarsContentMissingUI. SyncRocket then works frame by frame,
 * reading the fill of the progress bar and moving the rocket to match.
 */
using Platform;
using Quillo.Common;

namespace Quillo.Mars;

/// <summary>
/// The sync screen's templates ("mars-sync-ui-phone" and "mars-sync-ui"): a night sky with a cream card that
/// asks to fetch the language's content, then a rocket flying along a progress track while it downloads.
/// </summary>
public static class SyncTemplates
{
    public const string SYNC_SCREEN_ROOT = "SyncScreen";
    /// <summary>Above the splash overlay, which stays up through the setup (the setup shows this screen).</summary>
    public const int SETUP_SCREEN_SORT_ORDER = Quillo.OverlayImageManager.OVERLAY_SORT_ORDER + 1;

    /// <summary>
    /// Hands over builders, not finished objects, with the phone flag bound in each lambda so that
    /// one Build serves both names. The last call also subscribes the notice to the engine's
    /// WriteFailed event, so running Register twice on one engine would subscribe it twice.
    /// </summary>
    public static void Register(Engine engine)
    {
        engine.Resources.RegisterTemplate(() => Build(phone: true), "mars-sync-ui-phone");
        engine.Resources.RegisterTemplate(() => Build(phone: false), "mars-sync-ui");
        engine.Resources.RegisterTemplate(BuildContentMissing, MarsContentMissingPopup.CONTENT_MISSING_PREFAB_NAME);
        SaveFailedNotice.Register(engine);
    }

    /// <summary>Above a mode's own screens, below the account popups.</summary>
    public const int CONTENT_MISSING_SORT_ORDER = 60;

    /// <summary>The content-missing popup: a dimmed screen, a cream card with a puzzled planet, two lines and a home button.</summary>
    static GameObject BuildContentMissing()
    {
        var root = MarsUi.Canvas("ContentMissingPopup", CONTENT_MISSING_SORT_ORDER);
        var ui = root.AddComponent<MarsContentMissingUI>();
        var t = root.transform;
        MarsUi.Blocker("Dim", t, MarsTemplates.Dim);
        float w = 800, h = 480;
        // The lip has the card's size but sits 12 lower and is made first, so the card covers all
        // of it except a darker strip along the bottom.
        MarsUi.Box("CardLip", t, Darker(MarsTemplates.Cream, 0.8f), 44).Centre(0.5f, 0.5f, 0, -12, w, h);
        var card = MarsUi.Box("Card", t, MarsTemplates.Cream, 44).Centre(0.5f, 0.5f, 0, 0, w, h).transform;
        var planet = MarsUi.Circle("MissingPlanet", card, MarsTemplates.MarsLight, 110).At(0.5f, 1f, 0, -24, 110, 110);
        var mark = Text(planet.transform, "Mark", 64, Dark);
        mark.text = "?";
        mark.AddDynamicLocalizationText(true);
        Keyed(card, "Title", "content_missing_title", 44, MarsTemplates.MarsOrange).rectTransform.At(0.5f, 1f, 0, -150, w - 80, 64);
        Keyed(card, "Text", "content_missing_text", 28, Dark, MarsTemplates.BODY_FONT).rectTransform.At(0.5f, 1f, 0, -222, w - 100, 120);
        var home = Pill(card, "ContentMissingHomeButton", MarsTemplates.Leaf, 0.5f, 0f, 0, 36, 320, 90);
        // Find depends on the child name "Label" given in Pill; if that name changes, this lookup
        // fails and the popup cannot be built.
        home.transform.Find("Label")!.gameObject.AddComponent<LocalizationText>().Key = "content_missing_home";
        home.onClick.RemoveAllListeners();
        home.onClick.AddListener(ui.OnHomeClicked);
        return root;
    }

    /// <summary>
    /// The text arrives by key and its length differs between languages, so the label may shrink to
    /// 55 % of the asked size to stay in its rectangle: a 44 title can go down to 24.2.
    /// </summary>
    static Label Keyed(Transform parent, string name, string key, float size, Color color, string font = MarsTemplates.TITLE_FONT)
    {
        var l = Text(parent, name, size, color, font);
        l.autoSize = true; l.fontSizeMax = size; l.fontSizeMin = size * 0.55f;
        l.gameObject.AddComponent<LocalizationText>().Key = key;
        return l;
    }

    static readonly Color Dark = MarsTemplates.Ink;

    /// <summary>
    /// Scales red, green and blue but keeps alpha, so a lip is as opaque as its face. The result is
    /// not clamped; factors from 0 to 1 darken.
    /// </summary>
    internal static Color Darker(Color c, float f = 0.72f) => new(c.r * f, c.g * f, c.b * f, c.a);

    internal static Label Text(Transform parent, string name, float size, Color color, string font = MarsTemplates.TITLE_FONT)
    {
        var go = MarsUi.Text(name, parent, "", size, color, font);
        return go.GetComponent<Label>()!;
    }

    /// <summary>A big rounded button with a darker lip and a label the screen fills.</summary>
    internal static Button Pill(Transform parent, string name, Color color, float ax, float ay, float x, float y, float w, float h)
    {
        // A radius of half the height turns the ends into half circles. The click handler does
        // nothing, so whoever asks for the button must attach a real one.
        var go = MarsUi.LippedButton(name, parent, color, Darker(color), h / 2, () => { }, 6, 4, Color.white.WithAlpha(0.9f)).At(ax, ay, x, y, w, h);
        // Font and margins follow the height: at h = 96 the font is about 40, with 28.8 free at
        // each side and 9.6 above and below.
        Text(go.transform, "Label", h * 0.42f, Color.white).rectTransform.Stretch(h * 0.3f, h * 0.1f, h * 0.3f, h * 0.1f); // clear of the rounded ends
        return go.GetComponent<Button>()!;
    }

    /// <summary>A round button in a screen corner.</summary>
    internal static Button Round(Transform parent, string name, Color color, float ax, float ay, float x, float y)
    {
        // The radius 44 is half of 88, which makes the box a circle; change the two together.
        var go = MarsUi.Button(name, parent, color, 44, () => { }, 4, Color.white).At(ax, ay, x, y, 88, 88);
        return go.GetComponent<Button>()!;
    }

    internal static void HelpMark(Button help)
    {
        var l = Text(help.transform, "Icon", 52, Color.white);
        l.text = "?";
        l.AddDynamicLocalizationText(true);
    }

    /// <summary>A left-pointing arrow drawn from boxes.</summary>
    internal static void BackArrow(Button back)
    {
        var t = back.transform;
        MarsUi.Box("Shaft", t, Color.white, 4).Centre(0.5f, 0.5f, 6, 0, 40, 10);
        // Each head stroke is 28 long and turned by 45 degrees, so it reaches about 9.9 from its
        // centre both ways. With centres at (-8, 9) and (-8, -9) the strokes meet near (-18, 0),
        // just left of the shaft's end at -14, and form the tip.
        var up = MarsUi.Box("HeadUp", t, Color.white, 4).Centre(0.5f, 0.5f, -8, 9, 28, 10);
        up.transform.localRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, MathF.PI / 4);
        var down = MarsUi.Box("HeadDown", t, Color.white, 4).Centre(0.5f, 0.5f, -8, -9, 28, 10);
        down.transform.localRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, -MathF.PI / 4);
    }

    internal static void Sky(Transform parent)
    {
        MarsUi.Blocker("Sky", parent, MarsTemplates.SpaceDeep);
        MarsUi.Circle("Glow", parent, MarsTemplates.SpaceGlow.WithAlpha(0.5f), 700).Centre(0.85f, 0.1f, 0, 0, 700, 700);
        MarsUi.Stars(parent, 40, 777);
    }

    /// <summary>
    /// All measures are shares of d, so the planet looks alike at 420 and at 80. The light disc is
    /// shifted up and left by 8 % of d, which brings it just to the rim and leaves the shadow at
    /// the lower right. The caller places the result.
    /// </summary>
    internal static GameObject Planet(Transform parent, string name, float d)
    {
        var planet = MarsUi.Circle(name, parent, MarsTemplates.PlanetOrange, d);
        MarsUi.Circle("Light", planet.transform, MarsTemplates.MarsLight, d * 0.78f).Centre(0.5f, 0.5f, -d * 0.08f, d * 0.08f, d * 0.78f, d * 0.78f);
        MarsUi.Circle("CraterA", planet.transform, MarsTemplates.MarsDark, d * 0.16f).Centre(0.34f, 0.62f, 0, 0, d * 0.16f, d * 0.16f);
        MarsUi.Circle("CraterB", planet.transform, MarsTemplates.MarsDark, d * 0.1f).Centre(0.62f, 0.36f, 0, 0, d * 0.1f, d * 0.1f);
        return planet;
    }

    static GameObject Build(bool phone)
    {
        var root = MarsUi.Canvas(SYNC_SCREEN_ROOT, SETUP_SCREEN_SORT_ORDER);
        var ui = root.AddComponent<QuilloMarsSyncUI>();
        var t = root.transform;
        Sky(t);
        Planet(t, "SyncPlanet", 420).Centre(1f, 0f, -30, 30, 420, 420);

        // Two cards, each as tall as what it holds: the start card and the smaller progress card.
        float w = phone ? 820 : 760, h = phone ? 480 : 520;
        // A local function because it needs w: both cards share the width and differ in height. It
        // returns the card's transform, not the lip's, so content goes on the card.
        Transform Card(Transform panel, float height)
        {
            MarsUi.Box("CardLip", panel, Darker(MarsTemplates.Cream, 0.8f), 44).Centre(0.5f, 0.5f, 0, -12, w, height);
            return MarsUi.Box("SyncCard", panel, MarsTemplates.Cream, 44).Centre(0.5f, 0.5f, 0, 0, w, height).transform;
        }

        // Start panel: title, description and the continue (or retry) button.
        var start = MarsUi.Empty("SyncStartPanel", t).Fill();
        ui.syncStartPopup = start;
        var card = Card(start.transform, h);
        var fail = MarsUi.Circle("SyncFailIcon", card, MarsTemplates.MarsOrange, 84).At(0.5f, 1f, 0, -24, 84, 84);
        var bang = Text(fail.transform, "Mark", 58, Color.white);
        bang.text = "!";
        bang.AddDynamicLocalizationText(true);
        ui.syncFailIconObj = fail;
        ui.syncTitleText = Text(card, "SyncTitle", 50, MarsTemplates.MarsOrange);
        ui.syncTitleText.rectTransform.At(0.5f, 1f, 0, QuilloMarsSyncUI.TITLE_Y, w - 80, 70);
        ui.syncDescriptionText = Text(card, "SyncDescription", 30, Dark, MarsTemplates.BODY_FONT);
        // The description gets the height left by title and button: 140 on the phone card (480 -
        // 340) and 180 on the other (520 - 340).
        ui.syncDescriptionText.rectTransform.At(0.5f, 1f, 0, QuilloMarsSyncUI.DESCRIPTION_Y, w - 100, h - 340);
        ui.continueButton = Pill(card, "SyncContinueButton", MarsTemplates.Leaf, 0.5f, 0f, 0, 40, 320, 96);

        // Progress panel: a rocket rides the bar towards Mars.
        var syncing = MarsUi.Empty("SyncingPanel", t).Fill();
        ui.syncingPopup = syncing;
        var progressCard = Card(syncing.transform, 320);
        ui.syncingText = Text(progressCard, "SyncingText", 50, MarsTemplates.MarsOrange);
        ui.syncingText.rectTransform.At(0.5f, 1f, 0, -34, w - 80, 70);
        var track = MarsUi.Box("SyncProgressTrack", progressCard, Dark.WithAlpha(0.12f), 22).Centre(0.5f, 0.5f, -30, -4, w - 220, 44);
        var bar = MarsUi.Box("SyncProgressBar", track.transform, MarsTemplates.Sky, 22).GetComponent<Image>()!;
        // As a filled image the bar keeps its full rectangle and shows only the left share given
        // by fillAmount, so progress never changes its size.
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillOrigin = FillOrigin.Left;
        bar.fillAmount = 0f;
        ui.progressImageBar = bar;
        // On the phone card the track is 600 wide around -30 and ends at 270; the goal is centred
        // at 320 with radius 40, so it begins 10 past the track.
        Planet(progressCard, "SyncGoal", 80).Centre(0.5f, 0.5f, (w - 220) / 2 + 20, -4, 80, 80);
        // The rocket must be a child of the track, because SyncRocket places it by a share of its
        // parent's width. It is drawn flying right, with the flame at the left.
        var rocket = MarsUi.Empty("SyncRocket", track.transform).Size(70, 40);
        MarsUi.Box("Body", rocket.transform, Color.white, 14).Centre(0.5f, 0.5f, 0, 0, 60, 30);
        MarsUi.Circle("Window", rocket.transform, MarsTemplates.Sky, 14).Centre(0.5f, 0.5f, 10, 0, 14, 14);
        MarsUi.Circle("Flame", rocket.transform, MarsTemplates.Sun, 22).Centre(0.5f, 0.5f, -36, 0, 22, 18);
        rocket.AddComponent<SyncRocket>().Bar = bar;
        ui.downloadingText = Text(progressCard, "DownloadingText", 30, Dark, MarsTemplates.BODY_FONT);
        ui.downloadingText.rectTransform.At(0.5f, 0f, 0, 30, w - 100, 60);
        // Hidden once its content is built, so the screen starts with the start panel alone.
        syncing.SetActive(false);

        // The corner buttons hang on the root, not on a panel, so they stay visible whichever
        // panel is hidden.
        ui.helpButton = Round(t, "SyncHelpButton", MarsTemplates.Sky, 1, 1, -28, -28);
        HelpMark(ui.helpButton);
        ui.backButton = Round(t, "SyncBackButton", MarsTemplates.Grape, 0, 1, 28, -28);
        BackArrow(ui.backButton);
        return root;
    }
}

/// <summary>Keeps the sync screen's rocket at the tip of the progress bar.</summary>
public sealed class SyncRocket : Behaviour
{
    public Image? Bar;

    /// <summary>
    /// Runs after the frame's Update calls, so a fill set there moves the rocket in the same frame.
    /// Without a bar the rocket stays where it is.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Bar == null || transform is not RectTransform rt || Bar.rectTransform.parent is not RectTransform track) return;
        float f = Math.Clamp(Bar.fillAmount, 0f, 1f);
        // Both anchors go to the filled share of the parent's width, and with a centred pivot and
        // zero offset the rocket's middle lands there: a fill of 0.25 on a 600 wide track puts it
        // 150 from the left, whatever the screen size.
        rt.anchorMin = rt.anchorMax = new System.Numerics.Vector2(f, 0.5f);
        rt.pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        rt.anchoredPosition = System.Numerics.Vector2.Zero;
        _ = track;
    }
}
