using Platform;
using Quillo.Mars;

namespace Mars.Tests;

[CollectionDefinition("app", DisableParallelization = true)]
public sealed class AppCollection { }

[Collection("app")]
public class BootTests
{
    [Fact]
    public void App_boots_headless_into_its_first_scene()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mars-boot-" + Guid.NewGuid().ToString("N"));
        var o = MarsApp.DefaultOptions();
        o.DataDir = dir;
        using var h = Harness.Boot(o, MarsApp.Configure, MarsApp.FirstScene);
        h.RunFrames(10);
        Assert.Equal(MarsApp.FirstScene, h.Engine.Scenes.ActiveScene.name);
        Assert.Empty(h.Engine.Log.Errors);
    }
}
