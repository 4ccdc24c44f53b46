/*
 * Pins down when the engine calls a component's callbacks: on creation, activation, stepping,
 * destruction and quitting. A Recorder on an object named "a" adds entries such as "a:Awake" to
 * the static list Recorder.calls, and the tests compare that list with the expected order. Because
 * the list is static, it is cleared after the host is made and before the object under test
 * exists. Small nested behaviours cover waking inside a template, destroying oneself and throwing.
 */
using Engine.Hosting;

namespace Engine.Tests;

[Collection("Engine")]
public class LifecycleTests
{
    /// <summary>
    /// The default frame time equals the 0.02 s fixed step, so one frame holds one FixedUpdate and
    /// the expected lists stay exact. The recorder is added after the list is cleared, which is why
    /// Awake and OnEnable are already in it on return.
    /// </summary>
    static (HeadlessHost host, Recorder rec) Setup(float frameTime = 0.02f)
    {
        var host = HeadlessHost.Create(frameTime);
        Recorder.calls.Clear();
        var rec = new GameObject("a").AddComponent<Recorder>();
        return (host, rec);
    }

    /// <summary>
    /// Each row gives a label, an action run after Setup, and the full list expected afterwards.
    /// Rows that clear the list midway leave out the wake-up and first-frame calls, so only what
    /// follows the clearing is compared.
    /// </summary>
    public static TheoryData<string, Action<HeadlessHost, Recorder>, string[]> Events => new()
    {
        { "added to an active object", (h, r) => { }, ["Awake", "OnEnable"] },
        { "first frame", (h, r) => h.Step(), ["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"] },
        { "disabled, then enabled", (h, r) => { r.enabled = false; r.enabled = true; }, ["Awake", "OnEnable", "OnDisable", "OnEnable"] },
        { "object deactivated", (h, r) => r.gameObject.SetActive(false), ["Awake", "OnEnable", "OnDisable"] },
        { "destroyed (at the end of the frame)", (h, r) => { h.Step(); Recorder.calls.Clear(); Object.Destroy(r.gameObject); h.Step(); },
            ["FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy"] },
        { "destroyed before its first frame", (h, r) => { Object.Destroy(r.gameObject); h.Step(); },
            ["Awake", "OnEnable", "OnDisable", "OnDestroy"] },
        { "quit", (h, r) => { h.Step(); Recorder.calls.Clear(); Application.Quit(); h.Step(); },
            ["FixedUpdate", "Update", "LateUpdate", "OnApplicationQuit"] },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Callbacks_come_in_a_fixed_order(string _, Action<HeadlessHost, Recorder> act, string[] expected)
    {
        var (host, rec) = Setup();
        act(host, rec);
        Assert.Equal(expected.Select(c => "a:" + c), Recorder.calls);
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_when_it_is_first_activated()
    {
        var host = HeadlessHost.Create();
        Recorder.calls.Clear();
        var go = new GameObject("a");
        go.SetActive(false);
        go.AddComponent<Recorder>();
        host.Step();
        Assert.Empty(Recorder.calls);
        go.SetActive(true);
        host.Step();
        // FixedUpdate is filtered out because the default frame is shorter than a fixed step, so
        // whether one falls into this frame depends on the time accumulated before.
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate"], Recorder.calls.Where(c => !c.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void A_quit_asked_while_the_start_scene_is_built_before_the_host_is_made_is_carried_out()
    {
        Runtime.Reset();
        Recorder.calls.Clear();
        SceneManager.Register("start", 0, s =>
        {
            new GameObject("a").AddComponent<Recorder>();
            Application.Quit();
        });
        SceneManager.LoadNow("start");

        // The host is made by its constructor, since Create would put the engine back to its
        // starting state and lose the scene and the pending quit.
        var host = new HeadlessHost();
        Assert.True(host.quitRequested);
        host.Step();
        Assert.Contains("a:OnApplicationQuit", Recorder.calls);
    }

    [Theory]
    [InlineData("at once", false)]
    [InlineData("in a scene build", true)]
    public void An_object_destroyed_in_its_wake_up_never_starts_or_updates(string _, bool inSceneBuild)
    {
        var host = HeadlessHost.Create();
        Recorder.calls.Clear();
        SceneManager.Register("built", 0, s => new GameObject("a").AddComponent<DestroysItself>());
        if (inSceneBuild) SceneManager.LoadScene("built");
        else new GameObject("a").AddComponent<DestroysItself>();
        host.Step(3);
        Assert.Equal(["a:Awake", "a:OnEnable", "a:OnDisable", "a:OnDestroy"], Recorder.calls);
    }

    [Fact]
    public void Fixed_steps_follow_the_accumulated_frame_time()
    {
        var (host, _) = Setup(frameTime: 0.25f);
        // A single 0.25 s frame has room for 12 fixed steps and leaves 0.01 s. Dropping that rest
        // would give 24 in two frames, so 25 proves it is carried over.
        host.Step(2);
        // 0.5 s of frames hold 25 fixed steps of 0.02 s.
        Assert.Equal(25, Recorder.calls.Count(c => c == "a:FixedUpdate"));
        Assert.Equal(2, Recorder.calls.Count(c => c == "a:Update"));
    }

    [Fact]
    public void A_template_tree_wakes_after_it_is_built_so_siblings_are_found()
    {
        HeadlessHost.Create();
        var template = Templates.Register("pair", () =>
        {
            var root = new GameObject("root");
            // This component is added before the child exists. Waking it right here would leave
            // sawChild false, so the test passes only if Awake waits for the whole tree.
            root.AddComponent<FindsSibling>();
            new GameObject("child", root.transform).AddComponent<Recorder>();
            return root;
        });
        var parent = new GameObject("parent");
        var made = Object.Instantiate(template, parent.transform);
        Assert.True(made.GetComponent<FindsSibling>()!.sawChild);
        Assert.Same(parent.transform, made.transform.parent);
        Assert.Same(template, made.template);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_frame_goes_on()
    {
        var (host, _) = Setup();
        new GameObject("bad").AddComponent<Throws>();
        host.Step();
        Assert.True(Log.Contains("Throws.Update", LogLevel.Error));
        // LateUpdate comes after the Update that threw, so its entry shows that the same frame ran
        // on.
        Assert.Contains("a:LateUpdate", Recorder.calls);
    }

    class FindsSibling : Behaviour
    {
        public bool sawChild;
        protected internal override void Awake() => sawChild = GetComponentInChildren<Recorder>() is not null;
    }

    /// <summary>
    /// Destroys its own object from Awake, after the base class has recorded the call. Destruction
    /// is deferred, so OnEnable still follows, then OnDisable and OnDestroy, with no Start or
    /// Update between.
    /// </summary>
    class DestroysItself : Recorder
    {
        protected internal override void Awake()
        {
            base.Awake();
            Destroy(gameObject);
        }
    }

    class Throws : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
