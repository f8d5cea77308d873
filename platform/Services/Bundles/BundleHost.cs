namespace Platform.Services;

public enum BundleHostKind { Http, Folder }

/// <summary>Where bundles come from: an HTTP base address or, for the local default, a folder.</summary>
public sealed record BundleHost
{
    BundleHost(BundleHostKind kind, string location) { Kind = kind; Location = location; }

    public BundleHostKind Kind { get; }
    /// <summary>The base address (Http) or the folder's full path (Folder).</summary>
    public string Location { get; }

    public static BundleHost Http(string baseUrl)
    {
        if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out var u) || u.Scheme is not ("http" or "https"))
            throw new ArgumentException($"'{baseUrl}' is not an http or https address.", nameof(baseUrl));
        return new BundleHost(BundleHostKind.Http, baseUrl);
    }

    public static BundleHost Folder(string path) => new(BundleHostKind.Folder, Path.GetFullPath(path));

    /// <summary>An http(s) address is an HTTP host; a file: address or anything else is a folder.</summary>
    public static BundleHost Parse(string location)
    {
        if (Uri.TryCreate(location, UriKind.Absolute, out var u))
        {
            if (u.Scheme is "http" or "https") return Http(location);
            if (u.IsFile) return Folder(u.LocalPath);
        }
        return Folder(location);
    }

    /// <summary>The bundle's address: base and name joined with "/" unless the base already ends in one.</summary>
    public string AddressOf(string bundleName)
    {
        BundleNames.Require(bundleName);
        return Kind == BundleHostKind.Folder
            ? Path.Combine(Location, bundleName)
            : Location.EndsWith('/') ? Location + bundleName : Location + "/" + bundleName;
    }

    public override string ToString() => Location;
}

/// <summary>Bundle names are plain file names, so they are safe as cache folders and URL segments.</summary>
public static class BundleNames
{
    public static bool IsValid(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 128 && name != "." && name != ".." &&
        name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.') && name[0] != '.';

    public static void Require(string? name)
    {
        if (!IsValid(name)) throw new ArgumentException($"'{name}' is not a bundle name: use letters, digits, '_', '-' and '.'.", nameof(name));
    }
}
