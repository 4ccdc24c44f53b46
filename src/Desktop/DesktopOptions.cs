/*
 * Turns the program's arguments into one options object. Each option is a static
 * System.CommandLine field with its own description and, where its text needs checking, its own
 * parser or validator; Build gathers them into a command that Parse and Help share. Parse ends in
 * one of three ways: an object with only help set, null with an error message, or an object filled
 * from the options.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;

namespace Desktop;

/// <summary>The program's command line, read with System.CommandLine; <see cref="Help"/> has a line per option.</summary>
public sealed record DesktopOptions
{
    /// <summary>
    /// Above 0 when it comes from Parse, since Count refuses other numbers; null when the option is
    /// absent.
    /// </summary>
    public int? frames { get; init; }
    public string? screenshot { get; init; }
    public string? scene { get; init; }
    /// <summary>The scene whose first drawn frame ends the program; null runs on.</summary>
    public string? untilScene { get; init; }
    /// <summary>
    /// Parse sets host and port together or leaves both null; LocalPlay starts its own servers
    /// unless both are there.
    /// </summary>
    public string? serverHost { get; init; }
    public int? serverPort { get; init; }
    /// <summary>The content server's base address; null for the default (see <see cref="LocalPlay"/>).</summary>
    public string? content { get; init; }
    public bool verbose { get; init; }
    /// <summary>True when the command line asked for the help and nothing else.</summary>
    public bool help { get; init; }
    /// <summary>The log file; null writes none.</summary>
    public string? logFile { get; init; }
    /// <summary>Entities of the measuring crowd in "CityHall" (2 in 5 players, the rest monsters); frame times are printed at exit.</summary>
    public int? crowd { get; init; }
    public int width { get; init; } = 1280;
    public int height { get; init; } = 720;

    static readonly Option<int?> Frames = Count("--frames", "Quit after N frames");

    static readonly Option<int?> Crowd = Count("--crowd", "Open \"CityHall\" offline with N entities moving (2 in 5 players) and print frame times at exit");

    /// <summary>
    /// Makes an option whose text must be a whole number above 0: "12" gives 12, while "0", "-3"
    /// and "ten" add an error, at which Parse stops before it reads any value.
    /// </summary>
    static Option<int?> Count(string name, string description) => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = r =>
        {
            if (int.TryParse(r.Tokens[0].Value, out var n) && n > 0) return n;
            r.AddError($"{name} needs a whole number above 0, not '{r.Tokens[0].Value}'");
            return null;
        },
    };


    static readonly Option<string?> Screenshot = new("--screenshot")
    {
        Description = "Save the last frame (with --frames) as a PNG at PATH",
        HelpName = "PATH",
    };

    static readonly Option<string?> Scene = new("--scene")
    {
        Description = "Start in the scene NAME instead of the first one",
        HelpName = "NAME",
    };

    static readonly Option<string?> UntilScene = new("--until-scene")
    {
        Description = "Quit once the first frame of the scene NAME is drawn",
        HelpName = "NAME",
    };

    /// <summary>
    /// One nullable pair rather than two values, so a host cannot arrive without its port.
    /// </summary>
    static readonly Option<(string host, int port)?> Server = new("--server")
    {
        Description = "Play against the game server at HOST:PORT instead of one started in this process",
        HelpName = "HOST:PORT",
        CustomParser = r =>
        {
            if (TrySplitHostPort(r.Tokens[0].Value, out var host, out var port)) return (host, port);
            r.AddError($"--server needs HOST:PORT with a port from 1 to 65535, not '{r.Tokens[0].Value}'");
            return null;
        },
    };

    static readonly Option<string?> Content = new("--content")
    {
        Description = "Read the content from the server at URL (default: port " + LocalServer.Content.ContentServer.DefaultPort + " of the --server host)",
        HelpName = "URL",
        Validators =
        {
            r =>
            {
                var value = r.GetValueOrDefault<string?>();
                // The scheme is tested too because "localhost:8080" counts as an absolute URI,
                // with "localhost" as its scheme.
                if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
                    r.AddError($"--content needs an http or https URL, not '{value}'");
            },
        },
    };

    static readonly Option<bool> Verbose = new("--verbose")
    {
        Description = "Print every log line on the console, debug lines included",
    };

    /// <summary>
    /// Must stay below the options: static fields are initialised in the order they are written,
    /// and Build would find the options still null if it ran before them.
    /// </summary>
    static readonly Command Command = Build();

    static Command Build()
    {
        var command = new Command("Desktop", "The game client. Without --server it plays against a game server started in this process.");
        // A plain Command has no help option of its own, as a RootCommand does, so one is added
        // here.
        foreach (var option in new Option[] { Server, Content, Scene, UntilScene, Frames, Screenshot, Verbose, Crowd, new HelpOption() }) command.Options.Add(option);
        return command;
    }

    /// <summary>Parses the arguments; on a mistake returns null and says what was wrong in one line.</summary>
    public static DesktopOptions? Parse(string[] args, out string? error)
    {
        var result = Command.Parse(args);
        error = null;
        // Looked at before the errors, so a request for help is not answered with a complaint.
        if (result.Action is HelpAction) return new DesktopOptions { help = true };
        if (result.Errors.Count > 0)
        {
            error = result.Errors[0].Message;
            return null;
        }
        var server = result.GetValue(Server);
        return new DesktopOptions
        {
            frames = result.GetValue(Frames),
            screenshot = result.GetValue(Screenshot),
            scene = result.GetValue(Scene),
            untilScene = result.GetValue(UntilScene),
            serverHost = server?.host,
            serverPort = server?.port,
            content = result.GetValue(Content),
            verbose = result.GetValue(Verbose),
            crowd = result.GetValue(Crowd),
        };
    }

    /// <summary>The usage and a line per option.</summary>
    public static string Help()
    {
        var text = new StringWriter();
        Command.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = text });
        return text.ToString();
    }

    /// <summary>
    /// Splits at the last colon, so a host may hold colons itself: "::1:7777" gives "::1" and 7777.
    /// On false the host is empty, but the port may still hold a refused number, such as 70000.
    /// </summary>
    static bool TrySplitHostPort(string value, out string host, out int port)
    {
        host = "";
        port = 0;
        var colon = value.LastIndexOf(':');
        // A colon at 0 means an empty host and -1 means no colon; both are refused before the port
        // is read.
        if (colon <= 0 || !int.TryParse(value[(colon + 1)..], out port) || port is < 1 or > 65535) return false;
        host = value[..colon];
        return true;
    }
}
