using LocalServer.Core;
using Net.Entities.Data;

namespace LocalServer.Events;

/// <summary>An event on the server's clock: its plan, the start and end of its current round, its state and who registered. Touched only on the server thread.</summary>
public sealed class ScheduledEvent(EventPlan plan, string name, double serverStart)
{
    public EventPlan Plan { get; } = plan;
    public string Name { get; } = name;
    public bool Scheduled => Plan.first >= 0 && Plan.duration > 0;
    /// <summary>Seconds since 1970 of the current round's start and end.</summary>
    public double Start { get; private set; } = serverStart + Math.Max(0, plan.first);
    public double End => Start + Plan.duration;
    public GameEventState State { get; set; }
    public HashSet<ServerUser> Registered { get; } = [];

    /// <summary>The state the current round is in at <paramref name="now"/>.</summary>
    public GameEventState StateAt(double now) =>
        !Scheduled || now < Start - Plan.prepare ? GameEventState.None
        : now < Start ? GameEventState.Prepare
        : now < Start + Plan.join ? GameEventState.Start
        : now < End ? GameEventState.Playing
        : GameEventState.Finish;

    /// <summary>Moves to the next round after <paramref name="now"/>; false for an event that runs once.</summary>
    public bool NextRound(double now)
    {
        Registered.Clear();
        if (Plan.every <= 0) return false;
        while (End <= now) Start += Plan.every;
        return true;
    }

    /// <summary>Reschedules the current round to start at <paramref name="start"/> (seconds since 1970).</summary>
    public void StartAt(double start) => Start = start;

    /// <summary>The event as "ev" and the elements of "EV" carry it.</summary>
    public SFSObject Row()
    {
        var o = SFSObject.NewInstance();
        o.PutInt("i", Plan.eventid);
        o.PutUtfString("n", Name);
        o.PutBool("e", Plan.enabled);
        o.PutInt("s", (int)State);
        o.PutDouble("sec", Scheduled ? Start : 0);
        o.PutDouble("endsec", Scheduled ? End : 0);
        return o;
    }
}
