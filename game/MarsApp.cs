using Platform;

namespace Quillo.Mars;

/// <summary>Registers the app's scenes and templates with an engine and names the first scene.</summary>
public static class MarsApp
{
    public const string ProductName = "Quillo Mars";
    public const string FirstScene = MarsMiscConstants.MARS_SPLASHSCREEN_SCENE_NAME;

    public static EngineOptions DefaultOptions() => new() { AppName = ProductName, Version = "1.0.0" };

    public static void Configure(Engine engine)
    {
        MarsScenes.Register(engine);
        MarsTemplates.Register(engine);
        Models.SpacecraftModels.Register(engine);
        AccountTemplates.Register(engine);
        Coding.MarsCodingTemplates.Register(engine);
        GlobeScenes.Register(engine);
        SyncTemplates.Register(engine);
        LanguageSelection.LanguageTemplates.Register(engine);
    }
}
