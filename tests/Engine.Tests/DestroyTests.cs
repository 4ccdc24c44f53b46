/*
 * Checks when destroyed objects and components stop existing and that their callbacks run once.
 * Destroy only marks its target; the removal shows after a host step, so the tests look at Exists
 * before and after stepping. Recorder.calls is a static list shared between tests and must be
 * cleared before counting.
 */
using Engine.Hosting;

namespace Engine.Tests;

[Collection("Engine")]
public class DestroyTests
{
    [Fact]
    public void A_destroyed_object_reads_as_absent_after_the_frame_ends_and_its_callbacks_run_once()
    {
        var host = HeadlessHost.Create();
        Recorder.calls.Clear();
        var go = new GameObject("a");
        var rec = go.AddComponent<Recorder>();
        var child = new GameObject("c", go.transform);
        host.Step();
        // Drops the calls from the set-up and the first frame, leaving only those the destroy
        // causes.
        Recorder.calls.Clear();

        Object.Destroy(go);
        Object.Destroy(go);
        Assert.True(go.Exists());
        host.Step();

        Assert.False(go.Exists());
        Assert.False(rec.Exists());
        Assert.False(child.Exists());
        Assert.Null(GameObject.Find("a"));
        Assert.Equal(1, Recorder.calls.Count(c => c == "a:OnDestroy"));
        Assert.Equal(1, Recorder.calls.Count(c => c == "a:OnDisable"));
        // Destroying something already gone must neither throw nor repeat its callbacks.
        Object.Destroy(go);
        host.Step();
        Assert.Equal(1, Recorder.calls.Count(c => c == "a:OnDestroy"));
    }

    [Fact]
    public void A_delayed_destroy_happens_on_the_first_frame_past_the_delay()
    {
        var host = HeadlessHost.Create(0.25f);
        var go = new GameObject("a");
        Object.Destroy(go, 0.5f);
        // One frame makes 0.25 s, short of the delay; the second reaches 0.5 s and removes the
        // object.
        host.Step();
        Assert.True(go.Exists());
        host.Step();
        Assert.False(go.Exists());
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var host = HeadlessHost.Create();
        var go = new GameObject("a");
        var rec = go.AddComponent<Recorder>();
        Object.Destroy(rec);
        host.Step();
        Assert.True(go.Exists());
        Assert.False(rec.Exists());
        Assert.Null(go.GetComponent<Recorder>());
    }

    [Fact]
    public void Null_reads_as_absent_too()
    {
        GameObject? nothing = null;
        // Exists has to be callable through a null reference, and Destroy must accept one without
        // throwing.
        Assert.False(nothing.Exists());
        Object.Destroy(nothing);
    }
}
