/*
 * Pins the binary form of SFSObject and SFSArray and the rules these containers keep in memory.
 * Many tests build a tree with the Put and Add methods, encode it with ToBinary, decode it with
 * NewFromBinaryData and compare the two. Others write the bytes by hand, to reach input that the
 * encoder refuses or does not produce. Some values are refused when put, some when encoded and
 * some when decoded, so it matters which call a test expects to throw.
 */
using Net.Entities.Data;
using Net.Util;

namespace Net.Tests;

public class SFSObjectTests
{
    /// <summary>
    /// Puts the same twenty types into an array and into an object, with extremes and empties
    /// divided between them: the int array is empty in one and filled in the other. A new type
    /// needs a line in both places for the round trip to cover it.
    /// </summary>
    private static SFSObject EveryType()
    {
        var nested = SFSObject.NewInstance();
        nested.PutUtfString("inner", "ü€😀");
        nested.PutByteArray("bytes", new ByteArray([1, 2, 255]));
        var array = SFSArray.NewInstance();
        array.AddNull();
        array.AddBool(true);
        array.AddByte(200);
        array.AddShort(-2);
        array.AddInt(int.MinValue);
        array.AddLong(long.MinValue);
        array.AddFloat(float.NaN);
        array.AddDouble(double.NegativeInfinity);
        array.AddUtfString("");
        array.AddText("text");
        array.AddBoolArray([true, false]);
        array.AddByteArray(new ByteArray());
        array.AddShortArray([short.MinValue]);
        array.AddIntArray([]);
        array.AddLongArray([-1L, long.MaxValue]);
        array.AddFloatArray([float.NaN, -0f]);
        array.AddDoubleArray([double.Epsilon]);
        array.AddUtfStringArray(["a", ""]);
        array.AddSFSArray(SFSArray.NewInstance());
        array.AddSFSObject(nested);

        var obj = SFSObject.NewInstance();
        obj.PutNull("null");
        obj.PutBool("bool", false);
        obj.PutByte("byte", 0);
        obj.PutShort("short", short.MaxValue);
        obj.PutInt("int", -50002);
        obj.PutLong("long", -1234567890123L);
        obj.PutFloat("float", float.NaN);
        obj.PutDouble("double", double.NaN);
        obj.PutUtfString("empty", "");
        // The longest string the encoder takes for this type; one character more is refused
        // further down.
        obj.PutUtfString("longest", new string('x', 32767));
        // 70,000 is more than a 16-bit length can state, so text, like the byte array below, must
        // carry a wider one.
        obj.PutText("text", new string('t', 70000));
        obj.PutBoolArray("bools", []);
        obj.PutByteArray("bytearray", new ByteArray(new byte[100_000]));
        obj.PutShortArray("shorts", []);
        obj.PutIntArray("ints", [1, -1]);
        obj.PutLongArray("longs", []);
        obj.PutFloatArray("floats", []);
        obj.PutDoubleArray("doubles", [double.NaN]);
        obj.PutUtfStringArray("strings", []);
        obj.PutSFSArray("array", array);
        obj.PutSFSObject("object", nested);
        obj.PutSFSObject("emptyobject", SFSObject.NewInstance());
        return obj;
    }

    [Fact]
    public void Every_type_survives_a_round_trip()
    {
        var original = EveryType();
        var decoded = SFSObject.NewFromBinaryData(original.ToBinary());
        DataAssert.Equal(original, decoded);
        Assert.Equal(original.GetKeys(), decoded.GetKeys());
        Assert.Equal(32767, decoded.GetUtfString("longest").Length);
        Assert.True(float.IsNaN(decoded.GetFloat("float")));
        Assert.Equal(-1234567890123L, decoded.GetLong("long"));
        Assert.Equal(100_000, decoded.GetByteArray("bytearray").Length);
    }

    [Fact]
    public void Published_object_vector_encodes_and_decodes_exactly()
    {
        // In bytes: 12 marks an object and 0004 counts its entries, each a key length, key, type
        // and value. The first is 0002, 6964 for "id", type 02 and 0a for 10. In "pos" the count
        // 0002 stands before 00000078 (120) and 00000096 (150).
        const string vector = "12000400026964020a00066865616c74680313880003706f730c0002000000780000009600046e616d65080009487572726963616e65";
        var obj = SFSObject.NewInstance();
        obj.PutByte("id", 10);
        obj.PutShort("health", 5000);
        obj.PutIntArray("pos", [120, 150]);
        obj.PutUtfString("name", "Hurricane");

        Assert.Equal(vector, Hex.Of(obj.ToBinary().Bytes));
        // Decoding starts from the fixed bytes, not from the output above, so an encoder and a
        // decoder that share one mistake cannot pass.
        var decoded = SFSObject.NewFromBinaryData(new ByteArray(Hex.Bytes(vector)));
        DataAssert.Equal(obj, decoded);
    }

    [Fact]
    public void Values_keep_the_type_they_travel_with()
    {
        var movement = SFSObject.NewInstance();
        movement.PutInt("i", 7);
        var monster = SFSObject.NewInstance();
        // These four bytes are also the big-endian form of the int 7, so the type has to keep the
        // two messages apart.
        monster.PutByteArray("i", new ByteArray([0, 0, 0, 7]));

        Assert.Equal(SFSDataType.INT, SFSObject.NewFromBinaryData(movement.ToBinary()).GetData("i").Type);
        var decoded = SFSObject.NewFromBinaryData(monster.ToBinary());
        Assert.Equal(SFSDataType.BYTE_ARRAY, decoded.GetData("i").Type);
        Assert.Equal(7, decoded.GetByteArray("i").ReadInt());
        Assert.Throws<SFSDataException>(() => decoded.GetInt("i"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Getters_throw_the_data_exception_naming_key_and_types(bool decoded)
    {
        var built = SFSObject.NewInstance();
        built.PutShort("ec", 3);
        built.PutNull("n");
        var obj = decoded ? SFSObject.NewFromBinaryData(built.ToBinary()) : built;

        var wrongType = Assert.Throws<SFSDataException>(() => obj.GetInt("ec"));
        Assert.Contains("\"ec\"", wrongType.Message);
        Assert.Contains("SHORT", wrongType.Message);
        Assert.Contains("INT", wrongType.Message);
        Assert.Contains("\"missing\"", Assert.Throws<SFSDataException>(() => obj.GetUtfString("missing")).Message);
        // A stored null refuses a typed getter just as a missing key does; IsNull tells the two
        // apart without throwing.
        Assert.Throws<SFSDataException>(() => obj.GetUtfString("n"));
        Assert.True(obj.IsNull("n"));
        Assert.False(obj.IsNull("missing"));

        var array = SFSArray.NewInstance();
        array.AddInt(1);
        Assert.Throws<SFSDataException>(() => array.GetInt(1));
        Assert.Throws<SFSDataException>(() => array.GetInt(-1));
        Assert.Throws<SFSDataException>(() => array.GetBool(0));
    }

    [Fact]
    public void A_decoded_object_hands_out_the_same_references_and_keeps_them_through_changes()
    {
        var inner = SFSObject.NewInstance();
        inner.PutInt("n", 1);
        var obj = SFSObject.NewInstance();
        obj.PutSFSObject("inner", inner);
        obj.PutIntArray("ints", [1, 2]);
        obj.PutUtfString("s", "a string longer than the cache takes");
        obj.PutInt("i", 5);

        var decoded = SFSObject.NewFromBinaryData(obj.ToBinary());
        // The object must hand out one instance per key, or the change made through nested below
        // would go to a copy and be lost.
        var nested = decoded.GetSFSObject("inner");
        var ints = decoded.GetIntArray("ints");
        Assert.Same(nested, decoded.GetSFSObject("inner"));
        Assert.Same(ints, decoded.GetIntArray("ints"));

        // Changes to what was handed out travel with the object, and changing the object itself keeps the rest.
        nested.PutInt("n", 2);
        // The array changes in place, with no Put to tell the object, so ToBinary has to write the
        // current contents and not the bytes first received.
        ints[0] = 7;
        decoded.PutBool("added", true);
        decoded.RemoveElement("i");
        Assert.Same(nested, decoded.GetSFSObject("inner"));
        Assert.Equal(["inner", "ints", "s", "added"], decoded.GetKeys());
        var again = SFSObject.NewFromBinaryData(decoded.ToBinary());
        Assert.Equal(2, again.GetSFSObject("inner").GetInt("n"));
        Assert.Equal([7, 2], again.GetIntArray("ints"));
        Assert.Equal("a string longer than the cache takes", again.GetUtfString("s"));
        Assert.True(again.GetBool("added"));
        Assert.False(again.ContainsKey("i"));
    }

    [Fact]
    public void Keys_keep_insertion_order_through_replace_and_remove()
    {
        var obj = SFSObject.NewInstance();
        obj.PutInt("b", 1);
        obj.PutInt("a", 2);
        obj.PutInt("c", 3);
        // Replacing changes value and type but keeps the place: the order stays b, a, c, and
        // removing a leaves b, c.
        obj.PutUtfString("b", "again");
        obj.RemoveElement("a");

        Assert.Equal(["b", "c"], obj.GetKeys());
        Assert.Equal(2, obj.Size());
        Assert.False(obj.ContainsKey("a"));
        Assert.Equal("again", obj.GetUtfString("b"));
    }

    [Fact]
    public void Large_objects_find_replace_and_remove_keys_like_small_ones()
    {
        var obj = SFSObject.NewInstance();
        // Forty entries less k0 plus "new" make forty again, with k1 now first. Removal moves the
        // later keys up, and lookups must still land on the right entry.
        for (var i = 0; i < 40; i++) obj.PutInt("k" + i, i);
        Assert.Equal(39, obj.GetInt("k39"));
        obj.PutUtfString("k3", "three");
        obj.RemoveElement("k0");
        obj.PutInt("new", -1);

        var decoded = SFSObject.NewFromBinaryData(obj.ToBinary());
        Assert.Equal(40, decoded.Size());
        Assert.Equal("k1", decoded.GetKeys()[0]);
        Assert.Equal("new", decoded.GetKeys()[^1]);
        Assert.Equal("three", decoded.GetUtfString("k3"));
        Assert.False(decoded.ContainsKey("k0"));
        Assert.Equal(-1, decoded.GetInt("new"));
    }

    [Fact]
    public void A_key_repeated_on_the_wire_keeps_the_last_value_once()
    {
        // Type 12 and count 0002, then the key "a" (0001 61) twice with type 04, holding 1 and
        // then 2. The count is of entries on the wire, so Size can be smaller.
        var decoded = SFSObject.NewFromBinaryData(new ByteArray(Hex.Bytes("120002" + "0001610400000001" + "0001610400000002")));
        Assert.Equal(1, decoded.Size());
        Assert.Equal(2, decoded.GetInt("a"));
    }

    [Theory]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(40)]
    public void A_key_repeated_in_a_larger_object_keeps_its_place_and_the_last_value(int distinct)
    {
        // Written by hand because Put would replace k1 instead of storing it twice. With distinct
        // at 8 the count says 9: k0 to k7, then k1 again with -1, which must leave 8 keys and k1
        // still at index 1.
        var bytes = new ByteArray();
        bytes.WriteByte(0x12);
        bytes.WriteShort((short)(distinct + 1));
        for (var i = 0; i < distinct; i++)
        {
            bytes.WriteUTF("k" + i);
            bytes.WriteByte(0x04);
            bytes.WriteInt(i);
        }
        bytes.WriteUTF("k1");
        bytes.WriteByte(0x04);
        bytes.WriteInt(-1);
        bytes.Position = 0;

        var decoded = SFSObject.NewFromBinaryData(bytes);
        Assert.Equal(distinct, decoded.Size());
        Assert.Equal("k1", decoded.GetKeys()[1]);
        Assert.Equal(-1, decoded.GetInt("k1"));
        Assert.Equal(distinct - 1, decoded.GetInt("k" + (distinct - 1)));
        Assert.False(decoded.ContainsKey("k" + distinct));
    }

    [Fact]
    public void A_decoded_large_object_finds_keys_of_every_length_and_alphabet()
    {
        // Close neighbours: one letter in two cases and behind a zero character, lengths of 8, 9
        // and 17, and letters of two or three UTF-8 bytes. A lookup that trusted length or first
        // bytes alone would mix some of them up.
        string[] keys = ["a", "A", "\0a", "ab", "abcdefgh", "abcdefghi", "abcdefghijklmnopq", "ключ", "ü", "名前", "vipendtime", "x\u007f"];
        var obj = SFSObject.NewInstance();
        for (var i = 0; i < keys.Length; i++) obj.PutInt(keys[i], i);

        var decoded = SFSObject.NewFromBinaryData(obj.ToBinary());
        for (var i = 0; i < keys.Length; i++) Assert.Equal(i, decoded.GetInt(keys[i]));
        Assert.False(decoded.ContainsKey("abcdefgj"));
        Assert.False(decoded.ContainsKey("\0\0a"));
        Assert.False(decoded.ContainsKey(Latin1("ü")));
    }

    [Fact]
    public void Values_the_wire_cannot_hold_are_refused()
    {
        var obj = SFSObject.NewInstance();
        // The limit on keys is 255 and counts UTF-8 bytes, not characters: 128 times é is 256
        // bytes, as is 256 times k. The lone surrogate below has no UTF-8 form at all.
        Assert.Throws<SFSDataException>(() => obj.PutInt(new string('k', 256), 1));
        Assert.Throws<SFSDataException>(() => obj.PutInt(new string('é', 128), 1));
        Assert.Throws<SFSDataException>(() => obj.PutInt("\ud800", 1));

        // Unlike a key, a string that is too long passes the Put and is refused by ToBinary.
        obj.PutUtfString("s", new string('x', 32768));
        Assert.Throws<SFSDataException>(() => obj.ToBinary());

        // An object may be put into itself, so ToBinary has to end with the data exception instead
        // of recursing until the stack runs out.
        var loop = SFSObject.NewInstance();
        loop.PutSFSObject("self", loop);
        Assert.Throws<SFSDataException>(() => loop.ToBinary());
    }

    [Fact]
    public void Arrays_round_trip_on_their_own()
    {
        var array = SFSArray.NewInstance();
        array.AddInt(5);
        array.AddSFSArray(SFSArray.NewInstance());
        array.AddUtfString("x");
        var decoded = SFSArray.NewFromBinaryData(array.ToBinary());
        DataAssert.Equal(array, decoded);
        Assert.Equal(5, decoded.GetInt(0));
    }

    [Fact]
    public void Counts_up_to_65535_round_trip()
    {
        // Above short.MaxValue, so a count read as a signed 16-bit number would come out as 40,000
        // - 65,536 = -25,536.
        const int count = 40_000;
        var obj = SFSObject.NewInstance();
        var array = SFSArray.NewInstance();
        for (var i = 0; i < count; i++)
        {
            // The casts wrap: 39,999 is 156 * 256 + 63, so k39999 holds 63, and shorts past 32,767
            // turn negative.
            obj.PutByte("k" + i, (byte)i);
            array.AddShort((short)i);
        }
        var holder = SFSObject.NewInstance();
        holder.PutSFSObject("obj", obj);
        holder.PutSFSArray("array", array);
        holder.PutIntArray("ints", Enumerable.Range(0, count).ToArray());
        holder.PutUtfStringArray("strings", Enumerable.Repeat("s", count).ToArray());
        holder.PutBoolArray("bools", new bool[ushort.MaxValue]);

        var decoded = SFSObject.NewFromBinaryData(holder.ToBinary());
        DataAssert.Equal(holder, decoded);
        Assert.Equal(count, decoded.GetSFSObject("obj").Size());
        Assert.Equal(unchecked((byte)39_999), decoded.GetSFSObject("obj").GetByte("k39999"));

        holder.PutBoolArray("bools", new bool[ushort.MaxValue + 1]);
        Assert.Throws<SFSDataException>(() => holder.ToBinary());
    }

    [Fact]
    public void An_object_takes_at_most_65535_entries_and_a_refused_one_leaves_it_whole()
    {
        var obj = SFSObject.NewInstance();
        for (var i = 0; i < ushort.MaxValue; i++) obj.PutByte("k" + i, 1);

        // Keys k0 to k65534 fill the object, and one more would need a count of 65,536. The
        // refusal must come before anything is stored; replacing k0 below still works because it
        // adds no entry.
        Assert.Throws<SFSDataException>(() => obj.PutByte("one more", 1));
        Assert.Equal(ushort.MaxValue, obj.Size());
        Assert.False(obj.ContainsKey("one more"));
        Assert.Equal(1, obj.GetByte("k65534"));
        obj.PutByte("k0", 2);
        Assert.Equal(2, obj.GetByte("k0"));
    }

    [Fact]
    public void A_received_string_may_use_the_whole_16_bit_length()
    {
        var bytes = new ByteArray();
        bytes.WriteByte(0x12);
        bytes.WriteUShort(1);
        bytes.WriteUTF("s");
        bytes.WriteByte((byte)SFSDataType.UTF_STRING);
        // The plain WriteUTF takes more than the 32,767 the object encoder allows, and the decoder
        // must read this length as unsigned.
        bytes.WriteUTF(new string('w', 40_000));
        bytes.Position = 0;

        Assert.Equal(40_000, SFSObject.NewFromBinaryData(bytes).GetUtfString("s").Length);
    }

    [Fact]
    public void A_received_key_longer_than_255_bytes_decodes_but_is_not_sent_again()
    {
        // Put would refuse this key, so the entry is written by hand. Decoding accepts it, and the
        // 255-byte limit applies again on encoding.
        var key = new string('k', 300);
        var bytes = new ByteArray();
        bytes.WriteByte(0x12);
        bytes.WriteUShort(1);
        bytes.WriteUTF(key);
        bytes.WriteByte((byte)SFSDataType.NULL);
        bytes.Position = 0;

        var decoded = SFSObject.NewFromBinaryData(bytes);
        Assert.True(decoded.IsNull(key));
        Assert.Throws<SFSDataException>(() => decoded.ToBinary());
    }

    [Theory]
    [InlineData("ключ")]
    [InlineData("ü€😀")]
    [InlineData("名前")]
    public void Non_ascii_keys_round_trip(string key)
    {
        var obj = SFSObject.NewInstance();
        obj.PutUtfString(key, key);
        obj.PutInt("ascii", 1);
        // 127 times two bytes plus one gives 255 bytes, the longest key that can be put.
        var longest = new string('é', 127) + "a";
        obj.PutInt(longest, 255);

        var decoded = SFSObject.NewFromBinaryData(obj.ToBinary());
        Assert.Equal(key, decoded.GetUtfString(key));
        Assert.Equal(255, decoded.GetInt(longest));
        Assert.Equal([key, "ascii", longest], decoded.GetKeys());
        // The key's UTF-8 bytes read one unit a byte are another key.
        Assert.False(decoded.ContainsKey(Latin1(key)));
    }

    /// <summary>
    /// Turns each UTF-8 byte into one character, as a decoder that ignored UTF-8 would: "ü" is the
    /// bytes c3 bc and becomes two characters. ASCII comes back unchanged, so it makes a different
    /// key just for non-ASCII ones.
    /// </summary>
    private static string Latin1(string key) => string.Concat(System.Text.Encoding.UTF8.GetBytes(key).Select(b => (char)b));

    /// <summary>
    /// Puts the given number of arrays inside the top one: 2 gives [[[]]], three arrays in all, and
    /// 0 a single empty one.
    /// </summary>
    private static SFSArray NestedArrays(int levels)
    {
        var top = SFSArray.NewInstance();
        var inner = top;
        for (var i = 0; i < levels; i++)
        {
            var next = SFSArray.NewInstance();
            inner.AddSFSArray(next);
            inner = next;
        }
        return top;
    }

    [Fact]
    public void The_encoder_and_the_decoder_agree_on_the_nesting_limit()
    {
        var deepest = Payloads.NestedObjects(32);
        DataAssert.Equal(deepest, SFSObject.NewFromBinaryData(deepest.ToBinary()));
        var arrays = NestedArrays(32);
        DataAssert.Equal(arrays, SFSArray.NewFromBinaryData(arrays.ToBinary()));

        Assert.Contains("nesting", Assert.Throws<SFSDataException>(() => Payloads.NestedObjects(33).ToBinary()).Message);
        Assert.Contains("nesting", Assert.Throws<SFSDataException>(() => NestedArrays(33).ToBinary()).Message);
        // The same tree one level deeper, written by hand, is refused by the decoder too.
        var tooDeep = new ByteArray();
        tooDeep.WriteByte(0x12);
        tooDeep.WriteUShort(1);
        tooDeep.WriteUTF("n");
        // The encoder refuses this depth, so the outer object is written by hand. The bytes of
        // deepest begin with their own type byte, which here serves as the type of the value under
        // "n".
        tooDeep.WriteBytes(deepest.ToBinary().AsSpan());
        tooDeep.Position = 0;
        Assert.Contains("nesting", Assert.Throws<SFSDataException>(() => SFSObject.NewFromBinaryData(tooDeep)).Message);
    }
}
