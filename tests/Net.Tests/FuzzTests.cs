/*
 * Feeds damaged input to a packet decoder and checks what it throws and how much it allocates. One
 * generator with a fixed seed drives the frames, the mutations and the noise, so a failing round
 * comes up again as long as the order of random calls is kept. Allocation is counted for the
 * current thread, around the Feed call alone.
 */
using Net.Core;
using Net.Entities.Data;
using Net.Util;

namespace Net.Tests;

// Random and mutated frames: only the two protocol exceptions may come out, allocation stays proportional to
// the bytes fed, and a fresh decoder still reads valid frames afterwards.
public class FuzzTests
{
    private const int MaxMessageSize = 64 * 1024;

    private static byte[] ValidFrame(Random random)
    {
        var p = SFSObject.NewInstance();
        p.PutUtfString("c", "s");
        p.PutInt("i", random.Next());
        var x = new ByteArray();
        for (var k = 0; k < 6; k++) x.WriteShort((short)random.Next());
        p.PutByteArray("x", x);
        var nested = SFSArray.NewInstance();
        nested.AddDoubleArray([random.NextDouble()]);
        nested.AddBoolArray([true, false]);
        nested.AddUtfStringArray(["a", "bc"]);
        p.PutSFSArray("l", nested);
        // The second argument is 16 for about half the frames and 1024 for the others, so
        // mutations hit frames encoded under both settings.
        return PacketEncoder.Encode(new Message(1, 13, p), random.Next(2) == 0 ? 16 : 1024);
    }

    private static byte[] Mutate(byte[] frame, Random random)
    {
        var copy = (byte[])frame.Clone();
        var changes = random.Next(1, 4);
        for (var k = 0; k < changes; k++)
        {
            switch (random.Next(3))
            {
                case 0: copy[random.Next(copy.Length)] = (byte)random.Next(256); break;
                case 1: copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8)); break;
                // Keeps 1 to Length - 1 bytes, and a single byte stays as it is, so the copy is
                // never empty and later picks of an index stay valid.
                default: Array.Resize(ref copy, random.Next(1, copy.Length)); break;
            }
        }
        return copy;
    }

    private static byte[] Noise(Random random)
    {
        var bytes = new byte[random.Next(1, 200)];
        random.NextBytes(bytes);
        if (random.Next(2) == 0) bytes[0] |= PacketFlags.Binary;
        return bytes;
    }

    [Fact]
    public void Random_and_mutated_frames_never_escape_or_balloon()
    {
        var random = new Random(20261226);
        for (var round = 0; round < 20_000; round++)
        {
            // Rounds 0, 3, 6 and so on feed pure noise, the others a damaged valid frame.
            var input = round % 3 == 0 ? Noise(random) : Mutate(ValidFrame(random), random);
            var decoder = new PacketDecoder(MaxMessageSize);
            var before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                // A normal return passes as well, since a mutation can leave the frame valid or
                // merely cut short.
                decoder.Feed(input, _ => { });
            }
            catch (Exception e) when (e is PacketException or SFSDataException)
            {
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // A payload buffer of at most the input's declared size, the inflater's fixed scratch, and the tree.
            Assert.True(allocated < 64 * input.Length + 200_000, $"round {round}: {allocated} bytes for {input.Length} fed");

            var fresh = new List<Message>();
            new PacketDecoder(MaxMessageSize).Feed(ValidFrame(random), fresh.Add);
            Assert.Single(fresh);
        }
    }

    [Fact]
    public void A_length_over_the_maximum_is_refused_before_anything_is_allocated_for_it()
    {
        var decoder = new PacketDecoder(MaxMessageSize);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The four length bytes 7fffffff declare 2147483647 bytes against a maximum of 65536. The
        // 10,000 allowed below leave room for the exception but not for a payload buffer.
        Assert.Throws<PacketException>(() => decoder.Feed(Hex.Bytes("887fffffff"), _ => { }));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 10_000);
    }
}
