/*
 * Builds the server-shaped objects that the session tests feed to records and handlers. The
 * builders use the protocol's short keys and fixed sample values, leaving a test to pass just what
 * it cares about. Wire then encodes and decodes an object, so the code under test reads what the
 * codec produces and not the instance the test filled.
 */
using Game.session;
using Net.Util;
using Net.Entities.Data;

namespace Game.Tests.session;

// Builds objects the way the server sends them, passed through the real codec.
internal static class ServerObjects
{
    public static ISFSObject Wire(ISFSObject obj) => SFSObject.NewFromBinaryData(obj.ToBinary());

    /// <summary>An object of int entries.</summary>
    public static SFSObject Ints(params (string key, int value)[] entries)
    {
        var o = new SFSObject();
        foreach (var (key, value) in entries) o.PutInt(key, value);
        return o;
    }

    /// <summary>
    /// The defaults describe one consistent player, user 77 with 250 of 300 HP. Tests compare
    /// against these numbers, so changing one can break expectations elsewhere.
    /// </summary>
    public static SFSObject Player(int patk = 100, int matk = 50, int mechid = -1)
    {
        var o = new SFSObject();
        o.PutInt("ui", 77);
        o.PutUtfString("nk", "Aria");
        o.PutBool("gd", false);
        o.PutInt("rc", 2);
        o.PutInt("jb", 3);
        o.PutInt("h", 250);
        o.PutInt("H", 300);
        o.PutInt("mp", 80);
        o.PutInt("Mp", 120);
        o.PutInt("pa", patk);
        o.PutInt("ma", matk);
        o.PutInt("pd", 40);
        o.PutInt("mf", 30);
        o.PutFloat("ms", 6.5f);
        o.PutFloat("as", 1.25f);
        o.PutFloat("CR", 3.5f);
        o.PutFloat("BL", 2f);
        o.PutInt("rh", 4);
        o.PutInt("rm", 3);
        o.PutInt("f", 1234);
        // A negative mechid leaves the "mc" key out entirely instead of sending -1, so a reader
        // has to cope with its absence. Zero is sent as a real value.
        if (mechid >= 0) o.PutInt("mc", mechid);
        return o;
    }

    /// <summary>One roster entry of the "U" reply.</summary>
    public static SFSObject Character(int charid, string nick, int userid, int race, int job, int male,
        int curfame = 0, int totalfame = 0, int curskillpoin = 0, int maxskillpoin = 0)
    {
        var o = new SFSObject();
        o.PutInt("charid", charid);
        o.PutUtfString("charnick", nick);
        o.PutInt("userid", userid);
        o.PutInt("race", race);
        o.PutInt("job", job);
        o.PutInt("male", male);
        o.PutInt("curfame", curfame);
        o.PutInt("totalfame", totalfame);
        o.PutInt("curskillpoin", curskillpoin);
        o.PutInt("maxskillpoin", maxskillpoin);
        return o;
    }

    public static SFSObject Buff(int id, double time = 10, double max = 10, int hittype = 0)
    {
        var o = new SFSObject();
        o.PutInt("bi", id);
        o.PutDouble("bt", time);
        o.PutDouble("BT", max);
        o.PutInt("ht", hittype);
        return o;
    }

    public static SFSObject Equip(int itemid, int slot)
    {
        var o = new SFSObject();
        // Deriving the record id from the slot keeps items in different slots distinct: slot 3
        // gets id 903.
        o.PutInt("CI", 900 + slot);
        o.PutInt("ci", 12);
        o.PutInt("ui", 77);
        o.PutInt("it", itemid);
        o.PutInt("es", slot);
        return o;
    }

    public static SFSArray Array(params ISFSObject[] elements)
    {
        var a = new SFSArray();
        foreach (var e in elements) a.AddSFSObject(e);
        return a;
    }

    /// <summary>Another player's record as the spawn and result replies carry it.</summary>
    public static SFSObject Remote(int id, int race = 2, int hp = 250, int mechid = -1)
    {
        // Starts from the standard player and then overwrites race and HP, so these lines must
        // follow the Player call. The "ui" entry stays 77 for every remote player; "i" is what
        // tells them apart.
        var o = Player(mechid: mechid);
        o.PutInt("i", id);
        o.PutInt("rc", race);
        o.PutInt("h", hp);
        o.PutBool("0", false);
        return o;
    }

    /// <summary>The transform form: position and heading 0.</summary>
    public static SFSObject At(SFSObject o, float x, float y, float z)
    {
        // Writes into the object it was given and returns that same one, so calls can be nested.
        foreach (var (k, v) in new[] { ("x", x), ("y", y), ("z", z), ("w", 0f) }) o.PutFloat(k, v);
        return o;
    }

    /// <summary>A monster or NPC packet: id, catalogue id and HP, then x, z and heading 0.</summary>
    public static SFSObject EntityPacket(int id, int catalogueid, int hp, float x, float z)
    {
        // The bytes carry no field names, so the write order is the format: three ints, then three
        // floats through MovementPacket. Height is not part of the packet.
        var b = new ByteArray();
        foreach (var i in new[] { id, catalogueid, hp }) b.WriteInt(i);
        foreach (var f in new[] { x, z, 0f }) MovementPacket.Write(b, f);
        var o = new SFSObject();
        o.PutByteArray("i", b);
        return o;
    }
}
