using System.Numerics;
using Platform;
using Quillo.Mars.Game;
using Quillo.Mars.Game.Landing;
using Quillo.Mars.Game.OrbitEnter;
using Quillo.Mars.Mission;

namespace Mars.Tests.Mission.Flight;

/// <summary>
/// Each flight played as a child plays it, from what the screen shows and with the on-screen pads only
/// (<see cref="ScreenPilot"/>), in the three window shapes: careful play wins, on the first try of an app run
/// (with the tutorial) and on the try after a failure; hands off or with one booster held down it is lost, within
/// a bounded time. The values the flights' templates chose for this are written beside them (FlightTemplates).
/// </summary>
[Collection("app")]
public class FlightPlayTests
{
    public enum Try { First, AfterAFailure }

    static readonly (string name, int w, int h)[] Shapes = [("phone", 1280, 576), ("tablet", 1024, 768), ("window", 1280, 720)];

    public static TheoryData<MarsGameState, string, PlayStyle> Table()
    {
        var d = new TheoryData<MarsGameState, string, PlayStyle>();
        foreach (var state in new[] { MarsGameState.NAVIGATE, MarsGameState.ENTER_ORBIT, MarsGameState.LANDING })
            foreach (var (shape, _, _) in Shapes)
                foreach (var style in Enum.GetValues<PlayStyle>())
                    d.Add(state, shape, style);
        return d;
    }

    /// <summary>The longest a lost try may take, from the start of its flight to its result popup.</summary>
    static float LossWithin(MarsGameState s) => s switch
    {
        MarsGameState.NAVIGATE => 64,      // the field's run is 60 to 62 s; careless play is lost well before
        MarsGameState.ENTER_ORBIT => 15,   // a craft that misses the ring leaves the view
        _ => 60,                           // the hands-off fall from the start height
    };

    static string Success(MarsGameState s) => s switch
    {
        MarsGameState.NAVIGATE => ReachMarsController.NavigationSuccessKey,
        MarsGameState.ENTER_ORBIT => ReachMarsController.EnterOrbitSuccessKey,
        _ => ReachMarsController.LandingSuccessKey,
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void A_flight_is_won_by_watching_and_lost_by_careless_play(MarsGameState state, string shape, PlayStyle style)
    {
        var (_, w, h) = Shapes.Single(s => s.name == shape);
        // Careful play is tried first in an app run (the tutorial) and, in a second run, after a hands-off failure.
        foreach (var attempt in style == PlayStyle.Careful ? new[] { Try.First, Try.AfterAFailure } : new[] { Try.AfterAFailure })
        {
            using var rig = new FlightRig(tutorials: attempt == Try.First, width: w, height: h);
            var pilot = new ScreenPilot(rig, style);
            if (attempt == Try.AfterAFailure && style == PlayStyle.Careful)
            {
                pilot.Style = PlayStyle.HandsOff;
                Play(rig, pilot, state, out _);
                Assert.False(rig.Results[^1].success, $"{state} {shape}: the hands-off try before was won");
                pilot.Style = PlayStyle.Careful;
            }
            float took = Play(rig, pilot, state, out var flightTook);
            var (success, message) = rig.Results[^1];
            string what = $"{state} in the {shape} shape, {style} on the {attempt} try: {message} after {took:0.#} s";
            if (style == PlayStyle.Careful)
            {
                Assert.True(success && message == Success(state), what);
                Assert.True(took <= 180, what);
            }
            else
            {
                Assert.False(success, what);
                Assert.True(flightTook <= LossWithin(state), what + $" ({flightTook:0.#} s of flight)");
            }
        }
    }

    /// <summary>
    /// What a child steers is in view in every shape, below the control centre's header (the top 30 % of the
    /// screen) and off the buttons: the orbit craft at its start; the lander all the way down, with the lane
    /// lines and the pad sign at their foot (or, low down, the pad itself) on screen too.
    /// </summary>
    [Theory]
    [InlineData("phone")]
    [InlineData("tablet")]
    [InlineData("window")]
    public void What_to_steer_is_in_view_below_the_header_in_every_shape(string shape)
    {
        var (_, w, h) = Shapes.Single(s => s.name == shape);
        bool InView(Vector3 p, float top = 0.7f) => p.Z > 0 && p.X > 0.03f * w && p.X < 0.97f * w && p.Y > 0.03f * h && p.Y < top * h;
        using (var rig = new FlightRig(width: w, height: h))
        {
            rig.SetUp(MarsGameState.ENTER_ORBIT);
            rig.H.RunFrames(1);
            var cam = rig.Segment<EnterOrbitHandler>().gameCamera!;
            var craft = OnScreen(cam, rig.Segment<EnterOrbitNavigator>().transform.position);
            Assert.True(InView(craft), $"{shape}: the craft starts at {craft}");
            var right = ((RectTransform)rig.H.Require("ButtonRight").transform).WorldRect;
            Assert.False(right.Contains(new Vector2(craft.X, craft.Y)), $"{shape}: the craft starts under the right button");
        }
        using (var rig = new FlightRig(width: w, height: h))
        {
            rig.SetUp(MarsGameState.LANDING);
            var lander = rig.Segment<Lander>();
            var cam = rig.Segment<Camera>();
            Assert.True(rig.RunUntil(() =>
            {
                var p = OnScreen(cam, lander.transform.position);
                Assert.True(InView(p), $"{shape}: the lander at {p} at height {lander.GetDistance():0}");
                if (lander.GetDistance() > 70)
                    Assert.True(rig.H.Find("PadSign") is { } sign && rig.E.GetSystem<IPointerTargets>()!.ScreenPointOf(sign) != null, $"{shape}: no pad sign at height {lander.GetDistance():0}");
                else if (lander.GetDistance() < 40)
                    Assert.True(InView(OnScreen(cam, lander.landingTranform!.position), 1f), $"{shape}: the pad is out of view at height {lander.GetDistance():0}");
                return rig.Results.Count > 0;
            }, 90), "no result");
        }
    }

    static Vector3 OnScreen(Camera cam, Vector3 world) => cam.WorldToScreenPoint(world);

    /// <summary>Sets the segment up (as Try again does) and plays it to its result popup; the seconds it took, and those from the flight's start.</summary>
    static float Play(FlightRig rig, ScreenPilot pilot, MarsGameState state, out float flightTook)
    {
        rig.SetUp(state);
        int before = rig.Results.Count;
        float start = Time.time;
        float flightStart = float.NaN;
        bool done = rig.RunUntil(() =>
        {
            pilot.Step();
            if (float.IsNaN(flightStart) && ShownFlying(rig)) flightStart = Time.time;
            return rig.Results.Count > before;
        }, 240);
        pilot.LetGo();
        Assert.True(done, $"{state}: no result in 240 s ({pilot.Style})");
        flightTook = Time.time - (float.IsNaN(flightStart) ? start : flightStart);
        return Time.time - start;
    }

    /// <summary>The flight's read-outs are up: its tutorial is over.</summary>
    static bool ShownFlying(FlightRig rig) =>
        rig.H.Find("VelocityPanel") != null || rig.H.Find("DistancePanel") != null || (rig.H.Find("HealthBar") != null && rig.H.Find("ThrustPanel") != null);
}
