using Platform;
using Quillo.Common;

namespace Quillo.Mars;

/// <summary>
/// Tells the grown-up, once a run, that progress cannot be saved (a read-only or full data folder): a small card
/// at the top of the screen that lets every tap through and goes by itself. The store keeps retrying meanwhile.
/// </summary>
public static class SaveFailedNotice
{
    public const string PREFAB_NAME = "save-failed-notice";
    /// <summary>Real seconds the card stays before it fades, counted once the splash is over (a grown-up is there by then).</summary>
    public const float SHOWN_SECONDS = 10f;
    /// <summary>Above every screen of the app, the setup's included.</summary>
    public const int SORT_ORDER = 300;

    static bool shownThisRun;

    static SaveFailedNotice() => Engine.RegisterStaticReset(() => shownThisRun = false);

    public static bool ShownThisRun => shownThisRun;

    public static void Register(Engine engine)
    {
        engine.Resources.RegisterTemplate(Build, PREFAB_NAME);
        engine.Prefs.WriteFailed += _ => Show();
    }

    /// <summary>Shows the card unless it was shown in this run already (also for the user record's saves).</summary>
    public static void Show()
    {
        if (shownThisRun || Engine.CurrentOrNull is not { QuitRequested: false }) return;
        shownThisRun = true;
        var template = Resources.Load<Template>(PREFAB_NAME);
        if (template == null) { Log.Warning($"SaveFailedNotice :: template '{PREFAB_NAME}' is missing"); return; }
        EngineObject.DontDestroyOnLoad(EngineObject.Instantiate(template));
    }

    static GameObject Build()
    {
        var root = MarsUi.Canvas("SaveFailedNotice", SORT_ORDER);
        root.AddComponent<CanvasGroup>().blocksRaycasts = false;
        root.AddComponent<SaveFailedNoticeUI>();
        var t = root.transform;
        float w = 820, h = 76;
        var card = MarsUi.Box("SaveFailedCard", t, MarsTemplates.Cream, h / 2, 3, MarsTemplates.MarsOrange).At(0.5f, 1f, 0, -10, w, h).transform;
        var mark = MarsUi.Circle("Mark", card, MarsTemplates.MarsOrange, 48).At(0f, 0.5f, 16, 0, 48, 48);
        var bang = MarsUi.Text("Bang", mark.transform, "!", 36, Color.white).GetComponent<Label>()!;
        bang.AddDynamicLocalizationText(true);
        var text = MarsUi.Text("SaveFailedText", card, "", 26, MarsTemplates.Ink, MarsTemplates.BODY_FONT).GetComponent<Label>()!;
        text.autoSize = true; text.fontSizeMax = 24; text.fontSizeMin = 20;
        text.rectTransform.Stretch(76, 6, 28, 6);
        text.gameObject.AddComponent<LocalizationText>().Key = "save_failed_text";
        return root;
    }
}

/// <summary>Keeps the card up for a while of real time (play may be paused under it), then fades it out.</summary>
public sealed class SaveFailedNoticeUI : Behaviour
{
    protected override void Start() => StartRoutine(Run());

    System.Collections.IEnumerator Run()
    {
        var group = GetComponent<CanvasGroup>();
        while (Scenes.ActiveScene.name == MarsMiscConstants.MARS_SPLASHSCREEN_SCENE_NAME)
        {
            if (group != null) group.alpha = 0f;
            yield return null;
        }
        if (group != null) group.alpha = 1f;
        yield return Wait.RealSeconds(SaveFailedNotice.SHOWN_SECONDS);
        for (float t = 0; t < 0.5f && group != null; t += Time.unscaledDeltaTime)
        {
            group.alpha = 1f - t / 0.5f;
            yield return null;
        }
        Destroy(gameObject);
    }
}
