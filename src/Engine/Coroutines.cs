/*
 * Drives coroutines from one shared list. Start runs a routine up to its first real wait and lists
 * it only if it is still unfinished; RunPhase and RunEndOfFrame then go through the list, and
 * ReadyToResume decides which routines Advance moves on. Stopping only sets isDone, and Run
 * removes finished entries after its loop.
 */
using System.Collections;

namespace Engine;

/// <summary>Runs every live routine: the normal phase after updates, and the end-of-frame phase after rendering.</summary>
internal static class Coroutines
{
    /// <summary>
    /// Absorbs rounding in the summed clock, so a wait due at 2.5 isn't held a further frame when
    /// time reads 2.4999999.
    /// </summary>
    const double Epsilon = 1e-6;
    static readonly List<Coroutine> running = new();

    public static Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        if (!owner.Exists() || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"coroutine not started: {owner.name} is inactive");
            c.isDone = true;
            return c;
        }
        Advance(c);
        if (!c.isDone) running.Add(c);
        return c;
    }

    public static void StopAll(Behaviour owner)
    {
        // Entries are marked, not removed, because a routine may call this while Run is indexing
        // the list.
        foreach (var c in running)
            if (c.owner == owner) c.isDone = true;
    }

    public static void RunPhase() => Run(endOfFrame: false);

    public static void RunEndOfFrame() => Run(endOfFrame: true);

    public static void Reset() => running.Clear();

    static void Run(bool endOfFrame)
    {
        // The count is fixed up front, so routines started during this pass wait for a later one.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var c = running[i];
            if (c.isDone) continue;
            // An inactive owner ends the routine for good; it isn't paused until reactivation.
            if (!c.owner.Exists() || !c.owner.gameObject.activeInHierarchy) { c.isDone = true; continue; }
            if ((c.waitingFor is WaitForEndOfFrame) != endOfFrame) continue;
            if (ReadyToResume(c)) Advance(c);
        }
        running.RemoveAll(c => c.isDone);
    }

    /// <summary>
    /// The frame test makes even a zero-second wait last until a later frame. Waiting on another
    /// coroutine has no such test, so it can resume in the same pass.
    /// </summary>
    static bool ReadyToResume(Coroutine c) => c.waitingFor switch
    {
        WaitForEndOfFrame => true,
        WaitForSeconds => Time.frameCount > c.yieldFrame && Time.timeAsDouble >= c.resumeAt - Epsilon,
        WaitForSecondsRealtime => Time.frameCount > c.yieldFrame && Time.unscaledTimeAsDouble >= c.resumeAt - Epsilon,
        Coroutine other => other.isDone,
        WaitUntil w => Time.frameCount > c.yieldFrame && w.condition(),
        _ => Time.frameCount > c.yieldFrame,
    };

    static void Advance(Coroutine c)
    {
        while (!c.isDone)
        {
            var top = c.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"coroutine of {c.owner.name}");
                c.isDone = true;
                return;
            }
            // The step itself may have stopped this routine, in which case what it yielded is
            // ignored.
            if (c.isDone) return;
            if (!moved)
            {
                // A finished nested routine hands control back to its parent at once, without
                // losing a frame.
                c.stack.Pop();
                if (c.stack.Count == 0) c.isDone = true;
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                c.stack.Push(nested);
                continue;
            }
            c.waitingFor = yielded;
            c.yieldFrame = Time.frameCount;
            c.resumeAt = yielded switch
            {
                WaitForSeconds w => Time.timeAsDouble + w.seconds,
                WaitForSecondsRealtime w => Time.unscaledTimeAsDouble + w.seconds,
                _ => 0,
            };
            // A coroutine that has already finished is no wait, so the loop goes straight on.
            if (yielded is Coroutine other && other.isDone) continue;
            return;
        }
    }
}
