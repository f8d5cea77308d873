using Platform;
using Quillo.Mars;
using Quillo.Mars.Mission;

namespace Mars.Tests.Mission.Surface;

/// <summary>The developer scene "MarsSurface" shows what a child sees: the hub's popups and buttons, in the stored language.</summary>
[Collection("app")]
public sealed class SurfaceDemoTests
{
    [Fact]
    public void The_surface_developer_scene_opens_with_the_hub_at_the_chosen_state()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mars-surface-demo-" + Guid.NewGuid().ToString("N"));
        Environment.SetEnvironmentVariable("SURFACE_STATE", "FIND_ROVER");
        try
        {
            var o = MarsApp.DefaultOptions();
            o.DataDir = dir;
            o.InternetReachable = false;
            using var h = Harness.Boot(o, e => { MarsApp.Configure(e); DeveloperScenes.Register(e); }, SurfaceDemo.SceneName);
            Assert.True(h.RunUntil(() => OnMarsMissionController.Instance != null && h.Find("ConfirmButton") != null, 30), "no surface with its progress popup");
            Assert.NotNull(MarsGameUIManager.Instance);
            Assert.Equal(MarsGameState.FIND_ROVER, MarsGameStateManager.Instance!.currentGameState);
            // The popup's button reads its text in the app's language, as in the app.
            var label = h.Find("ConfirmButton")!.GetComponentsInChildren<Label>().First();
            Assert.Equal(LanguageManager.GetUIContentFromKey("got_it"), label.text);
            Assert.False(string.IsNullOrEmpty(label.text));
            h.Tap("ConfirmButton");
            Assert.True(h.RunUntil(() => PlayerController.Instance != null && PlayerController.Instance.isPlayerInteracting, 10));
            Assert.NotNull(h.Find("MissionObjectiveButton"));
            Assert.Empty(h.Engine.Log.Errors);
        }
        finally
        {
            Environment.SetEnvironmentVariable("SURFACE_STATE", null);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
