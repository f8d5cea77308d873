using System.Collections;
using System.Numerics;
using Platform;

namespace Quillo.Mars.Mission;

public static class InventoryConstants
{
    public const string OxygenPrefabName = "O2Rock", FuelPrefabName = "FuelRock", H2OCrystalPrefabName = "H2ORock";
    public const string InvenotryObjectsParentName = "InventoryItemsSpawnParent";
    public const string H2OCrystalMinimapIconName = "mars-tarnwell-scanner-crystal-icon";
    /// <summary>Fuel units one ice crystal gives at a station.</summary>
    public const float FuelPerCrystal = 10f;
    public const string InventoryItemTag = "InventoryItem";
    public const float MaxO2Units = 100, MaxHUnits = 100;
    public const float IdleO2DepletionPerSecond = 0.112f, MoveO2DepletionPerSecond = 0.1389f;
    public const float IdleFuelDepletionPerSecond = 0f, MoveFuelDepletionPerSecond = 0.2083f;
    public const string InventoryItemIconNameFuel = "mission-mars-inventory-fuel", InventoryItemNameFuelKey = "inventory_fuel";
    public const string InventoryItemIconNameO2Cylinder = "mission-mars-inventory-o2cylinder", InventoryItemNameO2CylinderKey = "inventory_o2_cylinder";
    public const string InventoryItemIconNameRoverWheel = "mission-mars-inventory-tyre", InventoryItemNameRoverWheelKey = "inventory_rover_wheel";
    public const string InventoryItemIconNameMissionTablet = "mission-mars-inventory-tablet-astronaut", InventoryItemNameMissionTabletKey = "inventory_player_ipad";
    public const string InventoryItemIconNameJorvellaTablet = "mission-mars-inventory-tablet-jorvelle", InventoryItemNameJorvellaTabletKey = "inventory_jorvalle_ipad";
    public const string InventoryItemNameH2OCrystalKey = "inventory_h2o_crystal", InventoryItemNameOxygenKey = "inventory_oxygen";
}

/// <summary>
/// The surface's random source, the same in every run (seed 2024) unless the run has a seed: its stream is placed
/// so that the scripts' default seed gives that same 2024, and the recorded walks place things as when written.
/// </summary>
public static class SurfaceRandom
{
    public const int DefaultSeed = 2024;
    static System.Random r = New();
    static SurfaceRandom() => Engine.RegisterStaticReset(() => r = New());
    static System.Random New() => RandomSource.New(DefaultSeed - ScriptRunner.DefaultSeed, DefaultSeed);

    public static void Reseed(int seed) => r = new System.Random(seed);
    /// <summary>[0, 1).</summary>
    public static float Value => (float)r.NextDouble();
    /// <summary>[min, max).</summary>
    public static int Range(int min, int max) => max <= min ? min : r.Next(min, max);
}

/// <summary>
/// The astronaut's oxygen and fuel and the collectibles around them: oxygen use every second, the low-oxygen
/// alarm and the failure, spawning and respawning rocks and crystals, applying collected bundles, and turning
/// crystals into oxygen and fuel at a fuel station. Levels live in the saved game.
/// </summary>
public sealed class PlayerInventoryController : Behaviour
{
    public Template? O2ObjectPrefab, fuelObjectPrefab, h2O_ObjectPrefab;
    public Transform? inventoryObjectsParent;
    public Sprite? h2oCrystalMinimapIcon;
    public int maxSpawnedO2Units = 7, maxSpawnedFuelUnits = 7, maxSpawnedH2OUnits = 10;
    public int noOfSpawnedO2Units, noOfSpawnedFuelUnits, noOfSpawnedH2OUnits;
    public bool spawnedO2;
    public bool collectedFirstH2OCrystal;
    RoutineHandle? o2UsageCoroutine;
    bool loaded;

    static MarsGameSaveData Save => SurfaceFrame.State != null ? SurfaceFrame.State.marsSaveGameData : Fallback;
    static readonly MarsGameSaveData Fallback = MarsGameSaveData.NewGame(MarsGameState.NONE);

    public float currentO2Level { get => Save.currentO2Level; set => Save.currentO2Level = value; }
    public float currentHLevel { get => Save.currentHLevel; set => Save.currentHLevel = value; }
    public List<InventoryItemDatas> currentInventoryItems => Save.playerInventoryItems;
    public int GetCurrentH2OCrystalsCollected => currentInventoryItems.Count(i => i.collectionType == ItemType.H2O_CRYSTAL);
    public bool IsO2UsageRunning => o2UsageCoroutine != null;

    static OnMarsUIManager? Hud => OnMarsUIManager.Instance;

    protected override void Start()
    {
        LoadMissing();
        if (!SurfaceFrame.HasUIManager)
        {
            Init();
            SpawnH2O(0, false);
            SpawnFuel(0);
            SpawnO2(0);
        }
    }

    void LoadMissing()
    {
        if (loaded) return;
        loaded = true;
        O2ObjectPrefab ??= LoadTemplate(InventoryConstants.OxygenPrefabName);
        fuelObjectPrefab ??= LoadTemplate(InventoryConstants.FuelPrefabName);
        h2O_ObjectPrefab ??= LoadTemplate(InventoryConstants.H2OCrystalPrefabName);
        inventoryObjectsParent ??= Helper.FindDeepChild(transform, InventoryConstants.InvenotryObjectsParentName);
        h2oCrystalMinimapIcon ??= SurfaceAssets.Sprite(InventoryConstants.H2OCrystalMinimapIconName);
    }

    static Template? LoadTemplate(string name)
    {
        var t = Resources.Load<Template>(name);
        if (t == null) Log.Warning($"[LoadGameObject] : not found for : {name}");
        return t;
    }

    public void Init()
    {
        if (Hud != null)
        {
            Hud.InitPlayerO2Slider(true, InventoryConstants.MaxO2Units, 0);
            Hud.UpdateIdleAndMoveO2Deleption(InventoryConstants.IdleO2DepletionPerSecond, InventoryConstants.MoveO2DepletionPerSecond);
            Hud.UpdateCurrentO2UI(currentO2Level);
            Hud.UpdateCurrentHUI(currentHLevel);
            Hud.UpdateCurrentH20UnitsText(GetCurrentH2OCrystalsCollected);
        }
        spawnedO2 = false;
    }

    public void SetO2Usgae(bool start)
    {
        if (o2UsageCoroutine != null) { StopRoutine(o2UsageCoroutine); o2UsageCoroutine = null; }
        if (start) o2UsageCoroutine = StartRoutine(O2Usage());
    }

    IEnumerator O2Usage()
    {
        if (currentO2Level <= 0) { O2Over(); yield break; }
        yield return Wait.Seconds(1f);
        while (true)
        {
            bool moving = PlayerController.Instance != null && PlayerController.Instance.IsPlayerMoving;
            currentO2Level -= moving ? InventoryConstants.MoveO2DepletionPerSecond : InventoryConstants.IdleO2DepletionPerSecond;
            if (currentO2Level <= 25 && !spawnedO2)
            {
                OnMarsMissionController.Instance?.ShowPlayerMessage("oxygen_low", true, 4, false);
                Hud?.LowOnOxygen(true);
                SpawnO2(0);
                spawnedO2 = true;
            }
            else if (currentO2Level > 25 && spawnedO2)
            {
                Hud?.LowOnOxygen(false);
                spawnedO2 = false;
            }
            Hud?.UpdateCurrentO2UI(currentO2Level);
            if (currentO2Level <= 0) { O2Over(); yield break; }
            yield return Wait.Seconds(1f);
        }
    }

    void O2Over()
    {
        o2UsageCoroutine = null;
        currentO2Level = 0;
        Hud?.UpdateCurrentO2UI(0);
        string header = LanguageManager.GetUIContentFromKey("mission_failure_title");
        PlayerController.Instance?.OnMissionOver(false, header, "oxygen_empty", true, 1);
    }

    // ---------- spawning ----------

    public void SpawnO2(int noOfUnits = 0)
    {
        int n = noOfUnits == 0 ? Math.Max(0, maxSpawnedO2Units - noOfSpawnedO2Units) : noOfUnits;
        noOfSpawnedO2Units += n;
        StartRoutine(SpawnInventoryObjects<OxygenItem>(n));
    }

    public void SpawnFuel(int noOfUnits = 0)
    {
        int n = noOfUnits == 0 ? Math.Max(0, maxSpawnedFuelUnits - noOfSpawnedFuelUnits) : noOfUnits;
        noOfSpawnedFuelUnits += n;
        StartRoutine(SpawnInventoryObjects<HydrogenItem>(n));
    }

    public void SpawnH2O(int noOfUnits = 0, bool nearOnly1 = false)
    {
        if (nearOnly1)
        {
            LoadMissing();
            var near = CreateItem<HydrogenOxygenItem>(false);
            if (near != null)
            {
                // The one near crystal lands 20–49 units away, where the player can see it.
                near.PlaceAround(PlayerController.Instance != null ? PlayerController.Instance.SpawnNearbyPosition : transform.position, 20, 50);
                AddCrystalIcon(near.gameObject, true);
            }
            // A near crystal alone cannot fill a tank of 100: the counted field comes with it.
            if (SurfaceFrame.CurrentState == MarsGameState.FILL_ROVER) SpawnH2O(0, false);
            return;
        }
        int n = noOfUnits == 0 ? Math.Max(0, maxSpawnedH2OUnits - noOfSpawnedH2OUnits) : noOfUnits;
        noOfSpawnedH2OUnits += n;
        StartRoutine(SpawnInventoryObjects<HydrogenOxygenItem>(n));
    }

    /// <summary>Uncounted oxygen rocks straight ahead of the player, kept inside the tutorial's zone when one is given.</summary>
    public List<GameObject> SpawnTutorialO2(int noOfUnits = 1, OnMarsTutorialController? zone = null)
    {
        LoadMissing();
        var list = new List<GameObject>();
        var body = PlayerController.Instance != null ? PlayerController.Instance.PlayerTransform : transform;
        var f = body.forward;
        var flat = new Vector3(f.X, 0, f.Z);
        flat = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        for (int i = 0; i < noOfUnits; i++)
        {
            var item = CreateItem<OxygenItem>(false);
            if (item == null) continue;
            var p = body.position + flat * SurfaceRandom.Range(15, 20);
            if (zone != null) p = zone.ClampInside(p, body.position);
            item.transform.position = SurfaceWorld.OnGround(p);
            list.Add(item.gameObject);
        }
        return list;
    }

    /// <summary>Creates <paramref name="noOfUnits"/> collectibles of one kind at the end of the frame.</summary>
    public IEnumerator SpawnInventoryObjects<T>(int noOfUnits) where T : InventoryItemView, new()
    {
        yield return Wait.EndOfFrame;
        if (noOfUnits <= 0) yield break;
        LoadMissing();
        for (int i = 0; i < noOfUnits; i++)
        {
            var item = CreateItem<T>(true);
            if (item == null) yield break;
            item.InitInventoryItem();
            if (item is HydrogenOxygenItem) AddCrystalIcon(item.gameObject, false);
        }
    }

    T? CreateItem<T>(bool counted) where T : InventoryItemView, new()
    {
        Template? t = typeof(T) == typeof(OxygenItem) ? O2ObjectPrefab : typeof(T) == typeof(HydrogenItem) ? fuelObjectPrefab : h2O_ObjectPrefab;
        if (t == null) return null;
        var go = Instantiate(t, inventoryObjectsParent);
        go.tag = InventoryConstants.InventoryItemTag;
        foreach (var c in go.GetComponentsInChildren<Collider>(true)) c.gameObject.tag = InventoryConstants.InventoryItemTag;
        var item = go.AddComponent<T>();
        item.counted = counted;
        if (!counted) item.InitInventoryItem();
        return item;
    }

    void AddCrystalIcon(GameObject go, bool current)
    {
        var mm = go.AddComponent<MiniMapComponent>();
        mm.UpdateIcon(h2oCrystalMinimapIcon, false);
        mm.icon = h2oCrystalMinimapIcon;
        mm.size = PlayerController.defMinimapIconSize;
        mm.noClampDistance = false;
        mm.clampDistance = 100;
        mm.rotateWithObject = false;
        mm.Reregister();
        mm.UpdateIcon(h2oCrystalMinimapIcon, current);
    }

    // ---------- collecting ----------

    public void CollectedInventoryItem(InventoryItemView view)
    {
        if (view.IsCollected || view.inventoryItemDataList is not { } bundle) return;
        var at = view.transform.position;
        if (view is HydrogenOxygenItem)
        {
            view.CollectedByPlayer();
            CountOff(view);
            CollectedInventoryDataItem(bundle);
            ShowCollectedInventoryItemFeedbackUI(bundle, at);
            if (SurfaceFrame.HasUIManager) SurfaceFrame.PlaySFX("pick_up_crystals", false);
            if (SurfaceFrame.CurrentState == MarsGameState.FILL_ROVER)
            {
                int count = GetCurrentH2OCrystalsCollected;
                if (!collectedFirstH2OCrystal && count == 1) OnMarsMissionController.Instance?.ShowControlCenterMessage("fillfuel_collectice", true, 1, false);
                collectedFirstH2OCrystal = true;
                if (count == 10) OnMarsMissionController.Instance?.ShowControlCenterMessage("collectice_next", true, 1, false);
            }
            OnMarsMissionController.Instance?.NotifyCurrentMissionStateChanges();
            return;
        }
        if (SurfaceFrame.HasUIManager) SurfaceFrame.PlaySFX("pick_random_items", false);
        view.CollectedByPlayer();
        CountOff(view);
        var pc = PlayerController.Instance;
        if (pc == null || pc.onMarsTutorialController == null)
        {
            CollectedInventoryDataItem(bundle);
            ShowCollectedInventoryItemFeedbackUI(bundle, at);
        }
        else if (pc.onMarsTutorialController.currTutorialState == OnMarsTutorialController.TutorialState.OXYGEN && view is OxygenItem)
        {
            currentO2Level = InventoryConstants.MaxO2Units;
            if (Hud != null) StartRoutine(Hud.FillO2Slider(-1, InventoryConstants.MaxO2Units, () => PlayerController.Instance?.OnTutorialComplete()));
            else pc.OnTutorialComplete();
        }
    }

    /// <summary>A collectible that leaves the world lowers its kind's count once, and only when it was counted.</summary>
    void CountOff(InventoryItemView view)
    {
        if (!view.counted) return;
        view.counted = false;
        switch (view)
        {
            case OxygenItem: noOfSpawnedO2Units = Math.Max(0, noOfSpawnedO2Units - 1); break;
            case HydrogenItem: noOfSpawnedFuelUnits = Math.Max(0, noOfSpawnedFuelUnits - 1); break;
            case HydrogenOxygenItem: noOfSpawnedH2OUnits = Math.Max(0, noOfSpawnedH2OUnits - 1); break;
        }
    }

    public void CollectedInventoryDataItem(InventoryItemDatas bundle)
    {
        var state = SurfaceFrame.State;
        switch (bundle.collectionType)
        {
            case ItemType.OXYGEN:
                state?.UpdateInventoryItem(true, bundle);
                UseInventoryItem(bundle);
                if (currentO2Level <= 25) SpawnO2(1); else Hud?.LowOnOxygen(false);
                break;
            case ItemType.HYDROGEN:
                state?.UpdateInventoryItem(true, bundle);
                UseInventoryItem(bundle);
                float fuel = PlayerController.Instance != null ? PlayerController.Instance.NoOfRoverCurrFuelUnits : 0;
                if (fuel <= 25) SpawnFuel(1); else Hud?.LowOnFuel(false);
                break;
            case ItemType.H2O_CRYSTAL:
                state?.UpdateInventoryItem(true, bundle);
                Hud?.UpdateCurrentH20UnitsText(GetCurrentH2OCrystalsCollected);
                if (noOfSpawnedH2OUnits <= 4) SpawnH2O(0, false);
                break;
            default:
                if (!currentInventoryItems.Contains(bundle)) state?.UpdateInventoryItem(true, bundle);
                break;
        }
    }

    public void ShowCollectedInventoryItemFeedbackUI(InventoryItemDatas bundle, Vector3 initPos)
    {
        if ((int)bundle.collectionType < 2 || (int)bundle.collectionType > 6 || Hud == null) return;
        Hud.InstantiateCollectedFeedbackUI(SurfaceAssets.Sprite(bundle.inventoryImageName), initPos);
    }

    public void DestoyedInventoryItem(InventoryItemView view)
    {
        bool counted = view.counted;
        CountOff(view);
        switch (view)
        {
            case OxygenItem when counted && currentO2Level <= 25: SpawnO2(1); break;
            case HydrogenItem when counted && (PlayerController.Instance?.NoOfRoverCurrFuelUnits ?? 0) <= 25: SpawnFuel(1); break;
            case HydrogenOxygenItem when counted && noOfSpawnedH2OUnits <= 4: SpawnH2O(0, false); break;
        }
        view.Destroyed();
    }

    public void UseInventoryItem(InventoryItemDatas bundle)
    {
        float o2 = 0, h = 0;
        foreach (var d in bundle.itemDatas)
        {
            if (d.itemType == ItemType.OXYGEN) o2 += d.value;
            else if (d.itemType == ItemType.HYDROGEN) h += d.value;
            d.isUsed = true;
        }
        if (o2 > 0) currentO2Level = Math.Clamp(currentO2Level + o2, 0, InventoryConstants.MaxO2Units);
        if (h > 0) { currentHLevel += h; Hud?.UpdateCurrentHUI(currentHLevel); }
        SurfaceFrame.State?.UpdateInventoryItem(false, bundle);
    }

    public void UseInventoryItemOfType(ItemType type)
    {
        foreach (var b in currentInventoryItems.ToList())
            if (b.collectionType == type) UseInventoryItem(b);
    }

    /// <summary>A fuel station turns every carried crystal into oxygen and fuel units.</summary>
    public void UseAllH20InventoryItems()
    {
        if (GetCurrentH2OCrystalsCollected == 0)
        {
            SurfaceFrame.PlaySFX("tapping_fuel_without_crystals", false);
            OnMarsMissionController.Instance?.ShowControlCenterMessage("fillfuel_noice", true, 2, false);
            return;
        }
        foreach (var b in currentInventoryItems.ToList())
            if (b.collectionType == ItemType.H2O_CRYSTAL) UseInventoryItem(b);
        Hud?.UpdateCurrentH20UnitsText(GetCurrentH2OCrystalsCollected);
        SurfaceFrame.State?.SaveGameState();
        StartRoutine(ConvertFuel());
    }

    IEnumerator ConvertFuel()
    {
        if (SurfaceFrame.HasUIManager)
        {
            float len = SurfaceFrame.PlaySFX("fuel_generator_engine", false);
            if (len - 2f > 0) yield return Wait.Seconds(len - 2f);
        }
        if (Hud != null)
        {
            yield return Hud.FillO2Slider(-1, currentO2Level);
            Hud.InstantiateCollectedFeedbackUI(SurfaceAssets.Sprite(InventoryConstants.InventoryItemIconNameFuel), Vector3.Zero);
        }
        yield return Wait.Seconds(1f);
        if (SurfaceFrame.CurrentState != MarsGameState.FILL_ROVER)
            OnMarsMissionController.Instance?.ShowControlCenterMessage("foxunit_success", true, 2, false);
        else if (PlayerController.Instance != null && !PlayerController.Instance.playerView.IsFuelFilled)
        {
            yield return Wait.Seconds(1f);
            OnMarsMissionController.Instance?.ShowControlCenterMessage("rover_fillup", true, 2, false);
        }
    }
}
