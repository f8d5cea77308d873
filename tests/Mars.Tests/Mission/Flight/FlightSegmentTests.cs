/*
 * Plays the three flight segments (asteroid field, orbit entry, landing) through a FlightRig and
 * checks the first result reported, and for most runs the stored game state too. Each run follows
 * one path: build a rig, SetUp the state, then call RunUntil with a predicate that does the
 * playing and also tells whether a result has arrived. A win must store the next state, while a
 * loss must leave the stored one alone so the segment can be tried again. Wins and losses get a
 * rig each, disposed before the next is built, so no result carries over.
 */
using System.Numerics;
using Platform;
using Quillo.Mars.Game;
using Quillo.Mars.Game.Landing;
using Quillo.Mars.Game.Navigation;
using Quillo.Mars.Game.OrbitEnter;
using Quillo.Mars.Mission;

namespace Mars.Tests.Mission.Flight;

/// <summary>Each segment won and lost headless by the keys a child would press.</summary>
[Collection("app")]
public class FlightSegmentTests
{
    /// <summary>Any field: the seeds run from 1 to 24 (the rig's own default, 7, among them).</summary>
    public static TheoryData<int> Seeds() => new(Enumerable.Range(1, 24));

    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_asteroid_field_is_won_by_dodging_the_red_rocks_and_lost_by_flying_into_them(int seed)
    {
        using (var rig = new FlightRig(seed: seed))
        {
            rig.SetUp(MarsGameState.NAVIGATE);
            var host = rig.Segment<NavigationHandler>();
            // This pilot works from what is drawn on screen and touches only the on-screen
            // buttons, so a win here also shows that the field can be read by eye.
            var pilot = new ScreenPilot(rig, PlayStyle.Careful);
            Assert.True(rig.RunUntil(() => { pilot.Step(); return rig.Results.Count > 0; }, 75f), "no result");
            // Compared inside Assert.True rather than Assert.Equal so that a failure names the
            // seed and the health left.
            Assert.True(rig.Results[0] == (true, ReachMarsController.NavigationSuccessKey), $"seed {seed} health {host.Health}");
            // Winning alone is not enough: careful play must leave a margin of at least 40 health
            // on every seed.
            Assert.True(host.Health >= 40, $"seed {seed} health {host.Health}");
            Assert.Equal(MarsGameState.ENTER_ORBIT, FlightRig.Stored());
        }
        using (var rig = new FlightRig(seed: seed))
        {
            rig.SetUp(MarsGameState.NAVIGATE);
            var pilot = new FlightPilot(rig.H) { Careless = true };
            Assert.True(rig.RunUntil(() => { pilot.Step(); return rig.Results.Count > 0; }, 75f), "no result");
            Assert.True(rig.Results[0] == (false, ReachMarsController.NavigationFailKey), $"seed {seed} health {rig.Segment<NavigationHandler>().Health}");
            Assert.Equal(MarsGameState.NAVIGATE, FlightRig.Stored());
        }
    }

    [Fact]
    public void Orbit_entry_is_won_by_steering_onto_the_ring_and_detaching_and_lost_by_drifting_past_or_rushing()
    {
        using (var rig = new FlightRig())
        {
            rig.SetUp(MarsGameState.ENTER_ORBIT);
            var craft = rig.Segment<EnterOrbitNavigator>();
            // Zero lets the first tap through at once, since any running time is already past it.
            float nextTap = 0;
            bool detachSeen = false;
            Assert.True(rig.RunUntil(() =>
            {
                float now = Time.time;
                // Taps are spaced 0.6 s apart, so one at 2.0 bars the next until 2.6. Steering
                // ends at X 31 or on entering orbit, whichever comes first; further pushes would
                // only add speed, and the detach needs it low.
                if (!craft.EnteredMarsOrbit && craft.transform.position.X > 31 && now >= nextTap) { rig.E.Input.InjectKeyPress(Key.A); nextTap = now + 0.6f; }
                // The speed is compared squared: 280 is about 16.7 units a second. Over the ring
                // but faster than that, the loop waits instead of detaching.
                if (craft.EnteredMarsOrbit && rig.H.Find("ButtonDetach") != null && craft.SpeedSquared <= 280)
                {
                    detachSeen = true;
                    rig.E.Input.InjectKeyPress(Key.Space);
                }
                return rig.Results.Count > 0;
            }, 30f), "no result");
            // Ties the win to the detach key, so a success reported without any press would fail
            // here.
            Assert.True(detachSeen);
            Assert.Equal((true, ReachMarsController.EnterOrbitSuccessKey), rig.Results[0]);
            Assert.Equal(MarsGameState.LANDING, FlightRig.Stored());
            Assert.True(rig.Controller.PlayedDetachAnim);
        }
        using (var rig = new FlightRig())
        {
            rig.SetUp(MarsGameState.ENTER_ORBIT);
            // No key is pressed: the predicate only watches, and the craft must drift past by
            // itself.
            Assert.True(rig.RunUntil(() => rig.Results.Count > 0, 30f), "no result");
            Assert.Equal((false, ReachMarsController.EnterOrbitFailMissedTargetKey), rig.Results[0]);
            Assert.Equal(MarsGameState.ENTER_ORBIT, FlightRig.Stored());
            Assert.Null(rig.Controller.MissionGameObject!.GetComponentInChildren<TimelinePlayer>()); // no detach after a failure
        }
        using (var rig = new FlightRig())
        {
            rig.SetUp(MarsGameState.ENTER_ORBIT);
            var craft = rig.Segment<EnterOrbitNavigator>();
            rig.H.PressKey(Key.Space);                      // away from the ring a detach is no detach
            // A few frames give a wrongly accepted detach time to show up before the results are
            // checked.
            rig.H.RunFrames(5);
            Assert.Empty(rig.Results);
            // Over the ring too fast (a child who pushed and pushed): the detach fails as too fast.
            craft.transform.position = new Vector3(FlightTemplates.OrbitRadius, 8, 0);
            // A speed of 18 is 324 squared, clearly over the 280 limit.
            craft.Body!.velocity = new Vector3(0, 18, 0);
            // The press has to wait for this flag, because a detach before orbit is entered is
            // ignored, as shown above.
            Assert.True(rig.RunUntil(() => craft.EnteredMarsOrbit, 1f));
            // Checked again after the frames just run, since the craft may have slowed meanwhile
            // and the case would then prove nothing.
            Assert.True(craft.SpeedSquared > 280);
            rig.H.PressKey(Key.Space);
            Assert.True(rig.RunUntil(() => rig.Results.Count > 0, 5f), "no result");
            Assert.Equal((false, ReachMarsController.EnterOrbitFailTooFastKey), rig.Results[0]);
        }
    }

    [Fact]
    public void The_landing_is_won_by_steering_over_the_pad_and_slowing_down_and_lost_by_waiting_or_falling_fast()
    {
        using (var rig = new FlightRig())
        {
            rig.SetUp(MarsGameState.LANDING);
            var lander = rig.Segment<Lander>();
            var host = rig.Segment<LandingHandler>();
            var pilot = new FlightPilot(rig.H);
            Assert.True(rig.RunUntil(() => { pilot.Step(); return rig.Results.Count > 0; }, 150f), "no result");
            Assert.Equal((true, ReachMarsController.LandingSuccessKey), rig.Results[0]);
            Assert.True(lander.autoLanding);
            // The win must not use up the boosters: some fuel has to remain at touchdown.
            Assert.True(host.CurrentBoosterFuel > 0);
            Assert.Equal(MarsGameState.MARS_ONBOARDING, FlightRig.Stored());
        }
        using (var rig = new FlightRig())
        {
            rig.SetUp(MarsGameState.LANDING);
            // Without steering the lander misses the pad, and that reason is reported rather than
            // the fall speed.
            Assert.True(rig.RunUntil(() => rig.Results.Count > 0, 150f), "no result");
            Assert.Equal((false, ReachMarsController.LandingFailMissedTargetKey), rig.Results[0]);
        }
        using (var rig = new FlightRig())
        {
            rig.SetUp(MarsGameState.LANDING);
            var lander = rig.Segment<Lander>();
            var pilot = new FlightPilot(rig.H) { Careless = true };
            Assert.True(rig.RunUntil(() => { pilot.Step(); return rig.Results.Count > 0; }, 150f), "no result");
            Assert.Equal((false, ReachMarsController.LandingFailTooFastKey), rig.Results[0]);
            Assert.True(lander.LanderVelocity > 7);   // the read-out shows the real speed
        }
    }

    [Fact]
    public void Orbit_entry_is_won_with_the_on_screen_buttons_alone()
    {
        using var rig = new FlightRig();
        rig.SetUp(MarsGameState.ENTER_ORBIT);
        var craft = rig.Segment<EnterOrbitNavigator>();
        // Read only to count the touches that registered as a held left button; the count serves
        // the failure message.
        var pad = rig.Segment<Quillo.Mars.Game.Interaction.EnterOrbitInteractionHandler>();
        float nextTap = 0;
        int pressed = 0;
        Assert.True(rig.RunUntil(() =>
        {
            // The finger stays down for one whole frame so the pad can see it before the lift.
            // That frame runs inside the predicate, so the next tap is timed from after it.
            if (!craft.EnteredMarsOrbit && craft.transform.position.X > 31 && Time.time >= nextTap) { rig.Touch("ButtonLeft", 0, true); rig.H.RunFrames(1);pressed += pad.IsLeftButtonDown ? 1 : 0; rig.Touch("ButtonLeft", 0, false); nextTap = Time.time + 0.6f; }
            if (craft.EnteredMarsOrbit && rig.H.Find("ButtonDetach") != null && craft.SpeedSquared <= 280) { rig.Touch("ButtonDetach", 0, true); rig.H.RunFrames(1); rig.Touch("ButtonDetach", 0, false); }
            return rig.Results.Count > 0;
        }, 30f), "no result");
        // Position, squared speed and registered presses tell a touch that never arrived from a
        // craft that was steered badly.
        Assert.True(rig.Results[0] == (true, ReachMarsController.EnterOrbitSuccessKey), $"{rig.Results[0]} at {craft.transform.position} v2 {craft.SpeedSquared} pressed {pressed}");
    }
}
