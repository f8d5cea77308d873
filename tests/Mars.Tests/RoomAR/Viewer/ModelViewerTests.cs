using System.Numerics;
using Platform;
using Quillo.Mars;
using Quillo.Mars.ARKitMode;

namespace Mars.Tests.RoomAR.Viewer;

/// <summary>The model viewer opened as its developer scene: advisory, scan, placement, the side bar and the mode tab.</summary>
[Collection("app")]
public sealed class ModelViewerTests : IDisposable
{
    readonly AppRun app = new();
    public void Dispose() => app.Dispose();

    static MarsARKitManager Core => MarsARKitManager.Instance!;
    static MarsARKitUIManager Ui => MarsARKitUIManager.Instance!;
    static MarsARSelectSideView Bar => Ui.marsARSelectionSideView!;

    /// <summary>Opens the viewer, accepts the advisory and lets the simulated device see the floor.</summary>
    void OpenAndPlace()
    {
        app.RunToHome();
        DeveloperScenes.Register(app.E);
        Scenes.Load(ViewerTemplates.SCENE_NAME);
        Assert.True(app.RunUntil(() => app.H.Find("YesButton") != null), "the advisory did not open");
        Assert.Equal("User Advisory", Ui.ActivePopupView!.titleText!.text);
        Assert.False(Core.ARModeStarted);
        app.Press("YesButton");
        Assert.True(app.RunUntil(() => Core.ARModeStarted, 5), "scanning did not start");
        Assert.NotNull(Ui.ScanHelpPopup);
        PlaneARWorld.Of(app.E).SeeFloor();
        Assert.True(app.RunUntil(() => Core.spwanedObject != null, 10), "the first floor placed nothing");
    }

    [Fact]
    public void The_first_floor_places_the_first_model_ahead_of_the_camera_and_opens_the_side_bar()
    {
        // Helper voice-overs stop counting at ten plays.
        Prefs.SetInt("ARModeHelperAudio1", 9);
        Prefs.SetInt("ARModeHelperAudio2", 10);
        OpenAndPlace();
        Assert.Equal(10, Prefs.GetInt("ARModeHelperAudio1"));
        Assert.True(MarsARKitUIManager.PlayedHelperAudio1);
        Assert.Equal(0, Ui.PlayHelperAuido2());
        Assert.Equal(10, Prefs.GetInt("ARModeHelperAudio2"));
        Assert.False(MarsARKitUIManager.PlayedHelperAudio2);
        var holder = Core.spwanedObject!.transform;
        Assert.Equal(Core.FirstModelKey + "_holder", holder.gameObject.name);
        Assert.Equal(MarsDataHandler.DictKeyToMarsDataMap.Keys.First(), Core.FirstModelKey);
        Assert.NotNull(holder.GetComponent<MarsARModelView>()!.GetReferenceOfMarsModel());

        var cam = Core.arCamera!.transform;
        var floorY = PlaneARWorld.Of(app.E).Surfaces[0].Centre.Y;
        Assert.Equal(floorY - 0.2f, holder.position.Y, 3);
        var ahead = new Vector2(holder.position.X - cam.position.X, holder.position.Z - cam.position.Z);
        var fwd = new Vector2(cam.forward.X, cam.forward.Z);
        Assert.Equal(3.1622777f * fwd.Length(), ahead.Length(), 2);
        Assert.True(Vector2.Dot(Vector2.Normalize(ahead), Vector2.Normalize(fwd)) > 0.999f, "the model is not in front of the camera");
        float heading = ((cam.rotation.ToEuler().Y - 110f) % 360f + 360f) % 360f;
        float got = (holder.rotation.ToEuler().Y % 360f + 360f) % 360f;
        Assert.True(MathF.Abs(MathF.IEEERemainder(got - heading, 360f)) < 0.5f, $"heading {got}, expected {heading}");

        // The dotted floor shows for a second, then hides and stays; the scan overlay is gone and the bar opens.
        Assert.Single(Core.SpawnedPlaneObjs);
        Assert.Null(Ui.ScanHelpPopup);
        Assert.True(app.RunUntil(() => Bar.IsSideBarOpen && Bar.SelectingModel, 3));
        Assert.True(app.RunUntil(() => !Core.SpawnedPlaneObjs[0].GetComponent<MeshRenderer>()!.enabled, 3));

        // Closer than a metre raises one too-close popup and pauses plane detection until the child steps back.
        var back = cam.position;
        cam.position = holder.position + new Vector3(0.3f, 0.5f, 0);
        app.H.RunFrames(3);
        var popup = Ui.TooClosePopup;
        Assert.NotNull(popup);
        Assert.True(Core.toCloseToModel);
        Assert.False(Core.planeManager!.enabled);
        app.H.RunFrames(3);
        Assert.Same(popup, Ui.TooClosePopup);
        Assert.Single(EngineObject.FindObjectsOfType<MarsARPopupView>(), p => p.name.StartsWith("ToCloseToModelPopup"));
        cam.position = back;
        app.H.RunFrames(3);
        Assert.False(Core.toCloseToModel);
        Assert.True(Core.planeManager.enabled);
        Assert.Null(Ui.TooClosePopup);
    }

    [Fact]
    public void A_page_tapped_in_the_side_bar_is_previewed_at_the_same_height_then_confirmed()
    {
        OpenAndPlace();
        float y = Core.spwanedObject!.transform.position.Y;
        Assert.True(app.RunUntil(() => Bar.SelectingModel, 3));
        var other = Core.ModelsList[2];
        app.Press(other);
        Assert.True(app.RunUntil(() => Core.modelKey == other, 5), "the tapped page was not previewed");
        Assert.Equal(other + "_holder", Core.spwanedObject!.name);
        Assert.Equal(y, Core.spwanedObject.transform.position.Y, 3);
        Assert.Single(Core.SpawnedPlaneObjs);

        // The first preview of a run waits 6 s before it is confirmed; the bar then closes and names the model.
        Assert.True(app.RunUntil(() => !Bar.IsSideBarOpen, 12), "the choice was not confirmed");
        Assert.True(app.RunUntil(() => Ui.resetButton!.gameObject.activeSelf, 3));
        Assert.Equal(MarsARSelectSideView.DisplayName(other), Ui.messageText!.text);
        Assert.Equal(other, Core.modelKey);
    }

    [Fact]
    public void The_mode_tab_opens_free_mode_and_a_touch_off_the_floor_is_a_miss()
    {
        OpenAndPlace();
        Assert.True(app.RunUntil(() => !Bar.IsSideBarOpen && app.H.Find("ModesButton") != null, 14), "no way to the mode tab");
        app.Press("ModesButton");
        var tab = Ui.tabModeUIView!;
        Assert.True(app.RunUntil(() => tab.SelectingMode, 2));
        app.Press("FreeMode");
        Assert.Equal(ARMode.FreeMode, Core.currARMode);
        var view = Assert.IsType<MarsARFreeModeView>(Core.currMarsARTabView);
        Assert.True(app.RunUntil(() => Ui.titleText!.text == "Free Mode!", 1));

        // The tab closes 1.5 s after the choice and its open button takes the chosen mode's name.
        Assert.True(app.RunUntil(() => tab.modeTabOpenButton!.gameObject.activeSelf, 3));
        Assert.Equal("FreeMode", tab.modeTabOpenButton!.gameObject.name);
        Assert.False(tab.SelectingMode);

        // The hidden dotted floor still answers touches; the sky does not.
        var cam = Core.arCamera!;
        var floor = cam.WorldToScreenPoint(Core.spwanedObject!.transform.position + new Vector3(0, 0.2f, 0));
        Assert.True(view.OnTouch(new Vector2(floor.X, floor.Y)));
        Assert.False(view.OnTouch(new Vector2(cam.pixelWidth / 2f, cam.pixelHeight - 5)));

        // Reset closes the view and clears the placement, but remembers the last key.
        var key = Core.modelKey;
        app.Press("ResetButton");
        Assert.Equal(ARMode.None, Core.currARMode);
        Assert.Null(Core.spwanedObject);
        Assert.Empty(Core.SpawnedPlaneObjs);
        Assert.Equal(key, Core.modelKey);
        Assert.True(app.RunUntil(() => app.H.Find("YesButton") != null, 2));
    }
}
