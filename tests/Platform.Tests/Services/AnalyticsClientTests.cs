using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Services;

namespace Platform.Tests.Services;

[Collection("engine")]
public class AnalyticsClientTests : EngineTest
{
    string Folder => Path.Combine(DataDir, "analytics");

    List<JsonObject> Lines(string file) =>
        File.ReadAllLines(Path.Combine(Folder, file)).Where(l => l.Length > 0).Select(l => (JsonObject)JsonNode.Parse(l)!).ToList();

    static JsonObject Props(JsonObject e) => (JsonObject)e["properties"]!;

    [Fact]
    public void Events_carry_the_super_properties_registered_before_them_and_the_identity()
    {
        using var c = new AnalyticsClient(Folder);
        Assert.True(c.IsInitialized);
        c.Register("UUID", "u1");
        c.Register("DebugTester", false);
        c.Track("AppLaunchFirstTime");
        c.Identify("abc123");
        c.Register("DebugTester", true);
        c.Register("UserType", "Parent");
        c.Track("SignUp", new Dictionary<string, object> { ["did_login"] = true, ["UserType"] = "Teacher" });
        Assert.True(Poll.Done(c.Flush()).Succeeded);

        var events = Lines(AnalyticsClient.EventsFileName);
        Assert.Equal(new[] { "AppLaunchFirstTime", "SignUp" }, events.Select(e => (string)e["event"]!));
        Assert.Equal("""{"UUID":"u1","DebugTester":false}""", Props(events[0]).ToJsonString());
        Assert.Null(events[0]["distinct_id"]);
        Assert.Equal("""{"UUID":"u1","DebugTester":true,"UserType":"Teacher","did_login":true}""", Props(events[1]).ToJsonString());
        Assert.Equal("abc123", (string)events[1]["distinct_id"]!);
        Assert.True(DateTimeOffset.TryParse((string)events[1]["time"]!, out var t) && Math.Abs((DateTimeOffset.UtcNow - t).TotalMinutes) < 5);
        Assert.NotEqual((string)events[0]["insert_id"]!, (string)events[1]["insert_id"]!);
        Assert.False(File.Exists(Path.Combine(Folder, AnalyticsClient.OutboxFileName))); // no endpoint: nothing to send

        // Identity and super-properties are kept for the next run.
        c.Dispose();
        using var next = new AnalyticsClient(Folder);
        Assert.Equal("abc123", next.DistinctId);
        Assert.Equal(3, next.SuperProperties.Count);
    }

    [Fact]
    public void Registering_a_property_again_with_the_same_value_leaves_the_state_file_alone()
    {
        using var c = new AnalyticsClient(Folder);
        var state = Path.Combine(Folder, AnalyticsClient.StateFileName);
        c.Register("UUID", "u1");
        c.Register("Nested", new Dictionary<string, object> { ["a"] = 1 });
        File.Delete(state);
        c.Register("UUID", "u1");
        c.Register("Nested", new Dictionary<string, object> { ["a"] = 1 });
        Assert.False(File.Exists(state)); // nothing changed: nothing written
        c.Register("UUID", "u2");
        Assert.Contains("\"u2\"", File.ReadAllText(state));
    }

    public enum Kind { Parent }

    [Theory]
    [InlineData("long", """9223372036854775807""")]
    [InlineData("float", """0.1""")]
    [InlineData("double", """-2.5E-05""")]
    [InlineData("nan", """null""")]
    [InlineData("bool", """true""")]
    [InlineData("string", "\"Å \\\"q\\\"\"")]
    [InlineData("enum", "\"Parent\"")]
    [InlineData("nested", """{"a":[1,"x",{"b":false}],"n":null}""")]
    [InlineData("ints", """[2,0]""")]
    public void Property_values_keep_their_json_types(string which, string json)
    {
        object? value = which switch
        {
            "long" => long.MaxValue,
            "float" => 0.1f,
            "double" => -2.5e-5,
            "nan" => double.NaN,
            "bool" => true,
            "string" => "Å \"q\"",
            "enum" => Kind.Parent,
            "nested" => new Dictionary<string, object?> { ["a"] = new List<object> { 1, "x", new Dictionary<string, bool> { ["b"] = false } }, ["n"] = null },
            "ints" => new[] { 2, 0 },
            _ => throw new ArgumentException(which),
        };
        var node = AnalyticsClient.ToJson(value);
        Assert.Equal(JsonNode.Parse(json)?.ToJsonString() ?? "null", node?.ToJsonString() ?? "null");
    }

    [Fact]
    public void Failed_post_keeps_events_and_nothing_is_lost_or_sent_twice()
    {
        int status = 500;
        using var server = LoopbackServer.Answering(_ => (Volatile.Read(ref status), ""));
        using var c = new AnalyticsClient(Folder, server.BaseUrl + "track");
        c.Track("A");
        c.Track("B");
        var failed = Poll.Done(c.Flush());
        Assert.NotNull(failed.Error);
        Assert.Equal(2, c.UnsentCount);

        Volatile.Write(ref status, 200);
        c.Track("C");
        var first = c.Flush();
        c.Track("D");
        var second = c.Flush(); // while the first post is in flight
        Assert.True(Poll.Done(first).Succeeded && Poll.Done(second).Succeeded);
        Assert.Equal(0, c.UnsentCount);
        Assert.True(Poll.Done(c.Flush()).Succeeded); // nothing left: no post

        var posts = server.Requests.Select(r => JsonNode.Parse(r.Body)!.AsArray().Select(e => (string)e!["event"]!).ToList()).ToList();
        Assert.All(server.Requests, r => Assert.Equal("application/json", r.ContentType));
        Assert.Equal(new[] { "A", "B" }, posts[0]);
        var accepted = posts.Skip(1).SelectMany(p => p).ToList();
        Assert.Equal(new[] { "A", "B", "C", "D" }, accepted);
        Assert.Equal(new[] { "A", "B", "C", "D" }, Lines(AnalyticsClient.EventsFileName).Select(e => (string)e["event"]!));
        Assert.Empty(Lines(AnalyticsClient.OutboxFileName));
    }

    [Fact]
    public void A_local_record_that_cannot_be_written_puts_each_event_in_the_outbox_once()
    {
        Directory.CreateDirectory(Path.Combine(Folder, AnalyticsClient.EventsFileName)); // a folder: nothing can be appended
        using var server = LoopbackServer.Answering(_ => (500, ""));
        using (var c = new AnalyticsClient(Folder, server.BaseUrl))
        {
            c.Track("A");
            Poll.Done(c.Flush());
            c.Track("B");
            Poll.Done(c.Flush());
            Poll.Done(c.Flush());
            Assert.Equal(2, c.UnsentCount);
        }
        Assert.Equal(new[] { "A", "B" }, Lines(AnalyticsClient.OutboxFileName).Select(e => (string)e["event"]!));
        Assert.Single(E.Log.Warnings, w => w.Contains("events could not be written", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_runs_the_client_in_memory_and_says_so_once()
    {
        var blocker = Path.Combine(DataDir, "blocker");
        File.WriteAllText(blocker, "");
        using var server = LoopbackServer.Answering(_ => (200, ""));
        using var c = new AnalyticsClient(Path.Combine(blocker, "analytics"), server.BaseUrl);
        Assert.True(c.IsInitialized);
        Assert.True(c.IsInMemory);
        c.Register("k", 1);
        c.Identify("someone");
        c.Track("A");
        Assert.True(Poll.Done(c.Flush()).Succeeded);
        var sent = JsonNode.Parse(Assert.Single(server.Requests).Body)!.AsArray().Single()!;
        Assert.Equal("someone", (string)sent["distinct_id"]!);
        Assert.Equal(1, (int)sent["properties"]!["k"]!);
        Assert.Single(E.Log.Warnings);
    }

    [Fact]
    public void Unsent_and_unflushed_events_survive_a_restart()
    {
        using (var server = LoopbackServer.Answering(_ => (500, "")))
        {
            var c = new AnalyticsClient(Folder, server.BaseUrl);
            c.Track("A", new Dictionary<string, int> { ["n"] = 1 });
            Poll.Done(c.Flush());
            c.Track("B"); // never flushed: written when the client closes
            c.Dispose();
        }
        File.AppendAllText(Path.Combine(Folder, AnalyticsClient.OutboxFileName), "{\"insert_id\":\"cut"); // a write cut short

        using var ok = LoopbackServer.Answering(_ => (200, ""));
        using var again = new AnalyticsClient(Folder, ok.BaseUrl);
        Assert.Equal(2, again.UnsentCount);
        Assert.True(Poll.Done(again.Flush()).Succeeded);
        var sent = Assert.Single(ok.Requests);
        var events = JsonNode.Parse(sent.Body)!.AsArray();
        Assert.Equal(new[] { "A", "B" }, events.Select(e => (string)e!["event"]!));
        Assert.Equal(1, (int)events[0]!["properties"]!["n"]!);
        Assert.Equal(0, again.UnsentCount);
    }

    [Fact]
    public void Shared_client_is_pumped_by_the_engine_frames()
    {
        using var server = LoopbackServer.Answering(_ => (200, ""));
        var c = AnalyticsClient.Shared;
        Assert.Same(c, AnalyticsClient.Shared);
        c.Endpoint = server.BaseUrl;
        c.Track("SessionInfo");
        c.Flush();
        var until = DateTime.UtcNow.AddSeconds(10);
        while (c.IsSending && DateTime.UtcNow < until) { H.RunFrames(1); Thread.Sleep(5); }
        Assert.Equal((false, 0), (c.IsSending, c.UnsentCount));
        Assert.StartsWith(DataDir, c.Folder);
    }
}
