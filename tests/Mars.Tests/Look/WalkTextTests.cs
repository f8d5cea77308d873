/*
 * Plays a first launch through to the home screen, then visits settings, explore, lock mode and
 * the tour, once for each shape and language. A local check lets each screen settle and adds its
 * text problems to one list, to which size checks on models, hotspots and rings also add. Waits
 * are asserted on the spot, because a step that never arrives leaves nothing to walk on, while
 * problems pile up and fail the test together at the end. Each leg starts from the state the one
 * before it left, so the legs cannot be reordered freely.
 */
using Platform;
using Quillo;
using Quillo.Mars;
using Quillo.Mars.Login;

namespace Mars.Tests;

/// <summary>
/// A new user's walk in one language and shape, with the text on each screen checked as the code set it (titles of
/// found spacecraft, landform names, sizes, a language's names), laid out with the font files' own metrics.
/// </summary>
[Collection("app")]
public sealed class WalkTextTests
{
    /// <summary>
    /// Crosses the shapes table with every language: two shapes and eight languages give sixteen
    /// walks, and a new shape or language joins by itself.
    /// </summary>
    public static TheoryData<string, AppLanguages> Walks()
    {
        var d = new TheoryData<string, AppLanguages>();
        foreach (var (shape, _, _) in TemplateTextTests.Shapes)
            foreach (var l in Enum.GetValues<AppLanguages>()) d.Add(shape, l);
        return d;
    }

    [Theory]
    [MemberData(nameof(Walks))]
    public void Every_screen_of_a_new_users_walk_reads_well(string shape, AppLanguages language)
    {
        // Single throws unless exactly one shape has this name, so the names must stay unique in
        // the shapes table.
        var (_, w, h) = TemplateTextTests.Shapes.Single(s => s.name == shape);
        using var app = new AppRun(width: w, height: h);
        var before = Label.Measurer;
        // The measurer is static and outlives this app, so the old one is kept and put back in the
        // finally block, even when a wait fails. The app has to exist first, since the font files
        // come from its resources.
        Label.Measurer = new FontFileMeasurer(app.E.Resources);
        var problems = new List<string>();
        void Check(string screen)
        {
            app.H.RunSeconds(1.5f); // popups and models settle
            problems.AddRange(ShownText.Problems(app.E, screen));
        }
        try
        {
            var seen = new HashSet<string>();
            // Add returns true only the first time a name goes in, so a screen that is still up
            // when the condition is asked again is tapped again but not checked twice.
            bool Once(string screen) => seen.Add(screen);
            // The condition does the walking: it answers whichever screen is up and returns false
            // so that frames go on. Home is asked about only when none of those screens is
            // showing.
            Assert.True(app.RunUntil(() =>
            {
                if (AccountSteps.Gate is { } gate) { app.H.SolveGate(gate); return false; }
                if (ContentSteps.LanguageScreen != null) { ContentSteps.WalkLanguageScreen(app.H, language); return false; }
                if (AccountSteps.LoginScreen is { } login && app.H.Find("ContinueAsGuestButton") != null)
                {
                    if (Once("login")) Check("login");
                    app.H.TapChild(login, "ContinueAsGuestButton");
                    return false;
                }
                // The same login screen also holds the skip card, so the two steps are told apart
                // by which object can be found.
                if (AccountSteps.LoginScreen is { } l2 && app.H.Find("SkipCard") != null)
                {
                    if (Once("confirm")) Check("confirm");
                    app.H.TapChild(l2, "SkipButton");
                    return false;
                }
                if (InternetNeededPopupHandler.internetNeededPopupUI != null) { AccountSteps.WalkSetupScreens(app.H); return false; }
                // Matches only while the start popup is open; once it closes, the condition falls
                // through to the home test as the sync runs.
                if (ContentSteps.SyncScreen is { syncStartPopup.activeSelf: true })
                {
                    if (Once("download")) Check("download offer");
                    ContentSteps.ContinueSync(app.H);
                    return false;
                }
                return app.AtHome;
            }, 120), "the walk did not reach the home screen");
            Check("home");

            app.Press("SettingsButton");
            Assert.True(app.RunUntil(() => app.H.Find("BackButton") != null, 10));
            Check("settings");
            app.Press("BackButton");
            Assert.True(app.RunUntil(() => app.AtHome, 10));

            app.Press("ExploreButton");
            // Waits until all 21 children stand under the parent before a marker is shown.
            Assert.True(app.RunUntil(() => app.H.Find("explore-marker-parent") is { } p && p.transform.childCount == 21, 20));
            TrackingWorld.Of(app.E).ShowMarker("mars_12");
            Assert.True(app.RunUntil(() => app.H.Find("MarsReconnaissanceOrbiter_TextMesh") != null, 10), "no title on marker 12");
            Check("explore, marker 12 found");
            // The models on the neighbour markers found with it shrink a little away from the centre, never to a speck
            // (each already stands as wide as its marker at full size).
            foreach (var target in ARManager.Instance!.TrackedElements)
                foreach (var (model, handler) in target.m_lstMarsModelHandlers)
                    if (handler.m_bLoadingFinished && handler.m_refModel is { } m && m.transform.localScale.X < 0.7f)
                        problems.Add($"explore: {model} on {target.TargetName} is shown at {m.transform.localScale.X:0.##} of its size, too small to see and tap");
            TrackingWorld.Of(app.E).HideMarker("mars_12");

            // Lock mode on Curiosity, through each tab; its hotspots each stand clear for a finger.
            TrackingWorld.Of(app.E).ShowMarker("mars_07");
            Assert.True(app.RunUntil(() => app.H.Find("Curiosity_TextMesh") != null, 10), "no Curiosity on marker 7");
            app.H.Tap("Model_Curiosity_mars_07");
            Assert.True(app.RunUntil(() => app.H.Find("AboutMeButton") != null, 40), "lock mode's tabs did not come");
            foreach (var tab in new[] { "AboutMe", "Objective", "Fact", "ImportantDates", "Equipment" })
            {
                // A tab with no button is passed over, so the model need not offer all five.
                if (app.H.Find(tab + "Button") == null) continue;
                app.Press(tab + "Button");
                Check("lock mode, " + tab);
            }
            var spots = app.E.AllObjects(false).Where(g => g.name.EndsWith("_equipment_ui", StringComparison.Ordinal)).ToList();
            // Without this, an empty list would pass the size and spacing checks below unnoticed.
            Assert.NotEmpty(spots);
            for (int i = 0; i < spots.Count; i++)
            {
                var a = ((RectTransform)spots[i].transform).WorldRect;
                if (a.width < 48) problems.Add($"lock mode: hotspot {spots[i].name} is {a.width:0} px across, too small for a finger");
                // Starting at i + 1 compares each pair once and no hotspot with itself.
                for (int j = i + 1; j < spots.Count; j++)
                {
                    // Apart by more than a hotspot's width and its pulse, so no two ever touch.
                    var b = ((RectTransform)spots[j].transform).WorldRect;
                    // Centres are compared by the wider of the two: at 48 px across they must be
                    // at least 60 px apart.
                    if (System.Numerics.Vector2.Distance(a.center, b.center) < MathF.Max(a.width, b.width) * 1.25f)
                        problems.Add($"lock mode: hotspots {spots[i].name} and {spots[j].name} touch");
                }
            }
            app.Press("HomeButton");
            // The first press leaves lock mode for explore, and the second, below, goes from
            // explore to home.
            Assert.True(app.RunUntil(() => app.H.Find("explore-marker-parent") != null && app.H.Find("HomeButton") != null, 20));
            TrackingWorld.Of(app.E).HideMarker("mars_07");
            Assert.True(app.RunUntil(() => app.H.Find("HomeButton") != null, 10));
            app.Press("HomeButton");
            Assert.True(app.RunUntil(() => app.AtHome, 10));

            app.Press("TourButton");
            Assert.True(app.RunUntil(() => app.H.Find("TapMarker_VallesMarineris") != null, 60), "the tour's markers never showed");
            Check("tour");
            // The landform rings are a finger's width on screen, whatever the shape.
            var cam = Quillo.Mars.TourMode.MarsTourUIManager.Instance!.refMainCamera!;
            foreach (var ring in app.E.AllObjects(false).Where(g => g.name.StartsWith("TapMarker_", StringComparison.Ordinal)))
                foreach (var sr in ring.GetComponentsInChildren<SpriteRenderer>().Where(r => r.enabled))
                {
                    var b = sr.bounds;
                    // Projects the two ends of the ring's width, taken along the camera's right,
                    // and measures between them: ends at x 610 and 660 give 50 px, which passes
                    // the floor of 44.
                    float across = Math.Abs(cam.WorldToScreenPoint(b.center + cam.transform.right * b.extents.X).X
                        - cam.WorldToScreenPoint(b.center - cam.transform.right * b.extents.X).X);
                    if (across < 44) problems.Add($"tour: the ring of {ring.name} is {across:0} px across, too small to find and tap");
                }
        }
        finally { Label.Measurer = before; }
        // An ordinary walk logs no warning: the console of a run that went well stays quiet.
        problems.AddRange(app.E.Log.Warnings.Distinct().Select(w => "warning logged: " + w));
        Assert.True(problems.Count == 0, $"{shape}, {language}: {problems.Count} texts read badly:\n" + string.Join("\n", problems));
    }
}
