using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Engine.Platform;

/// <summary>
/// Secrets (the remembered password) kept apart from the preferences: "credentials.bin" holds them sealed with
/// AES-GCM under a random key kept in "credentials.key"; both files are owner-only (0600) where the OS has modes.
/// This keeps secrets out of the plain preferences, out of casual reading, search and copies of the preferences
/// file, and away from other users of the machine. It does not stand against code running as the same user, which
/// can read the key file too. A file that cannot be opened or was altered gives an empty store and one log line.
/// </summary>
public static class CredentialStore
{
    public const string FileName = "credentials.bin";
    public const string KeyFileName = "credentials.key";
    const int KeySize = 32;
    const int NonceSize = 12;
    const int TagSize = 16;

    static readonly FolderStore<string> store = new(Load);

    /// <summary>Where the files live; null keeps the store in memory only (the state after an engine reset).</summary>
    public static string? folder
    {
        get => store.folder;
        set => store.folder = value;
    }

    public static bool Has(string name) => Secrets.ContainsKey(name);

    /// <summary>The stored secret, or null when none is stored under <paramref name="name"/>.</summary>
    public static string? Get(string name) => Secrets.GetValueOrDefault(name);

    public static void Set(string name, string secret)
    {
        Secrets[name] = secret;
        Save();
    }

    public static void Delete(string name)
    {
        if (Secrets.Remove(name)) Save();
    }

    static Dictionary<string, string> Secrets => store.values;

    static void Save()
    {
        if (folder is not { } currentFolder) return;
        try
        {
            var key = ReadOrCreateKey(currentFolder);
            var plain = JsonSerializer.SerializeToUtf8Bytes(Secrets, PlatformJson.Default.DictionaryStringString);
            var sealedBytes = new byte[NonceSize + TagSize + plain.Length];
            var nonce = sealedBytes.AsSpan(0, NonceSize);
            RandomNumberGenerator.Fill(nonce);
            using var aes = new AesGcm(key, TagSize);
            aes.Encrypt(nonce, plain, sealedBytes.AsSpan(NonceSize + TagSize), sealedBytes.AsSpan(NonceSize, TagSize), Associated);
            CryptographicOperations.ZeroMemory(plain);
            AtomicFile.Write(Path.Combine(currentFolder, FileName), sealedBytes, ownerOnly: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            Log.Error($"credentials not saved: {e.Message}");
        }
    }

    static void Load(string folder, Dictionary<string, string> secrets)
    {
        var path = Path.Combine(folder, FileName);
        var keyPath = Path.Combine(folder, KeyFileName);
        if (!File.Exists(path)) return;
        try
        {
            var sealedBytes = File.ReadAllBytes(path);
            var key = File.Exists(keyPath) ? File.ReadAllBytes(keyPath) : [];
            if (key.Length != KeySize || sealedBytes.Length < NonceSize + TagSize)
                throw new CryptographicException("key or sealed data has the wrong size");
            var plain = new byte[sealedBytes.Length - NonceSize - TagSize];
            using var aes = new AesGcm(key, TagSize);
            aes.Decrypt(sealedBytes.AsSpan(0, NonceSize), sealedBytes.AsSpan(NonceSize + TagSize), sealedBytes.AsSpan(NonceSize, TagSize), plain, Associated);
            var read = JsonSerializer.Deserialize(plain, PlatformJson.Default.DictionaryStringString) ?? throw new JsonException("empty document");
            CryptographicOperations.ZeroMemory(plain);
            foreach (var (name, secret) in read) secrets[name] = secret;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException or JsonException)
        {
            secrets.Clear();
            Log.Warning($"credential store '{path}' unreadable, starting empty: {e.GetType().Name}");
        }
    }

    static byte[] ReadOrCreateKey(string folder)
    {
        var keyPath = Path.Combine(folder, KeyFileName);
        if (File.Exists(keyPath))
        {
            var existing = File.ReadAllBytes(keyPath);
            if (existing.Length == KeySize) return existing;
        }
        var key = RandomNumberGenerator.GetBytes(KeySize);
        AtomicFile.Write(keyPath, key, ownerOnly: true);
        return key;
    }

    static readonly byte[] Associated = Encoding.UTF8.GetBytes("credentials v1");

    internal static void Reset() => folder = null;
}
