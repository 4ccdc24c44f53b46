/*
 * Tests how finished background tasks hand their results to callbacks while the host steps.
 * Finished watches a task that has already ended, and its callback runs in a later host.Step, not
 * inside Watch. The test class is created anew for each test, so each one gets a fresh host and an
 * empty list.
 */
using Engine.Hosting;
using Engine.Platform;

namespace Engine.Tests.Platform;

[Collection("Engine")]
public class BackgroundWorkTests
{
    readonly HeadlessHost host = HeadlessHost.Create();
    readonly List<string> done = new();

    static CancellationTokenSource Finished(string name, Action<string> onDone)
    {
        var cancel = new CancellationTokenSource();
        BackgroundWork.Watch(Task.FromResult(name), cancel, onDone);
        return cancel;
    }

    [Fact]
    public void Ended_work_that_a_completion_starts_completes_in_the_same_frame()
    {
        Finished("first", n =>
        {
            done.Add(n);
            Finished("second", m =>
            {
                done.Add(m);
                Finished("third", done.Add);
            });
        });
        // Still running during the first step, this task must neither block the others nor
        // complete until its result is set.
        var running = new TaskCompletionSource<string>();
        BackgroundWork.Watch(running.Task, new CancellationTokenSource(), done.Add);

        host.Step();
        Assert.Equal(["first", "second", "third"], done);

        running.SetResult("late");
        host.Step();
        Assert.Equal(["first", "second", "third", "late"], done);
    }

    [Fact]
    public void Work_cancelled_by_an_earlier_completion_of_the_same_frame_never_completes()
    {
        CancellationTokenSource? second = null;
        Finished("first", n =>
        {
            done.Add(n);
            BackgroundWork.Cancel(second!);
        });
        // The first callback captures the variable, not its value; it is assigned by the time a
        // step runs that callback.
        second = Finished("second", done.Add);

        host.Step();
        host.Step();
        Assert.Equal(["first"], done);
        Assert.True(second.IsCancellationRequested);
    }

    [Fact]
    public void Work_that_always_ends_at_once_does_not_hold_the_frame()
    {
        var count = 0;
        void Again(string _)
        {
            count++;
            Finished("again", Again);
        }
        Finished("again", Again);

        host.Step();
        var first = count;
        host.Step();
        Assert.InRange(first, 2, 1000);
        // Each completion queues another, so the work never runs out. An equal count in both
        // frames shows a fixed limit per frame, with the rest left for the next one.
        Assert.Equal(2 * first, count);
    }
}
