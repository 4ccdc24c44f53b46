using System.Net;
using System.Net.Sockets;

namespace LocalServer.Core;

/// <summary>A port that another program already listens on; its message is the one line to show.</summary>
public sealed class PortInUseException(string message) : Exception(message)
{
    /// <summary>Listens on 127.0.0.1:<paramref name="port"/> (0: a free port) for <paramref name="what"/>.</summary>
    public static TcpListener Listen(int port, string what)
    {
        var listener = new TcpListener(IPAddress.Loopback, port);
        try
        {
            listener.Start();
            return listener;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            listener.Stop();
            throw new PortInUseException($"cannot listen on 127.0.0.1:{port} for the {what}: the port is in use");
        }
    }
}
