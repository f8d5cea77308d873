/*
 * Checks the path of a tap from the screen to a click handler: the camera sees a cube, the harness
 * taps it by name, and the handler on the cube counts the click.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests;

[Collection("engine")]
public class WorldTapTests : EngineTest
{
    sealed class Clicks : Behaviour, IPointerClickHandler
    {
        public int Count;
        public void OnPointerClick(PointerEventData e) => Count++;
    }

    [Fact]
    public void A_primitive_with_a_fitted_collider_takes_taps_through_the_camera()
    {
        var camGo = new GameObject("Cam") { tag = "MainCamera" };
        camGo.AddComponent<Camera>();
        camGo.transform.position = new Vector3(0, 0, -10);
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        cube.name = "Model";
        var box = cube.AddComponent<BoxCollider>();
        Assert.Equal(Vector3.One, box.size); // fitted to the unit cube mesh
        var clicks = cube.AddComponent<Clicks>();
        H.RunFrames(2);
        H.Tap("Model");
        Assert.Equal(1, clicks.Count);

        // From the camera ten units back, a cube 50 up lies about 79 degrees off the view axis, so
        // the tap has to throw instead of counting a click.
        cube.transform.position = new Vector3(0, 50, 0); // off screen
        H.RunFrames(2);
        Assert.Throws<AutomationException>(() => H.Tap("Model"));
    }
}
