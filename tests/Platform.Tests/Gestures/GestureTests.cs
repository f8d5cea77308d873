using System.Numerics;
using Platform;

namespace Platform.Tests.Gestures;

/// <summary>Recognisers fed scripted touch sequences directly, one frame per step at 30 frames a second, 96 dpi.</summary>
public class GestureTests
{
    const float Dt = 1f / 30f;

    /// <summary>One frame: each finger as (id, x, y), absent fingers are up; plus the desktop stand-ins.</summary>
    public sealed record Step((int id, float x, float y)[] Fingers, float Wheel = 0, float Twist = 0, bool Right = false);

    static Step F(params (int, float, float)[] fingers) => new(fingers);
    static Step Up => new(Array.Empty<(int, float, float)>());

    /// <summary>Turns finger positions into touches with phases, as the engine's input does.</summary>
    /// <summary>What a recogniser reported at one update.</summary>
    record Ev(GestureRecognizerState s, Vector2 Delta, Vector2 Velocity, float Scale);

    static List<Ev> Run(GestureRecognizer r, IEnumerable<Step> steps)
    {
        var log = new List<Ev>();
        r.StateUpdated += g => log.Add(new Ev(g.State, g.Delta, g.Velocity, (g as ScaleGestureRecognizer)?.ScaleMultiplier ?? 1f));
        var prev = new Dictionary<int, Vector2>();
        float time = 0;
        foreach (var s in steps.Append(Up))
        {
            var touches = new List<Touch>();
            foreach (var (id, x, y) in s.Fingers)
            {
                var p = new Vector2(x, y);
                touches.Add(new Touch { fingerId = id, position = p, phase = !prev.TryGetValue(id, out var q) ? TouchPhase.Began : q == p ? TouchPhase.Stationary : TouchPhase.Moved, deltaPosition = prev.TryGetValue(id, out var q2) ? p - q2 : default });
            }
            foreach (var (id, p) in prev)
                if (s.Fingers.All(f => f.id != id)) touches.Add(new Touch { fingerId = id, position = p, phase = TouchPhase.Ended });
            prev = s.Fingers.ToDictionary(f => f.id, f => new Vector2(f.x, f.y));
            time += Dt;
            r.Process(new GestureFrame(touches, Dt, time, s.Wheel, s.Twist, s.Right, new Vector2(400, 300), 96f));
        }
        return log;
    }

    static IEnumerable<Step> Drag(float fromX, float toX, int frames, float y = 300) =>
        Enumerable.Range(0, frames + 1).Select(i => F((0, fromX + (toX - fromX) * i / frames, y)));

    static string States(List<Ev> log) =>
        string.Join(",", log.Select(e => e.s.ToString()[0]).Aggregate(new List<char>(), (l, c) => { if (l.Count == 0 || l[^1] != c) l.Add(c); return l; }));

    public static TheoryData<string, Func<GestureRecognizer>, Step[], string> Sequences => new()
    {
        // P(ossible) never reported; B(egan), E(xecuting/Ended) by first letter, F(ailed).
        { "tap: press and release in place", () => new TapGestureRecognizer(), new[] { F((0, 100, 100)) }, "E" },
        { "tap: slight wobble still a tap", () => new TapGestureRecognizer(), new[] { F((0, 100, 100)), F((0, 105, 102)) }, "E" },
        { "tap: travel spoils it", () => new TapGestureRecognizer(), new[] { F((0, 100, 100)), F((0, 160, 100)) }, "F" },
        { "tap: held too long", () => new TapGestureRecognizer(), Enumerable.Repeat(F((0, 100, 100)), 30).ToArray(), "F" },
        { "tap: two fingers are not a one-finger tap", () => new TapGestureRecognizer(), new[] { F((0, 100, 100), (1, 200, 100)) }, "F" },
        { "pan: drag begins, executes, ends", () => new PanGestureRecognizer(), Drag(100, 200, 5).ToArray(), "B,E" },
        { "pan: below threshold nothing", () => new PanGestureRecognizer(), Drag(100, 103, 3).ToArray(), "" },
        { "pan: a second finger ends it", () => new PanGestureRecognizer(), Drag(100, 200, 5).Append(F((0, 200, 300), (1, 500, 300))).ToArray(), "B,E" },
        { "swipe: fast flick ends with velocity", () => new SwipeGestureRecognizer(), Drag(100, 600, 4).ToArray(), "E" },
        { "swipe: slow drag fails", () => new SwipeGestureRecognizer(), Drag(100, 200, 30).ToArray(), "F" },
        { "pinch: fingers apart", () => new ScaleGestureRecognizer(), Enumerable.Range(0, 6).Select(i => F((0, 300 - i * 20, 300), (1, 500 + i * 20, 300))).ToArray(), "B,E" },
        { "pinch: one finger never pinches", () => new ScaleGestureRecognizer(), Drag(100, 400, 5).ToArray(), "" },
        { "pinch: wheel stands in, ends when the wheel rests", () => new ScaleGestureRecognizer(), new[] { new Step(Array.Empty<(int, float, float)>(), Wheel: 1), new Step(Array.Empty<(int, float, float)>(), Wheel: 1) }.Concat(Enumerable.Repeat(Up, 10)).ToArray(), "B,E" },
        { "twist: fingers turn", () => new RotateGestureRecognizer(), Enumerable.Range(0, 6).Select(i => F((0, 400 - 100 * MathF.Cos(i * 0.1f), 300 - 100 * MathF.Sin(i * 0.1f)), (1, 400 + 100 * MathF.Cos(i * 0.1f), 300 + 100 * MathF.Sin(i * 0.1f)))).ToArray(), "B,E" },
        { "twist: fingers sliding together do not turn", () => new RotateGestureRecognizer(), Enumerable.Range(0, 6).Select(i => F((0, 300 + i * 10, 300), (1, 500 + i * 10, 300))).ToArray(), "" },
        { "twist: right drag stands in", () => new RotateGestureRecognizer(), new[] { new Step(Array.Empty<(int, float, float)>(), Twist: 5, Right: true), new Step(Array.Empty<(int, float, float)>(), Twist: 3, Right: true) }, "B,E" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Touch_sequences_give_the_expected_states(string _, Func<GestureRecognizer> make, Step[] steps, string expected)
    {
        var log = Run(make(), steps);
        Assert.Equal(expected, States(log));

    }

    [Fact]
    public void Pan_deltas_add_up_to_the_whole_travel_and_swipe_velocity_is_pixels_per_second()
    {
        var pan = new PanGestureRecognizer();
        var deltas = Run(pan, Drag(100, 400, 10)).Where(e => e.s == GestureRecognizerState.Executing).Sum(e => e.Delta.X);
        Assert.Equal(300f, deltas, 1f); // the step that crosses the threshold is reported too

        var swipe = new SwipeGestureRecognizer();
        var end = Run(swipe, Drag(100, 600, 5)).Single();
        Assert.Equal(500f / (5 * Dt), end.Velocity.X, 1f); // 3000 px/s
        Assert.True(end.Velocity.X > 2000f && MathF.Abs(end.Velocity.Y) < 1f);
    }

    [Fact]
    public void Pinch_scale_is_above_one_apart_below_together_and_twist_is_counter_clockwise_positive()
    {
        var apart = Run(new ScaleGestureRecognizer(), Enumerable.Range(0, 5).Select(i => F((0, 300 - i * 20, 300), (1, 500 + i * 20, 300))));
        Assert.All(apart.Where(e => e.s == GestureRecognizerState.Executing), e => Assert.True(e.Scale > 1f));
        var together = Run(new ScaleGestureRecognizer(), Enumerable.Range(0, 5).Select(i => F((0, 200 + i * 20, 300), (1, 600 - i * 20, 300))));
        var outs = together.Where(e => e.s == GestureRecognizerState.Executing).Select(e => e.Scale).ToList();
        Assert.NotEmpty(outs);
        Assert.All(outs, m => Assert.True(m < 1f));

        float total = 0;
        var twist = new RotateGestureRecognizer();
        twist.StateUpdated += g => { if (g.State == GestureRecognizerState.Executing) total += ((RotateGestureRecognizer)g).RotationRadiansDelta; };
        Run(twist, Enumerable.Range(0, 6).Select(i => F((0, 400 - 100 * MathF.Cos(i * 0.1f), 300 - 100 * MathF.Sin(i * 0.1f)), (1, 400 + 100 * MathF.Cos(i * 0.1f), 300 + 100 * MathF.Sin(i * 0.1f)))));
        Assert.Equal(0.5f, total, 3);
    }
}

/// <summary>Recognisers under one host: who may run together, who waits.</summary>
[Collection("engine")]
public class GestureHostTests : EngineTest
{
    static readonly Vector2 A = new(300, 300), B = new(500, 300);

    [Fact]
    public void A_running_pinch_stops_a_tap_and_a_pan_waits_for_it()
    {
        var host = GestureHost.Ensure();
        var pinch = new ScaleGestureRecognizer();
        var tap = new TapGestureRecognizer { MaximumNumberOfTouches = 2 };
        var pan = new PanGestureRecognizer { MaximumNumberOfTouches = 2, MinimumNumberOfTouches = 1 };
        pan.AddRequiredGestureRecognizerToFail(pinch);
        foreach (var r in new GestureRecognizer[] { pinch, tap, pan }) host.Add(r);
        var states = new List<string>();
        foreach (var r in new GestureRecognizer[] { pinch, tap, pan }) r.StateUpdated += g => states.Add(g.GetType().Name[..3] + g.State);

        E.Input.InjectPointer(0, A, true); E.Input.InjectPointer(1, B, true); H.Step();
        for (int i = 1; i <= 4; i++) { E.Input.InjectPointer(0, A - new Vector2(i * 25, 0), true); E.Input.InjectPointer(1, B + new Vector2(i * 25, 0), true); H.Step(); }
        E.Input.InjectPointer(0, A, false); E.Input.InjectPointer(1, B, false); H.Step(); H.Step();

        Assert.Contains("ScaBegan", states);
        Assert.DoesNotContain("TapEnded", states);
        Assert.DoesNotContain("PanBegan", states);
    }

    [Fact]
    public void A_disposed_recogniser_leaves_its_host_and_stays_quiet()
    {
        var host = GestureHost.Ensure();
        var tap = new TapGestureRecognizer();
        host.Add(tap);
        int taps = 0;
        tap.StateUpdated += _ => taps++;
        H.TapAt(A);
        Assert.Equal(1, taps);
        tap.Dispose();
        Assert.DoesNotContain(tap, host.Recognizers);
        H.TapAt(A);
        Assert.Equal(1, taps);
    }
}
