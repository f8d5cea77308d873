/*
 * Drives simulated plane detection with a camera whose pitch decides whether the floor is seen.
 * xUnit builds a new instance for each test, so the constructor sets up session, manager and
 * camera afresh and starts recording plane reports before the first frame. A test then turns the
 * camera, runs frames or seconds through the harness, and reads the reports or the manager's
 * trackables. Nothing is detected between frames, so a turn of the camera counts only once time
 * has been run.
 */
using System.Numerics;

namespace Platform.Tests.PlaneAR;

[Collection("engine")]
public sealed class PlaneARTests : EngineTest
{
    readonly ARPlaneManager manager;
    readonly ARCameraController cam;
    readonly ARSession session;
    readonly List<ARPlanesChangedEventArgs> reports = new();
    /// <summary>
    /// Centres are copied while the event is being raised, because a plane goes on growing
    /// afterwards and its centre may no longer be the spot where it was found.
    /// </summary>
    readonly List<Vector3> addedAt = new();

    public PlaneARTests()
    {
        session = new GameObject("Session").AddComponent<ARSession>();
        var origin = new GameObject("Origin");
        manager = origin.AddComponent<ARPlaneManager>();
        var camGo = new GameObject("ARCamera");
        camGo.transform.SetParent(origin.transform, false);
        camGo.AddComponent<Camera>();
        cam = camGo.AddComponent<ARCameraController>();
        manager.planesChanged += reports.Add;
        manager.planesChanged += e => addedAt.AddRange(e.added.Select(p => p.center));
        // A level view in this first frame keeps scanning from starting before a test has chosen
        // where to look.
        cam.Look(180, 0);
        H.RunFrames(1);
    }

    PlaneARWorld World => PlaneARWorld.Of(E);

    [Fact]
    public void A_floor_plane_appears_where_the_camera_looks_down_grows_and_a_reset_removes_it()
    {
        cam.Look(180, 0); // level: the view never meets the floor
        H.RunFrames(10);
        Assert.Empty(reports);

        cam.Look(180, 40);
        // The two runs add up to 0.8 + 0.3 = 1.1 scan times, so the plane has to appear in the
        // second one, and not in the first.
        H.RunSeconds(World.ScanSeconds * 0.8f);
        Assert.Empty(reports); // the view has not rested on it long enough yet
        Assert.NotNull(H.Find("ScanPattern"));
        H.RunSeconds(World.ScanSeconds * 0.3f);
        var added = Assert.Single(reports[0].added);
        Assert.Null(H.Find("ScanPattern"));
        Assert.Equal("Floor", added.surfaceName);
        // Follows the view ray down to height zero: the distance is the camera's height over the
        // downward part of its direction. From 1.5 up at 40 degrees that is 1.5 / 0.643, about
        // 2.33 along the ray.
        var seen = cam.transform.position + cam.transform.forward * (cam.transform.position.Y / -cam.transform.forward.Y);
        Assert.True(Vector3.Distance(seen, addedAt[0]) < 1e-3f, $"{seen} vs {addedAt[0]}");
        var first = added.extents;

        H.RunSeconds(1f);
        Assert.Contains(reports, r => r.updated.Contains(added));
        Assert.True(added.extents.X > first.X && added.extents.Y > first.Y);
        Assert.Single(manager.trackables);

        reports.Clear();
        // Looking level before the reset stops the floor from being scanned again, which would
        // blur the removal report.
        cam.Look(180, 0);
        session.Reset();
        H.RunFrames(1);
        // The removal is reported in the first frame after the reset, while the plane object can
        // still be compared; the object itself is gone a frame later.
        Assert.Same(added, Assert.Single(Assert.Single(reports).removed));
        H.RunFrames(1);
        // The variable still holds its reference, so this passes through an == that treats a
        // destroyed object as null. Assert.Null would test the bare reference and fail.
        Assert.True(added == null); // its object is gone
        Assert.Empty(manager.trackables);

        // Looking again after the reset finds a new first plane.
        reports.Clear();
        cam.Look(180, 40);
        H.RunSeconds(World.ScanSeconds + 0.1f);
        Assert.Single(reports[0].added);
    }

    [Fact]
    public void The_floor_script_step_shows_the_whole_floor_at_once_and_nothing_is_found_while_the_manager_is_off()
    {
        cam.Look(180, 0);
        var result = new ScriptRunner(H).Run(ScriptParser.Parse("floor\nwait 0.1"));
        Assert.True(result.Success, result.Message);
        var floor = Assert.Single(manager.trackables);
        Assert.Equal(World.Surfaces[0].HalfSize, floor.extents);
        Assert.Equal(World.Surfaces[0].Centre, floor.center);

        session.Reset();
        // No frame runs between the reset and this, so the floor has to leave the trackables even
        // though the manager is off.
        manager.enabled = false;
        cam.Look(180, 40);
        H.RunFrames(5);
        Assert.Empty(manager.trackables);
    }

    [Fact]
    public void A_ray_from_a_screen_point_hits_a_plane_inside_its_rectangle_only()
    {
        // Puts the floor in place without a scan, and the frame after it lets the manager take the
        // plane up before a ray is cast.
        World.SeeFloor();
        H.RunFrames(1);
        var ray = cam.gameObject.AddComponent<ARRaycastManager>();
        var hits = new List<ARRaycastHit>();
        cam.Look(180, 45);
        Assert.True(ray.Raycast(new Vector2(E.ScreenWidth / 2f, E.ScreenHeight / 2f), hits));
        var hit = hits[0];
        Assert.Equal("Floor", hit.plane.surfaceName);
        Assert.Equal(0f, hit.position.Y, 4);
        var p = cam.transform.position;
        var expected = p + cam.transform.forward * (p.Y / -cam.transform.forward.Y);
        Assert.True(Vector3.Distance(expected, hit.position) < 1e-2f, $"{expected} vs {hit.position}");

        cam.Look(180, -10); // above the horizon
        Assert.False(ray.Raycast(new Vector2(E.ScreenWidth / 2f, E.ScreenHeight / 2f), hits));
        cam.transform.position = new Vector3(0, 1.5f, 30f); // far outside the floor
        // The ray would meet the floor's level about 1.5 / tan 80 = 0.26 ahead of the camera,
        // still near z = 30. A miss therefore proves that the rectangle's edge counts, not just
        // the infinite plane.
        cam.Look(180, 80);
        Assert.False(ray.Raycast(new Vector2(E.ScreenWidth / 2f, E.ScreenHeight / 2f), hits));
    }

    [Fact]
    public void A_screenshot_is_saved_as_a_png_in_the_albums_pictures_folder_taken_before_saved()
    {
        var events = new List<string>();
        Gallery.ScreenshotTaken += t => events.Add("taken " + t.width);
        Gallery.ScreenshotSaved += p => events.Add("saved " + p);
        Gallery.SaveScreenshot("Quillo_Mars_Curiosity", "Quillo Mars", "jpeg");
        H.RunFrames(2);
        Assert.Equal(2, events.Count);
        Assert.StartsWith("taken ", events[0]);
        // Cuts the six characters of the "saved " prefix off, leaving the path that the event
        // passed.
        var path = events[1]["saved ".Length..];
        Assert.Equal(Gallery.AlbumFolder("Quillo Mars"), Path.GetDirectoryName(path));
        Assert.Equal("Quillo Mars", Path.GetFileName(Path.GetDirectoryName(path)));
        Assert.StartsWith("Quillo_Mars_Curiosity", Path.GetFileName(path));
        var bytes = File.ReadAllBytes(path);
        // The call asks for "jpeg", yet the file has to open with the PNG signature.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, bytes[..4]);
    }
}
