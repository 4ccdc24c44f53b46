using System.Text.Json;

namespace LocalServer;

/// <summary>
/// Everything the server keeps of its accounts, as one JSON file. Each save replaces the whole file at once, so a
/// crash leaves the old or the new content. A file that cannot be read is set aside (".bad") and the book starts empty.
/// </summary>
public sealed class AccountBook
{
    static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    public int NextAccountId { get; set; } = 1;
    public int NextCharId { get; set; } = 1;
    public int GuestCount { get; set; }
    public List<StoredAccount> Accounts { get; set; } = [];
    public List<StoredCharacter> Characters { get; set; } = [];

    /// <summary>Reads the book at <paramref name="path"/>; a missing file gives an empty book.</summary>
    public static AccountBook Load(string path, Action<string> log)
    {
        if (!File.Exists(path)) return new AccountBook();
        try
        {
            var book = JsonSerializer.Deserialize<AccountBook>(File.ReadAllBytes(path), Options) ?? throw new JsonException("empty");
            if (book.Accounts is null || book.Characters is null || book.Accounts.Contains(null!) || book.Characters.Contains(null!))
                throw new JsonException("missing account or character entries");
            return book;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = path + ".bad";
            log($"accounts file {path} unreadable ({e.Message}); kept as {aside}, starting empty");
            File.Move(path, aside, overwrite: true);
            return new AccountBook();
        }
    }

    public void Save(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                JsonSerializer.Serialize(stream, this, Options);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
