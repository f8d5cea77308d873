using System.Collections;
using Platform;

namespace Platform.Tests;

[Collection("engine")]
public class LifecycleTests : EngineTest
{
    public LifecycleTests() { Recorder.Journal.Clear(); }

    sealed class PhaseProbe : Behaviour
    {
        public readonly List<string> Seen = new();
        protected internal override void Start()
        {
            StartRoutine(Loop("null", null));
            StartRoutine(Loop("end", Wait.EndOfFrame));
            StartRoutine(Loop("fixed", Wait.FixedStep));
        }
        IEnumerator Loop(string tag, object? wait) { while (true) { yield return wait is WaitInstruction w ? Fresh(tag) : wait; Seen.Add("routine:" + tag); } }
        static WaitInstruction Fresh(string tag) => tag == "end" ? Wait.EndOfFrame : Wait.FixedStep;
        protected internal override void FixedUpdate() => Seen.Add("FixedUpdate");
        protected internal override void Update() => Seen.Add("Update");
        protected internal override void LateUpdate() => Seen.Add("LateUpdate");
    }

    [Fact]
    public void Frame_runs_phases_in_contract_order()
    {
        var probe = new GameObject("p").AddComponent<PhaseProbe>();
        H.FrameLength = 0.02f; // exactly one fixed step per frame
        H.RunFrames(2);
        probe.Seen.Clear();
        H.RunFrames(1);
        Assert.Equal(new[] { "FixedUpdate", "routine:fixed", "Update", "routine:null", "LateUpdate", "routine:end" }, probe.Seen);
    }

    [Fact]
    public void Fixed_steps_follow_accumulated_game_time()
    {
        var go = new GameObject("r"); go.AddComponent<Recorder>();
        H.FrameLength = 0.05f; // 2.5 steps a frame
        H.RunFrames(4);        // 0.2 s → 10 steps, the first frame's start aside
        int steps = Recorder.Journal.Count(j => j == "r.FixedUpdate");
        Assert.InRange(steps, 7, 10);
        Recorder.Journal.Clear();
        E.Clock.TimeScale = 0;
        H.RunFrames(5);
        Assert.DoesNotContain("r.FixedUpdate", Recorder.Journal);
        Assert.Contains("r.Update", Recorder.Journal);
    }

    sealed class Spawner : Behaviour
    {
        public bool Spawned;
        protected internal override void Update()
        {
            if (Spawned) return;
            Spawned = true;
            new GameObject("child").AddComponent<Recorder>();
        }
    }

    [Fact]
    public void Behaviour_created_during_update_starts_before_its_first_update()
    {
        new GameObject("s").AddComponent<Spawner>();
        H.RunFrames(1);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, Recorder.Journal);
        H.RunFrames(1);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable", "child.Start", "child.Update", "child.LateUpdate" }, Recorder.Journal.Take(5));
    }

    [Fact]
    public void Inactive_object_wakes_on_first_activation_and_disable_enable_pair_up()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Recorder>();
        H.RunFrames(1);
        Assert.Empty(Recorder.Journal);
        parent.SetActive(true);
        H.RunFrames(1);
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate", "c.OnDisable", "c.OnEnable" }, Recorder.Journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_end_of_frame_then_object_equals_null()
    {
        var go = new GameObject("d");
        var rec = go.AddComponent<Recorder>();
        H.RunFrames(1);
        Recorder.Journal.Clear();
        EngineObject.Destroy(go);
        Assert.True(go != null);
        Assert.True(rec);
        H.RunFrames(1); // Destroy requested between frames: it happens at this frame's end
        Assert.True(go == null);
        Assert.False(rec);
        Assert.False(go is null); // the reference itself is still there
        Assert.Equal(new[] { "d.Update", "d.LateUpdate", "d.OnDisable", "d.OnDestroy" }, Recorder.Journal.Where(j => !j.EndsWith("FixedUpdate", StringComparison.Ordinal)));
        Assert.Null(H.Find("d"));
    }

    [Fact]
    public void Destroy_with_delay_waits_game_time()
    {
        var go = new GameObject("later");
        EngineObject.Destroy(go, 0.5f);
        H.RunSeconds(0.4f);
        Assert.True(go);
        H.RunSeconds(0.2f);
        Assert.False(go);
    }

    [Fact]
    public void Template_tree_is_whole_before_awake_and_answers_to_all_names()
    {
        GameObject? seenChild = null;
        E.Resources.RegisterTemplate(() =>
        {
            var root = new GameObject("popup");
            root.AddComponent<LookupOnAwake>().Found = c => seenChild = c;
            new GameObject("Body").transform.SetParent(root.transform);
            return root;
        }, "popup-phone", "popup-ipad");
        var t = Resources.Load<Template>("popup-ipad")!;
        var parent = new GameObject("canvas");
        var inst = EngineObject.Instantiate(t, parent.transform);
        Assert.NotNull(seenChild);
        Assert.Same(parent.transform, inst.transform.parent);
        Assert.Same(t, Resources.Load<Template>("popup-phone"));
    }

    sealed class LookupOnAwake : Behaviour
    {
        public Action<GameObject?>? Found;
        protected internal override void Awake() => Found?.Invoke(transform.Find("Body")?.gameObject);
    }

    [Fact]
    public void Pause_reaches_active_behaviours_only()
    {
        new GameObject("a").AddComponent<Recorder>();
        var b = new GameObject("b"); b.AddComponent<Recorder>(); b.SetActive(false);
        H.RunFrames(1);
        Recorder.Journal.Clear();
        E.SetPaused(true);
        E.SetPaused(true);
        E.SetPaused(false);
        Assert.Equal(new[] { "a.Pause(True)", "a.Pause(False)" }, Recorder.Journal);
    }

    [Fact]
    public void Exception_in_update_is_logged_and_others_still_run()
    {
        new GameObject("bad").AddComponent<Thrower>();
        new GameObject("good").AddComponent<Recorder>();
        H.RunFrames(2);
        Assert.Contains("good.Update", Recorder.Journal);
        Assert.Contains(E.Log.Errors, e => e.Contains("boom"));
    }

    sealed class Thrower : Behaviour { protected internal override void Update() => throw new InvalidOperationException("boom"); }

    [Fact]
    public void Clone_of_plain_object_remaps_internal_references()
    {
        var a = new GameObject("a");
        var child = new GameObject("kid"); child.transform.SetParent(a.transform);
        var holder = a.AddComponent<Holder>();
        holder.Target = child;
        holder.Items.Add(child);
        var copy = EngineObject.Instantiate(a);
        var h2 = copy.GetComponent<Holder>()!;
        Assert.NotSame(holder, h2);
        Assert.Same(copy.transform.Find("kid")!.gameObject, h2.Target);
        Assert.NotSame(holder.Items, h2.Items);
        Assert.Same(h2.Target, h2.Items[0]);
    }

    sealed class Holder : Behaviour { public GameObject? Target; public List<GameObject> Items = new(); }
}
