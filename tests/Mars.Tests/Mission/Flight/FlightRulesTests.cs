/*
 * Tests what must hold around a flight however it is played: which results are accepted, what a
 * replay or a skip does, and how the pads, tutorials and camera helpers behave. Most tests build a
 * FlightRig, call SetUp for a state, then place the craft or call the handler directly to reach
 * the case quickly. The rig's Reports list fills when a flight's outcome is reported, and Results
 * when its popup is asked for, which can be later. Simulated time moves only when the harness
 * runs, so the effects of a step show after some frames have been run.
 */
using System.Numerics;
using Platform;
using Quillo.Mars.Game;
using Quillo.Mars.Game.Interaction;
using Quillo.Mars.Game.Landing;
using Quillo.Mars.Game.Navigation;
using Quillo.Mars.Game.OrbitEnter;
using Quillo.Mars.Mission;

namespace Mars.Tests.Mission.Flight;

/// <summary>The rules around the segments: one result, skip and replay, frame-rate independence, the pads, the tutorials.</summary>
[Collection("app")]
public class FlightRulesTests
{
    /// <summary>
    /// In both strings F is a failure and S a success: the first string is what is offered in
    /// order, the second what the latch should let through.
    /// </summary>
    [Theory]
    [InlineData("F", "F")]
    [InlineData("FS", "FS")]       // a skip from the failure popup
    [InlineData("FSS", "FS")]
    [InlineData("FF", "F")]
    [InlineData("SF", "S")]
    [InlineData("SS", "S")]
    [InlineData("FSF", "FS")]
    public void One_result_per_flight_one_failure_then_one_success_never_two(string offered, string taken)
    {
        var latch = new FlightResultLatch();
        // The filter calls TryTake once for each letter, in order, and keeps the accepted ones.
        // For "FSF" the failure is taken, the success after it is taken, and the last failure is
        // refused, which leaves "FS".
        var got = string.Concat(offered.Where(c => latch.TryTake(c == 'S')));
        Assert.Equal(taken, got);
    }

    [Fact]
    public void A_skip_after_a_failure_advances_once_and_a_replay_builds_a_fresh_segment()
    {
        using var rig = new FlightRig();
        rig.SetUp(MarsGameState.NAVIGATE);
        var first = rig.Controller.MissionGameObject;
        // 150 is more than the full health of 100, so one blow ends the flight.
        rig.Segment<NavigationHandler>().DamageNavigator(150);
        Assert.True(rig.RunUntil(() => rig.Results.Count == 1, 3));
        Assert.Equal((false, ReachMarsController.NavigationFailKey), rig.Results[0]);

        // The failure popup's replay sets the same state up again from scratch.
        rig.SetUp(MarsGameState.NAVIGATE);
        rig.H.RunFrames(1);
        // The variable still holds its reference; the platform's equality reports a destroyed
        // object as null. The frame run just before is needed because destruction waits for the
        // end of the frame.
        Assert.True(first == null);
        var host = rig.Segment<NavigationHandler>();
        Assert.Equal(100, host.Health);
        host.DamageNavigator(150);
        Assert.True(rig.RunUntil(() => rig.Results.Count == 2, 3));

        // A failure has been taken for this try, so the first skip adds the one success allowed
        // after it and the second is refused. That makes three results: two failures and one
        // success.
        rig.Controller.OnClickSkipMission();
        rig.Controller.OnClickSkipMission();
        Assert.True(rig.RunUntil(() => rig.Results.Count == 3, 5));
        rig.H.RunSeconds(3);
        Assert.Equal(3, rig.Results.Count);
        Assert.Equal((true, ReachMarsController.NavigationSuccessKey), rig.Results[2]);
        Assert.Equal(MarsGameState.ENTER_ORBIT, FlightRig.Stored());   // advanced once
        // A late success straight from the handler must also be refused, so the reports stay at
        // three.
        host.OnMissionOver(true, "", ReachMarsController.NavigationSuccessKey, true);
        rig.H.RunSeconds(3);
        Assert.Equal(3, rig.Reports.Count);
    }

    /// <summary>
    /// Try again builds the segment afresh: the tenth try of a left-alone flight ends as the first did, at the
    /// same moment (one seed draws every try alike). The previous try's objects, destroyed only at the end of
    /// the frame the replay is set up in, must not be taken for the new try's (its camera was, and the view
    /// test of every replay ran against a destroyed camera: no result ever came).
    /// </summary>
    [Theory]
    [InlineData(MarsGameState.NAVIGATE)]
    [InlineData(MarsGameState.ENTER_ORBIT)]
    [InlineData(MarsGameState.LANDING)]
    public void Every_try_again_plays_as_the_first_try(MarsGameState state)
    {
        using var rig = new FlightRig();
        var tries = new List<(string message, float seconds)>();
        for (int i = 0; i < 10; i++)
        {
            rig.SetUp(state);
            float start = Time.time;
            int n = rig.Results.Count;
            Assert.True(rig.RunUntil(() => rig.Results.Count > n, 120f), $"try {i + 1} of {state}: no result");
            tries.Add((rig.Results[^1].message, Time.time - start));
            Assert.Equal(tries[0].message, tries[i].message);
            // 0.1 s is three frames at the rig's default 30 a second, which leaves room for
            // rounding of the clock but not for a different course.
            Assert.True(MathF.Abs(tries[0].seconds - tries[i].seconds) < 0.1f, $"try {i + 1} took {tries[i].seconds} s, the first {tries[0].seconds} s");
        }
    }

    [Fact]
    public void After_an_orbit_result_space_does_nothing_and_a_failure_plays_no_detach()
    {
        using var rig = new FlightRig();
        rig.SetUp(MarsGameState.ENTER_ORBIT);
        var craft = rig.Segment<EnterOrbitNavigator>();
        var host = rig.Segment<EnterOrbitHandler>();
        craft.transform.position = new Vector3(FlightTemplates.OrbitRadius, 8, 0);
        // At 18 the craft is too fast to detach; the successful entry in the next test uses 10.
        craft.Body!.velocity = new Vector3(0, 18, 0);
        Assert.True(rig.RunUntil(() => craft.EnteredMarsOrbit, 1));
        rig.H.PressKey(Key.Space);
        Assert.True(rig.RunUntil(() => rig.Results.Count == 1, 3));
        Assert.Equal(ReachMarsController.EnterOrbitFailTooFastKey, rig.Results[0].message);
        Assert.False(host.DetachPromptPending);
        // At rest the craft would meet the speed limit, so this second press can only be ignored
        // because the result is already in.
        craft.Body!.velocity = Vector3.Zero;
        rig.H.PressKey(Key.Space);
        rig.H.RunSeconds(3);
        Assert.Single(rig.Reports);
        Assert.Equal(MarsGameState.ENTER_ORBIT, FlightRig.Stored());
        Assert.False(rig.Controller.PlayedDetachAnim);
    }

    [Fact]
    public void A_successful_orbit_entry_saves_the_landing_then_plays_the_detach_timeline_before_the_popup()
    {
        using var rig = new FlightRig();
        rig.SetUp(MarsGameState.ENTER_ORBIT);
        var craft = rig.Segment<EnterOrbitNavigator>();
        rig.H.RunFrames(2);                         // the start's pushes are in
        craft.transform.position = new Vector3(FlightTemplates.OrbitRadius, 8, 0);
        craft.Body!.velocity = new Vector3(0, 10, 0);
        Assert.True(rig.RunUntil(() => craft.EnteredMarsOrbit, 1));
        rig.H.PressKey(Key.Space);
        // The report comes before the popup, so the saved state can be checked while the detach
        // sequence is still to come.
        Assert.True(rig.RunUntil(() => rig.Reports.Count == 1, 1));
        Assert.True(rig.Reports[0].success, rig.Reports[0].message);
        Assert.Equal(MarsGameState.LANDING, FlightRig.Stored());   // saved before the sequence
        float start = Time.time;
        // The timeline sits under the controller's mission object, which may be missing for a
        // moment while the segment is exchanged, hence the null test.
        Assert.True(rig.RunUntil(() => rig.Controller.MissionGameObject != null && rig.Controller.MissionGameObject.GetComponentInChildren<TimelinePlayer>() != null, 2));
        var timeline = rig.Controller.MissionGameObject!.GetComponentInChildren<TimelinePlayer>()!;
        Assert.True(rig.RunUntil(() => rig.Results.Count == 1, 20));
        Assert.False(timeline.isPlaying);
        // The popup may not come before the whole timeline has run, with 0.7 s allowed for twice
        // on top of its length.
        Assert.True(Time.time - start >= 0.7f + FlightTemplates.DetachLength + 0.7f);
        Assert.Equal((true, ReachMarsController.EnterOrbitSuccessKey), rig.Results[0]);
    }

    [Fact]
    public void A_skipped_landing_freezes_the_lander_and_its_later_touchdown_counts_for_nothing()
    {
        using var rig = new FlightRig();
        rig.SetUp(MarsGameState.LANDING);
        var lander = rig.Segment<Lander>();
        // Two seconds of falling give the lander some speed, so standing still afterwards shows
        // that the skip stopped it.
        rig.H.RunSeconds(2);
        rig.Controller.OnClickSkipMission();
        Assert.True(rig.RunUntil(() => rig.Results.Count == 1, 3));
        var at = lander.transform.position;
        rig.H.RunSeconds(5);
        Assert.Equal(at, lander.transform.position);
        lander.transform.position = new Vector3(30, 2.6f, 0);   // even dropped on the ground
        rig.H.RunSeconds(3);
        // The one report is the skip's own; a touchdown that counted would have added a second.
        Assert.Single(rig.Reports);
        Assert.Equal(MarsGameState.MARS_ONBOARDING, FlightRig.Stored());
    }

    [Fact]
    public void A_slow_touch_of_the_pad_off_its_middle_is_a_missed_target_with_the_real_speed_shown()
    {
        using var rig = new FlightRig();
        rig.SetUp(MarsGameState.LANDING);
        var lander = rig.Segment<Lander>();
        // Low and slow, its middle 7 off the pad's (outside the automatic landing's 6): a foot lands on the edge.
        lander.Body!.position = new Vector3(7.5f, 6, 0);
        lander.Body.velocity = new Vector3(0, -3, 0);
        Assert.True(rig.RunUntil(() => rig.Results.Count == 1, 10));
        Assert.Equal((false, ReachMarsController.LandingFailMissedTargetKey), rig.Results[0]);
        // These two checks rule out the other explanations: the automatic landing did not take
        // over, and the touch was not too fast.
        Assert.False(lander.autoLanding);
        Assert.True(lander.LanderVelocity <= 7);
        Assert.Equal(FlightFormat.Number(lander.LanderVelocity), rig.Segment<LandingHandler>().landerVelocityText!.text);
    }

    [Theory]
    [InlineData(MarsGameState.NAVIGATE)]
    [InlineData(MarsGameState.LANDING)]
    public void A_held_booster_moves_the_craft_the_same_at_30_and_60_frames_a_second(MarsGameState state)
    {
        (Vector3 pos, float fuel) Fly(float frame)
        {
            // A fresh rig with the same default seed for each frame length leaves the frame length
            // as the one difference between the two flights.
            using var rig = new FlightRig(frameLength: frame);
            rig.SetUp(state);
            Transform craft = state == MarsGameState.NAVIGATE ? rig.Segment<Navigator>().transform : rig.Segment<Lander>().transform;
            rig.Hold(Key.D, true);
            rig.H.RunSeconds(1);
            // The second after the release counts too, so a difference in speed has time to grow
            // into a difference in position.
            rig.Hold(Key.D, false);
            rig.H.RunSeconds(1);
            // Fuel is read for the landing alone; for the asteroid field both runs give 0 and the
            // last comparison passes trivially.
            float fuel = state == MarsGameState.LANDING ? rig.Segment<LandingHandler>().CurrentBoosterFuel : 0;
            return (craft.position, fuel);
        }
        var at30 = Fly(1f / 30f);
        var at60 = Fly(1f / 60f);
        // Without this, two craft that never moved would agree perfectly and pass.
        Assert.True(at30.pos.X > 3, $"the booster moved the craft {at30.pos} ({at60.pos})");
        // Within 2 %: a key seen a fixed step earlier or later is all that differs (pushed per frame, 60 was twice 30).
        Assert.True(Vector3.Distance(at30.pos, at60.pos) < 0.02f * at30.pos.Length(), $"{at30.pos} vs {at60.pos}");
        Assert.Equal(at30.fuel, at60.fuel, 1);
    }

    [Fact]
    public void Both_boosters_hold_at_once_by_keys_or_fingers_and_a_hidden_or_disabled_pad_lets_go()
    {
        using var rig = new FlightRig();
        rig.SetUp(MarsGameState.LANDING);
        var pad = rig.Segment<LandingInteractionHandler>();
        rig.Hold(Key.A, true);
        rig.Hold(Key.D, true);
        rig.H.RunFrames(2);
        Assert.True(pad.IsLeftButtonDown && pad.IsRightButtonDown);
        rig.Hold(Key.A, false);
        rig.Hold(Key.D, false);
        rig.H.RunFrames(2);
        Assert.False(pad.IsLeftButtonDown || pad.IsRightButtonDown);

        // Two finger numbers are needed, as one pointer cannot be on both buttons at once.
        rig.Touch("ButtonLeft", 1, true);
        rig.Touch("ButtonRight", 2, true);
        rig.H.RunFrames(2);
        Assert.True(pad.IsLeftButtonDown && pad.IsRightButtonDown);
        // A held button's picture is drawn at one and a half times its size.
        Assert.Equal(1.5f, rig.H.Require("ButtonLeft").transform.Find("Picture")!.localScale.X, 3);
        pad.ShowInteractionUI(false);           // hidden while held: nothing stays firing
        // No frame is run in between, so the release has to happen inside ShowInteractionUI itself
        // and not at the next poll.
        Assert.False(pad.IsLeftButtonDown || pad.IsRightButtonDown);
        rig.E.Input.InjectPointer(1, Vector2.Zero, false);   // the fingers lift while the pad is hidden
        rig.E.Input.InjectPointer(2, Vector2.Zero, false);
        pad.ShowInteractionUI(true);
        rig.H.RunFrames(2);

        pad.EnableInteraction(false);            // disabled: keys are not polled
        // The key goes down after the pad is disabled, so this tests that new input is ignored,
        // not that a held button is released.
        rig.Hold(Key.A, true);
        rig.H.RunFrames(2);
        Assert.False(pad.IsLeftButtonDown);
        Assert.False(pad.KeysLive);
    }

    [Theory]
    [InlineData(1600, 1000, 350)]   // exactly 1.6: the phone layout
    [InlineData(1599, 1000, 250)]
    [InlineData(1024, 768, 250)]
    public void The_pad_lays_its_buttons_out_for_the_screen_shape(int w, int h, float size)
    {
        using var rig = new FlightRig(width: w, height: h);
        rig.SetUp(MarsGameState.ENTER_ORBIT);
        rig.H.RunFrames(2);
        var left = (RectTransform)rig.H.Require("ButtonLeft").transform;
        Assert.Equal(new Vector2(size, size), left.sizeDelta);
        // The size also selects the expected margin: 350 goes with 90 from the corner and 250 with
        // 70.
        Assert.Equal(size == 350 ? new Vector2(90, 90) : new Vector2(70, 70), left.anchoredPosition);
    }

    [Fact]
    public void First_flights_of_a_run_teach_the_boosters_and_a_held_booster_pushes_once_until_the_tutorial_ends()
    {
        // With tutorials on, the rig does not mark the flights as already taught, so the lesson
        // runs before the flight.
        using var rig = new FlightRig(tutorials: true);
        rig.SetUp(MarsGameState.NAVIGATE);
        var craft = rig.Segment<Navigator>();
        var host = rig.Segment<NavigationHandler>();
        rig.Hold(Key.A, true);
        rig.H.RunSeconds(0.5f);
        float after = craft.Body!.velocity.X;
        rig.H.RunSeconds(0.5f);
        Assert.True(after < 0);
        // Left is negative X, so a second push would make the speed more negative, while drag
        // alone brings it nearer to zero, as from -4 to -3.
        Assert.True(craft.Body.velocity.X >= after);          // one push only, the drag slows it since
        rig.Hold(Key.A, false);
        Assert.False(host.IsRunning);
        // The left booster has been tried above; the right one completes the lesson and lets the
        // flight start.
        rig.H.PressKey(Key.D);
        Assert.True(rig.RunUntil(() => host.IsRunning, 20), "the flight did not start after the tutorial");
        Assert.True(NavigationHandler.isTutorialPlayed);
    }

    [Fact]
    public void The_landing_tutorial_waits_for_the_start_message_before_its_own_header()
    {
        using var rig = new FlightRig(tutorials: true);
        rig.SetUp(MarsGameState.LANDING);
        Assert.True(rig.Controller.IsControlCenterMessageShowing);
        Assert.True(rig.RunUntil(() => rig.H.Find("ButtonLeft") != null, 10));
        // The buttons appearing stand for the tutorial having begun; by then the start message
        // must have had its time and be gone.
        Assert.True(Time.time >= 5f, $"the tutorial's header came at {Time.time}");
        Assert.False(rig.Controller.IsControlCenterMessageShowing);
    }

    [Fact]
    public void A_camera_shake_always_returns_to_its_rest_and_the_follow_keeps_its_smoothing()
    {
        using var rig = new FlightRig();
        var cam = new GameObject("ShakeCam");
        cam.transform.localPosition = new Vector3(1, 2, 3);
        var shake = cam.AddComponent<CameraShake>();
        rig.H.RunFrames(1);
        shake.ShakeCamera(true, 2);
        rig.H.RunSeconds(1);
        // This shake starts at 1 s and lasts 2 s, so it is over by the 3.5 s reached below. If it
        // took the camera's shaken position as its rest, the camera would settle in the wrong
        // place.
        shake.ShakeCamera(true, 2);                 // a second hit during the first shake
        rig.H.RunSeconds(2.5f);
        Assert.Equal(new Vector3(1, 2, 3), cam.transform.localPosition);
        // The flag starts a shake without a length; a timed one is then laid over it and the flag
        // cleared, and the rest position must survive that mixture as well.
        shake.doShake = true;
        rig.H.RunFrames(5);
        shake.ShakeCamera(true, 1);
        shake.doShake = false;
        rig.H.RunSeconds(1.5f);
        Assert.Equal(new Vector3(1, 2, 3), cam.transform.localPosition);

        var target = new GameObject("Target");
        var follower = new GameObject("Follower").AddComponent<CameraFollow>();
        follower.target = target.transform;
        follower.speed = 0.5f;
        target.transform.position = new Vector3(10, 0, 0);
        rig.H.RunSeconds(0.3f);
        Assert.True(follower.Velocity.X > 1f);        // the smooth damp's velocity builds up and carries on
        rig.H.RunSeconds(4);
        // One decimal of precision is enough, since a smoothed follow closes in on its target
        // gradually.
        Assert.Equal(10f, follower.transform.position.X, 1);
    }

    [Fact]
    public void A_detach_template_without_a_timeline_counts_as_finished()
    {
        using var rig = new FlightRig();
        rig.SetUp(MarsGameState.ENTER_ORBIT);
        rig.Controller.EnterOrbitDetachAnimPrefab = FlightTemplates.ExplosionTemplate;   // a template with no timeline
        // The success is given directly, since what matters here is the sequence after it, not the
        // flying.
        rig.Segment<EnterOrbitHandler>().OnMissionOver(true, "", ReachMarsController.EnterOrbitSuccessKey, true);
        Assert.True(rig.RunUntil(() => rig.Results.Count == 1, 20), "the popup never came");
        // The flag is set although there was nothing to play; a wait for a timeline's end would
        // otherwise hold the popup back for good.
        Assert.True(rig.Controller.PlayedDetachAnim);
        Assert.True(rig.Results[0].success);
    }
}
