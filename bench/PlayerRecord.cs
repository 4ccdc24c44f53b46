/*
 * Holds a decoded player record as plain fields, the baseline that SerializationBench compares
 * against. The setup there fills one by deserializing the dictionary form, which matches entries
 * to fields by key string alone: a key spelled differently from that list would leave its field at
 * the default.
 */
using MessagePack;

namespace Bench;

/// <summary>The typed form of the 40-key player record, with the wire's string keys.</summary>
[MessagePackObject]
public sealed class PlayerRecord
{
    [Key("ci")] public int ci;
    [Key("jb")] public int jb;
    [Key("rc")] public int rc;
    [Key("gd")] public int gd;
    [Key("lv")] public int lv;
    [Key("ex")] public int ex;
    [Key("h")] public int h;
    /// <summary>
    /// Keys are case-sensitive: "H" and "h" are separate entries, as are "Mp" and "mp".
    /// </summary>
    [Key("H")] public int hmax;
    [Key("mp")] public int mp;
    [Key("Mp")] public int mpmax;
    [Key("pa")] public int pa;
    [Key("pd")] public int pd;
    [Key("ma")] public int ma;
    [Key("mf")] public int mf;
    [Key("as")] public int @as;
    [Key("rh")] public int rh;
    [Key("rm")] public int rm;
    [Key("mc")] public int mc;
    [Key("f")] public int f;
    [Key("wn")] public int wn;
    [Key("nk")] public string nk = "";
    [Key("gn")] public string gn = "";
    [Key("tl")] public string tl = "";
    [Key("ws")] public string ws = "";
    [Key("ar")] public string ar = "";
    [Key("hm")] public string hm = "";
    [Key("x")] public float x;
    [Key("y")] public float y;
    [Key("z")] public float z;
    [Key("w")] public float w;
    [Key("tm")] public double tm;
    [Key("vipendtime")] public double vipendtime;
    [Key("adsendtime")] public double adsendtime;
    [Key("mal")] public bool mal;
    [Key("vip")] public bool vip;
    [Key("cr")] public bool cr;
    [Key("bl")] public bool bl;
    [Key("cs")] public short cs;
    /// <summary>
    /// Has to be a long: the bench's value, 9,876,543,210, does not fit an int.
    /// </summary>
    [Key("sn")] public long sn;
    [Key("ce")] public int[] ce = [];
}
