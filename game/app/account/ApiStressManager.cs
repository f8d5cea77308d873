using System.Collections;
using System.Text;
using System.Text.Json;
using Platform;
using Platform.Services;

namespace Quillo.Mars.APIStress;

/// <summary>
/// A developer load tester that no screen opens: on its first frame it posts made-up login records one after
/// another and collects a line per post. It runs only against a loopback web API, never a shared server.
/// </summary>
public sealed class ApiStressManager : Behaviour
{
    public int PostCount = 100;
    public float TimeoutSeconds = 60f;
    /// <summary>The web API's scheme and host; it must be a loopback address.</summary>
    public string BaseAddress = "";

    public readonly StringBuilder Logs = new("LOGS:\n");
    public bool IsFinished { get; private set; }

    protected override void Start()
    {
        if (!Uri.TryCreate(BaseAddress, UriKind.Absolute, out var uri) || !uri.IsLoopback || uri.Scheme is not ("http" or "https"))
        {
            Log.Warning("ApiStressManager :: runs only against a loopback web API address");
            IsFinished = true;
            return;
        }
        StartRoutine(Run(uri.GetLeftPart(UriPartial.Authority) + MarsAPIManager.LOGIN_PATH));
    }

    static string RandomText(int length)
    {
        const string chars = "abcdefghijklmnopqrstuvwxyz0123456789";
        var sb = new StringBuilder(length);
        for (int i = 0; i < length; i++) sb.Append(chars[Random.Shared.Next(chars.Length)]);
        return sb.ToString();
    }

    IEnumerator Run(string url)
    {
        for (int i = 0; i < PostCount; i++)
        {
            var json = JsonSerializer.Serialize(new LoginAPIData
            {
                installationId = Morvantil.Core.MorvantilAnalyticsManager.GenerateDistinctID(),
                email = $"stress{i}@loadtest.invalid",
                deviceName = RandomText(10),
                deviceModel = RandomText(10),
                loginType = "Parent",
            }, MarsAPIManager.Json);
            using var request = WebRequest.Post(url, json, new Dictionary<string, string> { ["Content-Type"] = "application/json" }, TimeoutSeconds);
            yield return null;
            float timer = 0f;
            while (!request.IsDone)
            {
                timer += Time.deltaTime;
                yield return Wait.EndOfFrame;
                if (timer >= TimeoutSeconds) request.Abort();
            }
            Logs.Append(request.IsSuccess ? "Success : " + i : "Failed :: DataSent : " + json).Append('\n');
        }
        IsFinished = true;
    }
}
