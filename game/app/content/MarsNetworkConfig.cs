using System.Globalization;
using Platform;

namespace Quillo.Mars;

public enum NetworkUrlType { Prod = 0, Dev = 1, Local = 2 }

/// <summary>One content host.</summary>
public sealed class RemoteHostConfig
{
    public string Name = "";
    /// <summary>The host's base address, normally ending in "/".</summary>
    public string URL = "";
    /// <summary>Whether "V#/" is appended to the address.</summary>
    public bool IsVersioned;
    /// <summary>Use exactly this address to download.</summary>
    public bool UseExact;

    /// <summary>The base address of the content on this host for a platform folder and bundle version.</summary>
    public string GetModdedURL(string platformFolder, int version)
    {
        if (UseExact) return URL;
        if (!IsVersioned) return URL + platformFolder;
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}/V{2}", URL, platformFolder, version);
    }
}

/// <summary>The settings asset "MarsNetworkConfig": which content hosts serve the language bundles.</summary>
public sealed class MarsNetworkConfig
{
    public const string MARS_NETWORK_CONFIG_FILE_NAME = "MarsNetworkConfig";

    public int CurrentBundleVersion;
    public NetworkUrlType BundleDownloadFor;
    public List<RemoteHostConfig> LocalHostURLs = new();
    public List<RemoteHostConfig> DevHostURLs = new();
    public List<RemoteHostConfig> RemoteHostURLs = new();

    /// <summary>The host list that <see cref="BundleDownloadFor"/> selects.</summary>
    public List<RemoteHostConfig> HostsInUse => BundleDownloadFor switch
    {
        NetworkUrlType.Local => LocalHostURLs,
        NetworkUrlType.Dev => DevHostURLs,
        _ => RemoteHostURLs,
    };

    public static MarsNetworkConfig Load()
    {
        var c = MarsContentJson.ReadSettingsAsset(MARS_NETWORK_CONFIG_FILE_NAME, MarsContentJson.NetworkSettings);
        if (c != null) return c;
        Log.Warning($"Settings asset '{MARS_NETWORK_CONFIG_FILE_NAME}' is missing; no content host is configured");
        return new MarsNetworkConfig();
    }
}
