using Desktop;
using Engine.Platform;
using Game;
using Game.startup;
using LocalServer;

namespace EndToEnd.Tests;

/// <summary>The desktop host playing a script against a local game, keeping its preferences and credentials in the run's folder.</summary>
public static class LocalGameRun
{
    public static void Run(LocalGame game, string folder, PlayerScript script)
    {
        var code = Play(new ServerAddress("127.0.0.1", game.Server.Port, game.Server.Zone), folder, script);
        Assert.Equal(0, code);
        Assert.True(script.failure is null, script.failure);
    }

    /// <summary>The desktop host playing the script against the game server at <paramref name="address"/>; its exit code.</summary>
    public static int Play(ServerAddress address, string folder, PlayerScript script, DesktopOptions? options = null) => DesktopHost.Run(options ?? new DesktopOptions(), () =>
    {
        TutorialDone(folder);
        CredentialStore.folder = folder;
        GameSetup.Register(address);
    }, script.Frame);

    /// <summary>Keeps the preferences in <paramref name="folder"/>, where the tutorial is done: a run that tests something else starts without its overlay.</summary>
    public static void TutorialDone(string folder)
    {
        PlayerPrefs.folder = folder;
        PlayerPrefs.SetBool("tutor", false);
    }
}
