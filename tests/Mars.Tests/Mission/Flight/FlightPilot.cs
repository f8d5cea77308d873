using System.Numerics;
using Platform;
using Quillo.Mars.Game;
using Quillo.Mars.Game.Landing;
using Quillo.Mars.Game.Navigation;
using Quillo.Mars.Game.OrbitEnter;
using Quillo.Mars.Mission;

namespace Mars.Tests.Mission.Flight;

/// <summary>
/// Plays whichever flight segment is up with the keys, as a careful child would: both boosters once when the
/// tutorial asks, then the asteroid field by dodging the red rocks, the orbit by steering onto the ring and
/// detaching, the landing by steering over the pad and slowing down. Call <see cref="Step"/> once a frame.
/// </summary>
public sealed class FlightPilot(Harness h)
{
    float nextTap;
    int tutorialTaps;
    /// <summary>Flies under the nearest red rock instead of away from it; lands without slowing down.</summary>
    public bool Careless;

    void Hold(Key k, bool down) => h.Engine.Input.InjectKeyHeld(k, down);

    void Tap(Key k) { h.Engine.Input.InjectKeyPress(k); }

    public void Step()
    {
        var flight = ReachMarsController.Instance;
        var seg = flight != null ? flight.MissionGameObject : null;
        if (seg == null) return;
        if (seg.GetComponentInChildren<NavigationHandler>() is { } nav) Navigate(nav, seg.GetComponentInChildren<Navigator>()!);
        else if (seg.GetComponentInChildren<EnterOrbitHandler>() is { } orbit) Orbit(orbit, seg.GetComponentInChildren<EnterOrbitNavigator>()!);
        else if (seg.GetComponentInChildren<LandingHandler>() is { } landing) Land(landing, seg.GetComponentInChildren<Lander>()!);
    }

    /// <summary>During a tutorial: A, then D, a second apart, until it lets the flight start.</summary>
    bool Tutorial(bool played)
    {
        if (played) { tutorialTaps = 0; return false; }
        if (Time.time >= nextTap) { Tap(tutorialTaps % 2 == 0 ? Key.A : Key.D); tutorialTaps++; nextTap = Time.time + 1f; }
        return true;
    }

    void Navigate(NavigationHandler host, Navigator craft)
    {
        if (Tutorial(NavigationHandler.isTutorialPlayed) || !host.IsRunning) return;
        var c = craft.transform.position;
        Asteroid? threat = null;
        foreach (var a in GameObject.FindObjectsOfType<Asteroid>())
            if (a.IsGlowing && a.transform.position.Z > c.Z && a.transform.position.Z - c.Z < 90 && (threat == null || a.transform.position.Z < threat.transform.position.Z))
                threat = a;
        if (Careless && threat != null)
        {
            float dx = threat.transform.position.X - c.X;
            Hold(Key.A, dx < -2);
            Hold(Key.D, dx > 2);
            return;
        }
        // Out of the nearest red rock's way, to the side it is not on (the camera follows: no need to come back).
        // Near a side of the field the way out is toward the middle.
        bool left = threat != null && (threat.transform.position.X >= c.X || c.X > 45) && c.X > -45;
        bool right = threat != null && !left;
        Hold(Key.A, left);
        Hold(Key.D, right);
    }

    void Orbit(EnterOrbitHandler host, EnterOrbitNavigator craft)
    {
        if (Tutorial(EnterOrbitHandler.isTutorialPlayed) || host.gameCamera == null) return;
        if (!craft.EnteredMarsOrbit && craft.transform.position.X > 31 && Time.time >= nextTap) { Tap(Key.A); nextTap = Time.time + 0.6f; }
        if (craft.EnteredMarsOrbit && craft.SpeedSquared <= EnterOrbitHandler.PermissibleVelocity) Tap(Key.Space);
    }

    void Land(LandingHandler host, Lander lander)
    {
        if (Tutorial(LandingHandler.isTutorialPlayed) || !lander.StartedLanding) return;
        float x = lander.transform.position.X, vx = lander.Body!.velocity.X, height = lander.GetDistance();
        bool left = x > 1.5f && vx > -3f - x * 0.1f;
        bool right = x < -1.5f && vx < 3f - x * 0.1f;
        if (MathF.Abs(x) < 3 && MathF.Abs(vx) > 0.8f) { left = vx > 0; right = vx < 0; }
        if (!Careless && height < 45 && lander.LanderVelocity > 6.2f) left = right = true;
        Hold(Key.A, left);
        Hold(Key.D, right);
    }

    /// <summary>Ends the segment up now as a failure, as a crash would (the tests' stand-in for a lost flight).</summary>
    public static void Fail()
    {
        var seg = ReachMarsController.Instance?.MissionGameObject;
        if (seg == null) return;
        if (seg.GetComponentInChildren<NavigationHandler>() is { } nav) nav.DamageNavigator(1000);
        else seg.GetComponentInChildren<EnterOrbitHandler>()?.OnMissionOver(false, "", ReachMarsController.EnterOrbitFailMissedTargetKey, true);
        seg.GetComponentInChildren<LandingHandler>()?.OnMissionOver(false, "", ReachMarsController.LandingFailMissedTargetKey, true);
    }
}
