using System.Numerics;
using Platform;
using Quillo.Mars;
using Quillo.Mars.Coding;

namespace Mars.Tests.Coding;

[Collection("app")]
public sealed class CodingJourneyTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2340, 1080)]
    [InlineData(768, 1024)]
    public void A_child_drags_a_program_together_launches_it_and_the_rover_finishes_mission_one(int w, int h)
    {
        using var app = new AppRun(width: w, height: h);
        app.RunToHome();
        app.Press("CodingButton");
        Assert.True(app.RunUntil(() => app.H.Find("AcceptButton") != null));
        Assert.Equal(MarsCodingGameController.MARS_MC_SCENE_NAME, app.E.Scenes.ActiveScene.name);
        app.Press("AcceptButton");
        Assert.True(app.RunUntil(() => app.H.Find("LaunchButton") != null && MarsCodingManager.Instance!.CurrentInternalState == MarsCodingInternalStates.ShowCommandsUI));
        app.H.RunFrames(2);

        var targets = app.E.GetSystem<IPointerTargets>()!;
        Vector2 At(string name) => targets.ScreenPointOf(app.H.Require(name)) ?? throw new InvalidOperationException(name + " is off screen");
        void Drag(string from, string to) { app.H.Drag(At(from), At(to)); app.H.RunFrames(1); }

        Drag("CommandForward", "Slot0");
        Drag("CommandForward", "Slot1"); // right after a Forward: adds a step to slot 1's neighbour
        Drag("CommandTurnLeft", "Slot1");
        Drag("Slot1", "BinHolder");      // changed my mind: the turn goes
        Drag("CommandForward", "Slot0");
        Drag("CommandSearch", "Slot1");
        var editor = MarsCodingManager.Instance!.m_refMarsCodingUIHandler!.m_refCommandsUIHandler!;
        Assert.Equal("Forward3 Search1", string.Join(" ", editor.BuildProgram().Select(c => c.Command.ToString() + c.Steps)));
        Assert.Equal("3", editor.GetHolderItems()[0].m_txtStepsField!.text);
        Assert.Equal(3, MarsCodingManager.Instance.m_refGridManager!.m_lstNodes.Count(n => n.m_refHighlightGO != null));

        app.Press("LaunchButton");
        Assert.True(app.RunUntil(() => app.H.Find("ExecItem0") != null));
        Assert.True(app.RunUntil(() => app.H.Find("NextButton") != null, 30));
        Assert.Equal("Congratulations!", app.H.Require("LevelFinishedUI").GetComponent<MarsCodingLevelFinishedUI>()!.m_refTitleText!.text);
        Assert.Equal("2,3", MarsCodingManager.Instance!.m_refGridManager!.m_gdRoverCurrentGrid is var g ? g.XGridNumber + "," + g.ZGridNumber : "");

        // Next opens mission 2's briefing; back shows the mission list; back again goes home.
        app.Press("NextButton");
        Assert.True(app.RunUntil(() => app.H.Find("AcceptButton") != null));
        Assert.Equal("MISSION 2", MarsCodingManager.Instance!.m_refMarsCodingUIHandler!.m_refMissionBriefingUI!.m_refMissionTitleText!.text);
        app.Press("BackButton");
        Assert.True(app.RunUntil(() => app.H.Find("Mission3Button") != null));
        app.Press("BackButton");
        Assert.True(app.RunUntil(() => app.AtHome && !app.E.Scenes.IsLoaded(MarsCodingGameController.MARS_MC_SCENE_NAME)));
        Assert.Equal(MarsMiscConstants.MARS_HOMESCREEN_SCENE_NAME, app.E.Scenes.ActiveScene.name);
        Assert.Empty(app.E.Log.Errors);
    }
}
