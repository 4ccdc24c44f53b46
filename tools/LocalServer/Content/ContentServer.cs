using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using LocalServer.Core;

namespace LocalServer.Content;

/// <summary>
/// The game's content over HTTP on 127.0.0.1: "/Versions.txt" (the version list), "/bundles/versions.json" and
/// "/bundles/{name}" for each folder under content/bundles. Each folder is zipped once at construction, entries in
/// name order with a fixed time stamp, so the same files always give the same bytes and SHA-256. GET only, one
/// request per connection. Tests change what it serves with <see cref="SetVersionList"/>, <see cref="SetStatus"/>
/// and <see cref="TamperBundle"/>. Public methods may be called from any thread.
/// </summary>
public sealed class ContentServer : IDisposable
{
    public const int DefaultPort = 9980;
    public const string VersionListPath = "/Versions.txt";
    public const string BundleVersionsPath = "/bundles/versions.json";
    private const string BundlePrefix = "/bundles/";
    private const int MaxRequestBytes = 8 * 1024;
    private static readonly TimeSpan ConnectionTimeout = TimeSpan.FromSeconds(30);
    private static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly object gate = new();
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> statuses = new(StringComparer.Ordinal);
    private readonly List<string> requests = [];
    private TcpListener? listener;

    /// <summary>Reads Versions.txt and bundles/ under <paramref name="contentRoot"/> (default: content/ beside the program).</summary>
    public ContentServer(string? contentRoot = null)
    {
        var root = contentRoot ?? Path.Combine(AppContext.BaseDirectory, "content");
        files[VersionListPath] = File.ReadAllBytes(Path.Combine(root, "Versions.txt"));
        var versions = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var folder in Directory.GetDirectories(Path.Combine(root, "bundles")).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(folder);
            var bytes = Zip(folder);
            files[BundlePrefix + name] = bytes;
            versions[name] = new { version = 1, sha256 = Convert.ToHexStringLower(SHA256.HashData(bytes)), size = bytes.Length };
        }
        files[BundleVersionsPath] = JsonSerializer.SerializeToUtf8Bytes(versions);
    }

    /// <summary>Receives a line per request served (from the serving threads).</summary>
    public Action<string>? Logger { get; set; }

    public int Port { get; private set; }

    public string BaseAddress => $"http://127.0.0.1:{Port}";

    /// <summary>Every path requested so far, oldest first.</summary>
    public IReadOnlyList<string> Requests
    {
        get { lock (gate) return requests.ToList(); }
    }

    /// <summary>Listens on 127.0.0.1; port 0 picks a free one. Returns the port. A port in use throws <see cref="PortInUseException"/>.</summary>
    public int Start(int port = 0)
    {
        if (listener is not null) throw new InvalidOperationException("the content server is already started");
        listener = PortInUseException.Listen(port, "content server");
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        new Thread(AcceptLoop) { IsBackground = true, Name = "content server accept" }.Start();
        Logger?.Invoke($"content on {BaseAddress}");
        return Port;
    }

    public void Stop() => listener?.Stop();

    public void Dispose() => Stop();

    /// <summary>Serves <paramref name="text"/> as the version list from now on.</summary>
    public void SetVersionList(string text) => SetFile(VersionListPath, Encoding.UTF8.GetBytes(text));

    /// <summary>Makes <paramref name="path"/> answer with an error status (404, 500 …); 0 serves it normally again.</summary>
    public void SetStatus(string path, int status)
    {
        lock (gate)
        {
            if (status == 0) statuses.Remove(path);
            else statuses[path] = status;
        }
    }

    /// <summary>Changes one byte of the named bundle; its entry in the versions file stays as it was.</summary>
    public void TamperBundle(string name)
    {
        lock (gate)
        {
            var bytes = files[BundlePrefix + name].ToArray();
            bytes[^1] ^= 0xFF;
            files[BundlePrefix + name] = bytes;
        }
    }

    private void SetFile(string path, byte[] bytes)
    {
        lock (gate) files[path] = bytes;
    }

    private static byte[] Zip(string folder)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            var paths = Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/'))
                .Order(StringComparer.Ordinal);
            foreach (var relative in paths)
            {
                var entry = zip.CreateEntry(relative, CompressionLevel.Optimal);
                entry.LastWriteTime = EntryTime;
                using var stream = entry.Open();
                stream.Write(File.ReadAllBytes(Path.Combine(folder, relative)));
            }
        }
        return memory.ToArray();
    }

    private void AcceptLoop()
    {
        while (true)
        {
            TcpClient client;
            try
            {
                client = listener!.AcceptTcpClient();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            // A connection that sends or reads too slowly is closed, so none is held for ever.
            using var limit = new CancellationTokenSource(ConnectionTimeout);
            var cancel = limit.Token;
            var head = await ReadHead(stream, cancel);
            var parts = head?.Split(' ');
            if (parts is not { Length: 3 } || !parts[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
            {
                await Respond(stream, 400, "text/plain", "400 Bad Request"u8.ToArray(), cancel);
                return;
            }
            if (parts[0] != "GET")
            {
                await Respond(stream, 405, "text/plain", "405 Method Not Allowed"u8.ToArray(), cancel);
                return;
            }
            var path = Uri.UnescapeDataString(parts[1].Split('?')[0]);
            var (status, body) = Lookup(path);
            Logger?.Invoke($"content GET {path} {status}");
            await Respond(stream, status, path.EndsWith(".txt") || status != 200 ? "text/plain" : "application/octet-stream", body, cancel);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
            Logger?.Invoke($"content connection dropped: {e.Message}");
        }
    }

    private (int status, byte[] body) Lookup(string path)
    {
        lock (gate)
        {
            requests.Add(path);
            if (statuses.TryGetValue(path, out var forced)) return (forced, Encoding.UTF8.GetBytes($"{forced} {Reason(forced)}"));
            return files.TryGetValue(path, out var bytes) ? (200, bytes) : (404, "404 Not Found"u8.ToArray());
        }
    }

    /// <summary>The request line, after reading the whole head; null when the head is cut off or too long.</summary>
    private static async Task<string?> ReadHead(NetworkStream stream, CancellationToken cancel)
    {
        var head = new List<byte>();
        var buffer = new byte[1024];
        while (head.Count < MaxRequestBytes)
        {
            var read = await stream.ReadAsync(buffer, cancel);
            if (read == 0) return null;
            head.AddRange(buffer.AsSpan(0, read));
            var text = Encoding.ASCII.GetString(head.ToArray());
            if (text.Contains("\r\n\r\n", StringComparison.Ordinal)) return text[..text.IndexOf("\r\n", StringComparison.Ordinal)];
        }
        return null;
    }

    private static async Task Respond(NetworkStream stream, int status, string type, byte[] body, CancellationToken cancel)
    {
        var head = $"HTTP/1.1 {status} {Reason(status)}\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), cancel);
        await stream.WriteAsync(body, cancel);
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        400 => "Bad Request",
        404 => "Not Found",
        405 => "Method Not Allowed",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Error",
    };
}
