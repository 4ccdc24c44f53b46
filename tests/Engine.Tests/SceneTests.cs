/*
 * Exercises scene loading together with SingleInstance, which keeps one behaviour of a type alive
 * across loads. TwoScenes registers the scene builders, a test asks for a load, and stepping the
 * host carries it out. Owner claims its place in Awake, while Unclaimed leaves that to the
 * accessor, so both ways of becoming the instance are covered. The remaining tests follow what a
 * load replaces, how a background load reports progress, and what an unknown name does.
 */
using Engine.Hosting;

namespace Engine.Tests;

[Collection("Engine")]
public class SceneTests
{
    class Owner : Behaviour
    {
        public static Owner? instance => SingleInstance<Owner>.Get();
        protected internal override void Awake() => SingleInstance<Owner>.Claim(this);
    }

    /// <summary>
    /// Registers the scenes but loads neither, so a test starts with no scene active. Both builders
    /// make an Owner, which sets up the contest for the single instance; only Second also makes a
    /// plain object.
    /// </summary>
    static HeadlessHost TwoScenes(float frameTime = 1f / 60f)
    {
        var host = HeadlessHost.Create(frameTime);
        SceneManager.Register("First", 0, s => new GameObject("owner").AddComponent<Owner>());
        SceneManager.Register("Second", 1, s => { new GameObject("owner").AddComponent<Owner>(); new GameObject("local"); });
        return host;
    }

    [Fact]
    public void The_first_single_instance_wins_across_a_scene_load_and_a_later_copy_destroys_itself()
    {
        var host = TwoScenes();
        SceneManager.LoadScene("First");
        host.Step();
        var first = Owner.instance;
        Assert.NotNull(first);

        // Second builds its own Owner, whose claim comes too late. Afterwards the first must be
        // the only one left, while "local" shows that the rest of the scene was built.
        SceneManager.LoadScene("Second");
        host.Step();
        host.Step();

        Assert.Same(first, Owner.instance);
        Assert.True(first.Exists());
        Assert.Single(Object.FindObjectsByType<Owner>());
        Assert.NotNull(GameObject.Find("local"));
    }

    [Fact]
    public void The_accessor_adopts_a_copy_found_in_the_scene()
    {
        var host = HeadlessHost.Create();
        var go = new GameObject("late");
        // Switched off before Owner is added, so the first lookup meets an inactive copy and has
        // to return null.
        go.SetActive(false);
        go.AddComponent<Owner>();
        Assert.Null(Owner.instance);
        // Found once it is active, before it has claimed anything itself.
        go.SetActive(true);
        Assert.Same(go.GetComponent<Owner>(), Owner.instance);
    }

    [Fact]
    public void A_copy_the_accessor_adopts_survives_scene_loads()
    {
        var host = TwoScenes();
        SceneManager.Register("Plain", 2, s => { });
        SceneManager.LoadScene("Plain");
        host.Step();
        var late = new GameObject("late").AddComponent<Unclaimed>();
        // This Get is more than a check: it adopts the copy, and that is what lets it outlive the
        // reload of Plain below.
        Assert.Same(late, SingleInstance<Unclaimed>.Get());

        SceneManager.LoadScene("Plain");
        host.Step();
        Assert.True(late.Exists());
        Assert.Same(late, SingleInstance<Unclaimed>.Get());
    }

    /// <summary>Never claims in its wake-up, so only the accessor can adopt it.</summary>
    class Unclaimed : Behaviour;

    [Fact]
    public void After_a_search_that_found_none_the_accessor_finds_a_copy_activated_or_added_later()
    {
        var host = HeadlessHost.Create();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var hidden = new GameObject("hidden", parent.transform).AddComponent<Unclaimed>();
        Assert.Null(SingleInstance<Unclaimed>.Get());
        // Asked twice on purpose: a miss must not be remembered as a final answer, or the lookups
        // after the activation and after the later addition would still return null.
        Assert.Null(SingleInstance<Unclaimed>.Get());

        parent.SetActive(true);
        Assert.Same(hidden, SingleInstance<Unclaimed>.Get());

        // Takes the hidden copy with its parent at once, without a frame, so the next Get must not
        // hand back the destroyed instance it had adopted.
        Object.DestroyImmediate(parent);
        Assert.Null(SingleInstance<Unclaimed>.Get());
        var added = new GameObject("added").AddComponent<Unclaimed>();
        Assert.Same(added, SingleInstance<Unclaimed>.Get());
    }

    [Fact]
    public void A_scene_load_replaces_the_scene_objects_and_keeps_the_surviving_ones()
    {
        var host = TwoScenes();
        var loaded = new List<(string, int)>();
        SceneManager.sceneLoaded += s => loaded.Add((s.name, s.buildIndex));
        SceneManager.LoadScene(1);
        host.Step();
        var local = GameObject.Find("local");
        SceneManager.LoadScene("First");
        host.Step();
        Assert.False(local.Exists());
        Assert.Equal([("Second", 1), ("First", 0)], loaded);
        Assert.Equal("First", SceneManager.activeScene.name);
    }

    [Fact]
    public void A_background_load_rises_holds_below_done_while_activation_is_held_then_loads_once()
    {
        var host = TwoScenes(frameTime: 0.125f);
        // One second of loading at 0.125 s a frame makes the progress exact: after three frames it
        // is 3 × 0.125 = 0.375, which is seen[2].
        SceneManager.backgroundLoadSeconds = 1f;
        var loads = 0;
        SceneManager.sceneLoaded += _ => loads++;
        var op = SceneManager.LoadSceneAsync("Second");
        op.allowSceneActivation = false;
        Assert.Equal(0f, op.progress);

        var seen = new List<float>();
        // Twelve frames cover 1.5 s, longer than the load takes, so the later samples show
        // progress being held at or under 0.9 and not merely still rising.
        for (var i = 0; i < 12; i++) { host.Step(); seen.Add(op.progress); }

        Assert.Equal(0.375f, seen[2]);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
        Assert.All(seen, p => Assert.True(p <= 0.9f));
        Assert.False(op.isDone);
        Assert.Equal(0, loads);

        op.allowSceneActivation = true;
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        // Further frames after completion would expose a load that is activated a second time.
        host.Step(3);
        Assert.Equal(1, loads);
        Assert.Equal("Second", SceneManager.activeScene.name);
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_and_changes_nothing()
    {
        var host = TwoScenes();
        // An unknown name must not throw: it is logged as an error, and the active scene stays as
        // it was.
        SceneManager.LoadScene("Nowhere");
        host.Step();
        Assert.True(Log.Contains("Nowhere", LogLevel.Error));
        Assert.Equal("", SceneManager.activeScene.name);
    }
}
