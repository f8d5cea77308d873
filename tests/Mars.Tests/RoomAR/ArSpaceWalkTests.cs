using System.Runtime.CompilerServices;
using Platform;
using Quillo.Mars;

namespace Mars.Tests.RoomAR;

[Collection("app")]
public sealed class ArSpaceWalkTests
{
    static string Here([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    [Fact]
    public void The_desk_walk_script_passes_headless_and_saves_its_photo()
    {
        using var app = new AppRun();
        app.RunToHome();
        var result = ScriptRunner.RunFile(app.H, Path.Combine(Here(), "walk-ar-space.txt"));
        Assert.True(result.Success, result.Message);
        Assert.True(result.QuitRequested);
        var album = Path.Combine(app.DataDir, "Pictures", SpaceLearning.ALBUM);
        if (Environment.GetEnvironmentVariable("XDG_PICTURES_DIR") is not { Length: > 0 } xdg || !Directory.Exists(xdg))
            Assert.Single(Directory.GetFiles(album, SpaceLearning.FILE_PREFIX + "Curiosity_*.png"));
        Assert.Empty(app.E.Log.Errors);
    }
}
