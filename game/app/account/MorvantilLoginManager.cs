using Platform;
using Platform.Services;
using Quillo.Mars;

namespace Morvantil.Core.Login;

/// <summary>
/// Hosts the login screen and owns the user record and its file. Made once per run by the login flow (again after
/// a skip), so the file is read when the flow first needs it.
/// </summary>
public sealed class MorvantilLoginManager : IMorvantilLoginManager
{
    public const string USER_FILE_NAME = "/quillomarsuser.quillo";
    public const string DEBUG_ID_LOGIN_PREF_KEY = "IsDebugIDLogin";

    public static string MORVANTIL_USER_FILE_PATH => App.PersistentDataPath + USER_FILE_NAME;

    public event Action<MorvantilUser>? LoginProceeded;
    public event Action? SkipClicked;

    GameObject? m_refLoginScreen;
    IMorvantilLoginUI? m_refLoginUI;
    MorvantilLoginSource m_eLoginSource = MorvantilLoginSource.None;

    public MorvantilUser User { get; private set; }
    public bool IsLoginScreenLoaded => m_refLoginScreen != null;

    public MorvantilLoginManager()
    {
        User = new MorvantilUser(MorvantilAnalyticsManager.GetUUID());
        LoadUserData();
    }

    /// <summary>
    /// Reads the user file. A missing file gets the fresh record at once. A file read whole that is not a user
    /// record is moved aside (nothing a parent entered is lost for good) and the fresh record replaces it. A file
    /// that cannot be read just now (held open, an I/O error) is kept: the run works from the fresh record in
    /// memory and the next save reads it again first.
    /// </summary>
    void LoadUserData()
    {
        var path = MORVANTIL_USER_FILE_PATH;
        var record = UserRecordFile.Load(path, out var error, out var status);
        switch (status)
        {
            case UserRecordStatus.Read:
                User = MorvantilUser.FromRecord(record!);
                return;
            case UserRecordStatus.Missing:
                SaveUserData();
                return;
            case UserRecordStatus.Unreadable:
                m_bStoredRecordUnread = true;
                Log.Warning($"MorvantilLoginManager :: {error}; the file is kept and this run starts from a fresh user record");
                return;
            default:
                ReplaceDamaged(error);
                return;
        }
    }

    void ReplaceDamaged(string? error)
    {
        var aside = UserRecordFile.MoveAside(MORVANTIL_USER_FILE_PATH, out var moveError);
        Log.Warning(aside != null
            ? $"MorvantilLoginManager :: {error}; moved it to {aside} and started with a fresh user record"
            : $"MorvantilLoginManager :: {error}; it could not be moved aside ({moveError}) and is replaced by a fresh user record");
        SaveUserData();
    }

    /// <summary>The stored file could not be read when this manager was made; it is read again before it is written.</summary>
    bool m_bStoredRecordUnread;

    public void SaveUserData()
    {
        if (m_bStoredRecordUnread && !TakeStoredRecord()) return;
        Log.Info("Saving User Data");
        if (!UserRecordFile.Save(MORVANTIL_USER_FILE_PATH, User.ToRecord(), out var error))
        {
            Log.Warning("MorvantilLoginManager :: " + error);
            SaveFailedNotice.Show();
        }
    }

    /// <summary>
    /// A second read of a file that could not be read at start. When it now reads, what it holds joins this run's
    /// record: a stored login stays unless this run logged in anew. False while it still cannot be read (the file
    /// is then left as it is, and this run's record stays in memory).
    /// </summary>
    bool TakeStoredRecord()
    {
        var path = MORVANTIL_USER_FILE_PATH;
        var record = UserRecordFile.Load(path, out var error, out var status);
        if (status == UserRecordStatus.Unreadable)
        {
            Log.Warning($"MorvantilLoginManager :: {error}; the user record stays in memory until the file can be read");
            return false;
        }
        m_bStoredRecordUnread = false;
        if (status == UserRecordStatus.Damaged)
        {
            var aside = UserRecordFile.MoveAside(path, out _);
            Log.Warning($"MorvantilLoginManager :: {error}; moved it to {aside ?? "(nowhere: it could not be moved)"}");
        }
        if (record == null) return true;
        var stored = MorvantilUser.FromRecord(record);
        User.UUID = stored.UUID;
        if (User.IsLoggedIn) return true;
        if (stored.IsLoggedIn)
        {
            User.Email = stored.Email;
            User.eLoginType = stored.eLoginType;
            User.IsDebugUser = stored.IsDebugUser;
            User.IsPendingAPICall |= stored.IsPendingAPICall;
        }
        User.DidSkipLogin |= stored.DidSkipLogin;
        return true;
    }

    /// <summary>Opens the login screen; false when it cannot be opened (no template, or no login screen in it).</summary>
    public bool ShowLoginScreen(string templateName, string emailToPrefill, bool showBackButton, MorvantilLoginSource source)
    {
        if (m_refLoginScreen != null)
        {
            Log.Warning("One instance of login is already loaded. Unload that, or let it finish it work before you call me again");
            return true;
        }
        m_eLoginSource = source;
        var template = Resources.Load<Template>(templateName);
        if (template == null) { Log.Warning($"MorvantilLoginManager :: login template '{templateName}' is missing"); return false; }
        m_refLoginScreen = EngineObject.Instantiate(template);
        m_refLoginUI = m_refLoginScreen.GetComponent<IMorvantilLoginUI>();
        if (m_refLoginUI == null)
        {
            Log.Warning($"MorvantilLoginManager :: '{templateName}' has no login screen component");
            EngineObject.Destroy(m_refLoginScreen);
            m_refLoginScreen = null;
            return false;
        }
        m_refLoginUI.Initialize(this, emailToPrefill, showBackButton);
        return true;
    }

    public void OnProceedClicked(string email, MorvantilLoginType loginType)
    {
        RemoveLoginScreen();
        var suffix = MarsGameConfig.DebugTesterEmailSuffix;
        email ??= "";
        if (suffix.Length > 0 && email.EndsWith(suffix, StringComparison.Ordinal))
        {
            Prefs.SetInt(DEBUG_ID_LOGIN_PREF_KEY, 1);
            User.IsDebugUser = true;
            MorvantilAnalyticsManager.Register("DebugTester", true);
            email = email[..^suffix.Length];
        }
        else
        {
            User.IsDebugUser = false;
            MorvantilAnalyticsManager.Register("DebugTester", false);
        }
        User.Email = email;
        User.eLoginType = loginType;
        User.DidSkipLogin = false;
        SendLoginAnalytics();
        SaveUserData();
        LoginProceeded?.Invoke(User);
    }

    public void OnSkipClicked()
    {
        RemoveLoginScreen();
        User.DidSkipLogin = true;
        SendLoginAnalytics();
        SaveUserData();
        SkipClicked?.Invoke();
    }

    void RemoveLoginScreen()
    {
        if (m_refLoginScreen != null) EngineObject.Destroy(m_refLoginScreen);
        m_refLoginScreen = null;
        m_refLoginUI = null;
        AccountServices.ReleaseUnusedAssets();
    }

    void SendLoginAnalytics()
    {
        // No address goes to analytics (neither as a super-property nor in the event): "did_login" says enough.
        MorvantilAnalyticsManager.Register("UserType", User.eLoginType.ToString());
        MorvantilAnalyticsManager.Track("SignUp", new Dictionary<string, object?>
        {
            ["login_source"] = m_eLoginSource.ToString(),
            ["did_login"] = !string.IsNullOrEmpty(User.Email),
            ["user_type"] = User.eLoginType.ToString(),
        }, false);
        MorvantilAnalyticsManager.Flush();
    }
}
