using System.Diagnostics;

namespace LoadTest;

/// <summary>When each client sent each of its packets, for the packets sent while measuring.</summary>
public sealed class LoadClock(int clients, int maxPackets)
{
    private readonly long[,] sentAt = new long[clients, maxPackets];
    private readonly int[] next = new int[clients];

    /// <summary>True while the packets sent are measured.</summary>
    public volatile bool Measuring;

    /// <summary>True once the run is over and connections may close.</summary>
    public volatile bool Ended;

    /// <summary>Notes a packet of <paramref name="client"/> and returns its sequence number (-1 when not measured).</summary>
    public int Stamp(int client)
    {
        if (!Measuring || next[client] >= maxPackets) return -1;
        var seq = next[client]++;
        Volatile.Write(ref sentAt[client, seq], Stopwatch.GetTimestamp());
        return seq;
    }

    public long? SentAt(int client, int seq) =>
        seq < 0 || client < 0 || client >= next.Length || seq >= maxPackets ? null : Volatile.Read(ref sentAt[client, seq]) is var t and > 0 ? t : null;

    /// <summary>Packets sent while measuring, by all clients.</summary>
    public long Sent => next.Sum();
}
