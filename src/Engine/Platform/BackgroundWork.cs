namespace Engine.Platform;

/// <summary>
/// Tasks that run off the frame loop, and what to do on the main thread once each has finished. The frame polls
/// (an update system), so completions are seen at one point of the frame and no game code runs on a pool thread.
/// </summary>
internal static class BackgroundWork
{
    sealed record Entry(Task task, Action onDone, CancellationTokenSource cancel);

    static readonly List<Entry> pending = new();

    /// <summary>Starts <paramref name="work"/> on the pool; <paramref name="onDone"/> runs at the frame's first poll after it ends.</summary>
    public static CancellationTokenSource Run<T>(Func<CancellationToken, Task<T>> work, Action<T> onDone)
    {
        var cancel = new CancellationTokenSource();
        Watch(Task.Run(() => work(cancel.Token)), cancel, onDone);
        return cancel;
    }

    /// <summary>Runs <paramref name="onDone"/> at the frame's first poll after <paramref name="task"/> ends.</summary>
    public static void Watch<T>(Task<T> task, CancellationTokenSource cancel, Action<T> onDone) =>
        pending.Add(new Entry(task, () => onDone(task.Result), cancel));

    /// <summary>Drops the work: it is cancelled and its completion never runs.</summary>
    public static void Cancel(CancellationTokenSource cancel)
    {
        var i = pending.FindIndex(e => e.cancel == cancel);
        if (i < 0) return;
        pending.RemoveAt(i);
        cancel.Cancel();
    }

    // Completions one poll runs at most: work that always finishes at once cannot hold the frame.
    const int MaxCompletionsPerPoll = 64;

    /// <summary>
    /// Runs the completions of the work that has ended. Work that a completion starts and that has already ended (taken
    /// over from a fetch made ahead) completes in the same poll; work a completion cancels never completes.
    /// </summary>
    internal static void Poll()
    {
        // Each completion may start or cancel work: the list is searched afresh after it.
        for (var ran = 0; ran < MaxCompletionsPerPoll; ran++)
        {
            var i = pending.FindIndex(e => e.task.IsCompleted);
            if (i < 0) return;
            var entry = pending[i];
            pending.RemoveAt(i);
            if (entry.task.IsFaulted)
            {
                Log.Exception(entry.task.Exception!.GetBaseException(), "background work");
                continue;
            }
            if (entry.task.IsCanceled) continue;
            try { entry.onDone(); }
            catch (Exception e) { Log.Exception(e, "background work completion"); }
        }
    }

    internal static void Reset()
    {
        foreach (var entry in pending) entry.cancel.Cancel();
        pending.Clear();
    }
}
