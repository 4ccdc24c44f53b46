using Net.Entities.Data;

namespace LocalServer.Combat;

/// <summary>A buff on a player or monster until <see cref="Ends"/> (server seconds).</summary>
public sealed class ActiveBuff(BuffRow row, double ends)
{
    public BuffRow Row { get; } = row;
    public double Ends { get; set; } = ends;

    /// <summary>The "cb" element: id, seconds left, full duration, control effect.</summary>
    public SFSObject ToObject(double now)
    {
        var o = SFSObject.NewInstance();
        o.PutInt("bi", Row.BuffId);
        o.PutDouble("bt", Math.Max(0, Ends - now));
        o.PutDouble("BT", Row.Seconds);
        o.PutInt("ht", Row.HitType);
        return o;
    }

    /// <summary>Adds the buff, or starts the one of the same id afresh.</summary>
    public static void Apply(List<ActiveBuff> buffs, BuffRow row, double now)
    {
        if (buffs.Find(b => b.Row.BuffId == row.BuffId) is { } held) held.Ends = now + row.Seconds;
        else buffs.Add(new ActiveBuff(row, now + row.Seconds));
    }

    public static SFSArray List(List<ActiveBuff> buffs, double now)
    {
        var array = SFSArray.NewInstance();
        foreach (var b in buffs) array.AddSFSObject(b.ToObject(now));
        return array;
    }
}
