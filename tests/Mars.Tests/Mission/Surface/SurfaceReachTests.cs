using System.Numerics;
using Platform;
using Quillo.Mars;
using Quillo.Mars.Mission;

namespace Mars.Tests.Mission.Surface;

/// <summary>What keeps a goal within a child's reach: the HUD's texts off the controls, solid goal objects the
/// camera stays out of, a goal kept in view, and a refused tap that says why.</summary>
[Collection("app")]
public sealed class SurfaceReachTests
{
    /// <summary>A saved game at the state, entered, its progress popup confirmed, the child free to move.</summary>
    static SurfacePlay Started(MarsGameState state, float fuel = 0)
    {
        var p = new SurfacePlay(state, () => SurfacePlay.Seed(state, o2: 100, fuel: fuel));
        p.Confirm();
        Assert.True(p.RunUntil(() => p.Player.isPlayerInteracting, 10), $"{state} did not start");
        return p;
    }

    static Rect R(GameObject go) => ((RectTransform)go.transform).WorldRect;
    static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 576)]
    [InlineData(1024, 768)]
    public void The_header_and_the_dialogue_line_cover_no_control_in_any_shape(int width, int height)
    {
        using var p = new SurfacePlay(MarsGameState.FILL_ROVER, null, new AppRun(width: width, height: height));
        p.Confirm();
        // The control centre's header comes in; a long line of the astronaut's, and the rover's exit button, with it.
        Assert.True(p.RunUntil(() => MarsGameUIManager.Instance!.titleBG!.transform is RectTransform h && h.anchoredPosition.Y < 1f, 10), "no header");
        SurfaceFrame.ShowPlayerMessage("A long line that the astronaut says, long enough to fill the whole width of the dialogue box at the bottom.", false, 5, true);
        OnMarsUIManager.Instance!.ShowExitRoverButton(true);
        p.H.RunFrames(3);
        var hub = MarsGameUIManager.Instance!;
        var hud = OnMarsUIManager.Instance!;
        var dialogue = hub.dialogueText!.gameObject;
        Assert.True(dialogue.activeInHierarchy);
        var controls = new[] { hud.joystick!.gameObject, hud.exitRoverButton!.gameObject, hub.backToHomeButton!.gameObject, hub.missionObjectiveButton!.gameObject, hub.openInventoryButton!.gameObject };
        foreach (var text in new[] { dialogue, hub.titleBG! })
            foreach (var c in controls)
                Assert.False(Overlap(R(text), R(c)), $"{text.name} {R(text)} covers {c.name} {R(c)} at {width}x{height}");
        // Both stay on screen, and the line keeps most of its width.
        foreach (var text in new[] { dialogue, hub.titleBG! })
            Assert.True(R(text).xMin >= 0 && R(text).xMax <= width, $"{text.name} {R(text)} leaves the screen");
        Assert.True(R(dialogue).width > width * 0.35f, $"the dialogue line is squeezed to {R(dialogue).width}");
    }

    [Fact]
    public void Tower_eight_cannot_be_walked_through_and_the_camera_stays_outside_it()
    {
        using var p = Started(MarsGameState.FIX_TOWER_08);
        var tower = p.Of(TowerInteractionView.Tower_08_ObjName);
        var beyond = tower + Vector3.Normalize(tower - p.Body.position) * 12f;
        float closest = float.MaxValue;
        bool cameraInside = false;
        // Straight at the tower and on through it, as a child holding the stick forward would.
        p.GoTo(beyond, 1f, 25, () =>
        {
            closest = MathF.Min(closest, Flat(p.Body.position, tower));
            var cam = Camera.main!.transform.position;
            cameraInside |= MathF.Abs(cam.X - tower.X) < 1.5f && MathF.Abs(cam.Z - tower.Z) < 1.5f && cam.Y < tower.Y + 14f;
            return false;
        });
        Assert.True(closest > 1.9f, $"the astronaut came within {closest} of the tower's middle");
        Assert.False(cameraInside, "the camera went inside the tower");
    }

    [Fact]
    public void Walking_past_the_crew_doctor_keeps_her_in_view_and_off_the_joystick()
    {
        using var p = Started(MarsGameState.FIND_JORVELLE);
        var doctor = p.Of(MarsMissionObjectConstants.FindJorvelleMissionLocatorName);
        // Past her, then a few steps on with her behind the astronaut.
        var past = doctor + Vector3.Normalize(doctor - p.Body.position) * 6f + new Vector3(3, 0, 0);
        p.GoTo(past, 1f, 20);
        p.Hold(Key.W, true);
        p.H.RunSeconds(0.6f);
        p.ReleaseAll();
        Assert.True(p.RunUntil(() => p.H.Find("InteractionPart") != null, 5), $"her tap orb did not show: at {p.Body.position}, she is at {doctor}, past {past}");
        p.H.RunSeconds(2.5f);
        var part = p.H.Find("InteractionPart")!;
        var v = Camera.main!.WorldToViewportPoint(part.transform.position + new Vector3(0, 1.3f, 0));
        Assert.True(v.Z > 0 && v.X is > 0.1f and < 0.9f && v.Y is > 0.1f and < 0.9f, $"her orb is at {v} on screen");
        var stick = ((RectTransform)OnMarsUIManager.Instance!.joystick!.transform).WorldRect;
        var sp = Camera.main!.WorldToScreenPoint(part.transform.position + new Vector3(0, 1.3f, 0));
        Assert.False(sp.X > stick.xMin && sp.X < stick.xMax && sp.Y > stick.yMin && sp.Y < stick.yMax, "her orb is under the joystick");
        p.Tap("InteractionPart");
        Assert.True(p.RunUntil(() => p.State == MarsGameState.GO_TO_MEDIC_CENTER, 10));
    }

    [Fact]
    public void A_tap_on_the_wheel_from_too_far_says_walk_closer_once()
    {
        using var p = Started(MarsGameState.FIX_ROVER);
        var wheel = p.Of(RoverViewConstants.PickWheelIteractionPartName);
        Assert.True(p.GoTo(wheel, 20f, 60), "could not come within sight of the wheel");
        p.Face(wheel);
        string closer = LanguageManager.GetUIContentFromKey(InteractionItemPart.WalkCloserKey);
        var dialogue = MarsGameUIManager.Instance!.dialogueText!;
        p.Tap(RoverViewConstants.PickWheelIteractionPartName);
        Assert.True(p.RunUntil(() => dialogue.gameObject.activeInHierarchy && dialogue.text == closer, 3), $"no '{closer}': '{dialogue.text}'");
        Assert.False(p.Player.roverInteractionView!.IsWheelFound);
        // Said once: a second tap from afar adds nothing.
        Assert.True(p.RunUntil(() => !dialogue.gameObject.activeInHierarchy, 10));
        p.Tap(RoverViewConstants.PickWheelIteractionPartName);
        p.H.RunSeconds(1f);
        Assert.False(dialogue.gameObject.activeInHierarchy && dialogue.text == closer);
        // Close by, the same tap picks it up.
        Assert.True(p.GoTo(wheel, 4.5f, 30));
        p.Face(wheel);
        p.Tap(RoverViewConstants.PickWheelIteractionPartName);
        Assert.True(p.Player.roverInteractionView!.IsWheelFound);
    }

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    [Fact]
    public void A_saved_game_at_the_players_tablet_shows_its_two_screens_and_then_goes_on()
    {
        using var p = Started(MarsGameState.FIND_I_PAD);
        var tablet = p.Of(IPadInteractionView.PlayerIPadObjName);
        Assert.True(p.GoTo(tablet, 3f, 30, () => p.H.Find("InteractionPart") != null));
        p.Face(p.Of("InteractionPart"));
        p.Tap("InteractionPart");
        foreach (var screen in new[] { "mission-ipad-popup", "mission-ipad-popup-2" })
        {
            Assert.True(p.RunUntil(() => p.H.Find(screen) != null, 5), $"no {screen}");
            // Its button waits for the narration, and the story waits for the button.
            var button = p.H.Find(screen + "/ConfirmButton")!.GetComponent<Button>()!;
            Assert.False(button.interactable);
            Assert.Equal(MarsGameState.FIND_I_PAD, p.State);
            Assert.True(p.RunUntil(() => button.interactable, 30), $"{screen}'s button never unlocked");
            p.App.Press(screen + "/ConfirmButton");
        }
        Assert.True(p.RunUntil(() => p.State == MarsGameState.FIND_ROVER, 10), $"the story stayed at {p.State}");
        Assert.Contains(MarsGameStateManager.Instance!.playerInventoryItems, i => i.collectionType == ItemType.PLAYER_I_PAD);
        p.Confirm(30);
        Assert.Empty(p.E.Log.Errors);
    }

    [Fact]
    public void A_gentle_push_on_the_stick_counts_for_the_walking_lesson_and_the_bar_shows_it()
    {
        using var p = new SurfacePlay(MarsGameState.MARS_ONBOARDING);
        var hud = OnMarsUIManager.Instance!;
        Assert.True(p.RunUntil(() => hud.IsJoystickAllowed && hud.joystick!.gameObject.activeInHierarchy, 30), "the walking lesson never started");
        var bar = hud.walkProgress!;
        Assert.True(bar.gameObject.activeInHierarchy && bar.value == 0, "no empty progress bar at the lesson's start");
        var tutorial = OnMarsMissionController.Instance!.onMarsTutorialController!;
        // A light touch just past the stick's centre.
        var area = hud.joystick!.rectTransform.WorldRect;
        p.E.Input.InjectPointer(0, area.center + new System.Numerics.Vector2(0, area.height * 0.5f * 0.15f), true);
        p.H.RunSeconds(2f);
        Assert.True(bar.value is > 0.1f and < 1f, $"the bar shows {bar.value} after two seconds of gentle walking");
        Assert.True(p.RunUntil(() => tutorial.currTutorialState == OnMarsTutorialController.TutorialState.OXYGEN, 10), "gentle walking did not end the lesson");
        p.E.Input.InjectPointer(0, area.center, false);
        p.H.RunFrames(2);
        Assert.False(bar.gameObject.activeInHierarchy);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(30f, 1)]
    public void The_backpack_lists_fuel_only_when_some_is_carried(float fuel, int rows)
    {
        using var p = Started(MarsGameState.FIND_ROVER, fuel);
        p.App.Press("OpenInventoryButton");
        Assert.True(p.RunUntil(() => p.H.Find("inventory-popup") != null, 5));
        var list = EngineObject.FindObjectsOfType<InventoryUIItemView>();
        Assert.Equal(rows, list.Count);
        Assert.Equal(rows == 0, p.H.Find("EmptyText") != null);
        if (rows == 1) Assert.Contains(list[0].GetComponentsInChildren<Label>(), l => l.text == "30");
    }
}
