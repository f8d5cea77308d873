using Platform;

namespace Quillo.Mars.Coding;

/// <summary>
/// Plays a program one single step at a time: each step is handed to the coding manager, and the next starts
/// when the manager reports the running one finished.
/// </summary>
public sealed class MarsCodingCommandManager : Behaviour
{
    public List<MarsCodingCommand> m_lstSimplifiedCommands = new();
    /// <summary>The coding manager the steps go to; the scene's single manager unless set (tests).</summary>
    public IMarsCodingStepHost? Host;

    IMarsCodingStepHost? H => Host ?? MarsCodingManager.Instance;

    public bool IsRunning => m_lstSimplifiedCommands.Count > 0;

    /// <summary>Each command becomes its steps as single steps, keeping the command's place in the program as their index.</summary>
    public static List<MarsCodingCommand> GetSimplifiedCommands(List<MarsCodingCommand> a_lstCommands)
    {
        var list = new List<MarsCodingCommand>();
        for (int p = 0; p < a_lstCommands.Count; p++)
            for (int s = 0; s < a_lstCommands[p].Steps; s++) list.Add(new MarsCodingCommand(a_lstCommands[p].Command, 1, p));
        return list;
    }

    public void RequestExecuteCommands(List<MarsCodingCommand> a_lstCommands)
    {
        m_lstSimplifiedCommands = GetSimplifiedCommands(a_lstCommands);
        ExecuteNext();
    }

    /// <summary>Drops what is left of the program (the child left the run or starts again).</summary>
    public void StopExecution() => m_lstSimplifiedCommands.Clear();

    void ExecuteNext()
    {
        var host = H;
        if (m_lstSimplifiedCommands.Count == 0 || host == null) return;
        var s = m_lstSimplifiedCommands[0];
        host.UpdateExecuteUIBasedOnCommandBeingPlayed(s);
        switch (s.Command)
        {
            case MarsCodingCommandType.Forward or MarsCodingCommandType.Backward: host.MoveRoverBasedOnCommand(s.Command); break;
            case MarsCodingCommandType.TurnRight or MarsCodingCommandType.TurnLeft: host.RotateRoverBasedOnCommand(s.Command); break;
            case MarsCodingCommandType.Search: host.ExecuteSearchCommand(); break;
            case MarsCodingCommandType.Drill: host.ExecuteDrillCommand(); break;
            case MarsCodingCommandType.ChemCamify: host.ExecuteChemCamCommand(); break;
        }
    }

    public void OnCommandFinished()
    {
        var host = H;
        if (m_lstSimplifiedCommands.Count == 0 || host == null) return;
        host.UpdateCurrentGridBasedOnCommandThatJustFinished(m_lstSimplifiedCommands[0].Command);
        m_lstSimplifiedCommands.RemoveAt(0);
        if (m_lstSimplifiedCommands.Count == 0) host.AllCommandsExecuted();
        else ExecuteNext();
    }
}

/// <summary>What the runner asks of the coding manager for each step.</summary>
public interface IMarsCodingStepHost
{
    void UpdateExecuteUIBasedOnCommandBeingPlayed(MarsCodingCommand a_refCommand);
    void MoveRoverBasedOnCommand(MarsCodingCommandType a_eCommand);
    void RotateRoverBasedOnCommand(MarsCodingCommandType a_eCommand);
    void ExecuteSearchCommand();
    void ExecuteDrillCommand();
    void ExecuteChemCamCommand();
    void UpdateCurrentGridBasedOnCommandThatJustFinished(MarsCodingCommandType a_eCommand);
    void AllCommandsExecuted();
}
