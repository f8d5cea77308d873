/*
 * Plays the mission game with a simple pilot and keeps the script lines that it ran. Play loops
 * until free roam: each pass reads the current game state, deals with popups first, and otherwise
 * hands over to Fly or Surface, which pick keys and taps from live object positions. All steps go
 * through Run, which executes a line and stores it, or through Tick, which steps frames and only
 * counts them. Flush turns that count into a wait line before the next action, so lines and frames
 * stay in step. Text flushes what is left and joins the lines for the file.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Quillo.Mars.Game;
using Quillo.Mars.Game.Landing;
using Quillo.Mars.Game.Navigation;
using Quillo.Mars.Game.OrbitEnter;
using Quillo.Mars.Mission;

namespace Mars.Tests.Mission.Surface;

/// <summary>
/// Writes tests/Mars.Tests/scripts/mission-walk.txt: it runs the app headless from an empty data folder through
/// the script runner, one step at a time, and chooses each next step (a key down or up, a short wait, a tap) the
/// way a careful child would play, from what is on screen and where things are. Every step it writes is the step
/// it ran, so the file replays the same game on the same virtual clock. Run it with MISSION_WALK_RECORD set to
/// the output path: MISSION_WALK_RECORD=$PWD/tests/Mars.Tests/scripts/mission-walk.txt dotnet test --filter Recorder
/// It is a tool, not a test: without that variable it is reported as skipped.
/// </summary>
[Collection("app")]
public sealed class MissionWalkRecorder
{
    /// <summary>
    /// At the 30 frames a second that Flush counts with, the pilot decides about ten times a
    /// second; flights and turning tick single frames for finer control.
    /// </summary>
    const int TickFrames = 3;
    const string PathVariable = "MISSION_WALK_RECORD";

    /// <summary>Runs only when asked: otherwise skipped, so a run without it never counts as a pass.</summary>
    sealed class WhenAskedAttribute : FactAttribute
    {
        /// <summary>
        /// Skip stays unset only when the variable holds a path, so the test body can read it
        /// without a null check.
        /// </summary>
        public WhenAskedAttribute()
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PathVariable)))
                Skip = $"a recording tool: set {PathVariable} to the walk's path to record it";
        }
    }

    [WhenAsked]
    public void Recorder_writes_the_mission_walk_when_asked()
    {
        var path = Environment.GetEnvironmentVariable(PathVariable)!;
        using var app = new AppRun(randomSeed: ScriptRunner.DefaultSeed);   // the game a scripted run plays
        var r = new Recording(app);
        r.Prefix();
        r.Play();
        // Written before the check, so a walk that stopped short of free roam still leaves its
        // lines to look at.
        File.WriteAllText(path, r.Text());
        Assert.Equal(MarsGameState.FREE_ROAM, r.Saved);
    }

    sealed class Recording(AppRun app)
    {
        readonly List<string> lines = new();
        /// <summary>
        /// The keys that the script has down at this point. Only Keys may change it, or the
        /// recorded keydown and keyup lines no longer pair up.
        /// </summary>
        readonly HashSet<Key> held = new();
        /// <summary>
        /// Frames already stepped but not yet written as a line.
        /// </summary>
        int pendingWait;
        /// <summary>
        /// Keeps the marker line to one: the hint can stay up for several passes after it.
        /// </summary>
        bool markerShown;
        Harness H => app.H;

        /// <summary>
        /// Reads the stored record, not the live manager, so the final check also proves that free
        /// roam was saved. A record that does not parse gives NONE.
        /// </summary>
        public MarsGameState Saved => MarsGameSaveData.FromJson(Prefs.GetString(MissionMarsPrefHandler.MarsGameStatePrefKey, ""), out _)?.marsGameState ?? MarsGameState.NONE;

        public string Text()
        {
            Flush();
            return string.Join("\n", lines) + "\n";
        }

        /// <summary>Runs one script line and keeps it.</summary>
        void Run(string line)
        {
            // Frames already stepped must stand before the action that followed them. For another
            // wait the order makes no difference, as the total is the same.
            if (!line.StartsWith("wait ", StringComparison.Ordinal)) Flush();
            // The runner is new for each line; what carries over from line to line lives in the
            // harness and the app.
            var result = new ScriptRunner(H, "mission-walk.txt").Run(ScriptParser.Parse(line, "mission-walk.txt"));
            // Throws before the line is added, so the file holds only lines that worked.
            if (!result.Success) throw new Xunit.Sdk.XunitException($"'{line}' failed: {result.Message}");
            lines.Add(line);
        }

        void Comment(string text) { Flush(); lines.Add("# " + text); }

        /// <summary>
        /// Waits whole frames, one at a time, stopping early when a popup's button comes up (so the walk taps it on
        /// the frame it appears); consecutive waits are written as one line of the same length in frames.
        /// </summary>
        void Tick(int frames = TickFrames)
        {
            // The frame on which the popup appears is counted before returning, so the count
            // matches the frames that really ran.
            for (int i = 0; i < frames; i++)
            {
                H.Step();
                pendingWait++;
                if (PopupUp()) return;
            }
        }

        /// <summary>A popup's button as "until" sees it: the walk's wait ends on the same frame.</summary>
        bool PopupUp() => (Shown("missions-end-popup") && Seen("RejectButton")) || (!Shown("missions-end-popup") && Seen("ConfirmButton"));

        /// <summary>
        /// Stricter than Shown, which asks only whether an object of that name is found: this uses
        /// the runner's own test, the one an "until" line waits on.
        /// </summary>
        bool Seen(string name) => new ScriptRunner(H, "probe").IsShown(name);

        /// <summary>
        /// The wait before a popup is written as "until" its button: the walk then holds up when narration or a
        /// flight takes longer or shorter than when it was written, and goes on from the popup as it did.
        /// </summary>
        void UntilThenTap(string button, string? comment = null)
        {
            // The limit is the recorded time rounded up plus a minute: 45 pending frames are 1.5
            // s, which gives 62.
            double s = Math.Ceiling(pendingWait / 30.0) + 60;
            // Cleared before Keys and Run, whose Flush would otherwise write the same frames again
            // as a wait after the "until".
            pendingWait = 0;
            lines.Add("until " + button + " " + s.ToString("0", CultureInfo.InvariantCulture));
            if (comment != null) lines.Add("# " + comment);
            // Keys are let go only after the "until" line, because they were down during the
            // frames that it stands for.
            Keys();
            Run("tap " + button);
        }

        /// <summary>
        /// For example, 50 pending frames are 1.66666... s and are written as "wait 1.6666"; 1.6667
        /// would already lie past the 50th frame.
        /// </summary>
        void Flush()
        {
            if (pendingWait == 0) return;
            // Cut (never rounded up) to four places: the runner then stops at exactly these frames.
            double s = Math.Floor(pendingWait / 30.0 * 10000) / 10000;
            lines.Add("wait " + s.ToString("0.####", CultureInfo.InvariantCulture));
            pendingWait = 0;
        }

        /// <summary>
        /// Takes the full set of keys that should be down and writes only the changes, releases
        /// first. Keys() with no arguments lets everything go. Each change passes through Run,
        /// which flushes the pending frames, so it lands on the frame where it was decided.
        /// </summary>
        void Keys(params Key[] want)
        {
            // Loops over a copy because held shrinks inside the loop.
            foreach (var k in held.ToList()) if (!want.Contains(k)) { held.Remove(k); Run("keyup " + Name(k)); }
            foreach (var k in want) if (held.Add(k)) Run("keydown " + Name(k));
        }

        static string Name(Key k) => k switch { Key.Space => "space", _ => k.ToString().ToLowerInvariant() };

        bool Tappable(string name)
        {
            // A target that the harness cannot resolve raises AutomationException; here that only
            // means "not yet", so the pilot keeps moving.
            try { return H.StateOf(H.TopMost(name), out _) == TargetState.Tappable; }
            catch (AutomationException) { return false; }
        }

        bool Shown(string name) => H.Find(name) != null;

        public void Prefix()
        {
            // Replays the first-run script so that the walk starts from the same set-up. Blank
            // lines, comments and preference checks are dropped; the rest is run and recorded like
            // any other step.
            foreach (var line in File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "scripts", "first-run.txt")))
                if (line.Length > 0 && !line.StartsWith('#') && !line.StartsWith("expect-pref", StringComparison.Ordinal)) Run(line);
        }

        public void Play()
        {
            // Inserted at the front because Prefix has already filled the list by now.
            lines.Insert(0, "# The whole mission game from an empty data folder, headless: the first run as a parent and child meet it,\n" +
                "# the intro and the globe scan, the three flights and every surface goal to free roam, by taps, keys and\n" +
                "# holds only. Written by MissionWalkRecorder (tests/Mars.Tests/Mission/Surface), which plays as a careful\n" +
                "# child and keeps each step it ran; the game is the same on the same virtual clock, so the steps replay it.");
            Run("tap MissionButton");
            Run("until MissionIntroScene 10");
            // Gives up after four hours of game time, and the caller's FREE_ROAM check then fails.
            // Each branch below has to tick or run a line; one that did neither would leave the
            // clock standing and the loop spinning.
            while (Time.unscaledTime < 4 * 3600)
            {
                // Until both managers exist the state counts as NONE, which falls through to the
                // plain wait at the bottom.
                var state = MissionMarsGameManager.Instance != null && MarsGameStateManager.Instance != null ? MarsGameStateManager.Instance.currentGameState : MarsGameState.NONE;
                // Reaching free roam is not enough: the player must have control again and the
                // closing popup must be gone.
                if (state == MarsGameState.FREE_ROAM && PlayerController.Instance is { isPlayerInteracting: true } && !Shown("missions-end-popup")) break;
                if (Popups(state)) continue;
                if (state == MarsGameState.AR_SCAN && Shown("MissionARBottomHint") && !markerShown) { markerShown = true; Run("marker show mars_04"); continue; }
                // The range tests compare the enum's numbers, so they depend on its declared
                // order. FREE_ROAM is named separately on the next line and so counts wherever its
                // number lies.
                if (state is >= MarsGameState.NAVIGATE and <= MarsGameState.LANDING && ReachMarsController.Instance != null) { Fly(); continue; }
                if (OnMarsMissionController.Instance != null && PlayerController.Instance != null && state is >= MarsGameState.MARS_ONBOARDING or MarsGameState.FREE_ROAM) { Surface(state); continue; }
                Keys();
                Tick();
            }
            Keys();
            Comment("Free roam: the end of the story.");
            Run("wait 2");
        }

        /// <summary>Popups first: confirms go on, a failed flight is replayed, the end of the story stays on Mars.</summary>
        bool Popups(MarsGameState state)
        {
            if (Shown("missions-end-popup"))
            {
                // While the closing popup is up without its button, the pass goes on to the
                // state's own branch, which lets time run until the button shows.
                if (!Seen("RejectButton")) return false;
                UntilThenTap("RejectButton", "Stay on Mars.");
                return true;
            }
            if (!Seen("ConfirmButton")) return false;
            UntilThenTap("ConfirmButton");
            return true;
        }

        // ---------- flights, as the flight tests' pilot plays them ----------

        float nextTap;
        /// <summary>
        /// Its parity picks the key, so tutorial taps go a, d, a, d; it is reset once the tutorial
        /// is over, and the next one starts with a again.
        /// </summary>
        int tutorialTaps;

        /// <summary>
        /// Returns true when it has used up the pass, and the caller must then return. Taps come at
        /// most once per second of game time; between them it only ticks.
        /// </summary>
        bool Tutorial(bool played)
        {
            if (played) { tutorialTaps = 0; return false; }
            if (Time.time >= nextTap) { Keys(); Run("key " + (tutorialTaps % 2 == 0 ? "a" : "d")); tutorialTaps++; nextTap = Time.time + 1f; }
            else Tick();
            return true;
        }

        void Fly()
        {
            // The flight is told by which handler sits in the current segment, not by the game
            // state. Without a segment there is nothing to steer, so keys are released.
            var seg = ReachMarsController.Instance!.MissionGameObject;
            if (seg == null) { Keys(); Tick(); return; }
            if (seg.GetComponentInChildren<NavigationHandler>() is { } nav) Navigate(nav, seg.GetComponentInChildren<Navigator>()!);
            else if (seg.GetComponentInChildren<EnterOrbitHandler>() is { } orbit) Orbit(orbit, seg.GetComponentInChildren<EnterOrbitNavigator>()!);
            else if (seg.GetComponentInChildren<LandingHandler>() is { } landing) Land(seg.GetComponentInChildren<Lander>()!);
            else { Keys(); Tick(); }
        }

        void Navigate(NavigationHandler host, Navigator craft)
        {
            if (Tutorial(NavigationHandler.isTutorialPlayed)) return;
            if (!host.IsRunning) { Keys(); Tick(); return; }
            var c = craft.transform.position;
            // Looks for the nearest glowing asteroid ahead, less than 90 units away in z.
            Asteroid? threat = null;
            foreach (var a in EngineObject.FindObjectsOfType<Asteroid>())
                if (a.IsGlowing && a.transform.position.Z > c.Z && a.transform.position.Z - c.Z < 90 && (threat == null || a.transform.position.Z < threat.transform.position.Z))
                    threat = a;
            // Out of the nearest red rock's way; near a side of the field, toward the middle.
            bool left = threat != null && (threat.transform.position.X >= c.X || c.X > 45) && c.X > -45, right = threat != null && !left;
            // Goes left when the rock is level or to the right, and right otherwise; beyond 45
            // units from the middle the side decides instead. With the craft at x = 50 and the
            // rock at 40 it still goes left, since right leads further out. Without a threat no
            // key is held.
            Keys(left ? [Key.A] : right ? [Key.D] : []);
            Tick(1);
        }

        void Orbit(EnterOrbitHandler host, EnterOrbitNavigator craft)
        {
            if (Tutorial(EnterOrbitHandler.isTutorialPlayed)) return;
            if (host.gameCamera == null) { Keys(); Tick(); return; }
            // Once in orbit and slow enough, space is pressed; until the craft has entered orbit,
            // the line below taps a while x is above 31, at most every 0.6 s.
            if (craft.EnteredMarsOrbit && craft.SpeedSquared <= EnterOrbitHandler.PermissibleVelocity) { Keys(); Run("key space"); return; }
            if (!craft.EnteredMarsOrbit && craft.transform.position.X > 31 && Time.time >= nextTap) { Keys(); Run("key a"); nextTap = Time.time + 0.6f; return; }
            Keys();
            Tick(1);
        }

        void Land(Lander lander)
        {
            if (Tutorial(LandingHandler.isTutorialPlayed)) return;
            if (!lander.StartedLanding) { Keys(); Tick(); return; }
            float x = lander.transform.position.X, vx = lander.Body!.velocity.X, height = lander.GetDistance();
            // Pushes towards x = 0, with a drift limit that grows with distance: at x = 20, A is
            // held until the drift reaches -5, and at x = 5 only until -3.5.
            bool left = x > 1.5f && vx > -3f - x * 0.1f, right = x < -1.5f && vx < 3f - x * 0.1f;
            // Close to the middle the aim changes from position to stopping: any drift above 0.8
            // is countered, whatever the line above chose.
            if (MathF.Abs(x) < 3 && MathF.Abs(vx) > 0.8f) { left = vx > 0; right = vx < 0; }
            // Comes last so that it wins: low and fast, both keys are held, whatever the sideways
            // choice was.
            if (height < 45 && lander.LanderVelocity > 6.2f) left = right = true;
            var k = new List<Key>();
            if (left) k.Add(Key.A);
            if (right) k.Add(Key.D);
            Keys(k.ToArray());
            Tick(1);
        }

        // ---------- the surface ----------

        static PlayerController P => PlayerController.Instance!;
        /// <summary>
        /// Whatever is being moved, the rover while riding or else the astronaut. Distances, angles
        /// and stuck checks all use it, so the same steering serves both.
        /// </summary>
        static Transform Mover => P.playerView.IsRiding ? P.RoverTransform! : P.PlayerTransform;
        MarsGameState lastState = MarsGameState.NONE;

        void Surface(MarsGameState state)
        {
            // Releases keys at each change of goal and writes the state's name as a heading for
            // the steps that follow.
            if (state != lastState) { Keys(); Comment(state.ToString()); lastState = state; }
            // While the game holds back the joystick, movement keys are let go and time just
            // passes.
            if (!OnMarsUIManager.Instance!.IsJoystickAllowed) { Keys(); Tick(); return; }
            var rover = P.roverInteractionView!;
            switch (state)
            {
                case MarsGameState.MARS_ONBOARDING:
                    var tut = OnMarsMissionController.Instance!.onMarsTutorialController!;
                    if (tut.currTutorialState == OnMarsTutorialController.TutorialState.JOYSTICK) { Keys(Key.W); Tick(); }
                    else if (tut.currTutorialState == OnMarsTutorialController.TutorialState.OXYGEN && tut.spawnedObjs.Count > 0 && tut.spawnedObjs[0] != null)
                        Steer(tut.spawnedObjs[0].transform.position, 0.5f);
                    else { Keys(); Tick(); }
                    break;
                case MarsGameState.FIX_TOWER:
                case MarsGameState.FIX_TOWER_08:
                    var tower = H.Find(state == MarsGameState.FIX_TOWER ? MarsMissionObjectConstants.FixTowerMissionLocatorName : MarsMissionObjectConstants.FixTower08MissionLocatorName)!.transform.position;
                    // The tap range of 14 is wider than the walking goal of 9, so if the part is
                    // not up yet the pilot keeps closing in and then waits there until it shows.
                    if (Shown("BeaconInteractionPart") && Flat(tower) < 14) TapPart("BeaconInteractionPart");
                    else Steer(tower, 9);
                    break;
                case MarsGameState.BASE_INTRO:
                    Steer(H.Find(MarsMissionObjectConstants.IntroToBaseMissionLocatorName)!.transform.position, 2);
                    break;
                case MarsGameState.FIND_ROVER:
                    Steer(rover.transform.position, 2);
                    break;
                case MarsGameState.FIX_ROVER:
                    // The wheel has to be found before the part for fixing it is any use, so the
                    // two parts are approached in that order.
                    if (!rover.IsWheelFound) Approach(RoverViewConstants.PickWheelIteractionPartName, 4.5f, rover.transform.position);
                    else Approach(RoverViewConstants.FixWheelIteractionPartName, 4f, rover.transform.position);
                    break;
                case MarsGameState.FILL_ROVER:
                    Fuel(rover);
                    break;
                case MarsGameState.GO_TO_LAST_J_LOCATION:
                    // First gets into the rover; from then on Mover is the rover and the same
                    // Steer call drives it.
                    if (!P.playerView.IsRiding) Approach(RoverViewConstants.RideRoverIteractionPartName, 7f, rover.transform.position);
                    else Steer(H.Find(MarsMissionObjectConstants.GotoLastJorvelleLocationMissionLocatorName)!.transform.position, 2);
                    break;
                case MarsGameState.FIND_JORVELLE:
                    var j = H.Find(MarsMissionObjectConstants.FindJorvelleMissionLocatorName)!.transform.position;
                    if (Shown("InteractionPart") && Flat(j) < 12) TapPart("InteractionPart");
                    else Steer(j, 7);
                    break;
                case MarsGameState.GO_TO_MEDIC_CENTER:
                    Steer(H.Find(MarsMissionObjectConstants.GotoMedicCenterMissionLocatorName)!.transform.position, 2);
                    break;
                default:
                    Keys();
                    Tick();
                    break;
            }
        }

        void Fuel(RoverInteractionView rover)
        {
            var inv = P.inventoryController;
            var station = H.Find(MarsMissionObjectConstants.FuelStationName(1))!.transform.position;
            var first = EngineObject.FindObjectsOfType<FuelStationInteractionView>().First();
            // Works backwards from the fuel still missing: fill up if enough is carried, else
            // convert crystals if they cover the gap, else collect more. With the rover at 20 the
            // need is 80, so 30 units and 5 crystals (5 * 10 + 30) send the pilot to the station.
            // A disabled station is visited before any of this.
            float need = 100 - rover.UnitsOfFuel;
            if (first.saveData.currentState == FuelStationInteractionView.FuelStationState.DISABLED) { Steer(station, 3); return; }
            if (P.NoOfFuelUnits >= need)
            {
                if (Tappable("FillFuelButton")) { Keys(); Run("tap FillFuelButton"); }
                else Steer(rover.transform.position, 6);
                return;
            }
            if (inv.GetCurrentH2OCrystalsCollected * 10 + P.NoOfFuelUnits >= need)
            {
                if (Shown("FuelStationInteractionPart") && Flat(station) < 8) TapPart("FuelStationInteractionPart");
                else Steer(station, 4);
                return;
            }
            var here = Mover.position;
            // Below 30 oxygen the nearest rock goes before crystals; with no rock about, the
            // search falls back to the nearest crystal.
            InventoryItemView? next = inv.currentO2Level < 30
                ? EngineObject.FindObjectsOfType<OxygenItem>().OrderBy(o => Vector3.Distance(o.transform.position, here)).FirstOrDefault()
                : null;
            next ??= EngineObject.FindObjectsOfType<HydrogenOxygenItem>().OrderBy(o => Vector3.Distance(o.transform.position, here)).FirstOrDefault();
            if (next == null) { Keys(); Tick(); return; }
            Steer(next.transform.position, 0.3f);
        }

        static float Flat(Vector3 p) => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(Mover.position.X, Mover.position.Z));

        /// <summary>Walks to a part (towards <paramref name="whereItShows"/> while it is not shown), faces it and taps it.</summary>
        void Approach(string part, float within, Vector3 whereItShows)
        {
            // The part may not be findable from afar, so the pilot walks to the place where it
            // should turn up and looks again on a later pass.
            var go = H.Find(part);
            if (go == null) { Steer(whereItShows, 3f); return; }
            if (Flat(go.transform.position) > within) { Steer(go.transform.position, within); return; }
            TapPart(part);
        }

        void TapPart(string part)
        {
            var go = H.Find(part)!;
            // Turn has already ticked a frame when the angle is above 4 degrees, so the pass ends
            // here and the next one measures again. The part must exist when this is called;
            // callers check that first.
            if (Turn(go.transform.position) > 4f) return;
            if (Tappable(part)) { Keys(); Run("tap " + part); }
            else { Keys(Key.S); Tick(); }   // a step back brings it into view
        }

        /// <summary>Turns towards the point; the angle still to turn (degrees).</summary>
        float Turn(Vector3 target)
        {
            // A positive angle means turn right with D. It is measured before the tick, so the
            // returned value is the one that chose the key.
            float deg = Angle(target);
            Keys(deg > 4f ? [Key.D] : deg < -4f ? [Key.A] : []);
            if (MathF.Abs(deg) > 4f) Tick(1);
            return MathF.Abs(deg);
        }

        static float Angle(Vector3 target)
        {
            var m = Mover;
            var d = new Vector2(target.X - m.position.X, target.Z - m.position.Z);
            var f = m.forward;
            // Both headings are measured from +z towards +x, and the difference is wrapped into
            // -180 to 180 so that the pilot turns the short way. Facing 170 with the target at
            // -170 gives -340, which becomes 20: a small turn right.
            float deg = (MathF.Atan2(d.X, d.Y) - MathF.Atan2(f.X, f.Z)) * 180f / MathF.PI;
            while (deg > 180) deg -= 360;
            while (deg < -180) deg += 360;
            return deg;
        }

        Vector3 lastPos;
        /// <summary>
        /// Both count passes through Steer and last between calls: passes without progress, and
        /// passes left of a side-step.
        /// </summary>
        int still, aside;

        /// <summary>Steers with A and D and goes with W; side-steps when stuck against something.</summary>
        void Steer(Vector3 target, float within)
        {
            var m = Mover;
            if (Flat(target) <= within) { Keys(); Tick(); return; }
            // Only passes with W already down count, since turning on the spot is not being stuck.
            // Moving less than 0.1 units since the last pass is no progress; anything more starts
            // the count again.
            still = held.Contains(Key.W) && Vector3.DistanceSquared(m.position, lastPos) < 0.01f ? still + 1 : 0;
            lastPos = m.position;
            // The seventh pass without progress starts a side-step of twelve passes: as the count
            // falls from 11 to 0, D is held for the first five and W for the other seven.
            if (still > 6) { aside = 12; still = 0; }
            if (aside > 0)
            {
                aside--;
                Keys(aside > 6 ? [Key.D] : [Key.W]);
                Tick();
                return;
            }
            float deg = Angle(target);
            var k = new List<Key>();
            // Within 5 degrees it goes straight, between 5 and 35 it turns while walking, and
            // beyond that it turns on the spot so as not to circle the target.
            if (deg > 5f) k.Add(Key.D);
            if (deg < -5f) k.Add(Key.A);
            if (MathF.Abs(deg) < 35f) k.Add(Key.W);
            Keys(k.ToArray());
            Tick();
        }
    }
}
