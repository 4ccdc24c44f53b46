/*
 * Checks the byte buffer's format and its cursor. Reads and writes share one Position, which moves
 * on by the size of each value, so a buffer just written must be set back to 0 before it is read.
 */
using Net.Entities.Data;
using Net.Util;

namespace Net.Tests;

public class ByteArrayTests
{
    [Fact]
    public void Writes_big_endian_and_reads_back_from_the_start()
    {
        var bytes = new ByteArray();
        bytes.WriteShort(-37);
        bytes.WriteUShort(65535);
        bytes.WriteInt(50002);
        bytes.WriteBool(true);
        bytes.WriteByte(7);
        bytes.WriteLong(-2);
        bytes.WriteFloat(1.5f);
        bytes.WriteDouble(-0.25);
        bytes.WriteUTF("é");

        // By value: -37 is ffdb, 65535 is ffff, 50002 is 0000c352 and true is 01. The text is its
        // UTF-8 bytes c3a9 after a two-byte length of 2.
        Assert.Equal("ffdbffff0000c35201" + "07" + "fffffffffffffffe" + "3fc00000" + "bfd0000000000000" + "0002c3a9", Hex.Of(bytes.Bytes));
        Assert.Equal(bytes.Length, bytes.Position);
        Assert.Equal(0, bytes.BytesAvailable);

        bytes.Position = 0;
        Assert.Equal(-37, bytes.ReadShort());
        Assert.Equal(65535, bytes.ReadUShort());
        Assert.Equal(50002, bytes.ReadInt());
        Assert.True(bytes.ReadBool());
        Assert.Equal(7, bytes.ReadByte());
        Assert.Equal(-2, bytes.ReadLong());
        Assert.Equal(1.5f, bytes.ReadFloat());
        Assert.Equal(-0.25, bytes.ReadDouble());
        Assert.Equal("é", bytes.ReadUTF());
    }

    [Fact]
    public void Reading_past_the_end_throws_the_data_exception_and_leaves_the_cursor()
    {
        var bytes = new ByteArray([1, 2, 3]);
        Assert.Equal(0x0102, bytes.ReadShort());
        // One byte is left where two are needed. The cursor stays at 2, so that last byte can
        // still be read.
        Assert.Throws<SFSDataException>(() => bytes.ReadShort());
        Assert.Equal(2, bytes.Position);
        Assert.Equal(3, bytes.ReadByte());
        Assert.Throws<SFSDataException>(() => bytes.ReadBool());
        // Position may not go beyond the length, here 3.
        Assert.Throws<SFSDataException>(() => bytes.Position = 4);
    }

    [Fact]
    public void Writing_inside_overwrites_and_past_the_end_extends()
    {
        var bytes = new ByteArray([0, 0, 0, 0]);
        bytes.Position = 2;
        // The four bytes cover offsets 2 to 5: two replace zeros and two lengthen the buffer to 6.
        bytes.WriteInt(-1);
        Assert.Equal("0000ffffffff", Hex.Of(bytes.Bytes));
    }
}
