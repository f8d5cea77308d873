using Platform;
using Quillo.Mars;
using Quillo.Mars.Login;

namespace Mars.Tests;

/// <summary>What a parent does on the account screens, for journeys: solve the gate, get past the login screen.</summary>
public static class AccountSteps
{
    public static MarsParentalUIHandler? Gate => EngineObject.FindObjectOfType<MarsParentalUIHandler>();
    public static MarsLoginUIHandler? LoginScreen => EngineObject.FindObjectOfType<MarsLoginUIHandler>();

    /// <summary>Taps an object through the real pointer path (names repeat across popups, so by reference).</summary>
    public static void TapObject(this Harness h, GameObject go)
    {
        var targets = h.Engine.GetSystem<IPointerTargets>()!;
        var point = targets.ScreenPointOf(go) ?? throw new AutomationException($"'{go.name}' is not on screen.");
        var hit = targets.HitAt(point);
        if (hit == null || !(hit == go || hit.transform.IsChildOf(go.transform)))
            throw new AutomationException($"'{go.name}' cannot be tapped: {(hit == null ? "nothing" : hit.name)} is on top.");
        h.TapAt(point);
    }

    public static void TapChild(this Harness h, Component root, string name) =>
        h.TapObject(Helper.FindDeepChild(root.transform, name)?.gameObject ?? throw new AutomationException($"No '{name}' under '{root.name}'."));

    /// <summary>Taps the numbers of the gate (the four evens unless told which) and Done.</summary>
    public static void SolveGate(this Harness h, MarsParentalUIHandler gate, bool right = true)
    {
        var picks = right ? gate.Buttons.Where(gate.IsRequired) : gate.Buttons.Where(b => !gate.IsRequired(b)).Take(1).Concat(gate.Buttons.Where(gate.IsRequired).Skip(1));
        foreach (var b in picks.ToList()) h.TapObject(b.gameObject);
        h.TapChild(gate, "DoneButton");
    }

    /// <summary>
    /// One step through whatever first-run screen is up: the gate is solved, the offline popup gets the network
    /// back for a moment, the login screen continues as a guest. True when it did something.
    /// </summary>
    public static bool WalkSetupScreens(Harness h)
    {
        var gate = Gate;
        if (gate != null) { h.SolveGate(gate); return true; }
        if (ContentSteps.WalkLanguageScreen(h)) return true;
        var offline = InternetNeededPopupHandler.internetNeededPopupUI;
        if (offline != null)
        {
            var before = h.Engine.App.InternetOverride;
            h.Engine.App.InternetOverride = true;
            h.TapChild(offline, "RetryButton");
            h.Engine.App.InternetOverride = before;
            return true;
        }
        var login = LoginScreen;
        if (login != null)
        {
            h.TapChild(login, "ContinueAsGuestButton");
            h.TapChild(login, "SkipButton");
            return true;
        }
        return false;
    }
}
