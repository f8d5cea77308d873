using System.Numerics;
using Platform;

namespace Platform.Tests.Rendering;

public sealed class ScriptStepParserTests
{
    [Fact]
    public void Gesture_hold_check_and_flow_steps_parse_with_their_numbers()
    {
        var steps = ScriptParser.Parse("""
            drag Globe Holder 120 -40
            swipe 640,360 -300 0 0.2
            pinch 640,360 1.5
            twist 10,20 -30 1
            wheel 5,6 -3
            hold W 2
            press BoostButton 1.5
            press 100,200 0.25
            keydown LeftShift
            keyup shift
            gate
            expect-text Title  Tap all the even numbers
            expect-pref MarsOldOrNewGlobe 2
            expect-pref AppVersion
            try tap ConfirmButton
            repeat 2
              repeat 3
                key Escape
              end
              wait 1
            end
            """);
        Assert.Equal(
            [ScriptStepKind.Drag, ScriptStepKind.Swipe, ScriptStepKind.Pinch, ScriptStepKind.Twist, ScriptStepKind.Wheel, ScriptStepKind.Hold,
             ScriptStepKind.Press, ScriptStepKind.Press, ScriptStepKind.KeyDown, ScriptStepKind.KeyUp, ScriptStepKind.Gate,
             ScriptStepKind.ExpectText, ScriptStepKind.ExpectPref, ScriptStepKind.ExpectPref, ScriptStepKind.Try, ScriptStepKind.Repeat],
            steps.Select(s => s.Kind));
        Assert.Equal(("Globe Holder", (Vector2?)null, new Vector2(120, -40), ScriptParser.DefaultDragSeconds), (steps[0].Argument, steps[0].At, steps[0].Move, steps[0].Seconds));
        Assert.Equal(((Vector2?)new Vector2(640, 360), new Vector2(-300, 0), 0.2f), (steps[1].At, steps[1].Move, steps[1].Seconds));
        Assert.Equal((1.5f, ScriptParser.DefaultTwoFingerSeconds), (steps[2].Amount, steps[2].Seconds));
        Assert.Equal(((Vector2?)new Vector2(10, 20), -30f, 1f), (steps[3].At, steps[3].Amount, steps[3].Seconds));
        Assert.Equal(-3f, steps[4].Amount);
        Assert.Equal((Key.W, 2f), (steps[5].KeyValue, steps[5].Seconds));
        Assert.Equal(("BoostButton", (Vector2?)null, 1.5f), (steps[6].Argument, steps[6].At, steps[6].Seconds));
        Assert.Equal((Vector2?)new Vector2(100, 200), steps[7].At);
        Assert.Equal((Key.LeftShift, Key.LeftShift), (steps[8].KeyValue, steps[9].KeyValue));
        Assert.Equal(("Title", "Tap all the even numbers"), (steps[11].Argument, steps[11].Value));
        Assert.Equal(("MarsOldOrNewGlobe", "2"), (steps[12].Argument, steps[12].Value));
        Assert.Null(steps[13].Value);
        Assert.Equal((ScriptStepKind.Tap, "ConfirmButton"), (steps[14].Inner!.Kind, steps[14].Inner!.Argument));
        var outer = steps[15];
        Assert.Equal((2f, 2), (outer.Amount, outer.Body.Count));
        Assert.Equal((ScriptStepKind.Repeat, 3f, ScriptStepKind.Key), (outer.Body[0].Kind, outer.Body[0].Amount, outer.Body[0].Body.Single().Kind));
        Assert.Equal(ScriptStepKind.Wait, outer.Body[1].Kind);
    }

    [Fact]
    public void A_missing_file_or_a_folder_is_reported_before_anything_runs()
    {
        var dir = Path.Combine(Path.GetTempPath(), "script-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Assert.Contains("no such script file", Assert.Throws<ScriptParseException>(() => ScriptRunner.Load(Path.Combine(dir, "nope.txt"))).Message);
            Assert.Contains("is a folder", Assert.Throws<ScriptParseException>(() => ScriptRunner.Load(dir)).Message);
        }
        finally { Directory.Delete(dir, true); }
    }
}

public sealed class ParentalGateReadingTests
{
    [Theory]
    [InlineData("12", 12)]
    [InlineData(" 7 ", 7)]
    [InlineData("１２", 12)]   // full-width, as CJK fonts set them
    [InlineData("١٢", 12)]    // Arabic-Indic
    [InlineData("१२", 12)]    // Devanagari
    [InlineData("十二", 12)]
    [InlineData("二十", 20)]
    [InlineData("二十八", 28)]
    [InlineData("十", 10)]
    [InlineData("7a", null)]
    [InlineData("", null)]
    [InlineData("Done", null)]
    public void Numbers_are_read_in_any_script_s_digits(string text, int? number) => Assert.Equal(number, ParentalGateSolver.ReadNumber(text));

    [Theory]
    [InlineData("Tap all the even numbers, then tap Done.", true)]
    [InlineData("Tap all the odd numbers, then tap Done.", false)]
    [InlineData("请点出所有的双数，然后点“完成”。", true)]
    [InlineData("偶数をぜんぶタップしてから「完了」をタップしてください。", true)]
    [InlineData("奇数をぜんぶタップしてください。", false)]
    [InlineData("Tryk på alle de lige tal, og tryk så på Færdig.", true)]
    [InlineData("Tryk på alle de ulige tal.", false)]
    [InlineData("Нажмите все чётные числа, а затем «Готово».", true)]
    [InlineData("Нажмите все нечётные числа.", false)]
    [InlineData("Trykk på alle partallene, og trykk så på Ferdig.", true)]
    [InlineData("Trykk på alle oddetallene.", false)]
    [InlineData("짝수를 모두 누른 다음 완료를 누르세요.", true)]
    [InlineData("홀수를 모두 누르세요.", false)]
    [InlineData("Tryck på alla jämna tal och sedan på Klar.", true)]
    [InlineData("Tryck på alla udda tal.", false)]
    [InlineData("Tap the seven stars.", null)]
    public void The_question_says_whether_the_even_or_the_odd_numbers_are_wanted(string question, bool? even) =>
        Assert.Equal(even, ParentalGateSolver.WantsEven(question));
}

/// <summary>What a window backend does to the raw input each frame: rewrites it from the real (idle) mouse and keyboard.</summary>
sealed class IdleWindowBackend : IBackend
{
    readonly NullAudioOutput audio = new();
    public IAudioOutput Audio => audio;
    public Vector2 Mouse = new(1, 1);
    public void PollInput(InputState input)
    {
        input.Raw.Pointers.Clear();
        input.Raw.KeysHeld.Clear();
        input.Raw.MousePosition = Mouse;
    }
    public void Render(Engine engine) { }
    public void OpenUrl(string url) { }
}

/// <summary>Counts, each frame, what the app sees of the keys and the pointer.</summary>
sealed class InputTally : Behaviour
{
    public int SpaceFrames, WFrames, PointerFrames;
    public readonly List<string> Events = new();
    protected internal override void Update()
    {
        if (Input.GetKey(Key.Space)) SpaceFrames++;
        if (Input.GetKey(Key.W)) WFrames++;
        if (Input.GetMouseButton(0)) PointerFrames++;
        if (Input.GetKeyDown(Key.Escape)) Events.Add("escape");
        if (Input.GetMouseButtonDown(0)) Events.Add("down");
    }
}

[Collection("engine")]
public sealed class ScriptStepRunnerTests : EngineTest
{
    readonly StringWriter log = new();
    InputTally tally = null!;

    void Boot(IBackend? backend = null)
    {
        Restart(o => o.Backend = backend);
        tally = new GameObject("Tally").AddComponent<InputTally>();
    }

    ScriptResult Run(string script) => new ScriptRunner(H, "t.txt", log).Run(ScriptParser.Parse(script, "t.txt"));

    [Fact]
    public void Held_keys_and_presses_last_their_time_even_where_the_backend_rewrites_input_every_frame()
    {
        var window = new IdleWindowBackend();
        Boot(window);
        var r = Run("hold Space 1\nkeydown W\nwait 0.5\nkeyup W\npress 100,100 1");
        Assert.True(r.Success, r.Message);
        Assert.InRange(tally.SpaceFrames, 30, 31);
        Assert.InRange(tally.WFrames, 15, 17);
        Assert.InRange(tally.PointerFrames, 30, 31);
        Assert.Equal(["down"], tally.Events);
        H.RunFrames(3); // the mouse stays where the script left it rather than jumping back to the idle real one
        Assert.Equal((new Vector2(100, 620), Vector2.Zero), (E.Input.mousePosition, E.Input.MouseDelta));
        window.Mouse = new Vector2(5, 5); // until the real mouse moves
        H.RunFrames(1);
        Assert.Equal(new Vector2(5, 5), E.Input.mousePosition);
    }

    [Fact]
    public void Try_goes_on_past_a_failing_step_and_repeat_runs_nested_blocks()
    {
        Boot();
        var r = Run("""
            repeat 2
              repeat 3
                key Escape
              end
              try expect Nowhere
            end
            try expect-pref Missing
            """);
        Assert.True(r.Success, r.Message);
        Assert.Equal(Enumerable.Repeat("escape", 6), tally.Events);
        Assert.Equal(9, r.StepsRun);
        Assert.Contains("skipped t.txt:5: try expect Nowhere: no active object named 'Nowhere'", log.ToString());
        Assert.Contains("skipped t.txt:7: try expect-pref Missing: no preference 'Missing' is stored", log.ToString());
        Assert.Contains("t.txt:1: repeat 2 (2 of 2)", log.ToString());
    }

    [Fact]
    public void Expect_pref_compares_the_stored_value_whatever_its_kind()
    {
        Boot();
        E.Prefs.SetInt("Count", 3);
        E.Prefs.SetFloat("Volume", 0.5f);
        E.Prefs.SetString("Name", "Mars rover");
        Assert.True(Run("expect-pref Count 3\nexpect-pref Volume 0.5\nexpect-pref Name Mars rover\nexpect-pref Name").Success);
        Assert.Equal("t.txt:1: expect-pref Count 4: preference 'Count' is \"3\", not \"4\".", Run("expect-pref Count 4").Message);
    }

    [Fact]
    public void Gesture_steps_reach_the_recognisers_through_the_input_path()
    {
        Boot(new IdleWindowBackend());
        var host = GestureHost.Ensure();
        var pan = new PanGestureRecognizer();
        var scale = new ScaleGestureRecognizer();
        var rotate = new RotateGestureRecognizer();
        foreach (var g in new GestureRecognizer[] { pan, scale, rotate }) host.Add(g);
        Vector2 panned = default; float zoom = 1, turned = 0;
        pan.StateUpdated += g => { if (g.State == GestureRecognizerState.Executing) panned += g.Delta; };
        scale.StateUpdated += g => { if (g.State == GestureRecognizerState.Executing) zoom *= scale.ScaleMultiplier; };
        rotate.StateUpdated += g => { if (g.State == GestureRecognizerState.Executing) turned += rotate.RotationRadiansDelta; };

        Assert.True(Run("drag 400,300 200 100").Success);
        Assert.True(panned.X > 150 && panned.Y < -70, $"panned {panned}"); // y down on screen is y down in the engine
        Assert.True(Run("pinch 640,360 2").Success);
        Assert.True(zoom > 1.5f, $"zoom {zoom}");
        zoom = 1;
        Vector2 wheelAt = default;
        scale.StateUpdated += g => { if (g.State == GestureRecognizerState.Began) wheelAt = g.Focus; };
        Assert.True(Run("wheel 600,200 -3\nwait 0.5").Success);
        Assert.True(zoom < 0.9f, $"wheel zoom {zoom}");
        Assert.Equal(new Vector2(600, 520), wheelAt); // where the script put the mouse, not where the window's mouse rests
        Assert.True(Run("twist 640,360 40").Success);
        Assert.InRange(turned * 180 / MathF.PI, 30, 41);
    }
}

[Collection("engine")]
public sealed class ScriptTargetTests : Platform.Tests.UITest
{
    readonly StringWriter log = new();
    ScriptResult Run(string script) => new ScriptRunner(H, "t.txt", log).Run(ScriptParser.Parse(script, "t.txt"));

    GameObject Popup(string name, int order, float w, float h, List<string> taps)
    {
        var canvas = UI.Canvas(name, order, new Vector2(1280, 720));
        var card = UI.Panel("Card", canvas, Color.white).At(0.5f, 0.5f, 0, 0, w, h);
        UI.Button("CloseButton", card, "x", () => taps.Add(name)).At(1f, 1f, -40, -40, 60, 60);
        UI.Label("Title", card, name + " <b>title</b>").At(0.5f, 1f, 0, -40, 400, 40);
        return canvas;
    }

    [Fact]
    public void Tap_takes_the_top_most_of_several_objects_and_a_parent_path_picks_one()
    {
        var taps = new List<string>();
        var help = Popup("HelpPopup", 20, 800, 500, taps);
        Popup("GatePopup", 10, 600, 400, taps);
        Assert.True(Run("tap CloseButton\ntap HelpPopup/Card/CloseButton").Success);
        Assert.Equal(["HelpPopup", "HelpPopup"], taps);
        Assert.Contains("'Card' is on top", Run("tap GatePopup/CloseButton").Message); // the gate's button lies under the help card
        help.SetActive(false);
        Assert.True(Run("tap GatePopup/CloseButton\nexpect-text GatePopup/Title GatePopup title").Success);
        Assert.Equal(["HelpPopup", "HelpPopup", "GatePopup"], taps);
        Assert.Contains("shows \"GatePopup title\", not \"Help\"", Run("expect-text Title Help").Message);
    }

    [Fact]
    public void Until_waits_while_an_overlay_covers_the_button()
    {
        var button = UI.Button("Go", Root, "Go").At(0.5f, 0.5f, 0, 0, 200, 80);
        var overlay = UI.Canvas("Overlay", 50, new Vector2(1280, 720));
        UI.Panel("Shade", overlay, Color.black).Stretch();
        EngineObject.Destroy(overlay, 1f);
        double t0 = E.Clock.UnscaledTime;
        var r = Run("expect Label\nuntil Go 3\ntap Go");
        Assert.False(r.Success); // the label under the overlay is not seen either
        Assert.Contains("'Shade' is on top", r.Message);
        r = Run("until Go 3\ntap Go");
        Assert.True(r.Success, r.Message);
        Assert.InRange(E.Clock.UnscaledTime - t0, 0.95, 1.2);
        button.interactable = false;
        Assert.Contains("not interactable", Run("until Go 0.2").Message);
        Assert.True(Run("expect Go").Success); // a disabled button is still seen
    }
}
