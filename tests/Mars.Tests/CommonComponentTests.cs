/*
 * Drives overlays, the AR warning, look-at behaviours, glow effects, curved sprites, text labels
 * and two-finger gestures frame by frame in an engine of their own. A test adds objects to the
 * bare scene named Fixture, steps the Harness, and reads the resulting component or material
 * values. CommonComponentTests builds its engine in the constructor, while the gesture tests
 * create a GestureFixture per case because screen size and dpi vary. Both classes are in the "app"
 * collection, so xUnit does not run them in parallel with each other; that matters because members
 * such as OverlayImageManager.Instance and GlowPrePass.PrePass are static.
 */
using System.Numerics;
using Morvantil.UI;
using Platform;
using Quillo;
using Quillo.Mars;
using Venzu.Common;

namespace Mars.Tests;

/// <summary>Overlays, the AR warning, the transform behaviours and the glow fade on a small fixture scene.</summary>
[Collection("app")]
public sealed class CommonComponentTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "mars-common-" + Guid.NewGuid().ToString("N"));
    readonly Engine engine;
    readonly Harness h;

    public CommonComponentTests()
    {
        engine = new Engine(new EngineOptions { DataDir = dir, InternetReachable = false });
        h = new Harness(engine);
        // The key overlay-a is what the manager asks for; the object name OverlayA is what h.Find
        // looks up. The template is a factory, so it can be asked for a new object after an
        // earlier one was removed.
        engine.Resources.RegisterTemplate(() => new GameObject("OverlayA", true, null), "overlay-a");
        engine.Resources.RegisterTemplate(() => new GameObject("OverlayB", true, null), "overlay-b");
        engine.Scenes.Register("Fixture", _ => { });
        engine.Scenes.LoadNow("Fixture");
    }

    /// <summary>
    /// The engine is disposed first so that it lets go of its files before the folder is deleted.
    /// </summary>
    public void Dispose() { engine.Dispose(); try { Directory.Delete(dir, true); } catch (IOException) { } }

    // ---------- overlays ----------

    [Fact]
    public void One_overlay_at_a_time_until_it_is_removed()
    {
        var m = new GameObject("OverlayImageManager").AddComponent<OverlayImageManager>();
        // A is up when B is asked for, so B is ignored; the third call asks for the one already
        // showing.
        m.ShowCustomOverlayScreenGameObjectFromResourcesInCanvas("overlay-a");
        m.ShowCustomOverlayScreenGameObjectFromResourcesInCanvas("overlay-b");
        m.ShowCustomOverlayScreenGameObjectFromResourcesInCanvas("overlay-a");
        h.RunFrames(1);
        Assert.NotNull(h.Find("OverlayA"));
        Assert.Null(h.Find("OverlayB"));
        Assert.Same(m.m_refCanvas, m.CurrentOverlay!.transform.parent);

        // The sibling is added behind the overlay, so the overlay is no longer the last child and
        // the move has something to do.
        new GameObject("Sibling").transform.SetParent(m.m_refCanvas, false);
        m.MoveOverlayImageToLastChildIndex();
        Assert.Equal(m.m_refCanvas!.childCount - 1, m.CurrentOverlay.transform.GetSiblingIndex());

        // The second call finds nothing to remove and must do no harm.
        m.RemoveOverlayImage();
        m.RemoveOverlayImage();
        h.RunFrames(1);
        Assert.Null(h.Find("OverlayA"));
        // A missing template leaves a log line and no current overlay, so the next request is not
        // blocked.
        m.ShowCustomOverlayScreenGameObjectFromResourcesInCanvas("missing-overlay");
        Assert.Null(m.CurrentOverlay);
        Assert.True(engine.Log.Contains("overlay template 'missing-overlay' is missing"));
        m.ShowCustomOverlayScreenGameObjectFromResourcesInCanvas("overlay-b");
        h.RunFrames(1);
        Assert.NotNull(h.Find("OverlayB"));

        // A later manager removes itself; the first keeps its overlay across a scene load.
        var later = new GameObject("OverlayImageManager2").AddComponent<OverlayImageManager>();
        engine.Scenes.LoadNow("Fixture");
        h.RunFrames(1);
        // The variable is never reassigned, so this holds only through an equality operator that
        // treats a destroyed component as null. Assert.Null would look at the reference itself and
        // fail.
        Assert.True(later == null);
        Assert.Same(m, OverlayImageManager.Instance);
        Assert.NotNull(h.Find("OverlayB"));
    }

    // ---------- AR warning ----------

    [Theory]
    [InlineData(4f)]
    [InlineData(1.5f)]
    public void The_AR_warning_counts_down_its_fill_and_closes_once_just_after_its_time(float seconds)
    {
        var go = new GameObject("ARWarning");
        var fill = go.AddComponent<Image>();
        fill.type = ImageType.Filled;
        var w = go.AddComponent<ARWarningHandler>();
        w.m_fMaxTimer = seconds;
        w.m_refTimerImage = fill;
        int closed = 0;
        w.OnWarningClosed += () => closed++;
        var fills = new List<float>();
        int frames = 0;
        // The cap of 1000 frames turns a warning that never closes into a failed assertion instead
        // of an endless loop.
        while (closed == 0 && frames < 1000) { h.RunFrames(1); frames++; fills.Add(fill.fillAmount); }
        Assert.Equal(1, closed);
        float elapsed = frames * h.FrameLength;
        // The close may come up to three frames late but not before the time is up.
        Assert.InRange(elapsed, seconds, seconds + 3 * h.FrameLength);
        // One frame takes FrameLength / seconds off the fill, so the first sample may have lost at
        // most one and a half such steps. The last sample has to be as near to zero.
        Assert.InRange(fills[0], 1f - 1.5f * h.FrameLength / seconds, 1f);
        Assert.InRange(fills[^1], 0f, 1.5f * h.FrameLength / seconds);
        // Each sample is paired with the one after it: the fill may stand still but never rise.
        Assert.True(fills.Zip(fills.Skip(1)).All(p => p.Second <= p.First));
        h.RunSeconds(1f);
        Assert.Equal(1, closed); // the routine ended; the handler stays for its subscriber to close

        // The second handler is closed by the button instead of the timer. The wait after the
        // click shows that the event is not raised again in that time.
        var second = new GameObject("ARWarning2").AddComponent<ARWarningHandler>();
        int okay = 0;
        second.OnWarningClosed += () => okay++;
        h.RunFrames(2);
        second.OnOkayClicked();
        Assert.Equal(1, okay);
        h.RunSeconds(seconds + 1f);
        Assert.Equal(1, okay);
    }

    [Fact]
    public void A_billboard_shows_the_camera_its_back_without_roll_and_a_look_at_faces_its_target()
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(3, 4, -5);
        var label = new GameObject("Label");
        // A roll of 40 degrees gives the billboard something to undo; Z has to be back at 0 below.
        label.transform.localEulerAngles = new Vector3(0, 0, 40);
        label.AddComponent<LookAtCamera>().StartLookAt(cam);
        var pointer = new GameObject("Pointer").AddComponent<LookAtTarget>();
        pointer.transform.position = new Vector3(0, 1, 0);
        pointer.StartLookAtTarget(cam.transform);
        h.RunFrames(2);
        var toCam = Vector3.Normalize(cam.transform.position - label.transform.position);
        // Both vectors have length 1, so the dot product is the cosine of the angle between them:
        // above 0.999 means within about 2.6 degrees. The minus sign tests the label's back, while
        // the pointer below is tested with its front.
        Assert.True(Vector3.Dot(-label.transform.forward, toCam) > 0.999f);
        Assert.Equal(0f, label.transform.localEulerAngles.Z, 3);
        var toCam2 = Vector3.Normalize(cam.transform.position - pointer.transform.position);
        Assert.True(Vector3.Dot(pointer.transform.forward, toCam2) > 0.999f);

        pointer.enabled = false;
        // toCam2 still holds the direction to the old camera position, so the same check passing
        // again means that the pointer did not turn.
        cam.transform.position = new Vector3(-8, 0, 0);
        h.RunFrames(2);
        Assert.True(Vector3.Dot(pointer.transform.forward, toCam2) > 0.999f); // disabled: it stays
    }

    // ---------- glow and pulses ----------

    [Fact]
    public void A_glow_fades_in_to_its_colour_then_out_to_opaque_black_and_rests_in_between()
    {
        var rock = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        var glow = rock.AddComponent<GlowObject>();
        glow.GlowColor = new Color(1f, 0.5f, 0f, 1f);
        h.RunFrames(1);
        Assert.False(glow.enabled); // already at its (transparent) target
        var mat = rock.GetComponent<MeshRenderer>()!.DrawMaterial!;
        Assert.Equal("True", mat.GetTag(GlowObject.GLOWABLE_TAG));

        glow.GlowObj(true);
        h.RunFrames(2);
        Assert.True(glow.enabled);
        // After two frames red is on its way between 0 and 1, which shows a fade and not a jump.
        Assert.InRange(glow.CurrentColor.r, 0.1f, 0.99f);
        Assert.True(h.RunUntil(() => !glow.enabled, 5f));
        // The comparison is exact, so the fade has to land on its target and not merely come near
        // it before the component switches itself off.
        Assert.Equal(glow.GlowColor, glow.CurrentColor);
        Assert.Equal(glow.GlowColor, mat.GetColor(GlowObject.GLOW_COLOR_PROPERTY));

        glow.GlowObj(false);
        Assert.True(h.RunUntil(() => !glow.enabled, 5f));
        // Alpha ends at 1, so a glow that has faded out differs from the transparent state that
        // the object started in.
        Assert.Equal(new Color(0, 0, 0, 1), mat.GetColor(GlowObject.GLOW_COLOR_PROPERTY));
    }

    [Fact]
    public void The_glow_camera_draws_into_shared_textures_only_what_glows()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var composite = GlowPrePass.AddGlowTo(cam);
        var glowCam = cam.transform.Find("GlowCamera")!.gameObject.GetComponent<Camera>()!;
        Assert.Same(GlowPrePass.PrePass, glowCam.targetTexture);
        Assert.Equal((1280, 720, 24), (GlowPrePass.PrePass!.width, GlowPrePass.PrePass.height, GlowPrePass.PrePass.depth));
        // The blurred texture has half the width and half the height of the first, 1280 / 2 and
        // 720 / 2, and no depth buffer.
        Assert.Equal((640, 360, 0), (GlowPrePass.Blurred!.width, GlowPrePass.Blurred.height, GlowPrePass.Blurred.depth));
        Assert.Same(GlowPrePass.Blurred, Shader.GetGlobalTexture(GlowPrePass.BLURRED_TEXTURE));
        Assert.Equal("Hidden/GlowReplace", glowCam.ReplacementShader!.name);
        // A plain lit material is left out, while the rock's material is accepted once its
        // GlowObject has run for a frame.
        Assert.False(glowCam.DrawsWithReplacement(Material.Lit(Color.white)));
        var rock = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        rock.AddComponent<GlowObject>();
        h.RunFrames(1);
        Assert.True(glowCam.DrawsWithReplacement(rock.GetComponent<MeshRenderer>()!.DrawMaterial));
        Assert.Equal(2f, composite.Intensity);
    }

    [Fact]
    public void The_shield_pulses_between_its_low_and_high_glow()
    {
        var shield = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        var pulse = shield.AddComponent<ShieldShaderGlow>();
        pulse.MinGlowVal = 1f; pulse.MaxGlowVal = 3f; pulse.Speed = 2f;
        var seen = new List<float>();
        // The value is sampled after each frame, so an index in the list times FrameLength gives
        // the time, to within a frame.
        for (int i = 0; i < 60; i++) { h.RunFrames(1); seen.Add(shield.GetComponent<MeshRenderer>()!.DrawMaterial!.GetFloat("_Strength")); }
        Assert.All(seen, v => Assert.InRange(v, 1f, 3f));
        // The frame that reaches the top also starts the fall, so the peak is one step short of it.
        float step = (pulse.MaxGlowVal - pulse.MinGlowVal) * pulse.Speed * h.FrameLength;
        Assert.InRange(seen.Max(), 3f - step - 1e-3f, 3f);
        Assert.Equal(1f, seen.Min(), 3);
        // IndexOf returns the first peak, so later pulses within the 60 frames do not matter.
        int peak = seen.IndexOf(seen.Max());
        Assert.InRange(peak * h.FrameLength, 0.4f, 0.6f); // rising takes 1 / Speed seconds
    }

    [Fact]
    public void A_curved_sprite_writes_its_settings_into_its_own_material()
    {
        var parent = new GameObject("Card");
        parent.transform.position = new Vector3(2, 3, 0);
        var s = ProceduralSprite.InstantiateCurvedSprite("Corner", parent.transform, 0.25f);
        var sprite = s.AttachedRenderer!.sprite!;
        // Three pixels at 3 pixels per unit make a sprite one unit wide and high.
        Assert.Equal((3, 3, 3f), (sprite.texture.width, sprite.texture.height, sprite.pixelsPerUnit));
        Assert.Equal(parent.transform.position, s.transform.position);
        var m = s.PropertyBlock!;
        // The values follow the order of the names below. The one radius given, 0.25, is written
        // to all four corners.
        Assert.Equal(new[] { 1f, 1f, 1f, 0.25f, 0.25f, 0.25f, 0.25f, 0f, 1f },
            new[] { "_SizeX", "_SizeY", "_Thickness", "_CurveTL", "_CurveTR", "_CurveBL", "_CurveBR", "_FillAnchor", "_FillAmount" }.Select(m.GetFloat));

        s.SetCurve(0.1f, 0.2f, 0.3f, 0.4f);
        Assert.Equal(0.25f, m.GetFloat("_CurveTR")); // set, not applied
        // The settings replace the pending curve as well: the top right corner becomes 0, the
        // default of the new settings, and not the 0.2 given to SetCurve.
        s.ApplySettings(new ProceduralSprite.ProceduralSpriteSettings { sizeX = 2, fillAmount = 0.5f });
        Assert.Equal((2f, 0f, 0.5f), (m.GetFloat("_SizeX"), m.GetFloat("_CurveTR"), m.GetFloat("_FillAmount")));
        // Null settings change nothing, so the size stays at 2.
        s.ApplySettings(null);
        Assert.Equal(2f, m.GetFloat("_SizeX"));
        // A second sprite needs its own block, or changing one sprite's settings would change the
        // other.
        Assert.NotSame(m, ProceduralSprite.InstantiateCurvedSprite("Other", 0f).PropertyBlock);
    }

    [Fact]
    public void Expandable_text_writes_one_text_and_size_into_every_label_under_it()
    {
        var root = new GameObject("Dialogue", true, null);
        var e = root.AddComponent<ExpandableTextUI>();
        var a = UI.Label("A", root.transform, "", 20, Color.white, Alignment.MiddleCenter, "MikadoBold");
        e.text = "Hello"; // labels added after creation are found when there were none
        // B is a child of A, so it does lie under the root, but it arrives after A has been found.
        var b = UI.Label("B", a.transform, "", 20, Color.white, Alignment.MiddleCenter, "MikadoBold");
        Assert.Equal("Hello", a.text);
        e.fontSize = 31;
        Assert.Equal(31f, a.fontSize);
        Assert.Equal("Hello", e.text);
        // The later size change does not search for labels again, so B never receives the text.
        Assert.Equal("", b.text);
    }
}

/// <summary>Two-finger gestures and the following UI element, on screens of a chosen size and dpi.</summary>
[Collection("app")]
public sealed class GestureTests
{
    /// <summary>
    /// An engine and harness on a screen of the given size and dpi. The test that creates one
    /// disposes it, which also deletes its data folder.
    /// </summary>
    sealed class GestureFixture : IDisposable
    {
        readonly string dir = Path.Combine(Path.GetTempPath(), "mars-gesture-" + Guid.NewGuid().ToString("N"));
        readonly Engine engine;
        public readonly Harness h;

        public GestureFixture(int w, int hgt, float dpi)
        {
            engine = new Engine(new EngineOptions { DataDir = dir, InternetReachable = false, ScreenWidth = w, ScreenHeight = hgt, Dpi = dpi });
            h = new Harness(engine);
            engine.Scenes.Register("Fixture", _ => { });
            engine.Scenes.LoadNow("Fixture");
        }

        /// <summary>
        /// Sets the positions of pointers 0 and 1. Tests run one frame after each call, so the
        /// movement a component sees is the difference between two successive calls.
        /// </summary>
        public void Fingers(Vector2 a, Vector2 b) => engine.Input.Inject(r => { r.Pointers[0] = a; r.Pointers[1] = b; });

        public void Dispose() { engine.Dispose(); try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    // ---------- two-finger gestures ----------

    // Fingers start (x0, 100) and (x0 + apart, 100) and move by (dx0, dx1).
    [Theory]
    [InlineData(96f, 200f, 10f, 10f, 0f)]      // 200 px at 96 dpi: 550 dpi-scaled, too far apart
    [InlineData(264f, 200f, 10f, 20f, -1.5f)]  // mean movement 15 × -0.1
    [InlineData(264f, 200f, 10f, -10f, 0f)]    // opposite directions
    [InlineData(264f, 300f, 10f, 10f, 0f)]     // exactly 300: not below
    [InlineData(528f, 500f, -10f, -10f, 1f)]   // 250 scaled
    [InlineData(0f, 100f, 10f, 10f, -1f)]      // no dpi reported: 96, 275 scaled
    [InlineData(0f, 120f, 10f, 10f, 0f)]       // 330 scaled
    public void A_twist_turns_only_with_close_fingers_moving_the_same_way(float dpi, float apart, float dx0, float dx1, float degrees)
    {
        // The finger distance is scaled as pixels × 264 / dpi and has to be below 300. At 96 dpi,
        // 200 pixels give 550 and nothing turns; at 528 dpi, 500 pixels give 250 and it does. A
        // dpi of 0 counts as 96.
        using var t = new GestureFixture(1280, 720, dpi);
        var go = new GameObject("Globe");
        go.AddComponent<RotateObject>();
        go.transform.localEulerAngles = new Vector3(10, 30, 0);
        var a = new Vector2(400, 100); var b = new Vector2(400 + apart, 100);
        // The first frame only puts the fingers down; the twist comes from the move in the second.
        t.Fingers(a, b); t.h.RunFrames(1);
        t.Fingers(a + new Vector2(dx0, 0), b + new Vector2(dx1, 0)); t.h.RunFrames(1);
        var e = go.transform.localEulerAngles;
        // Repeat brings the expected angle into the range from 0 up to 360, as in 30 - 1.5 = 28.5.
        // The X angle must stay as it was, since a twist turns the object about Y alone.
        Assert.Equal(Mathf.Repeat(30 + degrees, 360), e.Y, 2);
        Assert.Equal(10f, e.X, 2);
    }

    [Fact]
    public void A_pinch_scales_by_the_change_of_distance_and_never_below_a_tenth()
    {
        using var t = new GestureFixture(1280, 720, 96f);
        var go = new GameObject("Model");
        go.AddComponent<ScaleObject>();
        t.Fingers(new Vector2(300, 300), new Vector2(500, 300)); t.h.RunFrames(1); // the second finger begins: distance 200
        // The change of distance in pixels times 0.01 is added to the scale, not multiplied into
        // it: 1 + 50 × 0.01 = 1.5.
        t.Fingers(new Vector2(300, 300), new Vector2(550, 300)); t.h.RunFrames(1); // +50 → +0.5
        Assert.Equal(1.5f, go.transform.localScale.X, 4);
        t.Fingers(new Vector2(300, 300), new Vector2(550, 300)); t.h.RunFrames(1); // no movement: nothing
        Assert.Equal(1.5f, go.transform.localScale.Y, 4);
        // 1.5 - 2.4 is -0.9, which would turn the model inside out; all three axes stop at 0.1
        // instead.
        t.Fingers(new Vector2(300, 300), new Vector2(310, 300)); t.h.RunFrames(1); // -240 → 1.5 - 2.4
        Assert.Equal(new Vector3(0.1f), go.transform.localScale);
    }

    // ---------- following and billboards ----------

    static GameObject MarsUiCanvas() => Quillo.Common.MarsUi.Canvas("HUD", 0);

    [Fact]
    public void A_UI_element_follows_its_object_in_2048_unit_canvas_coordinates()
    {
        // A portrait screen, so its longer side of 1920 pixels is the height.
        using var t = new GestureFixture(1080, 1920, 96f);
        var cam = new GameObject("Cam").AddComponent<Camera>();
        var target = new GameObject("Fuel");
        target.transform.position = new Vector3(1, 2, 10);
        var canvas = MarsUiCanvas();
        var rt = (RectTransform)UI.Panel("FuelButton", canvas, Color.white, 0).transform;
        var follow = rt.gameObject.AddComponent<UIToFollow3DObject>();
        follow.Init(target, cam, null);
        t.h.RunFrames(1);
        var p = cam.WorldToScreenPoint(target.transform.position);
        // The 2048 canvas units span the 1920 pixels of height, and the width uses the same
        // factor: pixel 540 lands at 540 × 2048 / 1920 = 576.
        Assert.Equal(p.X * 2048f / 1920f, rt.anchoredPosition.X, 2);
        Assert.Equal(p.Y * 2048f / 1920f, rt.anchoredPosition.Y, 2);
    }
}
