using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quillo.Mars.Mission;

/// <summary>The kind of a collectible bundle and of one amount in it. HYDROGEN amounts are fuel units.</summary>
public enum ItemType
{
    OXYGEN = 0,
    HYDROGEN = 1,
    H2O_CRYSTAL = 2,
    PLAYER_I_PAD = 3,
    ROVER_WHEEL = 4,
    JORVELLE_I_PAD = 5,
    O2_CYLINDER = 6,
}

/// <summary>One amount inside a collectible bundle.</summary>
public sealed class InventoryItemData
{
    public ItemType itemType;
    public float value;
    public bool isUsed;
}

/// <summary>One collectible bundle the player carries.</summary>
public sealed class InventoryItemDatas
{
    public List<InventoryItemData> itemDatas = new();
    public bool isCollected;
    public bool isUsed;
    public ItemType collectionType;
    public string inventoryImageName = "";
    public string inventoryItemName = "";
}

/// <summary>Unused record kept for the stored-form family.</summary>
public sealed class PlayerSaveData
{
    public List<InventoryItemData> currentInventoryItems = new();
}

/// <summary>The saved mission game. Member order is the stored JSON member order.</summary>
public sealed class MarsGameSaveData
{
    public const float NewGameO2Level = 50f;
    /// <summary>A loaded game never starts with less oxygen than this, so a replay after running out is playable.</summary>
    public const float MinimumLoadedO2Level = 25f;

    public MarsGameState marsGameState;
    public List<InventoryItemDatas> playerInventoryItems = new();
    public float currentO2Level;
    public float currentHLevel;
    public Vector3 playerPosition;
    public Vector3 roverPosition;

    public static MarsGameSaveData NewGame(MarsGameState initialState) => new()
    {
        marsGameState = initialState,
        currentO2Level = NewGameO2Level,
        currentHLevel = 0f,
    };

    public string ToJson() => JsonSerializer.Serialize(this, MissionJson.Options);

    /// <summary>
    /// Reads a stored game. Text that is not a saved game, or holds a story position this
    /// version does not know, gives null and a reason, so the caller can start afresh instead of crashing.
    /// </summary>
    public static MarsGameSaveData? FromJson(string json, out string? problem)
    {
        problem = null;
        MarsGameSaveData? data;
        try { data = JsonSerializer.Deserialize<MarsGameSaveData>(json, MissionJson.Options); }
        catch (JsonException ex) { problem = ex.Message; return null; }
        catch (NotSupportedException ex) { problem = ex.Message; return null; }
        if (data == null) { problem = "no record"; return null; }
        // NONE is no position in the story: it has no set-up, and would leave a blank mission screen.
        if (!Enum.IsDefined(data.marsGameState) || data.marsGameState == MarsGameState.NONE) { problem = "unknown game state " + (int)data.marsGameState; return null; }
        data.playerInventoryItems ??= new();
        data.playerInventoryItems.RemoveAll(i => i == null);
        foreach (var item in data.playerInventoryItems) item.itemDatas ??= new();
        if (!float.IsFinite(data.currentO2Level) || !float.IsFinite(data.currentHLevel)) { problem = "levels are not numbers"; return null; }
        return data;
    }
}

/// <summary>The JSON form the mission game stores: public fields by name, in declaration order; enums as numbers.</summary>
public static class MissionJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        // A member stored twice is a damaged record, not one to read by whichever copy comes last.
        AllowDuplicateProperties = false,
        Converters = { new Vector3Converter() },
    };

    /// <summary>Writes a 3-vector as {"x","y","z"} (the engine's Vector3 has capitalised fields).</summary>
    sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a vector must be an object");
            var v = Vector3.Zero;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("bad vector");
                string name = reader.GetString()!;
                reader.Read();
                if (reader.TokenType != JsonTokenType.Number) { reader.Skip(); continue; }
                float f = reader.GetSingle();
                switch (name)
                {
                    case "x": v.X = f; break;
                    case "y": v.Y = f; break;
                    case "z": v.Z = f; break;
                }
            }
            return v;
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.X);
            writer.WriteNumber("y", value.Y);
            writer.WriteNumber("z", value.Z);
            writer.WriteEndObject();
        }
    }
}
