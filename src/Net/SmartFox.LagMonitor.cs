using System.Diagnostics;
using Net.Core;
using Net.Entities.Data;

namespace Net;

// The lag monitor runs from ProcessEvents, on the caller's thread: no timer thread.
public sealed partial class SmartFox
{
    private readonly Queue<int> lagValues = new();
    private bool lagEnabled;
    private bool lagRunning;
    private TimeSpan lagInterval = TimeSpan.FromSeconds(4);
    private int lagQueueSize = 10;
    private long lastPingSent;

    /// <summary>
    /// While logged in, sends a ping every <paramref name="intervalSeconds"/> and reports PING_PONG with the average
    /// round trip of the last <paramref name="queueSize"/> replies. Enabled before login, it starts at login.
    /// </summary>
    public void EnableLagMonitor(bool enabled, int intervalSeconds = 4, int queueSize = 10)
    {
        lagEnabled = enabled;
        lagInterval = TimeSpan.FromSeconds(Math.Max(1, intervalSeconds));
        lagQueueSize = Math.Max(1, queueSize);
        if (!enabled) StopLagMonitor();
        else if (MySelf is not null) StartLagMonitor();
    }

    private void StartLagMonitor()
    {
        if (!lagEnabled || lagRunning) return;
        lagRunning = true;
        lastPingSent = 0;
    }

    private void StopLagMonitor()
    {
        lagRunning = false;
        lagValues.Clear();
        lastPingSent = 0;
    }

    private void PollLagMonitor()
    {
        if (!lagRunning || !IsConnected) return;
        if (lastPingSent != 0 && Stopwatch.GetElapsedTime(lastPingSent) < lagInterval) return;
        lastPingSent = Stopwatch.GetTimestamp();
        SendOwn(new Message(Message.SystemController, SystemAction.PingPong, SFSObject.NewInstance()));
    }

    private SFSEvent? OnPingPong()
    {
        if (!lagRunning || lastPingSent == 0) return null;
        lagValues.Enqueue((int)Stopwatch.GetElapsedTime(lastPingSent).TotalMilliseconds);
        while (lagValues.Count > lagQueueSize) lagValues.Dequeue();
        return Event(SFSEvent.PING_PONG, ("lagValue", (int)Math.Round(lagValues.Average())));
    }
}
