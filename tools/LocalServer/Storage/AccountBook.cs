using System.Text.Json;

namespace LocalServer.Storage;

/// <summary>
/// Everything the server keeps of its accounts, in memory on the server thread. Its earlier home was one JSON file,
/// which <see cref="Load"/> still reads for the import.
/// </summary>
public sealed class AccountBook
{
    static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    public int NextAccountId { get; set; } = 1;
    public int NextCharId { get; set; } = 1;
    /// <summary>The id the next mail takes: one past the highest stored.</summary>
    public int NextMailId { get; set; } = 1;
    public int GuestCount { get; set; }
    public List<StoredAccount> Accounts { get; set; } = [];
    public List<StoredCharacter> Characters { get; set; } = [];

    /// <summary>
    /// Reads the JSON book at <paramref name="path"/>; a missing file gives an empty book, one that cannot be read is
    /// set aside (".bad") and gives an empty book too.
    /// </summary>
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
}
