using System.Globalization;
using System.Text;
using Engine;

namespace Desktop;

/// <summary>
/// Where the engine log goes on a desktop: every line to the log file, which is moved aside to
/// <c>client.log.1</c> when it would pass <see cref="maxBytes"/>; lines from <see cref="consoleLevel"/> up to the
/// console, warnings and errors on its error stream. A file that cannot be written leaves the console alone. Text from
/// outside (a server's message) cannot fake a line: its line breaks continue the line, indented, and other control
/// characters (a terminal's escapes) are shown as U+FFFD.
/// </summary>
public sealed class LogOutput : IDisposable
{
    public const string FileName = "client.log";
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    readonly string? path;
    readonly TextWriter output;
    readonly TextWriter errors;
    readonly long maxBytes;
    StreamWriter? file;

    public LogLevel consoleLevel { get; }

    public LogOutput(string? path, LogLevel consoleLevel, TextWriter output, TextWriter errors, long maxBytes = DefaultMaxBytes)
    {
        this.path = path;
        this.consoleLevel = consoleLevel;
        this.output = output;
        this.errors = errors;
        this.maxBytes = maxBytes;
        if (path is not null) Open();
    }

    /// <summary>The log file in the user's state folder: <c>$XDG_STATE_HOME</c>, else <c>~/.local/state</c>.</summary>
    public static string DefaultPath()
    {
        var state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (string.IsNullOrEmpty(state) || !Path.IsPathRooted(state))
            state = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        return Path.Combine(state, "game-client", FileName);
    }

    public void Write(LogEntry e)
    {
        var message = Printable(e.message);
        if (e.level >= consoleLevel) (e.level >= LogLevel.Warning ? errors : output).WriteLine($"[{e.level}] {message}");
        if (file is null) return;
        var line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {e.level,-7} {e.frame,7} {message}");
        try
        {
            if (file.BaseStream.Length + line.Length + 1 > maxBytes && file.BaseStream.Length > 0) Rotate();
            file?.WriteLine(line);
            file?.Flush();
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException) { Fail(x); }
    }

    static string Printable(string message)
    {
        if (!message.Any(char.IsControl)) return message;
        var text = new StringBuilder(message.Length + 8);
        foreach (var c in message.ReplaceLineEndings("\n"))
        {
            if (c == '\n') text.Append("\n    ");
            else text.Append(char.IsControl(c) && c != '\t' ? '\uFFFD' : c);
        }
        return text.ToString();
    }

    void Open()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path!))!);
            file = new StreamWriter(new FileStream(path!, FileMode.Append, FileAccess.Write, FileShare.Read));
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException) { Fail(x); }
    }

    void Rotate()
    {
        file!.Dispose();
        file = null;
        File.Move(path!, path + ".1", overwrite: true);
        Open();
    }

    void Fail(Exception x)
    {
        file?.Dispose();
        file = null;
        errors.WriteLine($"[Warning] the log file {path} cannot be written: {x.Message}");
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
