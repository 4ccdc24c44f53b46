namespace Engine;

/// <summary>Application-wide settings. <see cref="Quit"/> is a request the host acts on, never a process exit.</summary>
public static class Application
{
    public const string DefaultVersion = "1.00";

    public static string version = DefaultVersion;
    /// <summary>Frames per second the host aims for; -1 lets it run free.</summary>
    public static int targetFrameRate = -1;
    public static bool runInBackground = true;
    public static bool isQuitting { get; private set; }
    public static string persistentDataPath = DefaultDataPath();

    public static event Action? QuitRequested;

    public static void Quit()
    {
        if (isQuitting) return;
        isQuitting = true;
        QuitRequested?.Invoke();
    }

    static string DefaultDataPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "game-client");

    internal static void Reset()
    {
        version = DefaultVersion;
        targetFrameRate = -1;
        runInBackground = true;
        isQuitting = false;
        QuitRequested = null;
    }
}
