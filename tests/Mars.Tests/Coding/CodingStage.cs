using System.Numerics;
using Platform;
using Quillo.Mars;
using Quillo.Mars.Coding;

namespace Mars.Tests.Coding;

/// <summary>The coding scene on its own, headless, with helpers to open a mission and run a program.</summary>
public sealed class CodingStage : IDisposable
{
    public Harness H { get; }
    public Engine E => H.Engine;

    public CodingStage()
    {
        var o = MarsApp.DefaultOptions();
        o.DataDir = Path.Combine(Path.GetTempPath(), "mars-coding-" + Guid.NewGuid().ToString("N"));
        o.InternetReachable = false;
        H = Harness.Boot(o, e => { Quillo.Mars.Models.SpacecraftModels.Register(e); MarsCodingTemplates.Register(e); }, MarsCodingGameController.MARS_MC_SCENE_NAME);
        H.RunFrames(2);
    }

    public MarsCodingManager M => MarsCodingManager.Instance!;
    public MarsGridManager Grid => M.m_refGridManager!;
    public MarsCodingUIHandler UI => M.m_refMarsCodingUIHandler!;
    public string RoverCell => Grid.m_gdRoverCurrentGrid.XGridNumber + "," + Grid.m_gdRoverCurrentGrid.ZGridNumber;

    /// <summary>Opens a mission from wherever the game is and waits for its editor.</summary>
    public MarsCodingCommandsUIHandler Open(int level)
    {
        if (M.CurrentInternalState != MarsCodingInternalStates.MissionBriefing || M.GetCurrentLevelIndex != level)
        {
            if (M.CurrentInternalState != MarsCodingInternalStates.LevelSelect) M.OnBackButtonClicked();
            M.OnMissionClicked(level);
        }
        UI.OnAcceptedClickedInMissionBriefing();
        Assert.True(H.RunUntil(() => M.CurrentInternalState == MarsCodingInternalStates.ShowCommandsUI, 10));
        return UI.m_refCommandsUIHandler!;
    }

    /// <summary>"F3 R C": commands by letter (Forward, Backward, Left, Right, Search, Drill, ChemCam) with step counts.</summary>
    public static List<MarsCodingCommand> Program(string text)
    {
        var list = new List<MarsCodingCommand>();
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var type = token[0] switch
            {
                'F' => MarsCodingCommandType.Forward, 'B' => MarsCodingCommandType.Backward, 'L' => MarsCodingCommandType.TurnLeft,
                'R' => MarsCodingCommandType.TurnRight, 'S' => MarsCodingCommandType.Search, 'D' => MarsCodingCommandType.Drill,
                _ => MarsCodingCommandType.ChemCamify,
            };
            list.Add(new MarsCodingCommand(type, token.Length > 1 ? int.Parse(token[1..]) : 1, list.Count));
        }
        return list;
    }

    /// <summary>Launches a program from the editor and waits until the run has ended.</summary>
    public void Run(string program, float seconds = 60)
    {
        M.OnGoClickedInCommandsUI(Program(program));
        Assert.True(H.RunUntil(() => M.CurrentInternalState is MarsCodingInternalStates.LevelFinished or MarsCodingInternalStates.LevelFailed
            && !M.m_refCommandsManager!.IsRunning, seconds), "the run did not end");
    }

    public Vector2 ScreenPoint(string name) => E.GetSystem<IPointerTargets>()!.ScreenPointOf(H.Require(name))!.Value;

    public void Dispose() => H.Dispose();
}
