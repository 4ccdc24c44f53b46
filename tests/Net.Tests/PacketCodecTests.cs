/*
 * Checks PacketEncoder and PacketDecoder against each other and against fixed hex frames. Messages
 * are built by small helpers, encoded with a compression threshold the test picks, and run through
 * a new decoder that accepts up to 1,000,000 bytes. The tests look at the raw header too: one flag
 * byte, then a length of two bytes, or four when the BigSized flag is set. The last ones feed
 * split, padded and broken frames.
 */
using Net.Core;
using Net.Entities.Data;
using Net.Util;

namespace Net.Tests;

public class PacketCodecTests
{
    /// <summary>
    /// Flag byte 80, then length 0043, which is 67 bytes of payload. Inside, c352 is the 50002 and
    /// 01e9 the 489 that ExtensionMessage puts in.
    /// </summary>
    private const string ExtensionFrame = "800043120003000163020100016103000d00017012000300016308000332323200017204ffffffff000170120003000131040000c35200013204000001e90001370400000003";
    private const string HandshakeFrame = "80003212000300016302000001610300000001701200020003617069080005312e382e360002636c08000a4a617661536372697074";
    private const string PingPongFrame = "800014120003000163020000016103001d000170120000";

    /// <summary>
    /// The keys go in with the same order they have in ExtensionFrame, since the encoded result is
    /// compared with it byte for byte.
    /// </summary>
    private static Message ExtensionMessage()
    {
        var args = SFSObject.NewInstance();
        args.PutInt("1", 50002);
        args.PutInt("2", 489);
        args.PutInt("7", 3);
        var p = SFSObject.NewInstance();
        p.PutUtfString("c", "222");
        p.PutInt("r", -1);
        p.PutSFSObject("p", args);
        return new Message(Message.ExtensionController, SystemAction.Extension, p);
    }

    private static Message HandshakeMessage()
    {
        var p = SFSObject.NewInstance();
        p.PutUtfString("api", "1.8.6");
        p.PutUtfString("cl", "JavaScript");
        return new Message(Message.SystemController, SystemAction.Handshake, p);
    }

    private static Message PingMessage() => new(Message.SystemController, SystemAction.PingPong, SFSObject.NewInstance());

    public static TheoryData<string, string> Vectors => new()
    {
        { "extension", ExtensionFrame },
        { "handshake", HandshakeFrame },
        { "ping", PingPongFrame },
    };

    private static Message Build(string name) => name switch
    {
        "extension" => ExtensionMessage(),
        "handshake" => HandshakeMessage(),
        _ => PingMessage(),
    };

    /// <summary>
    /// One decoder takes all the pieces in turn, so a frame cut between two pieces is completed by
    /// the later one. Feed hands each finished message to the list.
    /// </summary>
    private static List<Message> Decode(params byte[][] pieces)
    {
        var decoder = new PacketDecoder(1_000_000);
        var output = new List<Message>();
        foreach (var piece in pieces) decoder.Feed(piece, output.Add);
        return output;
    }

    private static void AssertSame(Message expected, Message actual)
    {
        Assert.Equal(expected.Controller, actual.Controller);
        Assert.Equal(expected.Action, actual.Action);
        DataAssert.Equal(expected.Params, actual.Params);
    }

    /// <summary>
    /// Both directions are checked apart from each other, so an encoder and decoder that share the
    /// same mistake still fail against the fixed hex.
    /// </summary>
    [Theory]
    [MemberData(nameof(Vectors))]
    public void Published_frames_encode_and_decode_exactly(string name, string hex)
    {
        Assert.Equal(hex, Hex.Of(PacketEncoder.Encode(Build(name), 1024)));
        AssertSame(Build(name), Assert.Single(Decode(Hex.Bytes(hex))));
    }

    [Fact]
    public void Payloads_above_the_threshold_travel_compressed()
    {
        var p = SFSObject.NewInstance();
        p.PutUtfString("text", new string('a', 5000));
        var message = new Message(1, 13, p);

        // The 5,000 letters exceed 1,024 and shrink well. The zlib data starts at offset 3, after
        // the flag byte and the two length bytes, and 789c is its header. With a threshold of
        // 10,000 the same message stays plain.
        var frame = PacketEncoder.Encode(message, 1024);
        Assert.Equal(PacketFlags.Binary | PacketFlags.Compressed, frame[0]);
        Assert.Equal("789c", Hex.Of(frame.AsSpan(3, 2)));
        Assert.True(frame.Length < 5000);
        AssertSame(message, Assert.Single(Decode(frame)));
        Assert.Equal(PacketFlags.Binary, PacketEncoder.Encode(message, 10_000)[0]);
    }

    /// <summary>
    /// Being over the threshold is not enough: random bytes gain nothing from zlib, so the flag
    /// stays off and the frame is the plain payload plus its 3 header bytes.
    /// </summary>
    [Fact]
    public void A_payload_that_does_not_shrink_travels_plain()
    {
        var message = new Message(1, 13, Payloads.Noise(3000));

        var frame = PacketEncoder.Encode(message, 1024);
        Assert.Equal(PacketFlags.Binary, frame[0]);
        Assert.Equal(message.ToSFSObject().ToBinary().Length, frame.Length - 3);
        AssertSame(message, Assert.Single(Decode(frame)));
    }

    [Fact]
    public void Payloads_over_65535_bytes_carry_a_32_bit_length()
    {
        var message = new Message(1, 13, Payloads.Noise(70_000));

        // Noise does not shrink, so it travels plain.
        var frame = PacketEncoder.Encode(message, 1024);
        Assert.Equal(PacketFlags.Binary | PacketFlags.BigSized, frame[0]);
        // The header is 5 bytes here, one flag and a four-byte length, because 70,000 does not fit
        // the 65,535 that two bytes can hold.
        Assert.Equal(frame.Length - 5, new ByteArray(frame[1..5]).ReadInt());
        AssertSame(message, Assert.Single(Decode(frame)));
    }

    /// <summary>
    /// The small results are compared only after the 990,000-byte frame has been made, so a buffer
    /// carried over from one call to the next would show up as changed or extra bytes. The
    /// int.MaxValue threshold keeps the zeros uncompressed, and the size stays below the decoder's
    /// maximum.
    /// </summary>
    [Fact]
    public void Frames_and_binaries_made_one_after_another_keep_their_own_bytes_after_a_large_one()
    {
        var big = SFSObject.NewInstance();
        big.PutByteArray("noise", new ByteArray(new byte[990_000]));
        var small = SFSObject.NewInstance();
        small.PutUtfString("c", "m");

        var first = small.ToBinary();
        var bigFrame = PacketEncoder.Encode(new Message(1, 13, big), int.MaxValue);
        var frame = PacketEncoder.Encode(new Message(1, 13, small), int.MaxValue);
        var second = small.ToBinary();

        Assert.Equal(first.Bytes, second.Bytes);
        AssertSame(new Message(1, 13, big), Assert.Single(Decode(bigFrame)));
        Assert.Equal(frame.Length - 3, new ByteArray(frame[1..3]).ReadUShort());
        AssertSame(new Message(1, 13, small), Assert.Single(Decode(frame)));
    }

    [Fact]
    public void A_frame_split_at_every_offset_decodes_once()
    {
        var small = Hex.Bytes(ExtensionFrame);
        var big = PacketEncoder.Encode(ExtensionMessage(), 10);
        byte[] stream = [.. small, .. big, .. Hex.Bytes(PingPongFrame)];
        // The first and last cut leave one piece empty, so feeding no bytes must do no harm. The
        // other cuts fall inside headers and payloads as well as between frames.
        for (var cut = 0; cut <= stream.Length; cut++)
        {
            var messages = Decode(stream[..cut], stream[cut..]);
            Assert.Equal(3, messages.Count);
            AssertSame(ExtensionMessage(), messages[1]);
        }
        Assert.Equal(3, Decode(stream.Select(b => new[] { b }).ToArray()).Count);
    }

    /// <summary>
    /// The ping frame is 3 header bytes and 20 of payload. Its full length, 23, is therefore also
    /// the right length for that payload plus the three extra bytes. The extension frame behind it
    /// proves that the decoder skips exactly to the next header.
    /// </summary>
    [Fact]
    public void Bytes_after_the_payload_object_are_logged_and_skipped()
    {
        var log = new List<string>();
        var decoder = new PacketDecoder(1_000_000, log.Add);
        var seen = new List<Message>();
        var ping = Hex.Bytes(PingPongFrame);
        // The ping's payload followed by three more bytes, all counted by the length.
        byte[] padded = [PacketFlags.Binary, 0, (byte)ping.Length, .. ping[3..], 0xde, 0xad, 0xbe];

        decoder.Feed([.. padded, .. Hex.Bytes(ExtensionFrame)], seen.Add);

        Assert.Equal(2, seen.Count);
        AssertSame(PingMessage(), seen[0]);
        AssertSame(ExtensionMessage(), seen[1]);
        Assert.Contains("3 bytes", Assert.Single(log));
    }

    public static TheoryData<string, byte[]> BadFrames()
    {
        // Most entries break one header or payload rule each. In 880010000000 the four-byte length
        // is 00100000, or 1,048,576, just over the decoder's maximum; the zlib bomb is short on
        // the wire but inflates to twice that maximum.
        return new()
        {
            { "length 0", Hex.Bytes("800000") },
            { "length over the maximum", Hex.Bytes("880010000000") },
            { "no binary bit", Hex.Bytes("000003120000") },
            { "encrypted", Hex.Bytes("c00003120000") },
            { "tunnelled", Hex.Bytes("900003120000") },
            { "invalid zlib", Hex.Bytes("a00004deadbeef") },
            { "inflates past the maximum", Payloads.ZlibBomb(2_000_000) },
            { "payload not an envelope", Hex.Bytes("800003120000") },
            { "payload malformed", Hex.Bytes("80000412000100") },
        };
    }

    [Theory]
    [MemberData(nameof(BadFrames))]
    public void Bad_frames_throw_a_protocol_exception(string what, byte[] frame)
    {
        // Record.Exception gives null when nothing is thrown, which fails the type check and is
        // reported as "no exception". Frame faults and payload faults may surface as different
        // types, so either is accepted.
        var e = Record.Exception(() => Decode(frame));
        Assert.True(e is PacketException or SFSDataException, $"{what}: {e?.GetType().Name ?? "no exception"}");
    }
}
