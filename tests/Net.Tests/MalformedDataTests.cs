/*
 * Feeds damaged binary data to SFSObject.NewFromBinaryData and requires an SFSDataException for
 * it. One test walks through short hex strings, the other builds a chain of objects nested too
 * deep. The bytes are the bare object encoding, with no frame header in front.
 */
using Net.Entities.Data;
using Net.Util;

namespace Net.Tests;

public class MalformedDataTests
{
    /// <summary>
    /// The second argument names the damage and is printed if the exception has no message. In
    /// 1200010001610102, 12 opens an object, 0001 counts one entry, 0001 61 is the key "a", 01 the
    /// BOOL type and 02 its bad value.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("11", "an array where an object is wanted")]
    [InlineData("1200", "count cut short")]
    [InlineData("120001", "entries announced, none there")]
    [InlineData("1200010001610102", "BOOL byte of 2")]
    [InlineData("1200010001611500", "unknown type id 21")]
    [InlineData("1200010001611300", "CLASS id")]
    [InlineData("12000100016108ffff41", "string of 65,535 bytes, one there")]
    [InlineData("120001000161080005414243", "string length past the end")]
    [InlineData("1200010001610a7fffffff00", "byte array length past the end")]
    [InlineData("1200010001611400000010", "text length past the end")]
    [InlineData("1200010001610c7fff00000001", "int array count past the end")]
    [InlineData("12000100016109000102", "BOOL in a BOOL array of 2")]
    [InlineData("1200000000", "bytes after the object")]
    [InlineData("12ffff", "65,535 entries announced, none there")]
    [InlineData("12000101006104000000010000", "key length past the end")]
    [InlineData("1200010001e90400000001", "key not UTF-8")]
    public void Malformed_data_throws_the_data_exception(string hex, string what)
    {
        var e = Assert.Throws<SFSDataException>(() => SFSObject.NewFromBinaryData(new ByteArray(Hex.Bytes(hex))));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }

    [Fact]
    public void A_nesting_bomb_is_refused_at_the_depth_cap()
    {
        // Objects each holding one object under "a", deeper than the cap.
        var bytes = new ByteArray();
        // Each round stops after a key, so the next round's 0x12 becomes that key's value. The
        // empty object written after the loop ends the chain, 41 objects in all.
        for (var i = 0; i < 40; i++)
        {
            bytes.WriteByte(0x12);
            bytes.WriteShort(1);
            bytes.WriteUTF("a");
        }
        bytes.WriteByte(0x12);
        bytes.WriteShort(0);
        bytes.Position = 0;
        Assert.Contains("nesting", Assert.Throws<SFSDataException>(() => SFSObject.NewFromBinaryData(bytes)).Message);
    }
}
