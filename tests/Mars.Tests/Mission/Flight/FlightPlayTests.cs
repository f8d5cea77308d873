using Platform;
using Quillo.Mars.Game;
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
