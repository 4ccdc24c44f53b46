/*
 * Checks that the owner's preference getters and setters agree with what PlayerPrefs and
 * CredentialStore hold: the defaults, entries stored with another type, the names of numbered keys
 * and the place the password is kept. The constructor loads a map and adds a DatabaseManager, and
 * Dispose ends the session. xUnit builds a new instance for each test, so no owner passes from one
 * test to the next.
 */
using Engine.Platform;
using Game.session;

namespace Game.Tests.session;

[Collection(GameCollection.Name)]
public sealed class PreferencesTests : IDisposable
{
    readonly Session session = new();
    readonly DatabaseManager owner;

    public PreferencesTests()
    {
        session.Load("Offline Map");
        owner = session.AddOwner();
    }

    public void Dispose() => session.Dispose();

    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        Assert.False(owner.GetLoginRemember());
        Assert.Equal("", owner.GetUserName());
        Assert.Equal("", owner.GetPassword());
        Assert.Equal("guest", owner.GetGuestName());
        Assert.Equal(0.5f, owner.GetRotationSensivity());
        Assert.Equal(0.1f, owner.GetZoomSensivity());
        Assert.All(Enumerable.Range(0, 6), n => Assert.True(owner.GetChatOption(n)));
        Assert.All(Enumerable.Range(0, 3), n => Assert.Equal("", owner.GetWhisperOption(n)));
        Assert.Equal(1, owner.GetQualityLevel());
        Assert.False(owner.GetJoyStickControllerOption());
        Assert.True(owner.GetTutorialMode());
    }

    [Theory]
    [InlineData("string")]
    [InlineData("float")]
    [InlineData("bool")]
    public void A_quality_level_stored_with_another_type_reads_as_the_default(string type)
    {
        // A getter that converted the stored "4" or 4f would return 4, so the expected 1 shows
        // that a mismatched type falls back to the default.
        switch (type)
        {
            case "string": PlayerPrefs.SetString("qualitylevel", "4"); break;
            case "float": PlayerPrefs.SetFloat("qualitylevel", 4f); break;
            default: PlayerPrefs.SetBool("qualitylevel", true); break;
        }
        Assert.Equal(1, owner.GetQualityLevel());
    }

    [Fact]
    public void Numbered_keys_are_the_word_and_the_plain_digit()
    {
        owner.SetChatOption(3, false);
        owner.SetWhisperOption(2, "Kai");

        Assert.False(PlayerPrefs.GetBool("chatoption3", true));
        Assert.Equal("Kai", PlayerPrefs.GetString("whisper2"));
    }

    [Fact]
    public void The_password_lives_only_in_the_credential_store()
    {
        // The GUID keeps runs apart, and both stores share the folder so one delete removes
        // everything.
        var folder = Path.Combine(Path.GetTempPath(), "session-prefs-" + Guid.NewGuid().ToString("N"));
        PlayerPrefs.folder = folder;
        CredentialStore.folder = folder;
        try
        {
            owner.SetUsername("ann");
            owner.SetPassword("s3cret-pw");

            Assert.Equal("s3cret-pw", owner.GetPassword());
            // ReadAllText throws if the file is absent, so the setters must have written
            // preferences to disk by now.
            Assert.DoesNotContain("s3cret-pw", File.ReadAllText(Path.Combine(folder, PlayerPrefs.FileName)));
            Assert.False(PlayerPrefs.HasKey("pass"));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
