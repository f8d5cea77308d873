using System.Net.NetworkInformation;

namespace Platform;

/// <summary>Application facts: version, data path, reachability, URLs, frame rate, device, disk, camera permission.</summary>
public sealed class AppInfo
{
    readonly Engine engine;
    readonly List<string> openedUrls = new();
    double reachabilityCheckedAt = double.NegativeInfinity;
    bool reachabilityCache, reachabilityKnown;
    // Listing the network interfaces takes milliseconds: it runs off the main thread, the first one from the start.
    Task<bool>? reachabilityCheck;

    internal AppInfo(Engine engine)
    {
        this.engine = engine;
        var o = engine.Options;
        PersistentDataPath = o.DataDir ?? DefaultDataPath(o.AppName);
        // A folder that cannot be made is no reason not to start: each writer says so and keeps its data in memory.
        try { Directory.CreateDirectory(PersistentDataPath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            engine.Log.Warning($"The data folder '{PersistentDataPath}' cannot be made ({ex.Message}); nothing will be saved in this run.");
        }
        CameraPermissionGranted = o.CameraPermissionGranted;
        InternetOverride = o.InternetReachable;
        if (InternetOverride == null) reachabilityCheck = StartupThread.Run("Reachability", CheckReachability);
    }

    /// <summary>The XDG data folder of the app, where a run without a chosen data folder keeps its files.</summary>
    public static string DefaultDataPath(string appName)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, appName);
    }

    public string Version => engine.Options.Version;
    public string ProductName => engine.Options.AppName;
    public string PersistentDataPath { get; }
    public string StreamingAssetsPath => engine.Resources.StreamingAssetsPath;
    public int TargetFrameRate { get; set; } = 60;
    public bool IsHeadless => engine.Options.Headless;
    public string DeviceName => engine.Options.DeviceName;
    public string DeviceModel => engine.Options.DeviceModel;
    public bool IsDebugBuild { get; set; }

    /// <summary>Test override of reachability; null asks the operating system.</summary>
    public bool? InternetOverride { get; set; }

    /// <summary>
    /// True when a non-loopback network interface is up. Checked at most once a second, in the background: the
    /// first answer waits for the check begun when the engine started, later ones give the last result while the
    /// next check runs.
    /// </summary>
    public bool InternetReachable
    {
        get
        {
            if (InternetOverride is bool b) return b;
            var now = engine.Clock.RealTime;
            if (reachabilityCheck is { } check && (check.IsCompleted || !reachabilityKnown))
            {
                reachabilityCache = check.GetAwaiter().GetResult();
                reachabilityCheck = null;
                if (!reachabilityKnown) reachabilityCheckedAt = now;
                reachabilityKnown = true;
            }
            if (!reachabilityKnown)
            {
                reachabilityCache = CheckReachability();
                reachabilityKnown = true;
                reachabilityCheckedAt = now;
            }
            else if (reachabilityCheck == null && (now - reachabilityCheckedAt >= 1.0 || reachabilityCheckedAt > now))
            {
                reachabilityCheckedAt = now;
                reachabilityCheck = Task.Run(CheckReachability);
            }
            return reachabilityCache;
        }
    }

    static bool CheckReachability()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable() && NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
        }
        catch (NetworkInformationException) { return false; }
    }

    public IReadOnlyList<string> OpenedUrls => openedUrls;

    /// <summary>Records the URL and hands it to the system opener (desktop); only web, mail and phone links.</summary>
    public void OpenUrl(string url)
    {
        openedUrls.Add(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto" or "tel"))
        {
            Log.Warning($"Refusing to open '{url}': only http, https, mailto and tel links are opened.");
            return;
        }
        engine.Backend.OpenUrl(uri.AbsoluteUri);
    }

    /// <summary>Free bytes on the drive holding the data path.</summary>
    public long FreeDiskSpace
    {
        get
        {
            try { return new DriveInfo(Path.GetPathRoot(Path.GetFullPath(PersistentDataPath))!).AvailableFreeSpace; }
            catch (Exception ex) when (ex is IOException or ArgumentException or UnauthorizedAccessException) { return 0; }
        }
    }

    public bool CameraPermissionGranted { get; set; }

    /// <summary>Asks for the camera; the answer comes from the setting.</summary>
    public void RequestCameraPermission(Action<bool> answer) => answer(CameraPermissionGranted);

    public void Quit() => engine.Quit();
}

/// <summary>Static facade of the current engine's application facts.</summary>
public static class App
{
    static AppInfo A => Engine.Current.App;
    public static string Version => A.Version;
    public static string ProductName => A.ProductName;
    public static string PersistentDataPath => A.PersistentDataPath;
    public static string StreamingAssetsPath => A.StreamingAssetsPath;
    public static int TargetFrameRate { get => A.TargetFrameRate; set => A.TargetFrameRate = value; }
    public static bool InternetReachable => A.InternetReachable;
    public static void OpenUrl(string url) => A.OpenUrl(url);
    public static string DeviceName => A.DeviceName;
    public static string DeviceModel => A.DeviceModel;
    public static long FreeDiskSpace => A.FreeDiskSpace;
    public static bool CameraPermissionGranted => A.CameraPermissionGranted;
    public static void RequestCameraPermission(Action<bool> answer) => A.RequestCameraPermission(answer);
    public static bool IsDebugBuild => A.IsDebugBuild;
    public static bool IsHeadless => A.IsHeadless;
    public static bool IsPaused => Engine.Current.IsPaused;
    public static void Quit() => A.Quit();
}

/// <summary>Static facade of the screen.</summary>
public static class Screen
{
    public static int width => Engine.Current.ScreenWidth;
    public static int height => Engine.Current.ScreenHeight;
    public static float dpi => Engine.Current.Options.Dpi > 0 ? Engine.Current.Options.Dpi : 96f;
}
