using System.Text.Json;
using Morvantil.Core;
using Morvantil.Core.Login;
using Platform;
using Quillo.Mars;

namespace Mars.Tests;

/// <summary>The web API client against a loopback server: attempts, retries, failure records, the posted JSON.</summary>
[Collection("app")]
public sealed class WebApiClientTests : IDisposable
{
    readonly Harness h = Harness.Boot(new EngineOptions
    {
        DataDir = Path.Combine(Path.GetTempPath(), "mars-web-" + Guid.NewGuid().ToString("N")), InternetReachable = true,
    });
    readonly MarsAPIManager api;

    public WebApiClientTests() => api = new GameObject("MarsAPIManager").AddComponent<MarsAPIManager>();

    public void Dispose() => h.Dispose();

    static int Failures() => MorvantilAnalyticsManager.History.Count(e => e.Name == "APIFailed");

    /// <summary>Frames paced in real time, so the loopback answers arrive well inside the frame-counted time-out.</summary>
    bool RunUntil(Func<bool> done) => h.RunUntil(() => { Thread.Sleep(3); return done(); }, 60f);

    public static TheoryData<int[], bool, int> Answers => new()
    {
        { new[] { 500, 500, 200 }, true, 3 },
        { new[] { 201 }, true, 1 },
        { new[] { 404, 500, 503 }, false, 3 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_login_post_makes_up_to_three_attempts_and_reports_once(int[] answers, bool success, int attempts)
    {
        using var server = new LoopbackApi(answers);
        api.BaseAddress = server.BaseAddress;
        var results = new List<bool>();
        api.OnLoginAPIFinished += results.Add;
        api.RequestSendLoginAPI("abc123", "grown.up@school.org", "Kitchen PC", "Desktop", MorvantilLoginType.Teacher);
        Assert.True(RunUntil(() => results.Count > 0));
        h.RunFrames(3);
        Assert.Equal(new[] { success }, results);
        Assert.Equal(attempts, server.Requests.Count);
        Assert.Equal(attempts - (success ? 1 : 0), Failures());

        var (path, type, body) = server.Requests.First();
        Assert.Equal(MarsAPIManager.LOGIN_PATH, path);
        Assert.StartsWith("application/json", type);
        Assert.Equal("""{"installationId":"abc123","email":"grown.up@school.org","deviceName":"Kitchen PC","deviceModel":"Desktop","loginType":"Teacher"}""", body);
        if (!success)
        {
            var failed = MorvantilAnalyticsManager.History.Last(e => e.Name == "APIFailed");
            Assert.Equal("Login", failed.Properties["api_call_type"]?.Raw);
            // Sizes and the status stand for what was sent and answered: no address or server text in analytics.
            Assert.Equal(503, failed.Properties["status_code"]?.Raw);
            Assert.Equal("answer 503".Length, failed.Properties["server_message_length"]?.Raw);
            Assert.Equal(body.Length, failed.Properties["data_sent_length"]?.Raw);
            Assert.DoesNotContain(failed.Properties.Entries, v => v.Value.Raw is string t && (t.Contains("grown.up", StringComparison.Ordinal) || t.Contains("answer", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void An_unreachable_server_fails_three_times_with_no_server_message_and_the_counter_starts_again()
    {
        string closed;
        using (var gone = new LoopbackApi()) closed = gone.BaseAddress;
        api.BaseAddress = closed;
        var results = new List<bool>();
        api.OnLoginAPIFinished += results.Add;
        api.RequestSendLoginAPI("id", "a@b.co", "n", "m", MorvantilLoginType.Parent);
        Assert.True(RunUntil(() => results.Count > 0));
        Assert.Equal(new[] { false }, results);
        Assert.Equal(3, Failures());
        Assert.All(MorvantilAnalyticsManager.History.Where(e => e.Name == "APIFailed"), e => Assert.Equal((0, 0), (e.Properties["server_message_length"]?.Raw, e.Properties["status_code"]?.Raw)));

        // The next post has its own three attempts: the first answer succeeds.
        using var server = new LoopbackApi(200);
        api.BaseAddress = server.BaseAddress;
        api.RequestSendLoginAPI("id", "a@b.co", "n", "m", MorvantilLoginType.Parent);
        Assert.True(RunUntil(() => results.Count > 1));
        Assert.Equal(new[] { false, true }, results);
        Assert.Single(server.Requests);
    }

    public static TheoryData<string, string> Refused => new()
    {
        { "https://api.morvantil.example", "placeholder" },
        { "http://api.school.org", "must use https" },
        { "", "no web API address" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Placeholder_plain_http_and_missing_hosts_are_never_contacted(string address, string reason)
    {
        api.BaseAddress = address;
        var results = new List<(bool, string)>();
        api.OnFeedbackAPIFinished += (ok, text) => results.Add((ok, text));
        // Offline a refused address and a failed request end alike: what reaches the transport tells them apart.
        var sent = new List<Uri>();
        Platform.Services.WebRequest.Sending = u => { lock (sent) sent.Add(u); };
        try
        {
            api.RequestSendFeedbackAPI("a@b.co", "Great app");
            Assert.True(RunUntil(() => results.Count > 0));
        }
        finally { Platform.Services.WebRequest.Sending = null; }
        lock (sent) Assert.DoesNotContain(sent, u => !u.IsLoopback);
        Assert.Equal(new[] { (false, "Great app") }, results);
        Assert.Equal(1, Failures()); // a refused address is not tried again: one send, one record
        Assert.False(h.Engine.Log.Contains(reason)); // the reason stays out of release logs
        Assert.DoesNotContain(h.Engine.Log.Entries, e => !e.Message.StartsWith("Analytics ::", StringComparison.Ordinal) && e.Message.Contains("Great app", StringComparison.Ordinal));
    }

    [Fact]
    public void The_feedback_record_is_compact_json_with_escaped_text()
    {
        using var server = new LoopbackApi();
        api.BaseAddress = server.BaseAddress;
        bool done = false;
        api.OnFeedbackAPIFinished += (_, _) => done = true;
        api.RequestSendFeedbackAPI("p@home.net", "Love it!\n\"More rovers\"");
        Assert.True(RunUntil(() => done));
        var (path, _, body) = Assert.Single(server.Requests);
        Assert.Equal(MarsAPIManager.FEEDBACK_PATH, path);
        using var doc = JsonDocument.Parse(body);
        Assert.Equal(new[] { "email", "feedback" }, doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Love it!\n\"More rovers\"", doc.RootElement.GetProperty("feedback").GetString());
        Assert.DoesNotContain(' ', body.Replace("Love it!", "", StringComparison.Ordinal).Replace("More rovers", "", StringComparison.Ordinal));
    }
}
