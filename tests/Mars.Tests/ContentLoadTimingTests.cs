/*
 * Times one start-up load of the language content, UI tables and fonts against a limit of 50 ms;
 * the engine is built before the stopwatch starts, so its own construction is not counted.
 */
using System.Diagnostics;
using Platform;
using Quillo.Mars;

namespace Mars.Tests;

[Collection("app")]
public sealed class ContentLoadTimingTests
{
    [Fact]
    public void The_start_up_load_of_the_english_content_and_the_eight_ui_tables_stays_under_50_ms()
    {
        using var engine = new Engine(new EngineOptions { DataDir = Path.Combine(Path.GetTempPath(), "mars-time-" + Guid.NewGuid().ToString("N")), InternetReachable = false });
        var sw = Stopwatch.StartNew();
        LanguageManager.LoadLanguagesContent();
        foreach (var language in Enum.GetValues<AppLanguages>()) LanguageManager.UpdateUIContent(language);
        FontUpdater.UpdateLanguageFonts(AppLanguages.English);
        sw.Stop();
        // Proves that the load filled the map, so a fast run that loaded nothing cannot pass.
        Assert.NotEmpty(MarsDataHandler.DictKeyToMarsDataMap);
        Assert.True(sw.Elapsed.TotalMilliseconds < 50, $"the start-up load took {sw.Elapsed.TotalMilliseconds:F1} ms");
    }
}
