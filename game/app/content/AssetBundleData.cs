using System.Text.Json.Serialization;

namespace Quillo.Mars;

/// <summary>The download record of one content bundle of a language, kept inside the stored configuration.</summary>
public sealed class AssetBundleData
{
    [JsonPropertyOrder(0)] public string AssetBundleName = "";
    /// <summary>Text form of the content hash of the copy loaded last; "" when none.</summary>
    [JsonPropertyOrder(1)] public string VersionDownloaded = "";
    /// <summary>Text form of the content hash that the host's manifest lists.</summary>
    [JsonPropertyOrder(2)] public string VersionAvailable = "";
    /// <summary>Kept for the stored format; always "".</summary>
    [JsonPropertyOrder(3)] public string VersionToDownload = "";
    /// <summary>Download size in megabytes, shown on the sync screen: the host's manifest tells it; 0 until one has.</summary>
    [JsonPropertyOrder(4)] public float BundleSize;
    [JsonPropertyOrder(5)] public bool IsAvailable = true;
    [JsonPropertyOrder(7)] public bool IsSelected;
    [JsonPropertyOrder(8)] public bool IsCompulsory = true;
    [JsonPropertyOrder(9)] public bool StartedAttemptToDownload;
    [JsonPropertyOrder(10)] public bool IsDownloaded;
    [JsonPropertyOrder(11)] public bool IsFailed;

    object? loadedBundle;

    public AssetBundleData() { }

    public AssetBundleData(string name, bool isDownloaded, bool isAvailable, bool isCompulsory, bool isSelected,
        string versionDownloaded, string versionAvailable, string versionToDownload, float bundleSize)
    {
        AssetBundleName = name;
        IsDownloaded = isDownloaded;
        IsAvailable = isAvailable;
        IsCompulsory = isCompulsory;
        IsSelected = isSelected;
        VersionDownloaded = versionDownloaded;
        VersionAvailable = versionAvailable;
        VersionToDownload = versionToDownload;
        BundleSize = bundleSize;
        IsFailed = false;
        StartedAttemptToDownload = false;
    }

    /// <summary>The live bundle handle never reaches the store: it is written as null and ignored when read.</summary>
    [JsonPropertyOrder(6)]
    [JsonPropertyName("AssetBundleRef")]
    public object? AssetBundleRefForStore => null;

    /// <summary>The loaded bundle while the app runs.</summary>
    [JsonIgnore] public object? AssetBundleRef => loadedBundle;

    [JsonPropertyOrder(12)]
    public bool IsUpdateAvailable => VersionDownloaded != VersionAvailable;

    public void SetAssetBundleRef(object? bundle) => loadedBundle = bundle;

    public override string ToString() =>
        $"[AssetBundleData: AssetBundleName = {AssetBundleName} :: IsSelected = {IsSelected} :: IsDownloaded = {IsDownloaded} :: IsFailed = {IsFailed}]";
}
