namespace Engine.Hosting;

/// <summary>
/// Runs frames with a set of devices: where frame times come from, who fills the input, who draws.
/// The desktop plugs in its window devices; tests use <see cref="HeadlessHost"/>, the same host with a stepped clock.
/// </summary>
public class Host
{
    public readonly InputState input = new();

    /// <summary>Fills <see cref="input"/> at the start of every frame.</summary>
    public Action<InputState>? pollInput;
    /// <summary>Draws the frame (after the late updates).</summary>
    public Action? render;

    public bool quitRequested { get; private set; }

    // A quit asked before the host was made (by a start scene built while the window opened) is not lost.
    public Host()
    {
        Application.QuitRequested += OnQuitRequested;
        quitRequested = Application.isQuitting;
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Frame(float deltaTime)
    {
        pollInput?.Invoke(input);
        Runtime.Step(deltaTime, input, render);
        if (quitRequested) Quit();
    }

    /// <summary>Tells every live behaviour that the application quits, once: a frame that saw the request did it already.</summary>
    public void Quit()
    {
        if (quitHandled) return;
        quitHandled = true;
        Runtime.Quit();
    }

    bool quitHandled;

    void OnQuitRequested() => quitRequested = true;
}
