using System.Numerics;
using Platform;
using Quillo.Mars.Game.Interaction;
using Quillo.Common;
using Quillo.Mars.Mission;

namespace Quillo.Mars.Game;

/// <summary>
/// The UI pieces the three flight templates share: their canvas, the round booster buttons of the pads, the
/// bars and the read-outs. The canvas is scaled to a reference height of 2048 units, which the pads' button
/// sizes (350 on phones, 250 on tablets) assume.
/// </summary>
static class FlightUiKit
{
    public const float ReferenceHeight = 2048f;
    /// <summary>Where the read-outs start from the top: below the control centre's header when it is down.</summary>
    public const float BelowHeader = 640f;
    public const string TitleFont = MarsTemplates.TITLE_FONT, BodyFont = MarsTemplates.BODY_FONT;
    public static readonly Color Panel = new(0.04f, 0.06f, 0.16f, 0.72f);
    public static readonly Color Booster = Helper.GetColorFromHex("E8642C");
    public static readonly Color Detach = Helper.GetColorFromHex("27AE60");
    public static readonly Color Health = Helper.GetColorFromHex("27AE60");
    public static readonly Color Fuel = Helper.GetColorFromHex("FFD23F");

    public static GameObject Canvas(string name, Transform parent)
    {
        var go = UI.Canvas(name, 2, new Vector2(ReferenceHeight * 16f / 9f, ReferenceHeight), 1f);
        go.transform.SetParent(parent, false);
        return go;
    }

    public enum Icon { Left, Right, Up, Down, Detach }

    /// <summary>
    /// A booster button: "Picture" takes the touches and grows while pressed, "Filler" shows a countdown, "Halo"
    /// pulses while highlighted. Anchored at a bottom corner (left for the left button, right otherwise) so the
    /// pad's layout table places it by its offsets.
    /// </summary>
    public static ButtonInteractionUnit Button(string name, Transform parent, Icon icon, float anchorX, float anchorY, Color color)
    {
        var root = MarsUi.Empty(name, parent);
        var rt = root.Rect();
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(anchorX, anchorY);
        rt.sizeDelta = new Vector2(300, 300);

        var halo = MarsUi.Box("Halo", root.transform, new Color(1f, 0.92f, 0.55f, 0.55f), 1000);
        halo.Fill(-40, -40, -40, -40);
        halo.SetActive(false);

        var picture = UI.Image("Picture", root, color);
        picture.rectTransform.Stretch();
        picture.cornerRadius = 1000;
        picture.borderWidth = 14;
        picture.borderColor = new Color(1, 1, 1, 0.9f);
        DrawIcon(picture.transform, icon);

        var filler = UI.Image("Filler", root, new Color(0, 0, 0, 0.45f));
        filler.rectTransform.Stretch();
        filler.cornerRadius = 1000;
        filler.type = ImageType.Filled;
        filler.fillMethod = FillMethod.Radial360;
        filler.fillAmount = 0;
        filler.raycastTarget = false;

        var unit = root.AddComponent<ButtonInteractionUnit>();
        unit.buttonImg = picture;
        var anim = root.AddComponent<Animator>();
        anim.controller = new AnimatorController()
            .State(ButtonInteractionUnit.NORMAL_STATE, 0.1f, false, (go, _) => go.transform.Find("Halo")?.gameObject.SetActive(false), isDefault: true)
            .State(ButtonInteractionUnit.HIGHLIGHTED_STATE, 1f, true, (go, t) =>
            {
                var h = go.transform.Find("Halo");
                if (h == null) return;
                h.gameObject.SetActive(true);
                h.localScale = new Vector3(1f + 0.12f * MathF.Sin(t * MathF.PI * 2f));
            });
        return unit;
    }

    static void DrawIcon(Transform picture, Icon icon)
    {
        var holder = MarsUi.Empty("Icon", picture);
        holder.Centre(0.5f, 0.5f, 0, 0, 1, 1);
        var white = Color.white;
        switch (icon)
        {
            case Icon.Left:
            case Icon.Right:
            case Icon.Up:
            case Icon.Down:
                float angle = icon switch { Icon.Left => 180, Icon.Up => 90, Icon.Down => -90, _ => 0 };
                holder.transform.localRotation = Vec.Euler(0, 0, angle);
                // A chevron arrow pointing right before the turn: shaft and two barbs.
                MarsUi.Box("Shaft", holder.transform, white, 14).Centre(0.5f, 0.5f, -22, 0, 120, 38);
                var a = MarsUi.Box("BarbUp", holder.transform, white, 14).Centre(0.5f, 0.5f, 34, 26, 90, 38);
                a.transform.localRotation = Vec.Euler(0, 0, -40);
                var b = MarsUi.Box("BarbDown", holder.transform, white, 14).Centre(0.5f, 0.5f, 34, -26, 90, 38);
                b.transform.localRotation = Vec.Euler(0, 0, 40);
                break;
            case Icon.Detach:
                // Two halves of a capsule pulling apart.
                MarsUi.Box("Top", holder.transform, white, 30).Centre(0.5f, 0.5f, 0, 40, 130, 60);
                MarsUi.Box("Bottom", holder.transform, white, 30).Centre(0.5f, 0.5f, 0, -40, 130, 60);
                MarsUi.Box("GapL", holder.transform, Detach, 6).Centre(0.5f, 0.5f, -80, 0, 30, 12);
                MarsUi.Box("GapR", holder.transform, Detach, 6).Centre(0.5f, 0.5f, 80, 0, 30, 12);
                break;
        }
    }

    /// <summary>A bar with an icon ("Icon") on its left: the health or fuel gauge.</summary>
    public static CustomSliderView Bar(string name, Transform parent, Color fill, Icon? icon, bool fuel)
    {
        var root = MarsUi.Box(name, parent, Panel, 60);
        var s = UI.Slider("Slider", root, 0, 100, 100, null, false, new Color(1, 1, 1, 0.18f), fill, Color.clear);
        s.rectTransform.Stretch(150, 30, 40, 30);
        s.handleRect!.gameObject.SetActive(false);
        // A gauge, not a control: its slider is switched off, so it takes no touches and is not drawn greyed as a
        // control that cannot be used (its value still moves the fill).
        s.enabled = false;
        var iconGo = MarsUi.Circle("Icon", root.transform, fill, 100).Centre(0, 0.5f, 80, 0, 100, 100);
        if (fuel)
        {
            MarsUi.Box("Can", iconGo.transform, Color.white, 10).Centre(0.5f, 0.5f, 0, -6, 44, 52);
            MarsUi.Box("Spout", iconGo.transform, Color.white, 4).Centre(0.5f, 0.5f, 14, 26, 14, 18);
        }
        else
        {
            MarsUi.Box("CrossH", iconGo.transform, Color.white, 6).Centre(0.5f, 0.5f, 0, 0, 56, 18);
            MarsUi.Box("CrossV", iconGo.transform, Color.white, 6).Centre(0.5f, 0.5f, 0, 0, 18, 56);
        }
        _ = icon;
        var view = root.AddComponent<CustomSliderView>();
        view.slider = s;
        view.fillImage = s.fillRect!.GetComponent<Image>();
        view.icon = iconGo.GetComponent<Image>();
        return view;
    }

    /// <summary>
    /// The read-outs' text size: 80 of the 2048 reference height is 22 px on a phone (576 high) and 30 on a tablet,
    /// the size of the mission HUD's other texts; 64 was 18 px, too small to read in a moving game.
    /// </summary>
    public const float ReadoutSize = 80;

    /// <summary>A read-out label ("Fuel : 80"): its font follows the language, its text is written by the segment.</summary>
    public static Label Readout(string name, Transform parent, float size = ReadoutSize)
    {
        var l = UI.Label(name, parent, "", size, Color.white, Alignment.MiddleLeft, BodyFont);
        l.wordWrap = false;
        l.shrinkToFit = true;   // a long word in a language keeps to its box
        l.AddDynamicLocalizationText(true);
        return l;
    }

    /// <summary>
    /// A read-out on a dark panel of its own, so it reads over the bright ground and the stars alike; the panel is
    /// seen only once the segment has written the read-out (not as an empty bar during a tutorial).
    /// </summary>
    public static Label ReadoutOnPanel(string name, Transform parent, float x, float y, float w)
    {
        var panel = MarsUi.Box(name + "Panel", parent, Panel, 30).At(0, 1, x, y, w, ReadoutSize + 36);
        var l = Readout(name, panel.transform);
        l.rectTransform.Stretch(30, 8, 20, 8);
        var group = panel.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.alpha = 0;
        panel.AddComponent<ShownWhenWritten>().label = l;
        return l;
    }

    /// <summary>A caption from the UI texts: its text and font follow the language.</summary>
    public static Label Caption(string name, Transform parent, string key, float size, Color color)
    {
        var l = UI.Label(name, parent, "", size, color, Alignment.MiddleLeft, BodyFont);
        l.wordWrap = false;
        l.shrinkToFit = true;
        l.gameObject.AddComponent<LocalizationText>().Key = key;
        return l;
    }

    /// <summary>The thrust setting: a slider with its read-out ("Booster power : 02") above it, in one panel.</summary>
    public static (Slider slider, Label text) ThrustControl(Transform parent, float min, float max)
    {
        var panel = MarsUi.Box("ThrustPanel", parent, Panel, 40);
        panel.SetActive(false);   // shown when the flight starts; the tutorial has no thrust to set
        var text = Readout("ThrustValueText", panel.transform);
        text.rectTransform.Stretch(40, 100, 20, 10);
        var s = UI.Slider("ThrustValueSlider", panel, min, max, max, null, true, new Color(1, 1, 1, 0.25f), Booster, Color.white);
        s.rectTransform.Stretch(40, 24, 40, 126);
        return (s, text);
    }
}

/// <summary>Shows its panel (through the panel's canvas group) only while its label has text.</summary>
sealed class ShownWhenWritten : Behaviour
{
    public Label? label;
    CanvasGroup? group;

    protected override void LateUpdate()
    {
        if (group == null) group = GetComponent<CanvasGroup>();
        if (group != null && label != null) group.alpha = string.IsNullOrEmpty(label.text) ? 0 : 1;
    }
}
