using System.Numerics;
using Platform;

namespace Quillo.Mars.Mission;

/// <summary>
/// A collectible on the surface: the bundle it gives, its highlight when the astronaut is near, its despawn when
/// the astronaut is far away, and collection by a tap (near only) or by the body or the rover running into it.
/// </summary>
public abstract class InventoryItemView : Behaviour, IPointerClickHandler
{
    public const string highlightLocatorName = "Highlight";

    public InventoryItemDatas? inventoryItemDataList;
    public GameObject? highlightObject;
    public bool highlightWhenPlayerIsNear;
    public float playerNearMinDistance;
    public bool IsPlayerNear;
    public bool highlightChanged;
    public PlayerView? playerView;
    public float playerNearMinDistanceToDestroy;
    /// <summary>Whether this item is in its kind's spawned count (the near crystal and tutorial rocks are not).</summary>
    public bool counted;
    /// <summary>Where it was spawned around: despawn distances are measured from here, as the spawns are.</summary>
    public Vector3 spawnCentre;

    public bool IsCollected => inventoryItemDataList != null && inventoryItemDataList.isCollected;

    protected abstract (ItemType type, string image, string nameKey, (ItemType, float)[] amounts, float despawnSq, int min, int max) Kind { get; }

    public virtual void InitInventoryItem()
    {
        var p = PlayerController.Instance != null ? PlayerController.Instance.SpawnNearbyPosition : transform.position;
        var k = Kind;
        inventoryItemDataList ??= new InventoryItemDatas();
        inventoryItemDataList.inventoryImageName = k.image;
        inventoryItemDataList.collectionType = k.type;
        inventoryItemDataList.inventoryItemName = k.nameKey;
        inventoryItemDataList.itemDatas.Clear();
        foreach (var (t, v) in k.amounts)
            inventoryItemDataList.itemDatas.Add(new InventoryItemData { itemType = t, value = MathF.Round(v, 2, MidpointRounding.ToEven), isUsed = false });
        highlightWhenPlayerIsNear = true;
        playerNearMinDistance = 9;
        playerNearMinDistanceToDestroy = k.despawnSq;
        PlaceAround(p, k.min, k.max);
    }

    /// <summary>A random horizontal direction and a whole distance in [min, max) from <paramref name="p"/>, set on the ground.</summary>
    public void PlaceAround(Vector3 p, int min, int max)
    {
        spawnCentre = p;
        float dx = SurfaceRandom.Value - 0.5f, dz = SurfaceRandom.Value - 0.5f;
        var dir = new Vector3(dx, 0, dz);
        dir = dir.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(dir);
        int d = SurfaceRandom.Range(min, max);
        // Set down where a ray from high above meets the ground, so it neither floats nor sinks on a slope.
        var at = p + dir * d;
        transform.position = TerrainGround.Raycast(new Vector3(at.X, at.Y + 500f, at.Z), -Vector3.UnitY, 2000f, out var ground) ? ground : at;
    }

    public abstract void CollectedByPlayer();
    public abstract void Destroyed();

    protected override void Start()
    {
        highlightObject = Helper.FindDeepChild(transform, highlightLocatorName)?.gameObject;
        if (highlightObject != null) highlightObject.SetActive(false);
        playerView = PlayerController.Instance != null ? PlayerController.Instance.playerView : null;
    }

    protected override void LateUpdate()
    {
        if (playerView == null || IsCollected) return;
        var player = playerView.GetPlayerTransform().position;
        float s = Vector3.DistanceSquared(transform.position, player);
        if (highlightWhenPlayerIsNear)
        {
            if (s <= playerNearMinDistance * playerNearMinDistance)
            {
                if (!highlightChanged)
                {
                    if (highlightObject != null) highlightObject.SetActive(true);
                    IsPlayerNear = true; highlightChanged = true;
                }
            }
            else if (IsPlayerNear && highlightChanged)
            {
                if (highlightObject != null) highlightObject.SetActive(false);
                IsPlayerNear = false; highlightChanged = false;
            }
        }
        // Measured from where the spawns now happen (the rover while riding), not from a body left behind.
        var pc = PlayerController.Instance;
        var from = pc != null ? pc.SpawnNearbyPosition : player;
        if (Vector3.DistanceSquared(transform.position, from) > playerNearMinDistanceToDestroy && pc != null)
            pc.DestoyedInventoryItem(this);
    }

    public void OnPointerClick(PointerEventData e) => Tapped();

    public void Tapped()
    {
        if (SurfaceFrame.IsPopupOpen) return;
        if (SurfaceFrame.OnlyAllowNearbyCollection && !IsPlayerNear) return;
        playerView?.InteractedWithInventoryItem(this);
    }
}

public sealed class OxygenItem : InventoryItemView
{
    protected override (ItemType, string, string, (ItemType, float)[], float, int, int) Kind =>
        (ItemType.OXYGEN, "oxygen_crystal", InventoryConstants.InventoryItemNameOxygenKey, new[] { (ItemType.OXYGEN, 10f) }, 40000f, 20, 50);

    public override void CollectedByPlayer() { if (inventoryItemDataList != null) inventoryItemDataList.isCollected = true; Destroyed(); }
    public override void Destroyed() => Destroy(gameObject);
}

public sealed class HydrogenItem : InventoryItemView
{
    protected override (ItemType, string, string, (ItemType, float)[], float, int, int) Kind =>
        (ItemType.HYDROGEN, "hydrogen_crystal", InventoryConstants.InventoryItemNameFuelKey, new[] { (ItemType.HYDROGEN, 5f) }, 40000f, 20, 50);

    public override void CollectedByPlayer() { if (inventoryItemDataList != null) inventoryItemDataList.isCollected = true; Destroyed(); }
    public override void Destroyed() => Destroy(gameObject);
}

public sealed class HydrogenOxygenItem : InventoryItemView
{
    protected override (ItemType, string, string, (ItemType, float)[], float, int, int) Kind =>
        (ItemType.H2O_CRYSTAL, "mission-mars-inventory-crystal", InventoryConstants.InventoryItemNameH2OCrystalKey,
         // Ten are needed for a full tank: near enough that a child gathers them in a few minutes on foot.
         new[] { (ItemType.OXYGEN, 40f), (ItemType.HYDROGEN, InventoryConstants.FuelPerCrystal) }, 160000f, 50, 200);

    public override void CollectedByPlayer() { if (inventoryItemDataList != null) inventoryItemDataList.isCollected = true; Destroyed(); }
    public override void Destroyed() => Destroy(gameObject);
}
