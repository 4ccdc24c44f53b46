/*
 * Pins down when coroutines and repeated calls run, by stepping a headless host frame by frame.
 * Each test puts a Runner on an object, starts work on it and reads back the log or list that the
 * work filled. Every log entry ends with the frame number, so both the order and the frame can be
 * checked. Forever supplies an endless routine for the tests about stopping.
 */
using System.Collections;
using Engine.Hosting;

namespace Engine.Tests;

[Collection("Engine")]
public class CoroutineTests
{
    class Runner : Behaviour
    {
        public readonly List<string> log = new();
        protected internal override void Update() => log.Add($"update {Time.frameCount}");
        protected internal override void LateUpdate() => log.Add($"late {Time.frameCount}");
        public void Note(string s) => log.Add($"{s} {Time.frameCount}");
    }

    [Fact]
    public void A_half_second_wait_at_quarter_second_frames_resumes_two_frames_later()
    {
        var host = HeadlessHost.Create(0.25f);
        var r = new GameObject("r").AddComponent<Runner>();
        host.Step();
        r.StartCoroutine(Wait());
        // The wait begins in frame 1; at 0.25 s a frame, frame 2 brings 0.25 s and frame 3 the
        // full 0.5 s, so the last of these three frames adds nothing.
        host.Step(3);
        Assert.Equal(["begin 1", "end 3"], r.log.Where(l => !l.StartsWith("update") && !l.StartsWith("late")));

        IEnumerator Wait()
        {
            r.Note("begin");
            yield return new WaitForSeconds(0.5f);
            r.Note("end");
        }
    }

    [Fact]
    public void Frame_and_end_of_frame_waits_resume_at_their_place_in_the_frame()
    {
        var host = HeadlessHost.Create();
        var r = new GameObject("r").AddComponent<Runner>();
        host.Step();
        // Drops what frame 1 logged, so the expected list can be exact.
        r.log.Clear();
        r.StartCoroutine(Steps());
        host.Step();
        // Started between frames: runs to its first yield at once, the next frame resumes after update, before late update.
        Assert.Equal(["a 1", "update 2", "b 2", "late 2", "c 2"], r.log);

        IEnumerator Steps()
        {
            r.Note("a");
            yield return null;
            r.Note("b");
            yield return new WaitForEndOfFrame();
            r.Note("c");
        }
    }

    [Fact]
    public void Nested_routines_run_inside_their_parent_and_stopping_ends_them()
    {
        var host = HeadlessHost.Create();
        var r = new GameObject("r").AddComponent<Runner>();
        var outer = r.StartCoroutine(Outer());
        host.Step(2);
        Assert.Contains(r.log, l => l.StartsWith("inner done"));
        Assert.Contains(r.log, l => l.StartsWith("outer done"));

        var forever = r.StartCoroutine(Forever());
        host.Step(2);
        r.StopCoroutine(forever);
        var ticks = r.log.Count(l => l.StartsWith("tick"));
        host.Step(3);
        Assert.Equal(ticks, r.log.Count(l => l.StartsWith("tick")));
        Assert.True(outer.isDone);

        IEnumerator Outer()
        {
            // Yielding an enumerator makes the outer routine wait for it: "outer done" is logged
            // only after Inner has run to its end.
            yield return Inner();
            r.Note("outer done");
        }

        IEnumerator Inner()
        {
            yield return null;
            r.Note("inner done");
        }
    }

    [Fact]
    public void Routines_end_with_their_component_and_when_the_object_is_deactivated()
    {
        var host = HeadlessHost.Create();
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartCoroutine(Forever());
        host.Step(2);
        r.gameObject.SetActive(false);
        // Counted after the deactivation; the steps that follow, inactive and then active again,
        // must add no tick, so reactivating does not resume the routine.
        var ticks = r.log.Count(l => l.StartsWith("tick"));
        host.Step(2);
        r.gameObject.SetActive(true);
        host.Step(2);
        Assert.Equal(ticks, r.log.Count(l => l.StartsWith("tick")));

        var again = r.StartCoroutine(Forever());
        Object.Destroy(r);
        host.Step(2);
        Assert.True(again.isDone);
    }

    [Fact]
    public void Invoke_repeating_calls_after_the_delay_then_at_the_rate()
    {
        var host = HeadlessHost.Create(0.25f);
        var r = new GameObject("r").AddComponent<Runner>();
        var calls = new List<int>();
        r.InvokeRepeating(() => calls.Add(Time.frameCount), 0f, 4f);
        host.Step(33);
        // A rate of 4 s is 16 frames of 0.25 s: with no delay the first call comes in frame 1,
        // then in 17 and 33.
        Assert.Equal([1, 17, 33], calls);
        r.CancelInvoke();
        // Sixteen more frames reach frame 49, where the next call would have fallen.
        host.Step(16);
        Assert.Equal(3, calls.Count);
    }

    /// <summary>
    /// Never finishes by itself, so it ends only when stopped from outside. The body runs from the
    /// first advance on, so the Runner must exist by then.
    /// </summary>
    IEnumerator Forever()
    {
        var r = Object.FindFirstObjectByType<Runner>(includeInactive: true)!;
        while (true)
        {
            r.Note("tick");
            yield return null;
        }
    }
}
