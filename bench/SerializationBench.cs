/*
 * Measures encoding and decoding of two fixed messages, each held in three forms: typed
 * MessagePack classes, nested dictionaries and SFSObject. Setup builds the objects first and then
 * their bytes; the encode benchmarks start from the objects and the decode benchmarks from the
 * byte arrays, so none needs another to have run. The benchmarks fall into five categories, each
 * with the typed form as its baseline. The last one has no dictionary entry and sums the decoded
 * fields in both of its methods.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using MessagePack;
using Net.Entities.Data;
using Net.Util;

namespace Bench;

/// <summary>
/// Our typed-object codec against MessagePack-CSharp on the same content, in its typed form with string keys (the
/// same map layout on the wire) and in its map (dictionary) form: (a) a monster movement packet of 18 bytes inside
/// an extension response envelope, (b) a player record of 40 keys whose strings are partly non-ASCII or longer
/// than the decoder's string cache takes. Our decoder leaves a value in the frame until it is asked for, so the
/// record is also read whole after its decode: every key through its getter against every field of the typed form.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SerializationBench
{
    /// <summary>
    /// Shared by the setup and the benchmarks, so that bytes are read with the options they were
    /// written with. Standard applies no compression, which keeps the comparison to the encoding
    /// itself.
    /// </summary>
    private static readonly MessagePackSerializerOptions MsgPackOptions = MessagePackSerializerOptions.Standard;

    /// <summary>
    /// The movement packet as SFSObject and as dictionary, each followed by its own encoded bytes;
    /// the two byte arrays are not interchangeable between decoders.
    /// </summary>
    private SFSObject movement = null!;
    private Dictionary<string, object?> movementMap = null!;
    private byte[] movementBytes = null!;
    private byte[] movementMapBytes = null!;

    private MovementEnvelope movementTyped = null!;
    private byte[] movementTypedBytes = null!;
    private PlayerRecord recordTyped = null!;
    private byte[] recordTypedBytes = null!;

    private SFSObject record = null!;
    private Dictionary<string, object?> recordMap = null!;
    private byte[] recordBytes = null!;
    private byte[] recordMapBytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Three ints and three shorts: 3 × 4 + 3 × 2 = 18 bytes. All three forms carry these same
        // bytes under "i".
        var packet = new ByteArray();
        packet.WriteInt(100234);
        packet.WriteInt(17);
        packet.WriteInt(4500);
        packet.WriteShort(1234);
        packet.WriteShort(-567);
        packet.WriteShort(2700);
        var args = SFSObject.NewInstance();
        args.PutByteArray("i", packet);
        var body = SFSObject.NewInstance();
        body.PutUtfString("c", "m");
        body.PutSFSObject("p", args);
        movement = SFSObject.NewInstance();
        movement.PutByte("c", 1);
        movement.PutShort("a", 13);
        movement.PutSFSObject("p", body);
        // Repeats the nesting built above, envelope, body, arguments, with the same keys. The
        // casts keep the byte and short types that PutByte and PutShort take; without them both
        // numbers would be boxed as int.
        movementMap = new()
        {
            ["c"] = (byte)1,
            ["a"] = (short)13,
            ["p"] = new Dictionary<string, object?> { ["c"] = "m", ["p"] = new Dictionary<string, object?> { ["i"] = packet.Bytes } },
        };

        record = SFSObject.NewInstance();
        recordMap = [];
        // One list feeds both forms, so their keys and values cannot drift apart.
        foreach (var (key, value) in PlayerRecord())
        {
            recordMap[key] = value;
            // Picks the Put method by the boxed value's runtime type. There is no default case, so
            // a value of a new type in the list needs a case here, or it would be in the
            // dictionary and absent from the SFSObject.
            switch (value)
            {
                case int i: record.PutInt(key, i); break;
                case string s: record.PutUtfString(key, s); break;
                case float f: record.PutFloat(key, f); break;
                case double d: record.PutDouble(key, d); break;
                case bool b: record.PutBool(key, b); break;
                case short h: record.PutShort(key, h); break;
                case long l: record.PutLong(key, l); break;
                case int[] a: record.PutIntArray(key, a); break;
            }
        }

        // The third spelling of the movement packet: a change to its content has to be made here,
        // in the SFSObject and in the dictionary alike, or the categories compare different
        // messages.
        movementTyped = new MovementEnvelope { c = 1, a = 13, p = new MovementBody { c = "m", p = new MovementArgs { i = packet.Bytes } } };
        // The typed record is not written out by hand but read back from the encoded dictionary,
        // which works because both use a map with string keys. It therefore has to come after the
        // loop that fills recordMap.
        recordTyped = MessagePackSerializer.Deserialize<PlayerRecord>(MessagePackSerializer.Serialize(recordMap, MsgPackOptions), MsgPackOptions);

        movementBytes = movement.ToBinary().Bytes;
        movementTypedBytes = MessagePackSerializer.Serialize(movementTyped, MsgPackOptions);
        recordTypedBytes = MessagePackSerializer.Serialize(recordTyped, MsgPackOptions);
        movementMapBytes = MessagePackSerializer.Serialize(movementMap, MsgPackOptions);
        recordBytes = record.ToBinary().Bytes;
        recordMapBytes = MessagePackSerializer.Serialize(recordMap, MsgPackOptions);
    }

    /// <summary>
    /// Yields the record's 40 keys: 20 ints, 6 strings, 4 floats, 3 doubles, 4 bools, a short, a
    /// long and an int array. The method shares its name with the typed class; the call means the
    /// method, the type argument the class. A key added here also needs a field in that class and a
    /// term in both read benchmarks.
    /// </summary>
    private static IEnumerable<(string, object)> PlayerRecord()
    {
        string[] ints = ["ci", "jb", "rc", "gd", "lv", "ex", "h", "H", "mp", "Mp", "pa", "pd", "ma", "mf", "as", "rh", "rm", "mc", "f", "wn"];
        // Distinct values, from 1000 for "ci" up to 1000 + 19 × 37 = 1703 for "wn".
        for (var k = 0; k < ints.Length; k++) yield return (ints[k], 1000 + k * 37);
        // The one non-ASCII string: 9 characters, but 10 bytes in UTF-8.
        yield return ("nk", "Hürricane");
        yield return ("gn", "Northern Wolves");
        yield return ("tl", "Slayer of the Deep");
        yield return ("ws", "Sword of Dawn");
        yield return ("ar", "Plate of Ages");
        // The longest string of the record, at 31 characters.
        yield return ("hm", "Winged Helm of the Eastern Gate");
        yield return ("x", 123.4f);
        yield return ("y", 5.5f);
        yield return ("z", -77.25f);
        yield return ("w", 270f);
        yield return ("tm", 1_766_000_000_000d);
        yield return ("vipendtime", 1_767_000_000_000d);
        yield return ("adsendtime", 1_766_500_000_000d);
        yield return ("mal", true);
        yield return ("vip", false);
        yield return ("cr", true);
        yield return ("bl", false);
        yield return ("cs", (short)12);
        yield return ("sn", 9_876_543_210L);
        yield return ("ce", new[] { 101, 202, 303, 404, 505, 606 });
    }

    /// <summary>
    /// Results are grouped by category, so each category needs its own baseline, and ratios are
    /// relative to the typed form within it. The benchmarks return their result so that the work is
    /// not optimised away.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("movement encode")]
    public byte[] TypedMovementEncode() => MessagePackSerializer.Serialize(movementTyped, MsgPackOptions);

    [Benchmark, BenchmarkCategory("movement encode")]
    public byte[] MessagePackMovementEncode() => MessagePackSerializer.Serialize(movementMap, MsgPackOptions);

    [Benchmark, BenchmarkCategory("movement encode")]
    public ByteArray SfsMovementEncode() => movement.ToBinary();

    [Benchmark(Baseline = true), BenchmarkCategory("movement decode")]
    public MovementEnvelope TypedMovementDecode() => MessagePackSerializer.Deserialize<MovementEnvelope>(movementTypedBytes, MsgPackOptions);

    /// <summary>
    /// The target type only says object for the values, so the numbers come back boxed, a cost the
    /// typed form does not have.
    /// </summary>
    [Benchmark, BenchmarkCategory("movement decode")]
    public Dictionary<string, object?> MessagePackMovementDecode() =>
        MessagePackSerializer.Deserialize<Dictionary<string, object?>>(movementMapBytes, MsgPackOptions);

    /// <summary>
    /// Wraps the stored bytes in a new ByteArray on each call, so that wrapper is part of the
    /// measured time and allocation.
    /// </summary>
    [Benchmark, BenchmarkCategory("movement decode")]
    public SFSObject SfsMovementDecode() => SFSObject.NewFromBinaryData(new ByteArray(movementBytes));

    [Benchmark(Baseline = true), BenchmarkCategory("record encode")]
    public byte[] TypedRecordEncode() => MessagePackSerializer.Serialize(recordTyped, MsgPackOptions);

    [Benchmark, BenchmarkCategory("record encode")]
    public byte[] MessagePackRecordEncode() => MessagePackSerializer.Serialize(recordMap, MsgPackOptions);

    [Benchmark, BenchmarkCategory("record encode")]
    public ByteArray SfsRecordEncode() => record.ToBinary();

    [Benchmark(Baseline = true), BenchmarkCategory("record decode")]
    public PlayerRecord TypedRecordDecode() => MessagePackSerializer.Deserialize<PlayerRecord>(recordTypedBytes, MsgPackOptions);

    [Benchmark, BenchmarkCategory("record decode")]
    public Dictionary<string, object?> MessagePackRecordDecode() =>
        MessagePackSerializer.Deserialize<Dictionary<string, object?>>(recordMapBytes, MsgPackOptions);

    [Benchmark, BenchmarkCategory("record decode")]
    public SFSObject SfsRecordDecode() => SFSObject.NewFromBinaryData(new ByteArray(recordBytes));

    /// <summary>
    /// Decodes and then uses each of the 40 fields. The sum has no meaning of its own; returning it
    /// keeps the reads from being dropped.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("record decode and read")]
    public int TypedRecordRead()
    {
        var r = MessagePackSerializer.Deserialize<PlayerRecord>(recordTypedBytes, MsgPackOptions);
        var sum = r.ci + r.jb + r.rc + r.gd + r.lv + r.ex + r.h + r.hmax + r.mp + r.mpmax + r.pa + r.pd + r.ma + r.mf + r.@as + r.rh + r.rm + r.mc + r.f + r.wn;
        // Strings and the array count by their length, which is enough to require the decoded
        // object.
        sum += r.nk.Length + r.gn.Length + r.tl.Length + r.ws.Length + r.ar.Length + r.hm.Length;
        sum += (int)(r.x + r.y + r.z + r.w + r.tm + r.vipendtime + r.adsendtime);
        sum += (r.mal ? 1 : 0) + (r.vip ? 1 : 0) + (r.cr ? 1 : 0) + (r.bl ? 1 : 0) + r.cs + (int)r.sn + r.ce.Length;
        return sum;
    }

    /// <summary>
    /// The counterpart of TypedRecordRead: the same fields in the same order, each looked up by key
    /// through the getter for its type. The two methods have to stay term for term alike for their
    /// ratio to mean anything.
    /// </summary>
    [Benchmark, BenchmarkCategory("record decode and read")]
    public int SfsRecordRead()
    {
        var r = SFSObject.NewFromBinaryData(new ByteArray(recordBytes));
        var sum = r.GetInt("ci") + r.GetInt("jb") + r.GetInt("rc") + r.GetInt("gd") + r.GetInt("lv") + r.GetInt("ex") + r.GetInt("h") + r.GetInt("H") + r.GetInt("mp") + r.GetInt("Mp")
            + r.GetInt("pa") + r.GetInt("pd") + r.GetInt("ma") + r.GetInt("mf") + r.GetInt("as") + r.GetInt("rh") + r.GetInt("rm") + r.GetInt("mc") + r.GetInt("f") + r.GetInt("wn");
        sum += r.GetUtfString("nk").Length + r.GetUtfString("gn").Length + r.GetUtfString("tl").Length + r.GetUtfString("ws").Length + r.GetUtfString("ar").Length + r.GetUtfString("hm").Length;
        sum += (int)(r.GetFloat("x") + r.GetFloat("y") + r.GetFloat("z") + r.GetFloat("w") + r.GetDouble("tm") + r.GetDouble("vipendtime") + r.GetDouble("adsendtime"));
        sum += (r.GetBool("mal") ? 1 : 0) + (r.GetBool("vip") ? 1 : 0) + (r.GetBool("cr") ? 1 : 0) + (r.GetBool("bl") ? 1 : 0) + r.GetShort("cs") + (int)r.GetLong("sn") + r.GetIntArray("ce").Length;
        return sum;
    }
}
