/*
 * Tests the preference and credential stores against real files: what survives a reload, what a
 * damaged file does, and what reaches the disk. Each test gets its own temporary folder, named
 * with a new GUID, which Dispose removes. Reload stands for a restart of the program by making
 * both stores read their files again. Damage must cost the stored values and one log line, but
 * never the ability to store new ones.
 */
using System.Text;
using Engine.Hosting;
using Engine.Platform;

namespace Engine.Tests;

[Collection("Engine")]
public sealed class PlatformStoreTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "prefs-tests-" + Guid.NewGuid().ToString("N"));

    public PlatformStoreTests()
    {
        // The host must come first: making it resets the engine, and a reset detaches the stores
        // from any folder.
        HeadlessHost.Create();
        PlayerPrefs.folder = folder;
        CredentialStore.folder = folder;
    }

    public void Dispose()
    {
        // Resetting first puts the stores back in memory, so nothing writes to the folder once it
        // is deleted.
        Runtime.Reset();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    static void Reload()
    {
        // Assigning the folder to itself is not idle: the setter drops the loaded values, so the
        // next read comes from the file.
        PlayerPrefs.folder = PlayerPrefs.folder;
        CredentialStore.folder = CredentialStore.folder;
    }

    [Fact]
    public void Values_of_each_type_survive_a_reload_and_a_key_read_as_another_type_gives_the_default()
    {
        PlayerPrefs.SetInt("q", 4);
        PlayerPrefs.SetFloat("rot", 0.75f);
        PlayerPrefs.SetString("name", "ä/\"x\"");
        PlayerPrefs.SetBool("tutor", false);
        PlayerPrefs.SetInt("gone", 1);
        PlayerPrefs.DeleteKey("gone");
        Reload();

        Assert.Equal(4, PlayerPrefs.GetInt("q"));
        Assert.Equal(0.75f, PlayerPrefs.GetFloat("rot"));
        Assert.Equal("ä/\"x\"", PlayerPrefs.GetString("name"));
        Assert.False(PlayerPrefs.GetBool("tutor", true));
        Assert.False(PlayerPrefs.HasKey("gone"));
        Assert.Equal(7, PlayerPrefs.GetInt("name", 7));
        // A leftover .tmp file would mean that a write had not been finished or cleaned up.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_preference_set_again_to_the_value_it_holds_writes_nothing()
    {
        PlayerPrefs.SetString("ip", "127.0.0.1");
        var file = Path.Combine(folder, PlayerPrefs.FileName);
        // With the file gone, any write would bring it back, so its absence after the second
        // SetString proves that none took place.
        File.Delete(file);

        PlayerPrefs.SetString("ip", "127.0.0.1");
        Assert.False(File.Exists(file));

        // The same key with another type counts as a change and is written.
        PlayerPrefs.SetInt("ip", 1);
        Reload();
        Assert.Equal(1, PlayerPrefs.GetInt("ip"));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"a\":{\"type\":\"int\",\"value\":\"text\"}}")]
    [InlineData("{\"a\":{\"type\":\"colour\",\"value\":1}}")]
    [InlineData("")]
    public void A_corrupt_preferences_file_gives_defaults_and_one_log_line(string content)
    {
        // Nothing has been stored yet, so the folder does not exist and has to be made before the
        // damaged file is put in.
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, PlayerPrefs.FileName), content);
        Reload();

        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.Equal(3, PlayerPrefs.GetInt("a", 3));
        // Two reads have gone by, yet the damage is logged once and not per read.
        Assert.Single(Log.Entries, e => e.message.Contains("preferences file"));
        PlayerPrefs.SetInt("a", 1);
        Reload();
        Assert.Equal(1, PlayerPrefs.GetInt("a"));
    }

    [Fact]
    public void After_an_engine_reset_the_stores_live_in_memory_only()
    {
        Runtime.Reset();
        PlayerPrefs.SetString("ip", "10.0.0.1");
        CredentialStore.Set("pass", "secret");

        Assert.Equal("10.0.0.1", PlayerPrefs.GetString("ip"));
        Assert.Equal("secret", CredentialStore.Get("pass"));
        // The constructor had pointed both stores at this folder, so its absence shows that the
        // reset undid that.
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void A_secret_survives_a_reload_in_owner_only_files_that_do_not_hold_it_in_plain_text()
    {
        CredentialStore.Set("pass", "hunter22");
        PlayerPrefs.SetString("username", "bob");
        Reload();

        Assert.Equal("hunter22", CredentialStore.Get("pass"));
        // The scan covers each file in the folder, the preferences included, so a secret leaking
        // into the wrong store would fail as well.
        foreach (var file in Directory.GetFiles(folder))
            Assert.DoesNotContain("hunter22", Encoding.UTF8.GetString(File.ReadAllBytes(file)));
        // Unix file modes cannot be read on Windows, where GetUnixFileMode throws.
        if (!OperatingSystem.IsWindows())
            foreach (var name in new[] { CredentialStore.FileName, CredentialStore.KeyFileName })
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, name)));

        CredentialStore.Delete("pass");
        Reload();
        Assert.Null(CredentialStore.Get("pass"));
    }

    [Theory]
    [InlineData(CredentialStore.FileName)]
    [InlineData(CredentialStore.KeyFileName)]
    public void An_altered_credential_file_gives_an_empty_store_and_one_log_line(string altered)
    {
        CredentialStore.Set("pass", "hunter22");
        var path = Path.Combine(folder, altered);
        var bytes = File.ReadAllBytes(path);
        // XOR with a non-zero value is certain to change the byte, whatever it was.
        bytes[^1] ^= 0x5a;
        File.WriteAllBytes(path, bytes);
        Reload();

        Assert.Null(CredentialStore.Get("pass"));
        Assert.Single(Log.Entries, e => e.message.Contains("credential store"));
        CredentialStore.Set("pass", "new");
        Reload();
        Assert.Equal("new", CredentialStore.Get("pass"));
    }
}
