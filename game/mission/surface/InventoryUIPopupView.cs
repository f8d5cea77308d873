/*
 * Rebuilds its rows from the player's carried items whenever InitPopupView runs. That method finds
 * the scene parts and the row prefab, then Populate clears the old rows, groups the records by
 * item type and adds the fuel row last. Each row is an InventoryUIItemView that keeps its own
 * count: InitItemView fills it and counts one, and Populate either adds one for a further record
 * of the same type or overwrites the count for fuel. The inventoryUIItemViews list decides both
 * the grouping and whether the empty text shows.
 */
using Platform;

namespace Quillo.Mars.Mission;

/// <summary>
/// The inventory popup: its title, its close button and one row per kind of thing the player carries, counted,
/// then a row with the fuel units carried, when there are any.
/// </summary>
public sealed class InventoryUIPopupView : PopupView
{
    public const string inventoryItemPrefabName = "InventoryUIItemView";
    public const string closeBtnObjName = "CloseButton", inventoryScrollObjName = "InventoryScrollView", titleTextObjName = "TitleText";

    public Button? closeBtn;
    public Transform? inventoryScrollPanel;
    public Template? inventoryItemPrefab;
    public readonly List<InventoryUIItemView> inventoryUIItemViews = new();
    Action? OnCloseAction;

    /// <summary>
    /// The panel and the prefab must be looked up before Populate, since NewRow returns null
    /// without either of them and no rows would appear. An empty title leaves the label's own text
    /// in place.
    /// </summary>
    public void InitPopupView(string title, Action? OnCloseAction)
    {
        titleText = FindLabel(titleTextObjName);
        closeBtn = FindButton(closeBtnObjName);
        if (closeBtn != null) Wire(closeBtn, OnCloseClick);
        inventoryScrollPanel = Helper.FindDeepChild(transform, inventoryScrollObjName);
        // Rows go into the scroll view's content, where its layout stacks them.
        if (inventoryScrollPanel != null && inventoryScrollPanel.GetComponent<ScrollRect>() is { content: { } content }) inventoryScrollPanel = content;
        inventoryItemPrefab = LoadResources.LoadGameObject(inventoryItemPrefabName);
        this.OnCloseAction = OnCloseAction;
        if (!string.IsNullOrEmpty(title) && titleText != null) titleText.text = title;
        Populate();
    }

    /// <summary>
    /// Hiding the popup is left to the callback; with a null callback a click does nothing.
    /// </summary>
    void OnCloseClick() => OnCloseAction?.Invoke();

    void Populate()
    {
        foreach (var row in inventoryUIItemViews)
        {
            Log.Info($"Deleting existing inventory item : {row.ItemName}");
            // Immediate destruction takes the old rows out of the layout before the new ones are
            // built in this same call, so the two sets do not stack together.
            if (row != null) DestroyImmediate(row.gameObject);
        }
        inventoryUIItemViews.Clear();
        var items = MarsGameStateManager.Instance != null ? MarsGameStateManager.Instance.playerInventoryItems : new List<InventoryItemDatas>();
        Log.Info($"Populating Inventory Count : {items.Count}");
        foreach (var record in items)
        {
            // Records are merged by type: two OXYGEN records and one of another type give two
            // rows, with counts 2 and 1. Name and picture come from the first record of the type.
            var existing = inventoryUIItemViews.FirstOrDefault(r => r.GetItemType == record.collectionType);
            if (existing != null) existing.IncreaseItemViewCount();
            else if (NewRow(record) is { } row) inventoryUIItemViews.Add(row);
        }
        var fuel = new InventoryItemDatas { collectionType = ItemType.HYDROGEN, inventoryImageName = InventoryConstants.InventoryItemIconNameFuel, inventoryItemName = InventoryConstants.InventoryItemNameFuelKey };
        fuel.itemDatas.Add(new InventoryItemData { itemType = ItemType.HYDROGEN, value = 5 });
        // The live player's count wins, then the saved level, then 0. The cast to int below drops
        // fractions, so 0.8 gives no row and 3.9 shows 3.
        float carried = PlayerController.Instance != null ? PlayerController.Instance.NoOfFuelUnits
            : MarsGameStateManager.Instance != null ? MarsGameStateManager.Instance.marsSaveGameData.currentHLevel : 0;
        // No "Fuel 0" row: with nothing carried an empty backpack says it is empty.
        if ((int)carried > 0 && NewRow(fuel) is { } fuelRow)
        {
            // NewRow left the count at 1, so the real amount has to overwrite it.
            fuelRow.SetDirectValue((int)carried);
            inventoryUIItemViews.Add(fuelRow);
        }
        Helper.FindDeepChild(transform, "EmptyText")?.gameObject.SetActive(inventoryUIItemViews.Count == 0);
    }

    InventoryUIItemView? NewRow(InventoryItemDatas record)
    {
        if (inventoryItemPrefab == null || inventoryScrollPanel == null) return null;
        var go = Instantiate(inventoryItemPrefab, inventoryScrollPanel);
        var row = go.GetComponent<InventoryUIItemView>() ?? go.AddComponent<InventoryUIItemView>();
        row.InitItemView(record);
        return row;
    }
}

/// <summary>One row of the inventory popup: the item's picture, its name and how many.</summary>
public sealed class InventoryUIItemView : Behaviour
{
    public const string quantityTextObjName = "QuantityText", itemNameTextObjName = "ItemNameText", itemImageObjName = "ItemImage";
    public Label? quantityText, itemNameText;
    public Image? itemImage;
    public InventoryItemDatas? itemDatas;
    public int quantity;

    public string ItemName => itemDatas?.inventoryItemName ?? "";
    /// <summary>
    /// A row without a record reports OXYGEN, so InitItemView has to run before the row joins the
    /// list that Populate searches by type.
    /// </summary>
    public ItemType GetItemType => itemDatas?.collectionType ?? ItemType.OXYGEN;

    public void InitItemView(InventoryItemDatas record)
    {
        itemDatas = record;
        quantityText = Helper.FindDeepChild(transform, quantityTextObjName)?.GetComponent<Label>();
        itemNameText = Helper.FindDeepChild(transform, itemNameTextObjName)?.GetComponent<Label>();
        if (itemNameText != null)
        {
            itemNameText.AddDynamicLocalizationText(true);
            itemNameText.text = LanguageManager.GetUIContentFromKey(record.inventoryItemName);
        }
        var img = Helper.FindDeepChild(transform, itemImageObjName);
        Log.Warning("image " + record.inventoryImageName);
        itemImage = img?.GetComponent<Image>();
        var sprite = Resources.Load<Sprite>(record.inventoryImageName);
        if (sprite != null && itemImage != null) { itemImage.sprite = sprite; Log.Warning("name " + sprite.name); }
        else if (sprite == null) Log.Warning($"[LoadSprite] : not found for : {record.inventoryImageName}");
        // The quantity starts at 0, so this makes a fresh row stand for the one record it was
        // built from.
        IncreaseItemViewCount();
    }

    public void IncreaseItemViewCount()
    {
        quantity++;
        if (quantityText != null) quantityText.text = string.Format("{0}", quantity);
    }

    /// <summary>
    /// Replaces the count instead of adding to it: 3 with a total of 10 shows "3/10", while a total
    /// of 0 shows just "3".
    /// </summary>
    public void SetDirectValue(int value, int outOfTotal = 0)
    {
        quantity = value;
        if (quantityText != null) quantityText.text = outOfTotal != 0 ? string.Format("{0}/{1}", value, outOfTotal) : string.Format("{0}", value);
    }
}
