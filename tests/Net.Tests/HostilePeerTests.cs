/*
 * Plays a bad peer on either side and checks that the damage stays within that one connection.
 * Against the client, a FakeServer completes the handshake, sends the attack and ends its stream.
 * Against the server, a raw socket sends the bytes, and an ordinary client must still be served
 * afterwards.
 */
using System.Net;
using System.Net.Sockets;
using LocalServer.Core;
using Net.Core;
using Net.Entities.Data;
using Net.Requests;

namespace Net.Tests;

// Bad bytes from either side end that one connection with a reason and one log line; nothing throws.
public class HostilePeerTests
{
    /// <summary>
    /// Each six-byte step is an object with one entry under the key "p", whose value is the next
    /// step; an empty object ends the chain. That makes 100 * 6 + 3 = 603 payload bytes, which fit
    /// the two-byte length.
    /// </summary>
    private static byte[] DepthBomb()
    {
        var payload = new List<byte>();
        for (var i = 0; i < 100; i++) payload.AddRange([0x12, 0, 1, 0, 1, (byte)'p']);
        payload.AddRange([0x12, 0, 0]);
        return [0x80, (byte)(payload.Count >> 8), (byte)payload.Count, .. payload];
    }

    /// <summary>
    /// The text in each pair is asserted, not just a label: it must appear in the client's log
    /// line.
    /// </summary>
    public static TheoryData<string, byte[]> Attacks() => new()
    {
        { "frame length 2147483647", Hex.Bytes("887fffffff") },
        { "frame length 4294967295", Hex.Bytes("88ffffffff") },
        { "frame length 10485761", Hex.Bytes("8800a00001") },
        { "frame length 0", Hex.Bytes("800000") },
        { "unknown type id", Hex.Bytes("80000712000100016115") },
        { "BOOL byte 2", Hex.Bytes("8000081200010001630102") },
        { "bytes wanted", Hex.Bytes("8000091200010001630800ff") },
        { "invalid zlib", Hex.Bytes("a00004deadbeef") },
        { "inflates past", Payloads.ZlibBomb(ConfigData.DefaultMaxMessageSize + 1) },
        { "nesting", DepthBomb() },
        { "inside a frame", Hex.Bytes("8000401200") },
    };

    // The server announces the largest "ms" there is: the client's own bounds still hold.
    [Theory]
    [MemberData(nameof(Attacks))]
    public void A_hostile_server_ends_the_connection_with_one_log_line(string fault, byte[] attack)
    {
        using var server = new FakeServer(maxMessageSize: int.MaxValue);
        var client = new TestClient();

        client.Connect(server.Port);
        server.Send(attack);
        // Needed for the "inside a frame" case: it declares 64 payload bytes and sends 2, so only
        // the end of the stream shows that the rest will not come.
        server.EndSending();
        var lost = client.Until(fault, SFSEvent.CONNECTION_LOST);

        Assert.Equal(ClientDisconnectionReason.UNKNOWN, lost.Params["reason"]);
        Assert.False(client.Sfs.IsConnected);
        Assert.Single(client.Log);
        Assert.StartsWith("connection ended", client.Log[0]);
        Assert.Contains(fault, client.Log[0]);
    }

    [Fact]
    public void What_the_reader_thread_cannot_allocate_ends_the_connection_and_not_the_process()
    {
        // The maximum is raised on both sides, so that the declared length passes the bound and
        // the allocation itself is what fails.
        using var server = new FakeServer(maxMessageSize: int.MaxValue);
        var client = new TestClient();
        // A client that lifted its own bound: the 2 GB payload cannot be allocated.
        client.Connect(server.Port, maxMessageSize: int.MaxValue);

        server.Send(Hex.Bytes("887fffffff"));
        Assert.Equal(ClientDisconnectionReason.UNKNOWN, client.Until("lost", SFSEvent.CONNECTION_LOST).Params["reason"]);
        Assert.Contains("OutOfMemoryException", Assert.Single(client.Log));
    }

    [Theory]
    [InlineData("garbage", "0102030405")]
    [InlineData("length over the server's maximum", "887fffffff")]
    [InlineData("request before the handshake", "800014120003000163020000016103001d000170120000")]
    public void A_hostile_client_is_dropped_and_the_server_serves_on(string what, string hex)
    {
        using var server = new GameServer();
        var port = server.Start();
        using (var raw = new TcpClient())
        {
            raw.Connect(IPAddress.Loopback, port);
            raw.GetStream().Write(Hex.Bytes(hex));
            // Waiting while the raw socket is still open makes the drop the server's own act and
            // not an answer to a hang-up.
            server.Until(what, () => server.Log.Any(l => l.Contains("dropped")));
        }

        var client = new TestClient();
        client.ConnectAndLogin(port, "honest");
        client.Sfs.Send(new ExtensionRequest("hello"));
        server.Until("request after the attack", () => server.ReceivedCount("hello") == 1);
    }
}
