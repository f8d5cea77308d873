using Platform;
using Quillo.Mars;

namespace Mars.Tests;

/// <summary>What a grown-up sees when a tap does not do what they hoped, and while the language pack comes in.</summary>
[Collection("app")]
public sealed class FeedbackTests : IDisposable
{
    readonly AppRun app = new();

    public void Dispose() => app.Dispose();

    [Fact]
    public void Done_on_the_gate_before_the_answer_shows_a_hint_in_place_of_the_instruction_until_a_number_is_tapped()
    {
        Assert.True(app.RunUntil(() => AccountSteps.Gate != null), "no gate on the first launch");
        var gate = AccountSteps.Gate!;
        app.H.RunFrames(2);
        Assert.False(gate.IsDoneHintShown);

        app.H.TapChild(gate, "DoneButton");
        app.H.RunFrames(1);
        Assert.True(gate.IsDoneHintShown);
        Assert.False(gate.m_refInstruction!.activeSelf);
        Assert.Contains("even", app.H.Require("DoneHint").GetComponentInChildren<Label>()!.text);

        app.H.TapObject(gate.Buttons[0].gameObject);
        app.H.RunFrames(1);
        Assert.False(gate.IsDoneHintShown);
        Assert.True(gate.m_refInstruction!.activeSelf);
        app.H.TapObject(gate.Buttons[0].gameObject); // and chosen no more

        app.H.SolveGate(gate);
        Assert.True(app.RunUntil(() => ContentSteps.LanguageScreen != null), "the right answer did not open the language screen");
    }

    [Fact]
    public void In_russian_the_pack_size_reads_in_russian_units_and_the_bar_moves_until_the_work_is_done()
    {
        // Online, with a millisecond of real time a frame, so the archive checks on the thread pool keep up.
        app.E.App.InternetOverride = true;
        app.H.FrameDriver = () => { Thread.Sleep(1); app.E.Frame(app.H.FrameLength); };
        Assert.True(app.RunUntil(() => AccountSteps.Gate != null));
        app.H.SolveGate(AccountSteps.Gate!);
        Assert.True(app.RunUntil(() => ContentSteps.LanguageScreen != null));
        ContentSteps.WalkLanguageScreen(app.H, AppLanguages.Russian);
        Assert.True(app.RunUntil(() => { if (ContentSteps.SyncScreen == null) AccountSteps.WalkSetupScreens(app.H); return ContentSteps.SyncScreen != null; }));
        var sync = ContentSteps.SyncScreen!;
        // The pack's own size from the host's list, with the Russian decimal comma and unit.
        Assert.True(app.RunUntil(() => AssetBundleManager.Instance.currBundleManifest != null, 5));
        long bytes = AssetBundleManager.Instance.currBundleManifest!.Bundles.Single(b => b.Name == "russian_mars_quillo_01").Size;
        Assert.Contains($"({bytes / 1e6:0.0} МБ)".Replace('.', ','), sync.syncDescriptionText!.text);
        Assert.DoesNotContain("MB", sync.syncDescriptionText.text);

        ContentSteps.ContinueSync(app.H);
        var bar = sync.progressImageBar!;
        // The shipped pack arrives at once; through the unpacking and the settling wait the bar keeps moving and is
        // full only as the screen closes.
        var seen = new List<float>();
        Assert.True(app.RunUntil(() =>
        {
            if (ContentSteps.SyncScreen == null) return true;
            if (sync.syncingPopup!.activeSelf) seen.Add(bar.fillAmount);
            return false;
        }, 30), "the sync did not finish");
        Assert.True(seen.Count > 100, $"{seen.Count} frames of progress");
        for (int second = 1; second * 30 < seen.Count - 30; second++)
            Assert.True(seen[second * 30] > seen[(second - 1) * 30], $"the bar stood at {seen[second * 30]} in second {second}");
        Assert.True(seen[^30] < 1f, "the bar stood full while the work went on");
        app.RunToHome();
    }
}
