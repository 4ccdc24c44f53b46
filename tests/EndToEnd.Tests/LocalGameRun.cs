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
        var address = new ServerAddress("127.0.0.1", game.Server.Port, game.Server.Zone);
        var code = DesktopHost.Run(new DesktopOptions(), () =>
        {
            TutorialDone(folder);
            CredentialStore.folder = folder;
            GameSetup.Register(address);
        }, script.Frame);
        Assert.Equal(0, code);
        Assert.True(script.failure is null, script.failure);
    }

    /// <summary>Keeps the preferences in <paramref name="folder"/>, where the tutorial is done: a run that tests something else starts without its overlay.</summary>
    public static void TutorialDone(string folder)
    {
        PlayerPrefs.folder = folder;
        PlayerPrefs.SetBool("tutor", false);
    }
}
