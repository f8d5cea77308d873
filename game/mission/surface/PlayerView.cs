using System.Collections;
using System.Numerics;
using Platform;

namespace Quillo.Mars.Mission;

public static class PlayerViewConstants
{
    public const string BackCameraLocatorName = "PlayerTPVCameraBack";
    public const string TopCameraLocatorName = "PlayerTPVCameraTop";
    public const string PlayerRigidBodyLocatorName = "PlayerTP";
    public const string PlayerMinimapIconName = "circle";
}

/// <summary>
/// The astronaut's walking and driving controller: the two surface cameras, the body and its walking handler,
/// the player state every surface object reads, the tutorial's walked distance, boarding and leaving the rover,
/// the minimap's target, and the positions written into the saved game when a mission ends.
/// </summary>
public sealed class PlayerView : Behaviour
{
    public FreeLookCamera? backVCamera, topVCamera;
    public PlayerMovementHandler? playerMovementHandler;
    public RoverMovementHandler? roverMovementHandler;
    public MiniMapComponent? miniMapComponent;
    public float movedDistance;
    public int camNo;
    public float playerMoveSpeed = 400f;

    Transform? body;
    GameObject? bodyModel;

    public bool IsPlayerInteracting => PlayerController.Instance?.CurrentPlayerState == PlayerState.INTERACTING;
    public bool IsPlayerMoving => PlayerController.Instance != null && PlayerController.Instance.IsPlayerMoving;
    public bool IsPlayerRidingMoving => PlayerController.Instance != null && PlayerController.Instance.IsRoverMoving;
    public bool IsFuelFilled => roverMovementHandler == null || roverMovementHandler.IsRoverFuelFilled();
    public bool IsWheelFound => roverMovementHandler != null && roverMovementHandler.IsWheelFound;
    public float CurrRoverFuelUnits => roverMovementHandler != null ? roverMovementHandler.CurrRoverFuelUnits : 0f;
    public bool IsRiding { get; private set; }

    public void InitPlayerView()
    {
        var top = Helper.FindDeepChild(transform, PlayerViewConstants.TopCameraLocatorName);
        if (top != null) { topVCamera = top.GetComponent<FreeLookCamera>(); top.gameObject.SetActive(false); }
        var back = Helper.FindDeepChild(transform, PlayerViewConstants.BackCameraLocatorName);
        if (back != null) { backVCamera = back.GetComponent<FreeLookCamera>(); back.gameObject.SetActive(true); }
        body = Helper.FindDeepChild(transform, PlayerViewConstants.PlayerRigidBodyLocatorName);
        if (body != null)
        {
            bodyModel = Helper.FindDeepChild(body, SurfaceWorld.AstronautModelName)?.gameObject;
            playerMovementHandler = body.gameObject.AddComponent<PlayerMovementHandler>();
            playerMovementHandler.Init(playerMoveSpeed);
            if (OnMarsUIManager.Instance != null && OnMarsUIManager.Instance.miniMapController != null) OnMarsUIManager.Instance.miniMapController.Target = body;
        }
        if (OnMarsUIManager.Instance != null) OnMarsUIManager.Instance.SetupExitRoverButton(false);
        AllowPlayerMovement(false);
        // The cameras read a dragging finger or mouse from the start, whichever mode was visited before.
        CameraInput.GetInputAxis = LookAxes;
    }

    /// <summary>
    /// The free-look axes: the first finger's (or held mouse's) movement divided by 10, except a drag that began on
    /// the HUD (the joystick, a button), which steers rather than looks.
    /// </summary>
    public static float LookAxes(string axis)
    {
        if (Input.touchCount == 0) return 0f;
        var t = Input.GetTouch(0);
        if (EventSystem.current != null && EventSystem.current.IsPointerOverGameObject(t.fingerId)) return 0f;
        if (OnMarsUIManager.Instance?.joystick is { IsHeld: true }) return 0f;
        return axis switch
        {
            "Mouse X" => t.deltaPosition.X / 10f,
            "Mouse Y" => t.deltaPosition.Y / 10f,
            _ => 0f,
        };
    }

    protected override void Start()
    {
        if (body == null) return;
        SnapCameras();
        miniMapComponent = body.GetComponent<MiniMapComponent>() ?? body.gameObject.AddComponent<MiniMapComponent>();
        var sprite = SurfaceAssets.Sprite(PlayerViewConstants.PlayerMinimapIconName);
        miniMapComponent.icon = sprite;
        miniMapComponent.size = new Vector2(30, 30);
        miniMapComponent.clampDistance = 0;
        miniMapComponent.noClampDistance = true;
        miniMapComponent.rotateWithObject = true;
        miniMapComponent.Reregister();
        miniMapComponent.UpdateIcon(sprite, false);
        // The map draws its own centre marker for the astronaut.
        miniMapComponent.DoShowIcon(false);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Space)) ChangeCam();
    }

    public void ChangeCam()
    {
        int old = camNo++;
        bool toTop = old % 2 == 0;
        if (topVCamera != null) topVCamera.gameObject.SetActive(toTop);
        if (backVCamera != null) backVCamera.gameObject.SetActive(!toTop);
    }

    public void AllowPlayerMovement(bool doAllow)
    {
        if (OnMarsUIManager.Instance != null) OnMarsUIManager.Instance.AllowJoystickInput(doAllow);
        UpdatePlayerState(PlayerState.IDLE);
        if (playerMovementHandler != null) playerMovementHandler.AllowMovement(doAllow);
    }

    public void AllowRoverMovement(bool doAllow)
    {
        if (OnMarsUIManager.Instance != null) OnMarsUIManager.Instance.AllowJoystickInput(doAllow);
        UpdatePlayerState(PlayerState.IDLE_ROVER);
        if (roverMovementHandler != null) roverMovementHandler.AllowMovement(doAllow);
    }

    /// <summary>
    /// Records the state; walking adds its distance and ends the tutorial's joystick step after 2000. Any walking
    /// counts, a gentle push of the stick as much as a full one, and the bar over the stick shows how far along it is.
    /// </summary>
    public void UpdatePlayerState(PlayerState state)
    {
        var pc = PlayerController.Instance;
        if (pc == null) return;
        pc.CurrentPlayerState = state;
        if (state == PlayerState.MOVING) movedDistance += playerMoveSpeed * Time.fixedDeltaTime;
        bool lesson = pc.onMarsTutorialController != null && pc.onMarsTutorialController.currTutorialState == OnMarsTutorialController.TutorialState.JOYSTICK;
        if (lesson) OnMarsUIManager.Instance?.ShowWalkProgress(true, Math.Clamp(movedDistance / WalkLessonDistance, 0, 1));
        if (lesson && movedDistance > WalkLessonDistance)
        {
            OnMarsUIManager.Instance?.ShowWalkProgress(false);
            pc.OnTutorialComplete();
        }
    }

    public const float WalkLessonDistance = 2000f;

    public void SetupRoverMovementHandler(RoverMovementHandler handler) => roverMovementHandler = handler;

    public Transform GetPlayerTransform() => body ?? transform;

    public Transform? GetRoverTransform() => roverMovementHandler != null ? roverMovementHandler.transform : null;

    /// <summary>Places the body at <paramref name="start"/> and, when asked, the rover at its saved position.</summary>
    public void SetPlayerTransform(Transform? start, bool resetRover)
    {
        if (start != null && body != null)
        {
            var rb = body.GetComponent<Rigidbody>();
            var p = SurfaceWorld.OnGround(start.position);
            body.position = p;
            body.rotation = start.rotation;
            if (rb != null) { rb.position = p; rb.rotation = start.rotation; rb.velocity = Vector3.Zero; }
            SnapCameras();
        }
        if (resetRover) SetInitialRoverPosition();
    }

    /// <summary>Puts both cameras straight behind the body at their middle height, without swinging across the map.</summary>
    public void SnapCameras()
    {
        foreach (var cam in new[] { backVCamera, topVCamera })
        {
            if (cam == null) continue;
            cam.GetComponent<FollowHeading>()?.SnapBehind();
            cam.YAxis.Value = 0.5f;
            cam.transform.position = cam.OrbitPosition(cam.XAxis.Value, cam.YAxis.Value);
            cam.PreviousStateIsValid = false;
        }
    }

    /// <summary>The saved rover position, unless none was saved yet (the zero vector); the rover then stays at its scene pose.</summary>
    public void SetInitialRoverPosition()
    {
        var rover = GetRoverTransform();
        var state = SurfaceFrame.State;
        if (rover == null || state == null) return;
        var saved = state.marsSaveGameData.roverPosition;
        if (saved.LengthSquared() < 1e-10f) return;
        // Until its tank is filled the rover cannot have moved: it stays where the story found it.
        if (!OnMarsMissionController.NeedsRover(state.currentGameState)) return;
        var p = SurfaceWorld.OnGround(saved);
        rover.position = p;
        var rb = rover.GetComponent<Rigidbody>();
        if (rb != null) { rb.position = p; rb.velocity = Vector3.Zero; }
    }

    /// <summary>
    /// Puts a drivable rover on open ground a few steps to the player's side, facing the same way, so its seat is a
    /// short walk away. A rover that cannot drive yet (not fixed or not filled) stays where it is.
    /// </summary>
    public void ParkRoverBeside()
    {
        var rover = GetRoverTransform();
        var view = roverMovementHandler != null ? roverMovementHandler.roverInteractionView : null;
        if (rover == null || body == null || view == null) return;
        // The set-up can run before the rover's first frame: bring its record up to the story first.
        view.FitToStory();
        if (!view.isFixed) return;
        var right = Vector3.Transform(Vector3.UnitX, body.rotation);
        var ahead = Vector3.Transform(Vector3.UnitZ, body.rotation);
        // Ahead and to the side: in view, without filling it.
        var p = SurfaceWorld.OnGround(body.position + new Vector3(right.X, 0, right.Z) * RoverParkingDistance + new Vector3(ahead.X, 0, ahead.Z) * 6f);
        rover.position = p;
        rover.rotation = body.rotation;
        var rb = rover.GetComponent<Rigidbody>();
        if (rb != null) { rb.position = p; rb.rotation = body.rotation; rb.velocity = Vector3.Zero; }
    }

    public const float RoverParkingDistance = 8f;

    public void OnMissionOver()
    {
        var state = SurfaceFrame.State;
        if (state != null)
        {
            state.marsSaveGameData.playerPosition = GetPlayerTransform().position;
            var rover = GetRoverTransform();
            if (rover != null) state.marsSaveGameData.roverPosition = rover.position;
        }
        AllowPlayerMovement(false);
    }

    /// <summary>
    /// Boards the rover. The body rides along on the seat (kinematic, unseen), so zones along the way see the
    /// player arrive by rover and the rover's own zone does not see the player leave.
    /// </summary>
    public void StartRideRover(RoverInteractionView rover)
    {
        var pc = PlayerController.Instance;
        pc?.UpdateO2Usage(false);
        AllowPlayerMovement(false);
        ShowBody(false);
        if (roverMovementHandler == null) roverMovementHandler = rover.GetComponent<RoverMovementHandler>();
        if (roverMovementHandler == null) return;
        roverMovementHandler.Init(rover);
        IsRiding = true;
        if (body != null)
        {
            var rb = body.GetComponent<Rigidbody>();
            if (rb != null) { rb.velocity = Vector3.Zero; rb.isKinematic = true; }
            roverMovementHandler.Carry(body);
        }
        if (OnMarsUIManager.Instance != null) OnMarsUIManager.Instance.SetupExitRoverButton(true, StopRiderRover);
        if (OnMarsUIManager.Instance != null && OnMarsUIManager.Instance.miniMapController != null) OnMarsUIManager.Instance.miniMapController.Target = rover.transform;
        AllowRoverMovement(true);
        if (miniMapComponent != null) miniMapComponent.DoShowIcon(false);
    }

    public void StopRiderRover()
    {
        if (OnMarsUIManager.Instance != null) OnMarsUIManager.Instance.SetupExitRoverButton(false);
        if (OnMarsUIManager.Instance != null && OnMarsUIManager.Instance.miniMapController != null && body != null) OnMarsUIManager.Instance.miniMapController.Target = body;
        AllowRoverMovement(false);
        IsRiding = false;
        var exit = roverMovementHandler != null ? roverMovementHandler.exitRoverTransfrom : null;
        if (roverMovementHandler != null) roverMovementHandler.Carry(null);
        if (body != null)
        {
            var rb = body.GetComponent<Rigidbody>();
            if (rb != null) rb.isKinematic = false;
        }
        SetPlayerTransform(exit != null ? exit.transform : null, false);
        ShowBody(true);
        AllowPlayerMovement(true);
        if (miniMapComponent != null) miniMapComponent.DoShowIcon(false);
        PlayerController.Instance?.UpdateO2Usage(true);
        // The player is back on foot beside the rover: its zone sees an arrival.
        if (roverMovementHandler != null && roverMovementHandler.roverInteractionView != null)
            roverMovementHandler.roverInteractionView.PlayerBackOnFoot();
    }

    void ShowBody(bool show)
    {
        if (bodyModel != null) bodyModel.SetActive(show);
    }

    /// <summary>A touch of the body: collects a collectible not yet collected.</summary>
    public void OnBodyTouched(GameObject other)
    {
        if (!other.CompareTag(InventoryConstants.InventoryItemTag)) return;
        var item = other.GetComponentInParent<InventoryItemView>();
        if (item != null && !item.IsCollected) PlayerController.Instance?.CollectedInventoryItem(item);
    }

    public void InteractedWithInventoryItem(InventoryItemView item)
    {
        if (!item.IsCollected) PlayerController.Instance?.CollectedInventoryItem(item);
    }
}

/// <summary>Physics movement of the astronaut body from the HUD's axes, in the fixed step.</summary>
public sealed class PlayerMovementHandler : Behaviour
{
    public float moveSpeed = 400f;
    public float turnSpeed = 1f;
    public PlayerView? playerView;
    public Rigidbody? playerRB;
    public Animator? playerAnimator;
    public Vector3 moveDir;
    public bool allowMovement;

    public void Init(float speed)
    {
        moveSpeed = speed;
        turnSpeed = 1f;
        playerView = PlayerController.Instance != null ? PlayerController.Instance.playerView : GetComponentInParent<PlayerView>();
        playerRB = GetComponent<Rigidbody>();
        playerAnimator = GetComponentInChildren<Animator>(true);
    }

    public void AllowMovement(bool doAllow)
    {
        if (playerAnimator != null) playerAnimator.SetInteger("condition", 0);
        if (playerRB != null && !playerRB.isKinematic) playerRB.velocity = Vector3.Zero;
        allowMovement = doAllow;
        moveDir = Vector3.Zero;
    }

    protected override void FixedUpdate()
    {
        if (playerView == null || playerRB == null || playerRB.isKinematic) return;
        SurfaceWorld.KeepOnGround(playerRB, 0f);
        if (playerView.IsPlayerInteracting || !allowMovement) return;
        var hud = OnMarsUIManager.Instance;
        float v = hud != null ? hud.VerticalAxis : 0f, h = hud != null ? hud.HorizontalAxis : 0f;
        moveDir = v * transform.forward;
        float dt = Time.fixedDeltaTime;
        if (v != 0)
        {
            var vel = moveDir * moveSpeed * dt * (v > 0 ? 1f : 0.32f);
            vel.Y = 0;
            playerRB.velocity = vel;
        }
        if (playerAnimator != null) playerAnimator.SetBool("forward", v >= 0);
        var state = PlayerController.Instance != null ? PlayerController.Instance.CurrentPlayerState : PlayerState.IDLE;
        if (v != 0)
        {
            if (state != PlayerState.MOVING && playerAnimator != null) playerAnimator.SetInteger("condition", 1);
            playerView.UpdatePlayerState(PlayerState.MOVING);
        }
        else
        {
            if (state == PlayerState.MOVING && playerAnimator != null) playerAnimator.SetInteger("condition", 0);
            playerRB.velocity = Vector3.Zero;
            playerView.UpdatePlayerState(PlayerState.IDLE);
        }
        if (h != 0) playerRB.rotation = playerRB.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, h * turnSpeed * Mathf.Deg2Rad);
    }

    protected override void OnCollisionEnter(Collision collision) => playerView?.OnBodyTouched(collision.gameObject);
    protected override void OnTriggerEnter(Collider other) => playerView?.OnBodyTouched(other.gameObject);
}

/// <summary>Physics movement of the rover, its engine sounds and its fuel use while driving.</summary>
public sealed class RoverMovementHandler : Behaviour
{
    public float moveSpeed = 1250f;
    public float turnSpeed = 1.29f;
    public RoverInteractionView? roverInteractionView;
    public Rigidbody? roverRB;
    public Animator? roverAnimator;
    public PlayerView? playerView;
    public GameObject? playerOnRoverCopyTransform;
    public GameObject? exitRoverTransfrom;
    public Vector3 moveDir;
    public bool allowMovement;
    RoutineHandle? fuelUsageCoroutine, startRoverCoroutine;
    public bool spawnedFuel;
    Transform? carried;

    public const string RoverStart = "rover_start", RoverIdle = "rover_idle", RoverMoving = "rover_moving", RoverStop = "rover_stop";

    public bool IsRoverFuelFilled() => roverInteractionView == null || roverInteractionView.IsFuelFilled;
    public bool IsWheelFound => roverInteractionView != null && roverInteractionView.IsWheelFound;
    public float CurrRoverFuelUnits => roverInteractionView != null ? roverInteractionView.UnitsOfFuel : 0f;

    public void Init(RoverInteractionView view)
    {
        moveSpeed = 1250f;
        turnSpeed = 1.29f;
        playerView = PlayerController.Instance != null ? PlayerController.Instance.playerView : null;
        roverInteractionView = view;
        roverAnimator = view.roverAnimator;
        roverRB = view.roverRB;
        playerOnRoverCopyTransform = view.playerOnRoverCopyTransform?.gameObject;
        exitRoverTransfrom = view.exitWestPlayerTransform?.gameObject;
    }

    /// <summary>The walking body riding along (kinematic) on the seat, or none.</summary>
    public void Carry(Transform? body)
    {
        carried = body;
        if (body != null && roverRB != null)
        {
            foreach (var mine in GetComponentsInChildren<Collider>(true))
                foreach (var theirs in body.GetComponentsInChildren<Collider>(true))
                    Physics.IgnoreCollision(mine, theirs, true);
        }
        CarryAlong();
    }

    void CarryAlong()
    {
        if (carried == null) return;
        var seat = transform.position + new Vector3(0, 0.5f, 0);
        // The body faces the way the rover does, so the cameras behind it stay behind the rover.
        carried.position = seat;
        carried.rotation = transform.rotation;
        var rb = carried.GetComponent<Rigidbody>();
        if (rb != null) { rb.position = seat; rb.rotation = transform.rotation; }
    }

    public void AllowMovement(bool doAllow)
    {
        roverInteractionView?.UpdateIcon(doAllow);
        if (roverRB != null)
        {
            roverRB.velocity = Vector3.Zero;
            // A parked rover stays put when the astronaut walks into it.
            roverRB.constraints = doAllow ? RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY : RigidbodyConstraints.FreezeAll;
        }
        if (playerOnRoverCopyTransform != null) playerOnRoverCopyTransform.SetActive(doAllow);
        allowMovement = doAllow;
        moveDir = Vector3.Zero;
        if (fuelUsageCoroutine != null) StopRoutine(fuelUsageCoroutine);
        fuelUsageCoroutine = doAllow ? StartRoutine(FuelUsage()) : null;
        if (startRoverCoroutine != null) { StopRoutine(startRoverCoroutine); startRoverCoroutine = null; }
        if (!doAllow)
        {
            SurfaceFrame.StopSFX(RoverIdle);
            SurfaceFrame.StopSFX(RoverMoving);
            SurfaceFrame.PlaySFX(RoverStop, false);
        }
        else startRoverCoroutine = StartRoutine(StartEngine());
    }

    IEnumerator StartEngine()
    {
        yield return Wait.Seconds(SurfaceFrame.PlaySFX(RoverStart, false));
        yield return Wait.Seconds(SurfaceFrame.PlaySFX(RoverIdle, true));
        startRoverCoroutine = null;
    }

    protected override void FixedUpdate()
    {
        if (roverRB != null) SurfaceWorld.KeepOnGround(roverRB, 0f);
        CarryAlong();
        if (!allowMovement || roverInteractionView == null || roverRB == null) return;
        if (roverInteractionView.saveData.currentState != RoverInteractionView.RoverState.FIXED) return;
        if (roverInteractionView.UnitsOfFuel <= 0)
        {
            // An empty tank stops the rover where it is and quietens the engine.
            if (PlayerController.Instance != null && PlayerController.Instance.CurrentPlayerState == PlayerState.MOVING_ROVER) ToIdle();
            roverRB.velocity = Vector3.Zero;
            moveDir = Vector3.Zero;
            return;
        }
        var hud = OnMarsUIManager.Instance;
        float v = hud != null ? hud.VerticalAxis : 0f, h = hud != null ? hud.HorizontalAxis : 0f;
        moveDir = v * transform.forward;
        moveDir = moveDir.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(moveDir);
        var state = PlayerController.Instance != null ? PlayerController.Instance.CurrentPlayerState : PlayerState.IDLE_ROVER;
        if (v > 0)
        {
            var vel = moveDir * moveSpeed * Time.fixedDeltaTime;
            vel.Y = 0;
            roverRB.velocity = vel;
            if (state != PlayerState.MOVING_ROVER) ToMoving();
            playerView?.UpdatePlayerState(PlayerState.MOVING_ROVER);
        }
        else
        {
            if (state == PlayerState.MOVING_ROVER) ToIdle();
            roverRB.velocity = Vector3.Zero;
            playerView?.UpdatePlayerState(PlayerState.IDLE_ROVER);
        }
        if (h != 0) roverRB.rotation = roverRB.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, h * turnSpeed * Mathf.Deg2Rad);
    }

    void ToMoving()
    {
        if (roverAnimator != null) roverAnimator.SetInteger("condition", 1);
        if (startRoverCoroutine != null) { StopRoutine(startRoverCoroutine); startRoverCoroutine = null; }
        SurfaceFrame.StopSFX(RoverIdle);
        SurfaceFrame.PlaySFX(RoverMoving, true);
    }

    void ToIdle()
    {
        if (roverAnimator != null) roverAnimator.SetInteger("condition", 0);
        if (startRoverCoroutine != null) { StopRoutine(startRoverCoroutine); startRoverCoroutine = null; }
        SurfaceFrame.StopSFX(RoverMoving);
        SurfaceFrame.PlaySFX(RoverIdle, true);
        playerView?.UpdatePlayerState(PlayerState.IDLE_ROVER);
    }

    IEnumerator FuelUsage()
    {
        var view = roverInteractionView;
        if (view == null) yield break;
        Log.Warning($"FuelUsage : started at currentHLevel = {view.UnitsOfFuel}");
        while (view.UnitsOfFuel > 0)
        {
            yield return Wait.Seconds(1f);
            if (PlayerController.Instance != null && PlayerController.Instance.CurrentPlayerState == PlayerState.MOVING_ROVER)
            {
                view.UnitsOfFuel -= InventoryConstants.MoveFuelDepletionPerSecond;
                // Saved at once, so a closed app does not give the fuel back.
                view.SaveRecord();
            }
            if (view.UnitsOfFuel <= 25 && !spawnedFuel)
            {
                OnMarsMissionController.Instance?.ShowPlayerMessage("fuel_low", true, 4, false);
                if (OnMarsUIManager.Instance != null) OnMarsUIManager.Instance.LowOnFuel(true);
                PlayerController.Instance?.inventoryController.SpawnFuel();
                spawnedFuel = true;
            }
            else if (view.UnitsOfFuel > 25 && spawnedFuel)
            {
                if (OnMarsUIManager.Instance != null) OnMarsUIManager.Instance.LowOnFuel(false);
                spawnedFuel = false;
            }
        }
        view.UnitsOfFuel = 0;
        view.SaveRecord();
        OnMarsMissionController.Instance?.ShowPlayerMessage("fuel_empty", true, 2, false);
        Log.Warning("[Critical] : Fuel level reached 0");
        fuelUsageCoroutine = null;
    }

    /// <summary>Driving over a collectible collects it.</summary>
    protected override void OnCollisionEnter(Collision collision) => Touch(collision.gameObject);
    protected override void OnTriggerEnter(Collider other) => Touch(other.gameObject);

    void Touch(GameObject other)
    {
        if (!allowMovement || !other.CompareTag(InventoryConstants.InventoryItemTag)) return;
        var item = other.GetComponentInParent<InventoryItemView>();
        if (item != null && !item.IsCollected) PlayerController.Instance?.CollectedInventoryItem(item);
    }
}

/// <summary>Turns a free-look camera with its target's heading, so "behind" stays behind as the target turns.</summary>
public sealed class FollowHeading : Behaviour
{
    public Transform? Target;
    float lastYaw = float.NaN;

    protected override void LateUpdate()
    {
        if (Target == null) return;
        var cam = GetComponent<FreeLookCamera>();
        if (cam == null) return;
        var f = Target.forward;
        float yaw = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
        if (!float.IsNaN(lastYaw))
        {
            float d = yaw - lastYaw;
            if (d > 180) d -= 360; else if (d < -180) d += 360;
            cam.XAxis.Value += d;
            if (cam.XAxis.Value > 180) cam.XAxis.Value -= 360; else if (cam.XAxis.Value < -180) cam.XAxis.Value += 360;
        }
        lastYaw = yaw;
        KeepGoalInView(cam);
    }

    /// <summary>
    /// A goal part close by that has slipped out of view, behind the camera or under the joystick, turns the
    /// camera round (not the player) until it is back in the open part of the screen.
    /// </summary>
    void KeepGoalInView(FreeLookCamera cam)
    {
        var view = Camera.main;
        if (view == null || Target == null || !cam.IsLive || SurfaceFrame.IsPopupOpen) return;
        var part = InteractionItemPart.NearestOpen(Target.position, GoalViewRange);
        if (part == null) return;
        var goal = part.transform.position + new Vector3(0, 1.3f, 0);
        var v = view.WorldToViewportPoint(goal);
        bool clear = v.Z > 0 && v.X is > 0.12f and < 0.88f && v.Y is > 0.12f and < 0.9f && !(v.X < 0.34f && v.Y < 0.5f);
        if (clear) return;
        var d = goal - Target.position;
        if (new Vector2(d.X, d.Z).LengthSquared() < 0.25f) return;
        float want = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        float diff = want - cam.XAxis.Value;
        while (diff > 180) diff -= 360;
        while (diff < -180) diff += 360;
        float step = GoalTurnSpeed * Time.deltaTime;
        cam.XAxis.Value += Math.Clamp(diff, -step, step);
        if (cam.XAxis.Value > 180) cam.XAxis.Value -= 360; else if (cam.XAxis.Value < -180) cam.XAxis.Value += 360;
    }

    public const float GoalViewRange = 16f, GoalTurnSpeed = 140f;

    /// <summary>Puts the camera straight behind the target at once.</summary>
    public void SnapBehind()
    {
        var cam = GetComponent<FreeLookCamera>();
        if (cam == null || Target == null) return;
        var f = Target.forward;
        cam.XAxis.Value = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
        lastYaw = cam.XAxis.Value;
    }
}
