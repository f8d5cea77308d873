using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Platform;

namespace Quillo.Mars;

/// <summary>
/// The reader of the content texts (UI texts, mission texts, catalogue): public fields by exact name, enumerations
/// as integers, vectors as {"x","y","z"}; missing members keep their defaults and unknown ones are ignored.
/// </summary>
public static class MarsContentJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new Vector3Converter() },
    };

    /// <summary>The parsed text, or null with a warning naming the source when it is not valid for the type.</summary>
    public static T? Read<T>(string json, string source) where T : class
    {
        try
        {
            var value = JsonSerializer.Deserialize<T>(json, Options);
            if (value == null) Log.Warning($"<color=red>Content text {source} is empty (null); keeping the previous content</color>");
            return value;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning($"<color=red>Content text {source} could not be read, keeping the previous content: {ex.Message}</color>");
            return null;
        }
    }

    /// <summary>Vectors as objects with the members "x", "y" and "z"; a missing one is 0, others are ignored.</summary>
    sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a vector must be an object with x, y and z");
            var v = Vector3.Zero;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("malformed vector");
                var name = reader.GetString();
                reader.Read();
                switch (name)
                {
                    case "x": v.X = reader.GetSingle(); break;
                    case "y": v.Y = reader.GetSingle(); break;
                    case "z": v.Z = reader.GetSingle(); break;
                    default: reader.Skip(); break;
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
