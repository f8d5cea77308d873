using System.Numerics;
using Morvantil.UI;
using Platform;
using Quillo.Common;
using Quillo.Mars.Feedback;
using Quillo.Mars.Login;
using static Quillo.Mars.MarsTemplates;
using Color = Platform.Color;

namespace Quillo.Mars;

/// <summary>
/// The templates of the account and support screens: the parental gate, login, help, the offline popup, settings
/// and feedback, in the home screen's night-sky look with cream cards and big rounded buttons. Phone variants are
/// wide and short, tablet variants narrower and taller.
/// </summary>
public static partial class AccountTemplates
{
    // Home screens sit under the overlay layer; screens the first-run setup shows sit above the splash overlay
    // that stays up through the setup.
    public const int SETTINGS_SORT_ORDER = 30;
    public const int FEEDBACK_SORT_ORDER = 45;
    public const int LOGIN_SORT_ORDER = OverlayImageManager.OVERLAY_SORT_ORDER + 10;
    public const int PARENTAL_SORT_ORDER = OverlayImageManager.OVERLAY_SORT_ORDER + 20;
    public const int INTERNET_SORT_ORDER = OverlayImageManager.OVERLAY_SORT_ORDER + 25;
    public const int HELP_SORT_ORDER = OverlayImageManager.OVERLAY_SORT_ORDER + 30;
    /// <summary>Number buttons of the gate: four evens and eight odds.</summary>
    public const int PARENTAL_BUTTON_COUNT = 12;

    static readonly Color Error = Helper.GetColorFromHex("C62828");
    static readonly Color Field = Helper.GetColorFromHex("FFFFFF");
    static readonly Color FieldBorder = Helper.GetColorFromHex("D9CBB8");
    static readonly Color Selected = Helper.GetColorFromHex(MarsParentalNumerUIItem.SETTLED_COLOR);

    public static void Register(Engine engine)
    {
        var r = engine.Resources;
        r.RegisterTemplate(() => BuildParental(phone: true), "mars-parental-phone");
        r.RegisterTemplate(() => BuildParental(phone: false), "mars-parental-ipad");
        r.RegisterTemplate(() => BuildLogin(phone: true), "mars-login-ui-phone");
        r.RegisterTemplate(() => BuildLogin(phone: false), "mars-login-ui-ipad");
        r.RegisterTemplate(() => BuildHelp(phone: true), MarsHelpHandler.MARS_HELP_POPUP_UI_PREFAB_NAME_PHONE);
        r.RegisterTemplate(() => BuildHelp(phone: false), MarsHelpHandler.MARS_HELP_POPUP_UI_PREFAB_NAME_IPAD);
        r.RegisterTemplate(BuildInternetNeeded, MarsMiscConstants.INTERNET_NEEDED_TO_PLAY_POPUP_PREFAB_NAME);
        r.RegisterTemplate(BuildNotice, AccountNoticePopup.PREFAB_NAME);
        r.RegisterTemplate(BuildSecondInstance, SECOND_INSTANCE_PREFAB_NAME);
        r.RegisterTemplate(() => BuildSettings(phone: true), "mars-settings-panel-ui-phone");
        r.RegisterTemplate(() => BuildSettings(phone: false), "mars-settings-panel-ui-ipad");
        r.RegisterTemplate(BuildFeedback, MarsSettingsManager.FEEDBACK_POPUP_PREFAB_NAME);
        r.RegisterTemplate(BuildGameSelection, GameSelection.GAME_SELECTION_PREFAB_NAME);
        engine.Scenes.Register(MarsMiscConstants.MARS_CAMERA_PERMISSION_SCENE_NAME,
            _ => new GameObject("MarsCameraPermission").AddComponent<MarsCameraPermissionSceneHandler>());
    }

    // ---------- pieces ----------

    static Color Darker(Color c, float f = 0.72f) => new(c.r * f, c.g * f, c.b * f, c.a);

    /// <summary>A keyed label that shrinks to fit its box, since translations differ in length.</summary>
    static Label Keyed(Transform parent, string name, string key, float size, Color color, string font = TITLE_FONT, TextAlign align = TextAlign.Center)
    {
        var go = MarsUi.Text(name, parent, "", size, color, font, align);
        var l = go.GetComponent<Label>()!;
        // Never below the app's smallest text: a long translation takes a second line or a wider box instead.
        l.autoSize = true; l.fontSizeMax = size; l.fontSizeMin = MathF.Min(size, MathF.Max(size * 0.55f, MarsUi.MinTextSize));
        go.AddComponent<LocalizationText>().Key = key;
        return l;
    }

    /// <summary>A label whose text the code sets.</summary>
    static Label Dynamic(Transform parent, string name, string text, float size, Color color, string font = BODY_FONT)
    {
        var go = MarsUi.Text(name, parent, text, size, color, font);
        var l = go.GetComponent<Label>()!;
        l.autoSize = true; l.fontSizeMax = size; l.fontSizeMin = MathF.Min(size, MathF.Max(size * 0.5f, MarsUi.MinTextSize));
        l.AddDynamicLocalizationText(true);
        return l;
    }

    /// <summary>A rounded button with a darker lip below it and a keyed label.</summary>
    static GameObject Pill(Transform parent, string name, string key, Color color, Action onClick, float ax, float ay, float x, float y, float w, float h)
    {
        var b = MarsUi.LippedButton(name, parent, color, Darker(color), h / 2, onClick, 6, 3, White.WithAlpha(0.9f)).At(ax, ay, x, y + 6 * (1 - ay), w, h);
        // Two short lines read better than one tiny one when a translation is long.
        var label = Keyed(b.transform, "Label", key, h * 0.4f, MarsUi.TextOn(color));
        // Clear of the rounded ends, so two lines never touch the pill's edge.
        label.gameObject.Fill(h * 0.3f, h * 0.1f, h * 0.3f, h * 0.1f);
        return b;
    }

    /// <summary>A round button with a darker lip; its picture is drawn by the caller.</summary>
    static GameObject RoundButton(Transform parent, string name, Color color, Action onClick, float ax, float ay, float x, float y, float d = 76)
    {
        return MarsUi.LippedButton(name, parent, color, Darker(color), d / 2, onClick, 6, 3, White).At(ax, ay, x, y + 6 * (1 - ay), d, d);
    }

    static GameObject HelpButton(Transform parent, Action onClick, float ax, float ay, float x, float y, float d = 76)
    {
        var b = RoundButton(parent, "HelpButton", Sky, onClick, ax, ay, x, y, d);
        var q = MarsUi.Text("Icon", b.transform, "?", d * 0.62f, White, TITLE_FONT);
        q.GetComponent<Label>()!.AddDynamicLocalizationText(true);
        return b;
    }

    /// <summary>A cross made of two turned bars.</summary>
    static void Cross(Transform parent, float size, Color color)
    {
        for (int i = 0; i < 2; i++)
        {
            var bar = MarsUi.Box("Bar" + i, parent, color, size * 0.08f).Centre(0.5f, 0.5f, 0, 0, size, size * 0.16f);
            bar.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4 * (i == 0 ? 1 : -1));
        }
    }

    static GameObject CloseButton(Transform parent, Action onClick, float ax, float ay, float x, float y, float d = 76)
    {
        var b = RoundButton(parent, "CloseButton", MarsOrange, onClick, ax, ay, x, y, d);
        Cross(b.transform, d * 0.46f, White);
        return b;
    }

    /// <summary>A left-pointing chevron.</summary>
    static GameObject BackButton(Transform parent, Action onClick, float ax, float ay, float x, float y, float d = 76)
    {
        var b = RoundButton(parent, "BackButton", Grape, onClick, ax, ay, x, y, d);
        for (int i = 0; i < 2; i++)
        {
            var bar = MarsUi.Box("Bar" + i, b.transform, White, d * 0.05f).Centre(0.5f, 0.5f, -d * 0.03f, (i == 0 ? 1 : -1) * d * 0.1f, d * 0.32f, d * 0.1f);
            bar.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4 * (i == 0 ? 1 : -1));
        }
        return b;
    }

    static GameObject Card(Transform parent, string name, float w, float h, float x = 0, float y = 0, Color? color = null)
    {
        var c = color ?? Cream;
        MarsUi.Box(name + "Lip", parent, Darker(c, 0.82f), 40).Centre(0.5f, 0.5f, x, y - 10, w, h);
        return MarsUi.Box(name, parent, c, 40).Centre(0.5f, 0.5f, x, y, w, h);
    }

    static Transform PopupRoot(string name, int order, out GameObject root)
    {
        root = MarsUi.Canvas(name, order);
        MarsUi.Blocker("Dim", root.transform, Dim);
        return root.transform;
    }

    /// <summary>A rounded text box in the cards' style with a keyed placeholder.</summary>
    static InputField TextField(Transform parent, string name, string placeholderKey, InputContentType type, float size, bool multiLine = false)
    {
        var f = UI.InputField(name, parent, "", type, size, Field);
        var bg = f.GetComponent<Image>()!;
        bg.cornerRadius = 22; bg.borderWidth = 3; bg.borderColor = FieldBorder;
        f.multiLine = multiLine;
        f.caretColor = Ink;
        var ph = (Label)f.placeholder!;
        ph.italic = false; ph.fontName = BODY_FONT; ph.color = Ink.WithAlpha(0.7f); // faint, yet readable (AA)
        ph.gameObject.AddComponent<LocalizationText>().Key = placeholderKey;
        var tx = f.textComponent!;
        tx.fontName = BODY_FONT; tx.color = Ink;
        tx.AddDynamicLocalizationText(true);
        ph.rectTransform.Stretch(24, 8, 24, 8);
        tx.rectTransform.Stretch(24, 8, 24, 8);
        if (multiLine)
        {
            tx.wordWrap = true; tx.alignment = Alignment.TopLeft;
            ph.wordWrap = true; ph.alignment = Alignment.TopLeft;
            ph.rectTransform.Stretch(24, 14, 24, 16);
            tx.rectTransform.Stretch(24, 14, 24, 16);
        }
        return f;
    }

    /// <summary>A red frame around a field, shown when the field is wrong.</summary>
    static GameObject ErrorBorder(Transform parent, string name, float x, float y, float w, float h, float ax = 0.5f, float ay = 1f)
    {
        var b = MarsUi.Box(name, parent, Color.clear, 28, 5, Error).At(ax, ay, x, y + 8, w + 16, h + 16);
        return b;
    }

    /// <summary>An envelope, or a telephone handset, drawn from boxes (white on the button's colour).</summary>
    static void ContactIcon(Transform parent, bool phone, Color back)
    {
        if (!phone)
        {
            MarsUi.Box("Envelope", parent, White, 6).Centre(0.5f, 0.5f, 0, 0, 46, 32);
            for (int i = 0; i < 2; i++)
            {
                var flap = MarsUi.Box("Flap" + i, parent, back, 2).Centre(0.5f, 0.5f, (i == 0 ? -1 : 1) * 10, 6, 28, 4);
                flap.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (i == 0 ? -1 : 1) * 0.6f);
            }
            return;
        }
        MarsUi.Box("Handset", parent, White, 8).Centre(0.5f, 0.5f, 0, 0, 24, 44);
        MarsUi.Box("Screen", parent, back, 3).Centre(0.5f, 0.5f, 0, 4, 16, 24);
        MarsUi.Circle("Key", parent, back, 6).Centre(0.5f, 0.5f, 0, -15, 6, 6);
    }

    /// <summary>A contact button: an icon disc on the left and a keyed label.</summary>
    static GameObject ContactButton(Transform parent, string name, string key, Color color, bool phoneIcon, Action onClick, float ax, float ay, float x, float y, float w, float h)
    {
        var b = Pill(parent, name, key, color, onClick, ax, ay, x, y, w, h);
        var label = b.transform.Find("Label")!.gameObject;
        label.Fill(h * 0.95f, h * 0.1f, h * 0.3f, h * 0.1f);
        label.GetComponent<Label>()!.alignment = Alignment.MiddleLeft;
        var disc = MarsUi.Circle("IconDisc", b.transform, Darker(color, 0.85f), h * 0.74f).At(0f, 0.5f, h * 0.14f, 0, h * 0.74f, h * 0.74f);
        MarsUi.Rt(disc).pivot = new Vector2(0, 0.5f);
        var icon = MarsUi.Empty("Icon", disc.transform).Fill();
        ContactIcon(icon.transform, phoneIcon, Darker(color, 0.85f));
        return b;
    }

    // ---------- parental gate ----------

    static GameObject BuildParental(bool phone)
    {
        var t = PopupRoot(phone ? "ParentalGatePhone" : "ParentalGateTablet", PARENTAL_SORT_ORDER, out var root);
        var ui = root.AddComponent<MarsParentalUIHandler>();
        float w = phone ? 1040 : 880, h = phone ? 550 : 680;
        var card = Card(t, "Card", w, h, 0, phone ? -14 : -20).transform;

        // A padlock badge over the card's top edge.
        var badge = MarsUi.Circle("Badge", card, Grape, 90).Centre(0.5f, 1f, 0, 8, 90, 90);
        MarsUi.Box("Shackle", badge.transform, Color.clear, 16, 7, White).Centre(0.5f, 0.5f, 0, 14, 38, 44);
        MarsUi.Box("Body", badge.transform, White, 8).Centre(0.5f, 0.5f, 0, -12, 52, 36);
        MarsUi.Circle("Keyhole", badge.transform, Grape, 10).Centre(0.5f, 0.5f, 0, -10, 10, 10);

        Keyed(card, "Title", "parental_title", 44, MarsOrange).gameObject.At(0.5f, 1f, 0, -54, w - 260, 56);
        ui.m_refInstruction = Keyed(card, "Instruction", "parental_instruction", 28, Ink, BODY_FONT).gameObject.At(0.5f, 1f, 0, -110, w - 120, 44);
        var hint = MarsUi.Box("DoneHint", card, Error.WithAlpha(0.12f), 22).At(0.5f, 1f, 0, -106, w - 160, 52);
        Keyed(hint.transform, "Label", "parental_done_hint", 28, Error, TITLE_FONT).gameObject.Fill(16, 2, 16, 2);
        hint.SetActive(false);
        ui.m_refDoneHint = hint;

        var grid = MarsUi.Empty("NumberButtons", card);
        int cols = phone ? 6 : 4, rows = PARENTAL_BUTTON_COUNT / cols;
        float bw = phone ? 128 : 150, bh = phone ? 104 : 104, gap = 22;
        float gw = cols * bw + (cols - 1) * gap, gh = rows * bh + (rows - 1) * gap;
        grid.At(0.5f, 1f, 0, phone ? -166 : -176, gw, gh);
        ui.m_refButtonsParent = grid.transform;
        for (int i = 0; i < PARENTAL_BUTTON_COUNT; i++)
        {
            int c = i % cols, r = i / cols;
            NumberButton(grid.transform, i, c * (bw + gap), -r * (bh + gap), bw, bh);
        }

        Pill(card, "DoneButton", "parental_done", Leaf, ui.OnDoneButtonClicked, 0.5f, 0f, 0, 34, 280, 84);
        var skip = Pill(card, "SkipButton", "parental_skip", Grape, ui.OnSkipClicked, 0f, 0f, 40, 38, 200, 70);
        ui.m_refSkipButton = skip;
        HelpButton(card, ui.OnHelpButtonClicked, 0f, 1f, 28, -24, 72);
        ui.m_refCloseButton = CloseButton(card, ui.OnCloseButtonClicked, 1f, 1f, -28, -24, 72);
        return root;
    }

    static void NumberButton(Transform grid, int index, float x, float y, float w, float h)
    {
        var holder = MarsUi.Empty("NumberButton" + index, grid).At(0f, 1f, x, y, w, h + 6);
        var b = MarsUi.LippedButton("Button", holder.transform, White, FieldBorder, 26, () => { }, 6).At(0.5f, 1f, 0, 0, w, h);
        var item = b.AddComponent<MarsParentalNumerUIItem>();
        b.GetComponent<Button>()!.onClick.RemoveAllListeners();
        b.GetComponent<Button>()!.onClick.AddListener(item.OnButtonClicked);
        var label = MarsUi.Text("Number", b.transform, "", 52, Ink, TITLE_FONT).GetComponent<Label>()!;
        label.AddDynamicLocalizationText(true);
        item.m_refNumberLabel = label;
        var sel = MarsUi.Box("Selected", b.transform, Selected.WithAlpha(0.22f), 26, MarsParentalNumerUIItem.SETTLED_WIDTH, Selected);
        var tick = MarsUi.Circle("Tick", sel.transform, Selected, 26).Centre(1f, 1f, -16, -16, 26, 26);
        MarsUi.Circle("TickDot", tick.transform, White, 10).Centre(0.5f, 0.5f, 0, 0, 10, 10);
        item.m_refSelectedGraphic = sel.GetComponent<Image>();
    }

    // ---------- login ----------

    /// <summary>A chip toggle: a rounded box that fills when on, with a keyed label.</summary>
    static Toggle Chip(Transform parent, string name, string key, Action<bool> onChanged, float ax, float ay, float x, float y, float w, float h, out GameObject check)
    {
        var go = MarsUi.Empty(name, parent).At(ax, ay, x, y, w, h);
        var bg = go.AddComponent<Image>();
        bg.color = White; bg.cornerRadius = h / 2; bg.borderWidth = 3; bg.borderColor = FieldBorder;
        var fill = MarsUi.Box("Checkmark", go.transform, Sky, h / 2);
        var tick = MarsUi.Circle("Tick", fill.transform, White, h * 0.42f).At(0f, 0.5f, h * 0.3f, 0, h * 0.42f, h * 0.42f);
        MarsUi.Rt(tick).pivot = new Vector2(0, 0.5f);
        MarsUi.Circle("TickDot", tick.transform, Sky, h * 0.18f).Centre(0.5f, 0.5f, 0, 0, h * 0.18f, h * 0.18f);
        var off = MarsUi.Circle("Ring", go.transform, Color.clear, h * 0.42f).At(0f, 0.5f, h * 0.3f, 0, h * 0.42f, h * 0.42f);
        off.GetComponent<Image>()!.borderWidth = 3; off.GetComponent<Image>()!.borderColor = FieldBorder;
        MarsUi.Rt(off).pivot = new Vector2(0, 0.5f);
        // White on the blue fill while it shows (the chip is on), ink on the white chip otherwise.
        // A chip starts off: ink on white, its fill hidden, as the screen shows it until it is tapped.
        var label = Keyed(go.transform, "Label", key, h * 0.42f, Ink);
        label.gameObject.Fill(h * 0.9f, 2, 16, 2);
        fill.SetActive(false);
        var t = go.AddComponent<Toggle>();
        t.targetGraphic = bg;
        t.onValueChanged.AddListener(on => label.color = on ? White : Ink);
        t.onValueChanged.AddListener(onChanged);
        check = fill;
        fill.transform.SetSiblingIndex(0);
        return t;
    }

    /// <summary>A tick box with a keyed label to its right.</summary>
    static Toggle TickBox(Transform parent, string name, string key, Action<bool> onChanged, float ax, float ay, float x, float y, float w, float h, out GameObject check)
    {
        var go = MarsUi.Empty(name, parent).At(ax, ay, x, y, w, h);
        var hit = go.AddComponent<Image>();
        hit.color = Color.clear;
        var box = MarsUi.Box("Box", go.transform, White, 12, 3, FieldBorder).At(0f, 0.5f, 0, 0, h, h);
        MarsUi.Rt(box).pivot = new Vector2(0, 0.5f);
        var fill = MarsUi.Box("Checkmark", box.transform, Leaf, 10).Fill(5, 5, 5, 5);
        for (int i = 0; i < 2; i++)
        {
            // A tick: a short and a long bar meeting at the bottom.
            float len = i == 0 ? h * 0.28f : h * 0.5f;
            var bar = MarsUi.Box("Bar" + i, fill.transform, White, 3).Centre(0.5f, 0.5f, i == 0 ? -h * 0.12f : h * 0.06f, i == 0 ? -h * 0.04f : h * 0.02f, len, h * 0.12f);
            bar.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i == 0 ? -MathF.PI / 4 : MathF.PI / 3);
        }
        Keyed(go.transform, "Label", key, h * 0.55f, Ink, BODY_FONT, TextAlign.Left).gameObject.Fill(h + 16, 0, 0, 0);
        var t = go.AddComponent<Toggle>();
        t.targetGraphic = MarsUi.Rt(box).gameObject.GetComponent<Image>();
        t.onValueChanged.AddListener(onChanged);
        check = fill;
        return t;
    }

    /// <summary>A short shake with a red flash of the border: the answer to a wrong entry.</summary>
    static Animator ErrorShake(GameObject target, string trigger)
    {
        var rt = MarsUi.Rt(target);
        var img = target.GetComponent<Image>();
        var baseX = rt.anchoredPosition.X;
        var baseBorder = img?.borderColor ?? Color.clear;
        var anim = target.AddComponent<Animator>();
        anim.controller = new AnimatorController()
            .State("Idle", 1f, loop: true, apply: (_, _) => { })
            .State("Shake", 0.5f, apply: (_, p) =>
            {
                float amp = 16f * (1f - p);
                rt.anchoredPosition = new Vector2(baseX + MathF.Sin(p * MathF.PI * 8f) * amp, rt.anchoredPosition.Y);
                if (img != null) img.borderColor = p < 1f ? Error : baseBorder;
            })
            .OnTrigger(null, trigger, "Shake")
            .Then("Shake", "Idle");
        return anim;
    }

    static GameObject BuildLogin(bool phone)
    {
        var root = MarsUi.Canvas(phone ? "LoginScreenPhone" : "LoginScreenTablet", LOGIN_SORT_ORDER);
        var ui = root.AddComponent<MarsLoginUIHandler>();
        var t = root.transform;
        MarsUi.Blocker("Backdrop", t, SpaceDeep);
        MarsUi.Circle("Glow", t, SpaceGlow.WithAlpha(0.5f), 700).Centre(0.1f, 0.95f, 0, 0, 700, 700);
        var planet = MarsUi.Circle("Planet", t, PlanetOrange, 420).Centre(1f, 0f, -30, 30, 420, 420);
        MarsUi.Circle("PlanetLight", planet.transform, MarsLight, 330).Centre(0.5f, 0.5f, -34, 34, 330, 330);
        MarsUi.Circle("Crater", planet.transform, MarsDark, 70).Centre(0.35f, 0.62f, 0, 0, 70, 70);
        MarsUi.Stars(t, 24, 24);

        float w = phone ? 1000 : 860, h = phone ? 604 : 640;

        // The e-mail step.
        var panel = MarsUi.Empty("LoginPanel", t).Fill();
        ui.m_refLoginPanel = MarsUi.Rt(panel);
        // A desktop keyboard covers nothing, and a lifted step would jump away from the next click outside the field.
        ui.m_fEmailFieldLift = 0f;
        var card = Card(panel.transform, "LoginCard", w, h).transform;
        Keyed(card, "Title", "login_title", 46, MarsOrange).gameObject.At(0.5f, 1f, 0, -30, w - 200, 60);
        Keyed(card, "Subtitle", "login_subtitle", 27, Ink, BODY_FONT).gameObject.At(0.5f, 1f, 0, -94, w - 140, phone ? 72 : 80);

        float rowY = phone ? -186 : -200;
        Keyed(card, "IAmLabel", "login_i_am", 28, Ink, BODY_FONT).gameObject.At(0.5f, 1f, -300, rowY, 200, 64);
        var group = card.gameObject.AddComponent<ToggleGroup>();
        group.allowSwitchOff = true;
        ui.m_refParentToggle = Chip(card, "ParentToggle", "login_parent", ui.OnParentToggleToggled, 0.5f, 1f, -50, rowY, 240, 64, out var pc);
        ui.m_refTeacherToggle = Chip(card, "TeacherToggle", "login_teacher", ui.OnTeacherToggleToggled, 0.5f, 1f, 220, rowY, 240, 64, out var tc);
        ui.m_refParentToggle.group = group; ui.m_refTeacherToggle.group = group;
        ui.m_refParentCheckmark = pc; ui.m_refTeacherCheckmark = tc;

        float fieldY = rowY - 96;
        var email = TextField(card, "EmailInputField", "login_email_placeholder", InputContentType.Email, 30);
        email.gameObject.At(0.5f, 1f, 0, fieldY, 700, 78);
        email.characterLimit = 254;
        email.onValueChanged.AddListener(ui.OnEmailFieldChanged);
        email.onSelect.AddListener(ui.OnEmailInputFieldSelected);
        email.onDeselect.AddListener(ui.OnEmailInputFieldDeselected);
        ui.m_refEmailInputField = email;
        ui.m_refEmailAnimator = ErrorShake(email.gameObject, MarsLoginUIHandler.EMAIL_ERROR_TRIGGER);

        float termsY = fieldY - 100;
        var termsRow = MarsUi.Empty("TermsRow", card).At(0.5f, 1f, 0, termsY, 760, 56);
        ui.m_refTermsToggle = TickBox(termsRow.transform, "TermsToggle", "login_terms_accept", ui.OnTermsAndConditionsToggled, 0f, 0.5f, 0, 0, 480, 50, out var termsCheck);
        MarsUi.Rt(ui.m_refTermsToggle.gameObject).pivot = new Vector2(0, 0.5f);
        ui.m_refTermsCheckmark = termsCheck;
        var link = MarsUi.Button("TermsButton", termsRow.transform, Sky.WithAlpha(0.14f), 24, ui.OnTermsAndConditionsButtonClicked).At(1f, 0.5f, 0, 0, 270, 50);
        MarsUi.Rt(link).pivot = new Vector2(1, 0.5f);
        Keyed(link.transform, "Label", "login_terms_read", 24, Helper.GetColorFromHex("0F5AA6")).gameObject.Fill(10, 2, 10, 2);
        ui.m_refTermsAnimator = ErrorShake(termsRow, MarsLoginUIHandler.TERMS_ERROR_TRIGGER);

        var guest = Pill(card, "ContinueAsGuestButton", "login_continue_guest", Grape, ui.OnContinueAsGuestClicked, 0.5f, 0f, -190, 36, 340, 84);
        _ = guest;
        var done = Pill(card, "DoneButton", "login_done", Leaf, ui.OnSubmitClicked, 0.5f, 0f, 190, 36, 340, 84);
        ui.m_refDoneButtonBG = MarsUi.FaceOf(done);
        ui.m_refDoneButtonText = done.transform.Find("Label")!.gameObject.GetComponent<Label>();

        // Continue as a guest?
        var skip = MarsUi.Empty("SkipPanel", t).Fill();
        ui.m_refSkipPanel = skip;
        var skipCard = Card(skip.transform, "SkipCard", phone ? 860 : 760, 440).transform;
        Rocket(skipCard, 0.5f, 1f, 0, -20);
        Keyed(skipCard, "Title", "login_skip_title", 42, MarsOrange).gameObject.At(0.5f, 1f, 0, -150, 700, 56);
        Keyed(skipCard, "Text", "login_skip_text", 28, Ink, BODY_FONT).gameObject.At(0.5f, 1f, 0, -210, 680, 80);
        Pill(skipCard, "GoBackButton", "login_skip_go_back", Grape, ui.OnGoBackFromSkipScreenClicked, 0.5f, 0f, -170, 36, 300, 84);
        Pill(skipCard, "SkipButton", "login_skip_confirm", Leaf, ui.OnSkipClicked, 0.5f, 0f, 170, 36, 300, 84);

        // Is this the right address?
        var confirm = MarsUi.Empty("ConfirmationPanel", t).Fill();
        ui.m_refLoginConfirmationPanel = confirm;
        // Tall enough that the address stands clear of the buttons below it.
        var confirmCard = Card(confirm.transform, "ConfirmCard", phone ? 860 : 760, 500).transform;
        var envelope = MarsUi.Circle("EnvelopeDisc", confirmCard, Sky, 110).At(0.5f, 1f, 0, -24, 110, 110);
        var env = MarsUi.Empty("Icon", envelope.transform).Fill();
        env.transform.localScale = new Vector3(1.5f, 1.5f, 1);
        ContactIcon(env.transform, false, Sky);
        Keyed(confirmCard, "Title", "login_confirm_title", 42, MarsOrange).gameObject.At(0.5f, 1f, 0, -150, 700, 56);
        Keyed(confirmCard, "Text", "login_confirm_text", 26, Ink, BODY_FONT).gameObject.At(0.5f, 1f, 0, -206, 680, 44);
        var emailBox = MarsUi.Box("EmailBox", confirmCard, White, 24, 3, FieldBorder).At(0.5f, 1f, 0, -262, 660, 70);
        ui.m_refConfirmationEmailText = Dynamic(emailBox.transform, "ConfirmEmailLabel", "", 32, Ink, TITLE_FONT);
        ui.m_refConfirmationEmailText.gameObject.Fill(20, 4, 20, 4);
        ui.m_refConfirmationEmailText.fontSizeMin = 13; // an address as typed, however long
        Pill(confirmCard, "CancelButton", "login_confirm_change", Grape, ui.OnCancelDuringConfirmationClicked, 0.5f, 0f, -170, 36, 300, 84);
        Pill(confirmCard, "ConfirmButton", "login_confirm_yes", Leaf, ui.OnConfirmDuringConfirmationClicked, 0.5f, 0f, 170, 36, 300, 84);

        ui.m_refBackButton = BackButton(t, ui.OnBackClicked, 0f, 1f, 28, -24);
        HelpButton(t, ui.OnHelpButtonClicked, 1f, 1f, -28, -24);
        return root;
    }

    /// <summary>A little rocket on a disc.</summary>
    static void Rocket(Transform parent, float ax, float ay, float x, float y)
    {
        var disc = MarsUi.Circle("RocketDisc", parent, Peach, 112).At(ax, ay, x, y, 112, 112);
        var d = disc.transform;
        MarsUi.Circle("Flame", d, Sun, 22).Centre(0.5f, 0.5f, 0, -38, 22, 26);
        MarsUi.Box("FinL", d, MarsDark, 6).Centre(0.5f, 0.5f, -19, -22, 14, 28);
        MarsUi.Box("FinR", d, MarsDark, 6).Centre(0.5f, 0.5f, 19, -22, 14, 28);
        MarsUi.Box("Body", d, White, 18).Centre(0.5f, 0.5f, 0, 2, 36, 76);
        MarsUi.Circle("Window", d, Sky, 16).Centre(0.5f, 0.5f, 0, 12, 16, 16);
    }

    // ---------- help ----------

    static GameObject BuildHelp(bool phone)
    {
        var t = PopupRoot(phone ? "HelpPopupPhone" : "HelpPopupTablet", HELP_SORT_ORDER, out var root);
        var ui = root.AddComponent<MarsHelpUI>();
        ui.m_refHelpCanvas = root.GetComponent<Canvas>();
        float w = phone ? 960 : 780, h = phone ? 530 : 640;
        var card = Card(t, "Card", w, h, 0, -18).transform;
        // A friendly astronaut's helmet over the card's edge: ear pieces, an antenna, a dark visor that mirrors
        // Mars and the light.
        var badge = MarsUi.Empty("Helmet", card).Centre(0.5f, 1f, 0, 8, 150, 150).transform;
        MarsUi.Box("Antenna", badge, Grape, 3).Centre(0.5f, 0.5f, 0, 70, 6, 26);
        MarsUi.Circle("AntennaTip", badge, Sun, 16).Centre(0.5f, 0.5f, 0, 84, 16, 16);
        MarsUi.Box("EarL", badge, Grape, 8).Centre(0.5f, 0.5f, -62, 0, 18, 44);
        MarsUi.Box("EarR", badge, Grape, 8).Centre(0.5f, 0.5f, 62, 0, 18, 44);
        var shell = MarsUi.Circle("Shell", badge, White, 124).Centre(0.5f, 0.5f, 0, 0, 124, 124);
        shell.GetComponent<Image>()!.borderWidth = 6; shell.GetComponent<Image>()!.borderColor = Grape;
        var visor = MarsUi.Box("Visor", shell.transform, SpaceDeep, 30).Centre(0.5f, 0.5f, 0, 0, 90, 64);
        MarsUi.Circle("MarsInVisor", visor.transform, PlanetOrange, 22).Centre(0.5f, 0.5f, 20, -10, 22, 22);
        MarsUi.Circle("Shine", visor.transform, White.WithAlpha(0.9f), 16).Centre(0.5f, 0.5f, -22, 12, 16, 16);
        MarsUi.Circle("ShineSmall", visor.transform, White.WithAlpha(0.6f), 8).Centre(0.5f, 0.5f, -8, 20, 8, 8);

        Keyed(card, "Title", "help_title", 46, MarsOrange).gameObject.At(0.5f, 1f, 0, -70, w - 200, 58);
        Keyed(card, "Text", "help_text", 27, Ink, BODY_FONT).gameObject.At(0.5f, 1f, 0, -132, w - 140, 70);
        float bw = phone ? 560 : 560, top = -222;
        ContactButton(card, "EmailButton", "help_email", Sky, false, ui.OnEmailClicked, 0.5f, 1f, 0, top, bw, 80);
        ContactButton(card, "USNumberButton", "help_call_us", Grape, true, ui.OnUSNumberClicked, 0.5f, 1f, 0, top - 100, bw, 80);
        ContactButton(card, "INNumberButton", "help_call_in", Leaf, true, ui.OnINNumberClicked, 0.5f, 1f, 0, top - 200, bw, 80);
        MarsUi.EvenButtonLabels(card);
        CloseButton(card, ui.OnCloseClicked, 1f, 1f, -26, -22, 72);
        return root;
    }

    // ---------- offline popup ----------

    static GameObject BuildInternetNeeded()
    {
        var t = PopupRoot("InternetNeededPopup", INTERNET_SORT_ORDER, out var root);
        var ui = root.AddComponent<InternetNeededPopupUI>();
        var card = Card(t, "Card", 780, 500).transform;
        // A wi-fi sign: three rings cut to their upper halves by a cream cover, and a dot.
        var icon = MarsUi.Empty("WifiIcon", card).At(0.5f, 1f, 0, -30, 160, 110);
        for (int i = 0; i < 3; i++)
        {
            float d = 150 - i * 46;
            var ring = MarsUi.Circle("Ring" + i, icon.transform, Color.clear, d).Centre(0.5f, 0f, 0, 12, d, d);
            var img = ring.GetComponent<Image>()!;
            img.borderWidth = 12; img.borderColor = i == 0 ? Peach : MarsLight;
        }
        MarsUi.Box("Cover", icon.transform, Cream).At(0.5f, 0f, 0, -80, 200, 92);
        MarsUi.Circle("Dot", icon.transform, MarsOrange, 24).Centre(0.5f, 0f, 0, 16, 24, 24);
        Cross(MarsUi.Circle("NoSign", icon.transform, Error, 46).Centre(0.5f, 0f, 54, 22, 46, 46).transform, 24, White);

        Keyed(card, "Title", "internet_title", 44, MarsOrange).gameObject.At(0.5f, 1f, 0, -156, 680, 58);
        Keyed(card, "Text", "internet_text", 28, Ink, BODY_FONT).gameObject.At(0.5f, 1f, 0, -218, 660, 96);
        ui.retryBtn = Pill(card, "RetryButton", "internet_retry", Leaf, () => { }, 0.5f, 0f, 0, 38, 320, 86).GetComponent<Button>();
        ui.closeBtn = CloseButton(card, () => { }, 1f, 1f, -26, -22, 72).GetComponent<Button>();
        return root;
    }

    // ---------- notice: a screen that could not open ----------

    static GameObject BuildNotice()
    {
        var t = PopupRoot("AccountNoticePopup", HELP_SORT_ORDER + 5, out var root);
        var ui = root.AddComponent<AccountNoticePopupUI>();
        var card = Card(t, "Card", 780, 440).transform;
        Keyed(card, "Title", "account_notice_title", 40, MarsOrange).gameObject.At(0.5f, 1f, 0, -52, 680, 110);
        Keyed(card, "Text", "account_notice_text", 28, Ink, BODY_FONT).gameObject.At(0.5f, 1f, 0, -176, 660, 110);
        ui.okBtn = Pill(card, "NoticeOkButton", "account_notice_ok", Leaf, () => { }, 0.5f, 0f, 0, 38, 320, 86).GetComponent<Button>();
        return root;
    }

    /// <summary>What a second window on a data folder in use shows before it closes; its OK button has no handler of its own.</summary>
    public const string SECOND_INSTANCE_PREFAB_NAME = "second-instance-notice";

    static GameObject BuildSecondInstance()
    {
        var t = PopupRoot("SecondInstanceNotice", HELP_SORT_ORDER + 5, out var root);
        var card = Card(t, "Card", 780, 440).transform;
        Keyed(card, "Title", "second_instance_title", 40, MarsOrange).gameObject.At(0.5f, 1f, 0, -52, 680, 80);
        Keyed(card, "Text", "second_instance_text", 28, Ink, BODY_FONT).gameObject.At(0.5f, 1f, 0, -150, 660, 150);
        Pill(card, "SecondInstanceOkButton", "account_notice_ok", Leaf, () => { }, 0.5f, 0f, 0, 38, 320, 86);
        return root;
    }

    // ---------- settings ----------

    static GameObject BuildSettings(bool phone)
    {
        var root = MarsUi.Canvas(phone ? "SettingsPanelPhone" : "SettingsPanelTablet", SETTINGS_SORT_ORDER);
        var ui = root.AddComponent<MarsSettingsPanelUI>();
        var t = root.transform;
        MarsUi.Blocker("Backdrop", t, SpaceDeep);
        MarsUi.Circle("Glow", t, SpaceGlow.WithAlpha(0.5f), 760).Centre(0.85f, 1f, 0, 0, 760, 760);
        var planet = MarsUi.Circle("Planet", t, PlanetOrange, 300).Centre(0f, 0f, 40, 20, 300, 300);
        MarsUi.Circle("PlanetLight", planet.transform, MarsLight, 230).Centre(0.5f, 0.5f, -24, 24, 230, 230);
        MarsUi.Stars(t, 30, 30);

        BackButton(t, ui.OnBackClicked, 0f, 1f, 28, -24);
        Keyed(t, "Title", "settings_title", 60, White).gameObject.At(0.5f, 1f, 0, -28, 700, 80);
        ui.m_refVersionNumber = Dynamic(t, "VersionLabel", "", 24, Peach);
        ui.m_refVersionNumber.gameObject.At(1f, 0f, -28, 20, 220, 40);
        MarsUi.Rt(ui.m_refVersionNumber.gameObject).pivot = new Vector2(1, 0);
        ui.m_refVersionNumber.alignment = Alignment.MiddleRight;

        // Four cards: account, language, contact, more. A row of four on phones, two by two on tablets.
        float cw = phone ? 290 : 500, ch = phone ? 420 : 310;
        (float x, float y)[] at = phone
            ? new[] { (-457f, -20f), (-152f, -20f), (152f, -20f), (457f, -20f) }
            : new[] { (-258f, 146f), (258f, 146f), (-258f, -190f), (258f, -190f) };
        float bw = cw - 44, bh = phone ? 76 : 62, step = phone ? 88 : 74, first = phone ? -104 : -86;

        var account = SettingsCard(t, "AccountCard", "settings_account", Sky, at[0], cw, ch);
        var notIn = MarsUi.Empty("NotLoggedInHolder", account).Fill();
        Keyed(notIn.transform, "Text", "settings_not_logged_in", 26, Ink, BODY_FONT).gameObject.At(0.5f, 1f, 0, first + 6, cw - 40, phone ? 120 : 70);
        Pill(notIn.transform, "LoginButton", "settings_login", Sky, ui.OnLoginClicked, 0.5f, 0f, 0, 26, bw, bh);
        var loggedIn = MarsUi.Empty("LoggedInHolder", account).Fill();
        Keyed(loggedIn.transform, "Text", "settings_logged_in_as", 26, Ink, BODY_FONT).gameObject.At(0.5f, 1f, 0, first + 6, cw - 40, 44);
        var emailBox = MarsUi.Box("EmailBox", loggedIn.transform, White, 20, 3, FieldBorder).At(0.5f, 1f, 0, first - 52, bw, 64);
        ui.m_refEmailField = Dynamic(emailBox.transform, "EmailLabel", "", 26, Ink, TITLE_FONT);
        ui.m_refEmailField.gameObject.Fill(14, 4, 14, 4);
        ui.m_refEmailField.fontSizeMin = 13; // an address as typed, however long
        ui.m_refNotLoggedInHolder = notIn;
        ui.m_refLoggedInHolder = loggedIn;

        var language = SettingsCard(t, "LanguageCard", "settings_language", Grape, at[1], cw, ch);
        var globe = MarsUi.Circle("Globe", language, Sky, phone ? 96 : 70).Centre(0.5f, 1f, phone ? 0 : -178, phone ? -150 : -130, phone ? 96 : 70, phone ? 96 : 70);
        MarsUi.Box("Land", globe.transform, Leaf, 20).Centre(0.5f, 0.5f, -10, 8, phone ? 44 : 32, phone ? 30 : 22);
        MarsUi.Box("Land2", globe.transform, Leaf, 14).Centre(0.5f, 0.5f, 16, -16, phone ? 28 : 20, phone ? 20 : 14);
        ui.m_currLanguage = Dynamic(language, "CurrentLanguageLabel", "", 27, Ink);
        ui.m_currLanguage.gameObject.At(0.5f, 1f, phone ? 0 : 56, phone ? -212 : -100, phone ? cw - 36 : cw - 160, phone ? 90 : 70);
        Pill(language, "LanguageButton", "settings_change_language", Grape, ui.OnLanguageSelectionClick, 0.5f, 0f, 0, 26, bw, bh);

        var contact = SettingsCard(t, "ContactCard", "settings_contact", Leaf, at[2], cw, ch);
        ContactButton(contact, "EmailButton", "help_email", Sky, false, ui.OnEmailClicked, 0.5f, 1f, 0, first, bw, bh);
        ContactButton(contact, "USNumberButton", "help_call_us", Grape, true, ui.OnUSNumberClicked, 0.5f, 1f, 0, first - step, bw, bh);
        ContactButton(contact, "INNumberButton", "help_call_in", Leaf, true, ui.OnINNumberClicked, 0.5f, 1f, 0, first - 2 * step, bw, bh);

        var more = SettingsCard(t, "MoreCard", "settings_more", MarsOrange, at[3], cw, ch);
        Pill(more, "RateUsButton", "settings_rate_us", Sun, ui.OnRateUsClicked, 0.5f, 1f, 0, first, bw, bh);
        Pill(more, "FeedbackButton", "settings_feedback", MarsOrange, ui.OnFeedbackClicked, 0.5f, 1f, 0, first - step, bw, bh);
        ui.m_refAppUpdateButton = Pill(more, "UpdateAppButton", "settings_update_app", Sky, ui.OnUpdateAppClicked, 0.5f, 1f, 0, first - 2 * step, bw, bh);

        MarsUi.EvenButtonLabels(account, language, contact, more);

        var reset = Pill(t, "ResetPrefsButton", "settings_reset_prefs", Error, () => { }, 1f, 1f, -28, -26, 340, 72);
        ui.resetPrefsBtn = reset.GetComponent<Button>();
        return root;
    }

    static Transform SettingsCard(Transform parent, string name, string titleKey, Color accent, (float x, float y) at, float w, float h)
    {
        var card = Card(parent, name, w, h, at.x, at.y).transform;
        var band = MarsUi.Box("Band", card, accent, 40).At(0.5f, 1f, 0, 0, w, 72);
        MarsUi.Box("BandFoot", band.transform, accent).At(0.5f, 0f, 0, 0, w, 30);
        Keyed(band.transform, "Title", titleKey, 32, White).gameObject.Fill(16, 4, 16, 4);
        return card;
    }

    // ---------- feedback ----------

    static GameObject BuildFeedback()
    {
        var t = PopupRoot("FeedbackPopup", FEEDBACK_SORT_ORDER, out var root);
        var ui = root.AddComponent<MarsFeedbackUIHandler>();
        float w = 900, h = 600;
        var card = Card(t, "Card", w, h).transform;
        Keyed(card, "Title", "feedback_title", 42, MarsOrange).gameObject.At(0.5f, 1f, 0, -28, w - 220, 56);

        ui.m_refFeedbackErrorBorder = ErrorBorder(card, "FeedbackErrorBorder", 0, -96, 780, 200);
        var text = TextField(card, "FeedbackInputField", "feedback_placeholder", InputContentType.Standard, 28, multiLine: true);
        text.gameObject.At(0.5f, 1f, 0, -96, 780, 200);
        text.characterLimit = 2000;
        ui.m_refFeedbackInputField = text;

        ui.m_refEmailErrorBorder = ErrorBorder(card, "EmailErrorBorder", 0, -316, 780, 74);
        var email = TextField(card, "EmailInputField", "feedback_email_placeholder", InputContentType.Email, 28);
        email.gameObject.At(0.5f, 1f, 0, -316, 780, 74);
        email.characterLimit = 254;
        ui.m_refEmailInputField = email;

        // Wide enough for the longest line it says: that sending failed.
        var holder = MarsUi.Box("ErrorHolder", card, Error.WithAlpha(0.12f), 20).At(0.5f, 1f, 0, -402, 780, 56);
        ui.m_refErrorHolder = holder;
        ui.m_refErrorText = Dynamic(holder.transform, "ErrorLabel", "", 26, Error, TITLE_FONT);
        ui.m_refErrorText.gameObject.Fill(12, 2, 12, 2);

        Pill(card, "SubmitButton", "feedback_send", Leaf, ui.OnSubmitClicked, 0.5f, 0f, 0, 32, 300, 84);
        CloseButton(card, ui.OnCloseButtonClicked, 1f, 1f, -26, -22, 72);
        return root;
    }
}
