namespace Desktop;

/// <summary>The command line: <c>--frames N --screenshot PATH --scene NAME --server HOST:PORT --crowd N</c>.</summary>
public sealed record DesktopOptions
{
    public int? frames { get; init; }
    public string? screenshot { get; init; }
    public string? scene { get; init; }
    public string? serverHost { get; init; }
    public int? serverPort { get; init; }
    /// <summary>Entities of the measuring crowd in "CityHall" (2 in 5 players, the rest monsters); frame times are printed at exit.</summary>
    public int? crowd { get; init; }
    public int width { get; init; } = 1280;
    public int height { get; init; } = 720;

    public const string Usage = "usage: Desktop [--frames N] [--screenshot PATH] [--scene NAME] [--server HOST:PORT] [--crowd N]";

    /// <summary>Parses the arguments; on a mistake returns null and says why.</summary>
    public static DesktopOptions? Parse(string[] args, out string? error)
    {
        error = null;
        var o = new DesktopOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var flag = args[i];
            if (i + 1 >= args.Length) { error = $"{flag} needs a value"; return null; }
            var value = args[++i];
            switch (flag)
            {
                case "--frames" when int.TryParse(value, out var n) && n > 0:
                    o = o with { frames = n };
                    break;
                case "--screenshot":
                    o = o with { screenshot = value };
                    break;
                case "--scene":
                    o = o with { scene = value };
                    break;
                case "--crowd" when int.TryParse(value, out var n) && n > 0:
                    o = o with { crowd = n };
                    break;
                case "--server" when TrySplitHostPort(value, out var host, out var port):
                    o = o with { serverHost = host, serverPort = port };
                    break;
                default:
                    error = $"bad argument: {flag} {value}";
                    return null;
            }
        }
        return o;
    }

    static bool TrySplitHostPort(string value, out string host, out int port)
    {
        host = "";
        port = 0;
        var colon = value.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(value[(colon + 1)..], out port) || port is < 1 or > 65535) return false;
        host = value[..colon];
        return true;
    }
}
