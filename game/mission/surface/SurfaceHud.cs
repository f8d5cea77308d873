/*
 * Builds the surface's HUD in code and supplies the templates that surface play creates copies of.
 * Build assembles the canvas while it is inactive, stores each control in the OnMarsUIManager it
 * returns, and only then switches the canvas on. SurfaceTemplates registers factories under names
 * owned by the classes that use them, and the small behaviours at the end animate what both
 * builders make. The icons come from SurfaceAssets, so its badges must be registered before Build
 * runs. The map texture and the shared models are made on first use and kept in static fields.
 */
using System.Numerics;
using Platform;
using Quillo.Common;

namespace Quillo.Mars.Mission;

/// <summary>
/// The surface HUD canvas: joystick bottom left, the two gauges at the left edge, the minimap under the hub's
/// buttons at the top right, the exit-rover button bottom right and the fill-fuel button that floats over the
/// rover. No words on it, so it reads the same in every language.
/// </summary>
public static class SurfaceHud
{
    public const string CanvasName = "OnMarsHUD";
    public const int SortOrder = 5;

    static readonly Color Panel = new(0.1f, 0.08f, 0.12f, 0.72f);
    static readonly Color O2Blue = new(0.3f, 0.7f, 1f);
    static readonly Color FuelOrange = new(1f, 0.6f, 0.15f);

    /// <summary>
    /// Makes a new canvas on each call and hands it over through the returned manager, together
    /// with the given camera. The order matters: the references are filled first and the canvas is
    /// activated last.
    /// </summary>
    public static OnMarsUIManager Build(Camera camera)
    {
        var canvas = MarsUi.Canvas(CanvasName, SortOrder);
        // Kept inactive until the end of the method, so the components added below first become
        // active with their references in place.
        canvas.SetActive(false);
        var hud = canvas.AddComponent<OnMarsUIManager>();
        canvas.AddComponent<HudLayout>();
        hud.masterCamera = camera;
        hud.uiCanvas = canvas;

        // Joystick.
        var stickArea = UI.Image("Joystick", canvas, new Color(1, 1, 1, 0.22f));
        // A corner radius of half the side turns the square into a circle: 110 of 220 here, 45 of
        // 90 for the knob.
        stickArea.cornerRadius = 110; stickArea.borderWidth = 4; stickArea.borderColor = new Color(1, 1, 1, 0.6f);
        stickArea.At(0, 0, 180, 40, 220, 220);
        var stick = stickArea.gameObject.AddComponent<Joystick>();
        var knob = UI.Image("Knob", stickArea, new Color(1, 1, 1, 0.9f));
        // The knob ignores presses, so a touch on it reaches the stick area that carries the
        // Joystick.
        knob.cornerRadius = 45; knob.raycastTarget = false;
        knob.At(0.5f, 0.5f, 0, 0, 90, 90);
        stick.Handle = knob.rectTransform;
        hud.joystick = stick;

        // The walking lesson's progress: a bar over the stick that fills as the astronaut walks.
        var walk = UI.Image("WalkProgress", canvas, Panel);
        walk.cornerRadius = 14; walk.borderWidth = 3; walk.borderColor = new Color(1, 1, 1, 0.85f); walk.raycastTarget = false;
        walk.At(0, 0, 180, 290, 220, 28);
        var walkFill = UI.Image("Fill", walk, new Color(0.55f, 0.9f, 0.35f));
        walkFill.cornerRadius = 10; walkFill.raycastTarget = false;
        // A filled image is uncovered from the left instead of being resized, so its rounded shape
        // and insets stay put as the progress grows.
        walkFill.type = ImageType.Filled; walkFill.fillMethod = FillMethod.Horizontal; walkFill.fillOrigin = FillOrigin.Left;
        walkFill.rectTransform.Stretch(5, 5, 5, 5);
        var walkGauge = walk.gameObject.AddComponent<HudGauge>();
        walkGauge.fill = walkFill;
        // This gauge runs from 0 to 1, unlike the oxygen and fuel gauges, which run to 100. The
        // step of 0.04 in PopOnChange is chosen on this scale.
        walkGauge.maxValue = 1;
        walk.gameObject.AddComponent<PopOnChange>();
        // Starts hidden; the manager holds the reference through which the bar can be shown.
        walk.gameObject.SetActive(false);
        hud.walkProgress = walkGauge;

        // Gauges.
        var group = UI.Empty("SlidersGroup", canvas);
        group.anchorMin = group.anchorMax = new Vector2(0, 0.5f);
        group.pivot = new Vector2(0, 0.5f);
        // Holds both gauges side by side: each is 56 wide and the second starts at 66, so they end
        // at 122 of 130 with a gap of 10. A wider gauge needs a new offset and a wider group.
        group.sizeDelta = new Vector2(130, 300);
        hud.slidersGroup = group;
        hud.playerO2Slider = Gauge("PlayerO2Slider", group, 0, O2Blue, "oxygen_crystal");
        hud.roverFuelSlider = Gauge("RoverFuelSlider", group, 66, FuelOrange, "mission-mars-inventory-fuel");

        // Minimap.
        var frame = UI.Image("MinimapFrame", canvas, Panel);
        frame.cornerRadius = 18; frame.borderWidth = 4; frame.borderColor = new Color(1, 1, 1, 0.85f);
        var fr = frame.rectTransform;
        fr.anchorMin = fr.anchorMax = new Vector2(1, 1);
        fr.pivot = new Vector2(1, 1);
        fr.sizeDelta = new Vector2(210, 210);
        // With the pivot in the top right corner, the frame's top edge lies 104 below the canvas
        // top and its bottom edge at 104 + 210 = 314.
        fr.anchoredPosition = new Vector2(-24, -104);
        frame.raycastTarget = false;
        var bg = UI.RawImage("MapGround", frame, MapTexture());
        bg.rectTransform.Stretch(6, 6, 6, 6);
        bg.raycastTarget = false;
        var layer = UI.Empty("Icons", frame);
        // The same insets as the ground picture, so icons and ground share one 198 by 198 area.
        // Changing one without the other would shift the icons against the map.
        layer.Stretch(6, 6, 6, 6);
        var map = frame.gameObject.AddComponent<Minimap>();
        map.WorldRadius = 170f;
        map.IconLayer = layer;
        map.Background = bg;
        // Must cover the same square as MapTexture paints, from -Size / 2 to Size / 2 on both
        // axes, or places on the map would no longer match the world.
        map.BackgroundWorldRect = new Rect(-SurfaceWorld.Size / 2f, -SurfaceWorld.Size / 2f, SurfaceWorld.Size, SurfaceWorld.Size);
        var marker = UI.Image("PlayerMarker", layer, SurfaceAssets.Sprite("mars-mission-current-mission"), Color.white);
        marker.raycastTarget = false;
        marker.At(0.5f, 0.5f, 0, 0, 26, 26);
        var nose = UI.Image("Nose", marker, Color.white);
        nose.raycastTarget = false;
        // A child of the marker, fixed to its top edge, so it turns with the marker and shows the
        // heading.
        nose.At(0.5f, 1f, 0, 4, 8, 12);
        map.TargetMarker = marker.rectTransform;
        map.EdgeArrow = SurfaceAssets.Sprite("surface-minimap-arrow");
        map.EdgeArrowSize = new Vector2(20, 18);
        // A goal icon in its larger current look still sits wholly inside the frame at the edge.
        map.BorderInset = 20;
        hud.miniMapController = map;
        hud.minimapObj = fr;

        // Buttons.
        hud.exitRoverButton = RoundButton("ExitRoverButton", canvas, new Color(0.95f, 0.45f, 0.15f), "surface-exit-rover");
        hud.exitRoverButton.At(1, 0, -110, 150, 140, 140);
        hud.fillFuelButton = RoundButton("FillFuelButton", canvas, FuelOrange, "mission-mars-inventory-fuel");
        hud.fillFuelButton.At(0.5f, 0.5f, 0, 0, 120, 120);
        // The pulse sits on the icon, not on the button itself. The child is found by the name
        // RoundButton gives it; if that name changes, the pulse is silently left out.
        hud.fillFuelButton.transform.Find("Icon")?.gameObject.AddComponent<Pulse>();

        // Debug read-outs, always hidden.
        var debug = UI.Empty("DebugPanel", canvas);
        debug.Stretch();
        hud.debugPanel = debug.gameObject;
        // The rows are 24 high and 24 apart, from -40 to -184, so the seven read-outs stack
        // without overlapping. They start with empty text.
        Label L(string n, float y) { var l = UI.Label(n, debug, "", 16, Color.white, Alignment.MiddleLeft); l.At(0, 1, 20, y, 420, 24); return l; }
        hud.debugText = L("DebugText", -40);
        hud.currentO2LevelText = L("CurrentO2LevelText", -64);
        hud.idleO2DepletionText = L("IdleO2DepletionText", -88);
        hud.moveO2DepletionText = L("MoveO2DepletionText", -112);
        hud.collectedH2OUnitsText = L("CollectedH2OUnitsText", -136);
        hud.currentHLevelText = L("CurrentHLevelText", -160);
        hud.collectedHUnitsText = L("CollectedHUnitsText", -184);

        // Must stay after the last assignment, since this is where the components above become
        // active.
        canvas.SetActive(true);
        return hud;
    }

    /// <summary>
    /// Builds one upright gauge: a panel, a track, a fill inside the track and an icon. The
    /// caller's x places it within the group, measured from the group's left edge.
    /// </summary>
    static HudGauge Gauge(string name, RectTransform group, float x, Color colour, string iconName)
    {
        var bg = UI.Image(name, group, Panel);
        bg.cornerRadius = 16; bg.borderWidth = 3; bg.borderColor = new Color(1, 1, 1, 0.8f);
        bg.raycastTarget = false;
        var r = bg.rectTransform;
        r.anchorMin = r.anchorMax = new Vector2(0, 0.5f);
        r.pivot = new Vector2(0, 0.5f);
        r.sizeDelta = new Vector2(56, 290);
        r.anchoredPosition = new Vector2(x, 0);
        var track = UI.Image("Track", bg, new Color(1, 1, 1, 0.15f));
        track.cornerRadius = 10; track.raycastTarget = false;
        // The inset of 62 keeps room for the icon, which leaves a track of 290 - 62 - 10 = 218
        // high, so one unit of the 100 is about 2.2 high.
        track.rectTransform.Stretch(10, 62, 10, 10);
        var fill = UI.Image("Fill", track, colour);
        fill.cornerRadius = 10; fill.raycastTarget = false;
        fill.type = ImageType.Filled; fill.fillMethod = FillMethod.Vertical; fill.fillOrigin = FillOrigin.Bottom;
        fill.rectTransform.Stretch();
        var icon = UI.Image("Icon", bg, SurfaceAssets.Sprite(iconName), Color.white);
        icon.raycastTarget = false;
        icon.At(0.5f, 0, 0, 30, 42, 42);
        var g = bg.gameObject.AddComponent<HudGauge>();
        g.fill = fill; g.icon = icon;
        g.maxValue = 100;
        return g;
    }

    /// <summary>
    /// Leaves placing and sizing to the caller. The icon keeps its 78 by 78 in both button sizes,
    /// and it ignores presses so that they reach the button.
    /// </summary>
    static Button RoundButton(string name, GameObject canvas, Color colour, string iconName)
    {
        var b = UI.Button(name, canvas, null, null, colour, null, 70);
        var img = b.GetComponent<Image>()!;
        img.borderWidth = 5; img.borderColor = Color.white;
        var icon = UI.Image("Icon", b, SurfaceAssets.Sprite(iconName), Color.white);
        icon.raycastTarget = false;
        icon.At(0.5f, 0.5f, 0, 0, 78, 78);
        return b;
    }

    /// <summary>
    /// Kept after the first build, because painting takes a height and a normal for each of 65536
    /// pixels. Later changes to the height field do not show in it.
    /// </summary>
    static Texture2D? mapTexture;

    /// <summary>The whole surface seen from above, for the minimap's ground: sand, darker slopes and hollows.</summary>
    static Texture2D MapTexture()
    {
        if (mapTexture != null) return mapTexture;
        const int n = 256;
        var f = SurfaceWorld.Field;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // World position of the pixel's centre, with the world's origin in the middle of
                // the map. With a Size of 512, for example, x = 0 would give -255 and x = 255
                // would give 255.
                float wx = (x + 0.5f) / n * SurfaceWorld.Size - SurfaceWorld.Size / 2f, wz = (y + 0.5f) / n * SurfaceWorld.Size - SurfaceWorld.Size / 2f;
                float h = f.Sample(wx, wz);
                var nrm = f.Normal(wx, wz);
                // Flat ground, whose normal points straight up, gets 0.75. Slopes facing +X or +Z
                // are lighter and the opposite ones darker; the limits keep steep ground from
                // turning black or glaring.
                float light = Math.Clamp(0.75f + nrm.X * 1.2f + nrm.Z * 0.8f, 0.4f, 1.1f);
                // Height 0 gives the middle colour; the blend reaches its dark end at -20 and its
                // light end at 20, and stays there beyond.
                var c = Color.Lerp(new Color(0.55f, 0.27f, 0.16f), new Color(0.9f, 0.6f, 0.38f), Math.Clamp(0.5f + h / 40f, 0, 1));
                // The product's alpha is dropped and 255 written instead, so the shading cannot
                // make the ground see-through.
                var (r, g, b, _) = (c * light).ToBytes();
                // Row 0 of the texture is its top: world +Z is up on the map.
                int k = ((n - 1 - y) * n + x) * 4;
                px[k] = r; px[k + 1] = g; px[k + 2] = b; px[k + 3] = 255;
            }
        return mapTexture = Texture2D.FromPixels("surface-minimap-ground", n, n, px);
    }
}

/// <summary>The surface's templates: the three collectibles, the flying icon and the low-oxygen warning.</summary>
public static class SurfaceTemplates
{
    /// <summary>
    /// Registers factories rather than finished objects. SurfaceDemo takes the oxygen template's
    /// presence as the sign that the surface is already registered, so that name has to stay among
    /// them.
    /// </summary>
    public static void Register(Engine engine)
    {
        var r = engine.Resources;
        r.RegisterTemplate(() => Collectible(InventoryConstants.OxygenPrefabName, (m, t) => m.OxygenCanisterModel(t), 1.3f), InventoryConstants.OxygenPrefabName);
        r.RegisterTemplate(() => Collectible(InventoryConstants.FuelPrefabName, (m, t) => m.FuelRockModel(t), 1.3f), InventoryConstants.FuelPrefabName);
        r.RegisterTemplate(() => Collectible(InventoryConstants.H2OCrystalPrefabName, (m, t) => m.IceCrystalModel(t), 1.6f), InventoryConstants.H2OCrystalPrefabName);
        r.RegisterTemplate(CollectedFeedback, OnMarsUIManager.CollectedFeedbackTemplate);
        r.RegisterTemplate(InventoryRow, InventoryUIPopupView.inventoryItemPrefabName);
        // Registered only when the name is free, so a warning template that is already there is
        // kept.
        if (!r.TemplateExists(OnMarsUIManager.LowOxygenTemplate)) r.RegisterTemplate(LowOxygenWarning, OnMarsUIManager.LowOxygenTemplate);
    }

    /// <summary>
    /// One set of models, made when the first collectible is built and shared by the three kinds.
    /// </summary>
    static SurfaceModels? shared;
    static SurfaceModels Models => shared ??= new SurfaceModels();

    /// <summary>
    /// Builds a root that carries the collider, with the model and the highlight ring as separate
    /// children. The radius sizes both the collider and the ring.
    /// </summary>
    static GameObject Collectible(string name, Action<SurfaceModels, Transform> model, float radius)
    {
        var root = new GameObject(name);
        var m = Models;
        var body = new GameObject("Model");
        body.transform.SetParent(root.transform, false);
        model(m, body.transform);
        // Spin overwrites the local rotation, so it goes on the model alone; the root keeps its
        // placed rotation and the ring stays still.
        body.AddComponent<Spin>();
        var col = root.AddComponent<SphereCollider>();
        // Raising the centre by 0.8 of the radius puts most of the sphere above the root: radius
        // 1.3 reaches from -0.26 to 2.34.
        col.radius = radius; col.center = new Vector3(0, radius * 0.8f, 0);
        var hl = new GameObject(InventoryItemView.highlightLocatorName);
        hl.transform.SetParent(root.transform, false);
        m.HighlightRing(hl.transform, radius + 0.8f);
        return root;
    }

    static GameObject CollectedFeedback()
    {
        // The second argument gives the object a RectTransform, on which the cast below depends.
        var go = new GameObject(OnMarsUIManager.CollectedFeedbackTemplate, true);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = new Vector2(80, 80);
        var img = go.AddComponent<Image>();
        img.raycastTarget = false;
        go.AddComponent<CollectedFeedbackUIView>().refImage = img;
        return go;
    }

    /// <summary>An inventory row: the picture left, the name, the count in a badge on the right.</summary>
    static GameObject InventoryRow()
    {
        var go = new GameObject(InventoryUIPopupView.inventoryItemPrefabName, true);
        ((RectTransform)go.transform).sizeDelta = new Vector2(700, 96);
        var bg = go.AddComponent<Image>();
        bg.color = new Color(1, 1, 1, 0.12f); bg.cornerRadius = 20; bg.raycastTarget = false;
        var le = go.AddComponent<LayoutElement>();
        // Minimum and preferred height both equal the row's own 96, so a layout group does not
        // squeeze rows when the list is long.
        le.preferredHeight = 96; le.minHeight = 96;
        var img = UI.Image(InventoryUIItemView.itemImageObjName, go, (Sprite?)null, Color.white);
        img.raycastTarget = false; img.preserveAspect = true;
        img.At(0, 0.5f, 24, 0, 72, 72);
        var name = MarsUi.Text(InventoryUIItemView.itemNameTextObjName, go.transform, "", 30, Color.white, MarsTemplates.BODY_FONT);
        var nl = name.GetComponent<Label>()!;
        // A long name shrinks from 30 down to 18 to fit the 700 - 112 - 140 = 448 between picture
        // and badge. With rich text off, tags in a name show as plain characters.
        nl.alignment = Alignment.MiddleLeft; nl.autoSize = true; nl.fontSizeMin = 18; nl.richText = false;
        nl.rectTransform.Stretch(112, 8, 140, 8);
        var badge = UI.Image("QuantityBadge", go, new Color(1f, 0.85f, 0.3f));
        badge.cornerRadius = 30; badge.raycastTarget = false;
        badge.At(1, 0.5f, -70, 0, 104, 60);
        // The count lies under the badge, not directly under the row, so a search among the row's
        // direct children would not find it.
        var q = MarsUi.Text(InventoryUIItemView.quantityTextObjName, badge.transform, "0", 32, new Color(0.2f, 0.1f, 0.05f), MarsTemplates.TITLE_FONT);
        var ql = q.GetComponent<Label>()!;
        ql.autoSize = true; ql.fontSizeMin = 16; ql.richText = false;
        ql.rectTransform.Stretch(6, 4, 6, 4);
        // Added last, when the picture, name and count it works with already exist under their
        // agreed names.
        go.AddComponent<InventoryUIItemView>();
        return go;
    }

    static GameObject LowOxygenWarning()
    {
        var go = new GameObject(OnMarsUIManager.LowOxygenTemplate, true);
        ((RectTransform)go.transform).Stretch();
        // One bar per screen edge, 36 thick and anchored to the middle of its edge. The length of
        // 4000 is meant to overshoot the canvas, so the bars meet in the corners.
        foreach (var (n, ax, ay, w, h) in new[] { ("Top", 0.5f, 1f, 4000f, 36f), ("Bottom", 0.5f, 0f, 4000f, 36f), ("Left", 0f, 0.5f, 36f, 4000f), ("Right", 1f, 0.5f, 36f, 4000f) })
        {
            var edge = UI.Image(n, go, new Color(0.82f, 0.18f, 0.04f, 0.85f));
            // The warning lies over the HUD, so its bars let presses through to the controls.
            edge.raycastTarget = false;
            edge.At(ax, ay, 0, 0, w, h);
        }
        go.AddComponent<Blink>();
        return go;
    }
}

/// <summary>Swells its object a little each time its gauge's value rises, so a child sees that what they did counted.</summary>
public sealed class PopOnChange : Behaviour
{
    /// <summary>
    /// Starting at -1 makes the first update count as a rise, so the bar pops once when it first
    /// appears, even at 0.
    /// </summary>
    float last = -1, pop;
    protected override void Update()
    {
        var g = GetComponent<HudGauge>();
        if (g == null) return;
        // Compares with the value at the last pop, so slow growth adds up: after a pop at 0.50,
        // 0.53 does nothing and 0.55 pops. The stored value never falls, so a gauge that drops
        // must pass its earlier peak before it pops again.
        if (g.value > last + 0.04f) { pop = 1; last = g.value; }
        // Fades from 1 to 0 in a quarter of a second of game time, while the scale returns from at
        // most 1.12 to 1.
        pop = MathF.Max(0, pop - Time.deltaTime * 4f);
        transform.localScale = new Vector3(1f + 0.12f * pop);
    }
}

/// <summary>Turns its object slowly about the vertical (collectibles catch the eye).</summary>
public sealed class Spin : Behaviour
{
    /// <summary>
    /// The angle comes from the clock, not from a running sum, so all spinning objects turn in
    /// step, one full turn in about 7.9 seconds.
    /// </summary>
    protected override void Update() => transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Time.time * 0.8f);
}

/// <summary>Fades its images in and out (the low-oxygen warning).</summary>
public sealed class Blink : Behaviour
{
    Image[] images = Array.Empty<Image>();
    /// <summary>
    /// Collected once, so images added to the object later are not faded.
    /// </summary>
    protected override void Start() => images = GetComponentsInChildren<Image>();
    protected override void Update()
    {
        // Swings between 0.35 and 0.85 about once a second, and never goes fully out. Unscaled
        // time keeps it blinking while game time is stopped.
        float a = 0.35f + 0.5f * (0.5f + 0.5f * MathF.Sin(Time.unscaledTime * 6f));
        foreach (var i in images) { var c = i.color; c.a = a; i.color = c; }
    }
}
