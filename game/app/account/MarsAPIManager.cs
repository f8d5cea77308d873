using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization;
using Morvantil.Core;
using Morvantil.Core.Login;
using Platform;
using Platform.Services;

namespace Quillo.Mars;

/// <summary>The web API settings of the "MarsGameConfig" asset.</summary>
public sealed class MarsWebApiSettings
{
    /// <summary>Scheme and host of the web API, e.g. "https://api.example.com". https only, except on loopback.</summary>
    public string WebApiBaseUrl = "";
    /// <summary>Sent as "x-api-key" when set; never logged.</summary>
    public string WebApiKey = "";
}

public sealed class LoginAPIData
{
    [JsonPropertyOrder(0)] public string installationId = "";
    [JsonPropertyOrder(1)] public string email = "";
    [JsonPropertyOrder(2)] public string deviceName = "";
    [JsonPropertyOrder(3)] public string deviceModel = "";
    [JsonPropertyOrder(4)] public string loginType = "";
}

public sealed class FeedbackAPISendData
{
    [JsonPropertyOrder(0)] public string email = "";
    [JsonPropertyOrder(1)] public string feedback = "";
}

/// <summary>
/// Posts login and feedback records to the app's web API: a 10 s time-out counted in frames, success on a 2xx
/// status, up to three tries back to back. A login records "APIFailed" for every failed try; a feedback post,
/// which a parent sends and is told about, records one for the send as a whole, and an address that is refused
/// (none configured, a placeholder, plain http) is not tried again. Answers are never read, and logged only in
/// debug builds.
/// </summary>
public sealed class MarsAPIManager : Behaviour
{
    public enum APICalls { None = -1, Login = 0, Feedback = 1 }

    public const string LOGIN_PATH = "/prod/mars-app-login";
    public const string FEEDBACK_PATH = "/prod/mars-feedback";
    public const float REQUEST_TIMEOUT_SECONDS = 10f;
    public const int MAX_ATTEMPTS = 3;
    public const string SETTINGS_FILE_NAME = "MarsGameConfig";

    static MarsAPIManager? instance;
    public static MarsAPIManager? Instance => instance;

    static MarsAPIManager() => Engine.RegisterStaticReset(() => instance = null);

    internal static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public event Action<bool>? OnLoginAPIFinished;
    public event Action<bool, string>? OnFeedbackAPIFinished;

    int m_iLoginAttempts;

    /// <summary>What one try came to.</summary>
    sealed class Outcome
    {
        public bool Success, Refused;
        public int StatusCode;
        public int ResponseLength;
    }

    /// <summary>The web API's scheme and host; from the settings unless set (tests point it at loopback).</summary>
    public string BaseAddress = "";
    string m_strApiKey = "";

    protected override void Awake()
    {
        if (instance != null && instance != this) { Destroy(gameObject); return; }
        instance = this;
        DontDestroyOnLoad(gameObject);
        var s = MarsContentJson.ReadSettingsAsset(SETTINGS_FILE_NAME, MarsContentJson.WebApiSettings) ?? new MarsWebApiSettings();
        if (BaseAddress.Length == 0) BaseAddress = s.WebApiBaseUrl?.Trim() ?? "";
        m_strApiKey = s.WebApiKey?.Trim() ?? "";
    }

    static bool ShowResponses => App.IsDebugBuild || MarsGameConfig.IsDebugBuild;

    public void RequestSendLoginAPI(string uuid, string email, string deviceName, string deviceModel, MorvantilLoginType loginType) =>
        StartRoutine(LoginAttempt(uuid, email, deviceName, deviceModel, loginType));

    public void RequestSendFeedbackAPI(string email, string feedback) => StartRoutine(FeedbackAttempt(email, feedback));

    IEnumerator LoginAttempt(string uuid, string email, string deviceName, string deviceModel, MorvantilLoginType loginType)
    {
        m_iLoginAttempts++;
        var json = JsonSerializer.Serialize(new LoginAPIData
        {
            installationId = uuid ?? "", email = email ?? "", deviceName = deviceName ?? "", deviceModel = deviceModel ?? "",
            loginType = loginType.ToString(),
        }, Json);
        var outcome = new Outcome();
        yield return Post(APICalls.Login, LOGIN_PATH, json, outcome);
        if (!outcome.Success) RecordFailure(APICalls.Login, outcome, json.Length, 1);
        bool success = outcome.Success;
        if (success)
        {
            m_iLoginAttempts = 0;
            OnLoginAPIFinished?.Invoke(true);
        }
        else if (m_iLoginAttempts < MAX_ATTEMPTS) StartRoutine(LoginAttempt(uuid!, email!, deviceName!, deviceModel!, loginType));
        else
        {
            m_iLoginAttempts = 0;
            OnLoginAPIFinished?.Invoke(false);
        }
    }

    IEnumerator FeedbackAttempt(string email, string feedback)
    {
        var json = JsonSerializer.Serialize(new FeedbackAPISendData { email = email ?? "", feedback = feedback ?? "" }, Json);
        // The record holds what a parent wrote; only debug builds write it to the log.
        Log.Info("Feedback Data sent : " + (ShowResponses ? json : $"({json.Length} characters)"));
        var outcome = new Outcome();
        int tries = 0;
        while (true)
        {
            tries++;
            outcome = new Outcome();
            yield return Post(APICalls.Feedback, FEEDBACK_PATH, json, outcome);
            if (outcome.Success || outcome.Refused || tries >= MAX_ATTEMPTS) break;
        }
        if (!outcome.Success) RecordFailure(APICalls.Feedback, outcome, json.Length, tries);
        OnFeedbackAPIFinished?.Invoke(outcome.Success, feedback ?? "");
    }

    /// <summary>The failure record. Analytics of a children's app carries no address, free text or server body: only their sizes and the status.</summary>
    static void RecordFailure(APICalls kind, Outcome outcome, int sentLength, int tries)
    {
        var properties = new Dictionary<string, object?>
        {
            ["api_call_type"] = kind.ToString(),
            ["status_code"] = outcome.StatusCode,
            ["server_message_length"] = outcome.ResponseLength,
            ["uuid"] = MorvantilAnalyticsManager.GetUUID(),
            ["data_sent_length"] = sentLength,
        };
        if (kind == APICalls.Feedback) properties["attempts"] = tries;
        MorvantilAnalyticsManager.Track("APIFailed", properties, true);
    }

    /// <summary>The endpoint's address, or null with the reason it is not posted to.</summary>
    string? Endpoint(string path, out string? refusal)
    {
        refusal = null;
        if (!Uri.TryCreate(BaseAddress, UriKind.Absolute, out var uri) || uri.Scheme is not ("https" or "http"))
        {
            refusal = "no web API address is configured";
            return null;
        }
        if (uri.Scheme == "http" && !uri.IsLoopback)
        {
            refusal = "the web API address must use https";
            return null;
        }
        // Reserved names never resolve: the shipped placeholder is refused without a lookup.
        var host = uri.IdnHost;
        if (host.EndsWith(".example", StringComparison.OrdinalIgnoreCase) || host.EndsWith(".invalid", StringComparison.OrdinalIgnoreCase))
        {
            refusal = $"the web API host '{host}' is a placeholder";
            return null;
        }
        return uri.GetLeftPart(UriPartial.Authority) + path;
    }

    /// <summary>One try: post, poll every frame, abort after the time-out, report.</summary>
    IEnumerator Post(APICalls kind, string path, string json, Outcome outcome)
    {
        var url = Endpoint(path, out var refusal);
        WebRequest? request = null;
        if (url != null)
        {
            var headers = new Dictionary<string, string> { ["Content-Type"] = "application/json" };
            if (m_strApiKey.Length > 0) headers["x-api-key"] = m_strApiKey;
            request = WebRequest.Post(url, json, headers, REQUEST_TIMEOUT_SECONDS);
            yield return null;
            float timer = 0f;
            while (!request.IsDone)
            {
                timer += Time.deltaTime;
                yield return Wait.EndOfFrame;
                if (timer >= REQUEST_TIMEOUT_SECONDS) request.Abort();
            }
        }
        bool isDone = request != null && request.IsDone;
        Log.Info("Data sent :: Response done : " + isDone);
        bool success = request != null && request.Error == null && request.StatusCode / 100 == 2;
        string response = request?.ResponseText ?? "";
        string error = request?.Error ?? refusal ?? "";
        string label = kind == APICalls.Login ? "Login" : "Feedback";
        if (success)
        {
            if (ShowResponses) Log.Info(label + " API successfully sent : " + response);
        }
        else if (ShowResponses) Log.Info(label + " API failed : " + response + " :: " + error);
        outcome.Success = success;
        outcome.Refused = url == null;
        outcome.StatusCode = (int)(request?.StatusCode ?? 0);
        outcome.ResponseLength = response.Length;
        request?.Dispose();
    }
}
