using Morvantil.Core;
using Platform;
using Quillo.Common;
using Timer = Quillo.Common.Timer;

namespace Mars.Tests;

public class HelperTests
{
    [Theory]
    [InlineData("kid@mars.example", true)]
    [InlineData("@mars.example", true)]            // nothing is checked before the '@'
    [InlineData("kid@mars..example", true)]        // empty inner labels pass while the last one is not empty
    [InlineData("kid @mars.example", false)]
    [InlineData("kid@mars.example ", false)]
    [InlineData("kid@@mars.example", false)]
    [InlineData("kid@ma@rs.example", false)]
    [InlineData("kid@marsexample", false)]
    [InlineData("kid@mars.example.", false)]
    [InlineData("kidmars.example", false)]
    public void VerifyEmailAddress_follows_the_login_screens_rule(string email, bool ok) =>
        Assert.Equal(ok, Helper.VerifyEmailAddress(email));

    [Theory]
    [InlineData("FFFFFF", 255, 255, 255, 255)]
    [InlineData("#FF6000", 255, 96, 0, 255)]
    [InlineData("FF002380", 255, 0, 35, 128)]
    [InlineData("#0F08", 0, 255, 0, 136)]
    [InlineData("0B1033", 11, 16, 51, 255)]
    public void GetColorFromHex_reads_hex_with_or_without_hash(string hex, byte r, byte g, byte b, byte a) =>
        Assert.Equal((r, g, b, a), Helper.GetColorFromHex(hex).ToBytes());

    [Fact]
    public void GetColorFromHex_gives_clear_black_for_text_that_does_not_parse() =>
        Assert.Equal(new Color(0, 0, 0, 0), Helper.GetColorFromHex("not-a-colour"));

    [Fact]
    public void RandomIntList_holds_each_value_once_and_is_empty_for_an_empty_range()
    {
        Assert.Equal(Enumerable.Range(1, 31), Helper.RandomIntList(1, 31).Order());
        Assert.Empty(Helper.RandomIntList(0));
        Assert.Empty(Helper.RandomIntList(5, 4));
    }

    [Fact]
    public void ShuffleList_with_an_end_index_leaves_later_items_in_place()
    {
        for (int run = 0; run < 50; run++)
        {
            var list = new List<int> { 0, 1, 2, 3, 4 };
            Helper.ShuffleList(list, 2);
            Assert.Equal(new[] { 2, 3, 4 }, list.Skip(2));
            Assert.Equal(new[] { 0, 1 }, list.Take(2).Order());
        }
    }

    [Fact]
    public void Analytics_values_keep_only_the_supported_kinds()
    {
        var v = Helper.ConvertDictionaryToMixpanelValue(new Dictionary<string, object?>
        {
            ["s"] = "x", ["f"] = 1.5f, ["d"] = 2.5, ["i"] = 3, ["u"] = 4u, ["b"] = true, ["l"] = 5L, ["list"] = new List<int> { 1 }, ["n"] = null,
        });
        Assert.Equal(new[] { "s", "f", "d", "i", "u", "b", "l", "list", "n" }, v.Entries.Select(e => e.Key));
        Assert.Equal(
            new[] { AnalyticsValueKind.String, AnalyticsValueKind.Float, AnalyticsValueKind.Double, AnalyticsValueKind.Int,
                    AnalyticsValueKind.UInt, AnalyticsValueKind.Bool, AnalyticsValueKind.Long, AnalyticsValueKind.Empty, AnalyticsValueKind.Empty },
            v.Entries.Select(e => e.Value.Kind));
    }
}

[Collection("app")]
public class ChildSearchTests : IDisposable
{
    readonly Engine engine = new(new EngineOptions { DataDir = Path.Combine(Path.GetTempPath(), "mars-helper-" + Guid.NewGuid().ToString("N")), InternetReachable = false });
    public void Dispose() { var d = engine.App.PersistentDataPath; engine.Dispose(); try { Directory.Delete(d, true); } catch (IOException) { } }

    static GameObject Node(string name, GameObject? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent.transform, false);
        return go;
    }

    [Fact]
    public void Breadth_first_search_takes_the_shallowest_match_and_depth_first_the_earliest_subtree()
    {
        // Root ─ First ─ Target (grandchild)
        //      └ Target (second child)
        var root = Node("Root");
        var first = Node("First", root);
        var deep = Node("Target", first);
        var second = Node("Target", root);

        Assert.Same(second.transform, Helper.FindDeepChild(root.transform, "Target"));
        Assert.Same(deep, Helper.GetGameObjectFromName(root, "Target", true));
        Assert.Same(deep, Helper.GetGameObjectFromName(root, "Target", false));
        Assert.Same(second, Helper.GetGameObjectFromName(root, "Target"));
    }

    [Fact]
    public void Name_rules_differ_the_deep_search_is_exact_and_the_name_lookup_ignores_case()
    {
        var root = Node("Root");
        var camera = Node("Camera", root);
        Node("Lens", camera);

        Assert.Same(camera, Helper.GetGameObjectFromName(root, "CAMERA"));
        Assert.Null(Helper.GetGameObjectFromName(root, "lens"));           // direct children only
        Assert.NotNull(Helper.GetGameObjectFromName(root, "LENS", false)); // the subtree is always searched
        Assert.Null(Helper.FindDeepChild(root.transform, "camera"));
        Assert.Same(root.transform, Helper.FindDeepChild(root.transform, "Root"));
        Assert.Null(Helper.FindDeepChild(root.transform, "Root", ignoreParent: true));
        Assert.Null(Helper.FindDeepChild(null, "Root"));
    }

    sealed class Host : Behaviour { }

    [Fact]
    public void Timer_calls_back_once_after_game_time_and_ends_silently_with_its_object()
    {
        var h = new Harness(engine);
        var host = new GameObject("Host").AddComponent<Host>();
        var calls = new List<object[]>();
        var args = new object[] { "a" };
        var timer = new Timer(host);
        timer.Stop(); // never started: nothing happens
        timer.Wait(0.5f, p => calls.Add(p), args);
        h.RunSeconds(0.4f);
        Assert.Empty(calls);
        h.RunSeconds(0.2f);
        Assert.Same(args, Assert.Single(calls));

        var flag = false;
        Timer.WaitUntil(host, () => flag, p => calls.Add(p), Array.Empty<object>());
        Timer.Wait(host, 0.1f, p => calls.Add(p), Array.Empty<object>());
        EngineObject.Destroy(host.gameObject);
        h.RunFrames(10);
        flag = true;
        h.RunFrames(2);
        Assert.Single(calls);
    }
}
