/*
 * Turns JSON text into content, settings and configuration objects, and the configuration record
 * back into JSON. Read and ReadSettingsAsset parse a text, hand its root to a shape method such as
 * Catalogue or NetworkSettings, and turn a failure into a warning and null; ReadGameConfig instead
 * lets its exceptions reach GameConfigData.LoadGameConfigData. A shape method creates a new object
 * and fills it through the small member readers at the end of the class, which write through a ref
 * to the field. Apart from the fixed parse options the class holds no state.
 */
using System.Numerics;
using System.Text.Json;
using Platform;

namespace Quillo.Mars;

/// <summary>
/// The reader of the content texts (UI texts, mission texts, catalogue), of the language and font settings and of
/// the stored configuration record:
/// members by exact name, enumerations as integers, vectors as {"x","y","z"}. A missing or null member keeps its
/// default and an unknown one is ignored; a member of the wrong type makes the whole text unreadable, so the
/// caller keeps what it had.
/// </summary>
/// <remarks>
/// Written over the parsed document rather than the serializer: building the serializer's readers for these
/// types costs the start-up load close to 100 ms on first use, the document and these loops a few.
/// </remarks>
public static class MarsContentJson
{
    /// <summary>
    /// Lets content and settings texts contain comments and trailing commas. ReadGameConfig parses
    /// without these options, so the stored record must be strict JSON.
    /// </summary>
    static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The text read by <paramref name="read"/>, or null with a warning naming the source when it is not valid.</summary>
    public static T? Read<T>(string json, Func<JsonElement, T> read, string source) where T : class
    {
        try
        {
            // The document is disposed as soon as this block is left, so read must return finished
            // objects; a JsonElement kept beyond it would throw ObjectDisposedException when used.
            using var doc = JsonDocument.Parse(json, DocumentOptions);
            if (doc.RootElement.ValueKind == JsonValueKind.Null)
            {
                Log.Warning($"<color=red>Content text {source} is empty (null); keeping the previous content</color>");
                return null;
            }
            return read(doc.RootElement);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            // The caught types cover broken JSON, the FormatException of the member readers and
            // JsonElement's complaint about a value of the wrong kind. The half-filled object is
            // dropped with the exception, so a caller sees a complete result or null. Other
            // exceptions pass through.
            Log.Warning($"<color=red>Content text {source} could not be read, keeping the previous content: {ex.Message}</color>");
            return null;
        }
    }

    /// <summary>A settings asset of the resource folder; null when absent or unreadable.</summary>
    public static T? LoadSettings<T>(string path, Func<JsonElement, T> read) where T : class
    {
        var asset = Resources.Load<TextAsset>(path);
        return asset == null ? null : Read(asset.text, read, path);
    }

    // ---------- the content shapes ----------

    /// <summary>key → {"Text": string}.</summary>
    public static Dictionary<string, UIContentLangData> UITable(JsonElement root) =>
        Map(root, "UI texts", e => { var d = new UIContentLangData(); Str(e, "Text", ref d.Text); return d; });

    /// <summary>key → string.</summary>
    public static Dictionary<string, string> TextTable(JsonElement root) => Map(root, "texts", e => AsString(e, "text"));

    /// <summary>model key → model; a model without "ModelKey" takes its key in the table.</summary>
    public static Dictionary<string, MarsData> Catalogue(JsonElement root)
    {
        var table = new Dictionary<string, MarsData>(StringComparer.Ordinal);
        // A null model is left out rather than created empty. Where a key occurs twice the later
        // non-null model wins, and one malformed model throws and discards the whole table.
        foreach (var p in Members(root, "catalogue"))
            if (p.Value.ValueKind != JsonValueKind.Null) table[p.Name] = Model(p.Name, p.Value);
        return table;
    }

    static MarsData Model(string key, JsonElement e)
    {
        var m = new MarsData(key);
        Str(e, "ModelKey", ref m.ModelKey);
        // Checked after the read because the text itself may hold an empty "ModelKey". Under the
        // table key "abc" such a model gets ModelKey "abc"; a non-empty value is kept even if it
        // differs from the table key.
        if (m.ModelKey.Length == 0) m.ModelKey = key;
        Int(e, "UniqueID", ref m.UniqueID);
        Str(e, "Title", ref m.Title);
        Enum(e, "Type", ref m.Type);
        Str(e, "AboutMe", ref m.AboutMe);
        Str(e, "Objective", ref m.Objective);
        Str(e, "Fact", ref m.Fact);
        Str(e, "MainPrefabName", ref m.MainPrefabName);
        // From here on, a member that is present replaces the default of MarsData as a whole, with
        // no merging: "Markers": [] leaves an empty list, while leaving "Markers" out keeps the
        // default one.
        if (Get(e, "Markers") is { } markers) m.Markers = List(markers, "Markers", x => AsString(x, "Markers"));
        if (Get(e, "EquipmentData") is { } equipment) m.EquipmentData = Map(equipment, "EquipmentData", Equipment);
        if (Get(e, "SpacecraftDetails") is { } details) m.SpacecraftDetails = List(details, "SpacecraftDetails", Details);
        if (Get(e, "ARData") is { } ar) m.ARData = Map(ar, "ARData", Placement);
        if (Get(e, "LMData") is { } lm) m.LMData = Placement(lm);
        if (Get(e, "MarsSpaceCraftArsData") is { } tapes) m.MarsSpaceCraftArsData = Tapes(tapes);
        return m;
    }

    /// <summary>
    /// The map key is not copied into the entry, so EquipmentKey keeps its default when the text
    /// omits it, unlike ModelKey in Model.
    /// </summary>
    static EquipmentData Equipment(JsonElement e)
    {
        var d = new EquipmentData();
        Str(e, "EquipmentKey", ref d.EquipmentKey);
        Str(e, "EquipmentTitle", ref d.EquipmentTitle);
        Str(e, "EquipmentDescription", ref d.EquipmentDescription);
        Str(e, "EquipmentFBXName", ref d.EquipmentFBXName);
        Str(e, "GameObjectName", ref d.GameObjectName);
        if (Get(e, "CineMachineOrbitData") is { } rings)
            d.CineMachineOrbitData = List(rings, "CineMachineOrbitData", r =>
            {
                var o = new EquipmentCMOrbitData();
                Float(r, "Height", ref o.Height);
                Float(r, "Radius", ref o.Radius);
                return o;
            });
        return d;
    }

    static MarsSpacecraftDetails Details(JsonElement e)
    {
        var d = new MarsSpacecraftDetails();
        Str(e, "Name", ref d.Name);
        Enum(e, "Type", ref d.Type);
        Str(e, "Organization", ref d.Organization);
        Str(e, "Country", ref d.Country);
        Str(e, "LandingLocation", ref d.LandingLocation);
        Str(e, "LaunchDate", ref d.LaunchDate);
        Str(e, "LandingDate", ref d.LandingDate);
        Enum(e, "Status", ref d.Status);
        return d;
    }

    /// <summary>
    /// Serves both the entries of ARData and the single LMData. An omitted vector or scale keeps
    /// the default of MarsModelTRSData, but a vector that is present gets 0 for an axis it omits
    /// (see Vec).
    /// </summary>
    static MarsModelTRSData Placement(JsonElement e)
    {
        var d = new MarsModelTRSData();
        Vec(e, "LocalPos", ref d.LocalPos);
        Vec(e, "LocalRot", ref d.LocalRot);
        Float(e, "LocalScaleFactor", ref d.LocalScaleFactor);
        return d;
    }

    /// <summary>
    /// The plain length and height go through Int and the actual pair through Float, so
    /// "actualLength": 2.5 is accepted while "length": 2.5 makes the whole catalogue unreadable.
    /// </summary>
    static MarsSpacecraftARData Tapes(JsonElement e)
    {
        var d = new MarsSpacecraftARData();
        Vec(e, "lengthLocalpos", ref d.lengthLocalpos);
        Vec(e, "lengthLocalRot", ref d.lengthLocalRot);
        Int(e, "length", ref d.length);
        Float(e, "actualLength", ref d.actualLength);
        Vec(e, "heightLocalpos", ref d.heightLocalpos);
        Vec(e, "heightLocalRot", ref d.heightLocalRot);
        Int(e, "height", ref d.height);
        Float(e, "actualHeight", ref d.actualHeight);
        return d;
    }

    /// <summary>The "AppLanguageItems" settings.</summary>
    public static LanguageItems LanguageItems(JsonElement root)
    {
        var items = new LanguageItems();
        if (Get(Object(root, "AppLanguageItems"), "languageSelectionItems") is { } list)
            items.languageSelectionItems = List(list, "languageSelectionItems", e =>
            {
                var i = new LanguageSelectionItem();
                // The number is not checked against the enum's members, so code that uses the
                // items can meet a value without a name.
                Enum(e, "appLanguage", ref i.appLanguage);
                Str(e, "SpriteName", ref i.SpriteName);
                Str(e, "LanguageNameKey", ref i.LanguageNameKey);
                Bool(e, "showOnSelection", ref i.showOnSelection);
                Bool(e, "useMetric", ref i.useMetric);
                return i;
            });
        return items;
    }

    /// <summary>The "MarsFontMappingData" settings.</summary>
    public static FontMappingData FontMappingData(JsonElement root)
    {
        var data = new FontMappingData();
        if (Get(Object(root, "MarsFontMappingData"), "AllFontsMap") is { } list)
            data.AllFontsMap = List(list, "AllFontsMap", e =>
            {
                var m = new FontMap();
                // Names are matched exactly as spelled here, "Langauge" included. A name changed
                // on one side only reads as missing: the default stays and nothing is logged.
                Enum(e, "Langauge", ref m.Langauge);
                Str(e, "MikadoBold", ref m.MikadoBold);
                Str(e, "MikadoMedium", ref m.MikadoMedium);
                Str(e, "MikadoRegular", ref m.MikadoRegular);
                Str(e, "NunitoBlack", ref m.NunitoBlack);
                Str(e, "NunitoBlackItalic", ref m.NunitoBlackItalic);
                Str(e, "NunitoBold", ref m.NunitoBold);
                Str(e, "NunitoExtraBold", ref m.NunitoExtraBold);
                Str(e, "NunitoExtraBoldItalic", ref m.NunitoExtraBoldItalic);
                Str(e, "NunitoRegular", ref m.NunitoRegular);
                Str(e, "NunitoSemiBold", ref m.NunitoSemiBold);
                Str(e, "JuraBold", ref m.JuraBold);
                Str(e, "EthnocentricRegular", ref m.EthnocentricRegular);
                return m;
            });
        return data;
    }

    // ---------- the settings assets read at start-up ----------

    /// <summary>A settings asset of the resource folder read by <paramref name="read"/>; null when absent or unreadable (with a warning).</summary>
    public static T? ReadSettingsAsset<T>(string path, Func<JsonElement, T> read) where T : class
    {
        var asset = Resources.Load<TextAsset>(path);
        if (asset == null) return null;
        try
        {
            using var doc = JsonDocument.Parse(asset.text, DocumentOptions);
            // Object runs before read, so a root of the wrong kind is reported with the asset's
            // path. Unlike in Read, a root of null gives null here without a warning.
            return doc.RootElement.ValueKind == JsonValueKind.Null ? null : read(Object(doc.RootElement, path));
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            Log.Warning($"Settings asset '{path}' could not be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>"MarsGameConfig": debug switches and links.</summary>
    public static MarsGameConfigSO GameConfigSettings(JsonElement e)
    {
        // Takes its own members from the asset and ignores the rest, which lets WebApiSettings and
        // AnalyticsSettings read theirs from the same text. Members are passed by ref, so those of
        // MarsGameConfigSO must stay fields; an ordinary property would not compile.
        var c = new MarsGameConfigSO();
        Bool(e, "IsDebugBuild", ref c.IsDebugBuild);
        Bool(e, "IsDebugStoryMode", ref c.IsDebugStoryMode);
        Str(e, "iOSEditorIP", ref c.iOSEditorIP);
        Str(e, "AndroidEditorIP", ref c.AndroidEditorIP);
        Str(e, "iOSDevIP", ref c.iOSDevIP);
        Str(e, "AndroidDevIP", ref c.AndroidDevIP);
        Str(e, "iOSProdAwsIP", ref c.iOSProdAwsIP);
        Str(e, "AndroidProdAwsIP", ref c.AndroidProdAwsIP);
        Str(e, "iOSProdAzureIP", ref c.iOSProdAzureIP);
        Str(e, "AndroidProdAzureIP", ref c.AndroidProdAzureIP);
        Str(e, "SupportEmailLink", ref c.SupportEmailLink);
        Str(e, "SupportPhoneUS", ref c.SupportPhoneUS);
        Str(e, "SupportPhoneIN", ref c.SupportPhoneIN);
        Str(e, "StoreUrl", ref c.StoreUrl);
        Str(e, "TermsUrl", ref c.TermsUrl);
        Str(e, "DebugTesterEmailSuffix", ref c.DebugTesterEmailSuffix);
        if (Get(e, "OtherAppStoreUrls") is { } urls) c.OtherAppStoreUrls = Map(urls, "OtherAppStoreUrls", u => AsString(u, "OtherAppStoreUrls"));
        return c;
    }

    /// <summary>"MarsGameConfig": the web API's address and key.</summary>
    public static MarsWebApiSettings WebApiSettings(JsonElement e)
    {
        var s = new MarsWebApiSettings();
        Str(e, "WebApiBaseUrl", ref s.WebApiBaseUrl);
        Str(e, "WebApiKey", ref s.WebApiKey);
        return s;
    }

    /// <summary>"MarsGameConfig": where analytics events are posted.</summary>
    public static Morvantil.Core.MorvantilAnalyticsSettings AnalyticsSettings(JsonElement e)
    {
        var s = new Morvantil.Core.MorvantilAnalyticsSettings();
        Str(e, "AnalyticsEndpoint", ref s.AnalyticsEndpoint);
        return s;
    }

    /// <summary>"MarsNetworkConfig": the content hosts.</summary>
    public static MarsNetworkConfig NetworkSettings(JsonElement e)
    {
        var c = new MarsNetworkConfig();
        Int(e, "CurrentBundleVersion", ref c.CurrentBundleVersion);
        Enum(e, "BundleDownloadFor", ref c.BundleDownloadFor);
        // A host list that is present replaces the default even when it is empty. One malformed
        // host in any of the three lists throws and makes the whole asset unreadable.
        if (Get(e, "LocalHostURLs") is { } local) c.LocalHostURLs = List(local, "LocalHostURLs", Host);
        if (Get(e, "DevHostURLs") is { } dev) c.DevHostURLs = List(dev, "DevHostURLs", Host);
        if (Get(e, "RemoteHostURLs") is { } remote) c.RemoteHostURLs = List(remote, "RemoteHostURLs", Host);
        return c;
    }

    static RemoteHostConfig Host(JsonElement e)
    {
        var h = new RemoteHostConfig();
        Str(e, "Name", ref h.Name);
        Str(e, "URL", ref h.URL);
        Bool(e, "IsVersioned", ref h.IsVersioned);
        Bool(e, "UseExact", ref h.UseExact);
        return h;
    }

    // ---------- the stored configuration record ----------

    /// <summary>The stored record; null for the text "null"; an exception when it is not JSON or a member has the wrong type.</summary>
    public static GameConfigData? ReadGameConfig(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Null) return null;
        var d = new GameConfigData();
        Object(root, "the stored game config");
        Bool(root, "IsFirstTimeSetupDone", ref d.IsFirstTimeSetupDone);
        Bool(root, "IsFirstTimeBundlesSyncDone", ref d.IsFirstTimeBundlesSyncDone);
        // Uses TryGetProperty because Get treats missing and null alike. Missing keeps the empty
        // map of a new GameConfigData, null sets the field to null, and a null list inside the map
        // stays null; LoadGameConfigData then fills the gaps in all three cases.
        if (root.TryGetProperty("secondaryLangAssetBundles", out var bundles))
            d.secondaryLangAssetBundles = bundles.ValueKind == JsonValueKind.Null ? null : MapKeepingNulls(bundles, "secondaryLangAssetBundles",
                list => List(list, "secondaryLangAssetBundles", BundleRecord));
        // The number is not checked against AppLanguages here; LoadGameConfigData afterwards
        // replaces an unknown one by English.
        Enum(root, "CurrentLanguage", ref d.CurrentLanguage);
        Enum(root, "LastLanguage", ref d.LastLanguage);
        return d;
    }

    static AssetBundleData BundleRecord(JsonElement e)
    {
        // Starting from the defaults of AssetBundleData lets a record that lacks some member still
        // load. Keep the names in step with WriteBundleRecord, since a mismatch loses the value
        // silently.
        var b = new AssetBundleData();
        Str(e, "AssetBundleName", ref b.AssetBundleName);
        Str(e, "VersionDownloaded", ref b.VersionDownloaded);
        Str(e, "VersionAvailable", ref b.VersionAvailable);
        Str(e, "VersionToDownload", ref b.VersionToDownload);
        Float(e, "BundleSize", ref b.BundleSize);
        Bool(e, "IsAvailable", ref b.IsAvailable);
        Bool(e, "IsSelected", ref b.IsSelected);
        Bool(e, "IsCompulsory", ref b.IsCompulsory);
        Bool(e, "StartedAttemptToDownload", ref b.StartedAttemptToDownload);
        Bool(e, "IsDownloaded", ref b.IsDownloaded);
        Bool(e, "IsFailed", ref b.IsFailed);
        return b; // "AssetBundleRef" and "IsUpdateAvailable" are written for the record's readers, never read back
    }

    /// <summary>The stored record as JSON, member for member as earlier releases wrote it.</summary>
    public static string WriteGameConfig(GameConfigData d)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        // The writer holds output back until it is flushed, and disposing it flushes. The buffer
        // must therefore be read after this block; reading it inside could give cut-off JSON.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteBoolean("IsFirstTimeSetupDone", d.IsFirstTimeSetupDone);
            w.WriteBoolean("IsFirstTimeBundlesSyncDone", d.IsFirstTimeBundlesSyncDone);
            w.WritePropertyName("secondaryLangAssetBundles");
            if (d.secondaryLangAssetBundles == null) w.WriteNullValue();
            else
            {
                w.WriteStartObject();
                foreach (var (language, list) in d.secondaryLangAssetBundles)
                {
                    w.WritePropertyName(language);
                    if (list == null) { w.WriteNullValue(); continue; }
                    w.WriteStartArray();
                    foreach (var b in list) WriteBundleRecord(w, b);
                    w.WriteEndArray();
                }
                w.WriteEndObject();
            }
            // Written as numbers because the Enum reader accepts whole numbers only; a member name
            // here would make the stored record unreadable at the next load.
            w.WriteNumber("CurrentLanguage", (int)d.CurrentLanguage);
            w.WriteNumber("LastLanguage", (int)d.LastLanguage);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    static void WriteBundleRecord(Utf8JsonWriter w, AssetBundleData? b)
    {
        // Null records are stored, but List drops them on reading: [a, null, b] is loaded as [a,
        // b].
        if (b == null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        // A null string is written as JSON null, which Str later skips, so the default of
        // AssetBundleData comes back in its place.
        w.WriteString("AssetBundleName", b.AssetBundleName);
        w.WriteString("VersionDownloaded", b.VersionDownloaded);
        w.WriteString("VersionAvailable", b.VersionAvailable);
        w.WriteString("VersionToDownload", b.VersionToDownload);
        // Must be finite, since JSON has no NaN or infinity and the writer throws
        // ArgumentException for them.
        w.WriteNumber("BundleSize", b.BundleSize);
        w.WriteBoolean("IsAvailable", b.IsAvailable);
        w.WriteNull("AssetBundleRef"); // the live bundle never reaches the store
        w.WriteBoolean("IsSelected", b.IsSelected);
        w.WriteBoolean("IsCompulsory", b.IsCompulsory);
        w.WriteBoolean("StartedAttemptToDownload", b.StartedAttemptToDownload);
        w.WriteBoolean("IsDownloaded", b.IsDownloaded);
        w.WriteBoolean("IsFailed", b.IsFailed);
        w.WriteBoolean("IsUpdateAvailable", b.IsUpdateAvailable);
        w.WriteEndObject();
    }

    // ---------- members ----------

    static JsonElement Object(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Object ? e : throw new FormatException($"{what} must be an object, not {e.ValueKind}");

    /// <summary>
    /// Entries come in the order of the text, duplicates included, so the calling loop decides
    /// which duplicate wins.
    /// </summary>
    static JsonElement.ObjectEnumerator Members(JsonElement e, string what) => Object(e, what).EnumerateObject();

    /// <summary>The member's value; null when the member is missing or null.</summary>
    static JsonElement? Get(JsonElement obj, string name)
    {
        // Checked first because TryGetProperty on another kind throws InvalidOperationException,
        // which LoadGameConfigData does not catch; a FormatException is caught there as well as in
        // Read.
        if (obj.ValueKind != JsonValueKind.Object) throw new FormatException($"expected an object holding \"{name}\", not {obj.ValueKind}");
        return obj.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? v : null;
    }

    /// <summary>
    /// No conversion takes place: "Text": 5 throws, while an empty string is accepted as a value.
    /// GetString cannot return null once the kind is String.
    /// </summary>
    static string AsString(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new FormatException($"\"{name}\" must be a string, not {e.ValueKind}");

    static void Str(JsonElement obj, string name, ref string field)
    {
        if (Get(obj, name) is { } v) field = AsString(v, name);
    }

    static void Int(JsonElement obj, string name, ref int field)
    {
        if (Get(obj, name) is not { } v) return;
        // The kind is tested first because TryGetInt32 throws InvalidOperationException on a
        // non-number. It returns false for fractions and values outside int, so 2.5 and 2147483648
        // both end in FormatException. By then field has become 0, which does no harm as the
        // exception abandons the object being filled.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out field)) throw new FormatException($"\"{name}\" must be a whole number");
    }

    static void Float(JsonElement obj, string name, ref float field)
    {
        if (Get(obj, name) is not { } v) return;
        if (v.ValueKind != JsonValueKind.Number) throw new FormatException($"\"{name}\" must be a number, not {v.ValueKind}");
        field = v.GetSingle();
    }

    static void Bool(JsonElement obj, string name, ref bool field)
    {
        if (Get(obj, name) is not { } v) return;
        // Only the JSON literals count; 0, 1 and a quoted "true" throw.
        field = v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"\"{name}\" must be true or false, not {v.ValueKind}"),
        };
    }

    static void Enum<T>(JsonElement obj, string name, ref T field) where T : struct, System.Enum
    {
        int raw = 0;
        // Needed because Int leaves raw at 0 for an absent member, and the assignment below would
        // then overwrite the field's default with 0.
        if (Get(obj, name) is null) return;
        Int(obj, name, ref raw);
        // Unboxing an int as T works only when T's underlying type is int; an enum based on byte
        // or long would throw InvalidCastException, which the catch clauses of this class do not
        // cover. Numbers without a member pass through unchanged.
        field = (T)(object)raw;
    }

    static void Vec(JsonElement obj, string name, ref Vector3 field)
    {
        if (Get(obj, name) is not { } v) return;
        if (v.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{name}\" must be an object with x, y and z, not {v.ValueKind}");
        // Starts at zero, not at the field's current value: {"x":1} gives (1, 0, 0) even if the
        // default was (5, 5, 5). The field is assigned only after all three axes have been read.
        var r = Vector3.Zero;
        Float(v, "x", ref r.X);
        Float(v, "y", ref r.Y);
        Float(v, "z", ref r.Z);
        field = r;
    }

    static List<T> List<T>(JsonElement e, string what, Func<JsonElement, T> item)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new FormatException($"\"{what}\" must be a list, not {e.ValueKind}");
        // The capacity counts null items too, though the loop skips them: ["a", null, "b"] gives
        // capacity 3 and the two items "a" and "b". Later items move up, so positions in the text
        // and in the list can differ.
        var list = new List<T>(e.GetArrayLength());
        foreach (var x in e.EnumerateArray()) if (x.ValueKind != JsonValueKind.Null) list.Add(item(x));
        return list;
    }

    /// <summary>A map whose null values stay null (the record's readers treat a null language entry as one to fill in).</summary>
    static Dictionary<string, T> MapKeepingNulls<T>(JsonElement e, string what, Func<JsonElement, T> item) where T : class
    {
        var map = new Dictionary<string, T>(StringComparer.Ordinal);
        // Here a later null replaces an earlier value of the same key, unlike in Map. Code that
        // reads the map must test its values for null, although T is declared as not nullable.
        foreach (var p in Members(e, what)) map[p.Name] = p.Value.ValueKind == JsonValueKind.Null ? null! : item(p.Value);
        return map;
    }

    static Dictionary<string, T> Map<T>(JsonElement e, string what, Func<JsonElement, T> item)
    {
        var map = new Dictionary<string, T>(StringComparer.Ordinal);
        // A null entry neither adds a key nor clears an earlier one: {"a":1,"a":null} keeps 1.
        // Otherwise the last duplicate wins. Ordinal comparison makes "Abc" and "abc" two separate
        // keys.
        foreach (var p in Members(e, what)) if (p.Value.ValueKind != JsonValueKind.Null) map[p.Name] = item(p.Value);
        return map;
    }
}
