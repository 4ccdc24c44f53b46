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
    private static byte[] Frame(short action, ISFSObject p) => PacketEncoder.Encode(new Message(0, action, p), 1024);

    private static byte[] HandshakeReply(int maxMessageSize)
    {
        var p = SFSObject.NewInstance();
        p.PutUtfString("tk", "token");
        p.PutInt("ct", 1024);
        p.PutInt("ms", maxMessageSize);
        return Frame(SystemAction.Handshake, p);
    }

    private static byte[] DepthBomb()
    {
        var payload = new List<byte>();
        for (var i = 0; i < 100; i++) payload.AddRange([0x12, 0, 1, 0, 1, (byte)'p']);
        payload.AddRange([0x12, 0, 0]);
        return [0x80, (byte)(payload.Count >> 8), (byte)payload.Count, .. payload];
    }

    public static TheoryData<string, byte[]> Attacks()
    {
        var noId = SFSObject.NewInstance();
        noId.PutUtfString("un", "x");
        var big = SFSObject.NewInstance();
        big.PutUtfString("s", new string('a', 1200));
        return new()
        {
            { "frame length", Hex.Bytes("887fffffff") },
            { "frame length", PacketEncoder.Encode(new Message(1, 13, big), 100_000) },
            { "frame length", Hex.Bytes("800000") },
            { "unknown type id", Hex.Bytes("80000712000100016115") },
            { "BOOL byte 2", Hex.Bytes("8000081200010001630102") },
            { "bytes wanted", Hex.Bytes("8000091200010001630800ff") },
            { "invalid zlib", Hex.Bytes("a00004deadbeef") },
            { "nesting", DepthBomb() },
            { "\"id\" is missing", Frame(SystemAction.Login, noId) },
            { "inside a frame", Hex.Bytes("8000401200") },
        };
    }

    [Theory]
    [MemberData(nameof(Attacks))]
    public async Task A_hostile_server_ends_the_connection_with_one_log_line(string fault, byte[] attack)
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var fake = Task.Run(() =>
        {
            using var socket = listener.AcceptSocket();
            socket.Receive(new byte[1024]);
            socket.Send(HandshakeReply(1000));
            socket.Send(attack);
            socket.Shutdown(SocketShutdown.Send);
            // Open until the client hangs up, so a close cannot throw away bytes it has not read yet.
            socket.ReceiveTimeout = 10_000;
            try { while (socket.Receive(new byte[1024]) > 0) { } }
            catch (SocketException) { }
        });
        var client = new TestClient();

        client.Connect(((IPEndPoint)listener.LocalEndpoint).Port);
        var lost = client.Until(fault, SFSEvent.CONNECTION_LOST);

        Assert.Equal(ClientDisconnectionReason.UNKNOWN, lost.Params["reason"]);
        Assert.False(client.Sfs.IsConnected);
        Assert.Single(client.Log);
        Assert.StartsWith("connection ended", client.Log[0]);
        Assert.Contains(fault, client.Log[0]);
        await fake;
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
            server.Until(what, () => server.Log.Any(l => l.Contains("dropped")));
        }

        var client = new TestClient();
        client.ConnectAndLogin(port, "honest");
        client.Sfs.Send(new ExtensionRequest("hello"));
        server.Until("request after the attack", () => server.ReceivedCount("hello") == 1);
    }
}
