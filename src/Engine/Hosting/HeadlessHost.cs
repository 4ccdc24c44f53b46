using System.Numerics;
using Engine.UI;

namespace Engine.Hosting;

/// <summary>The host for tests: a clean engine, exact frame times, scripted input, no window.</summary>
public sealed class HeadlessHost : Host
{
    public float frameTime;

    /// <summary>Resets the engine and starts at frame 0 with <paramref name="frameTime"/>-second frames.</summary>
    public HeadlessHost(float frameTime = 1f / 60f, int width = Screen.DefaultWidth, int height = Screen.DefaultHeight) : base()
    {
        this.frameTime = frameTime;
        Screen.SetSize(width, height);
    }

    /// <summary>Resets every engine static, then makes a host. Use this at the start of each test.</summary>
    public static HeadlessHost Create(float frameTime = 1f / 60f)
    {
        Runtime.Reset();
        return new HeadlessHost(frameTime);
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Frame(frameTime);
    }

    public void RunSeconds(float seconds)
    {
        var frames = (int)Math.Ceiling(seconds / frameTime - 1e-6);
        Step(frames);
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame(frameTime);
        }
        return condition();
    }

    public void Hold(KeyCode key) => input.keys.Add(key);
    public void Release(KeyCode key) => input.keys.Remove(key);

    /// <summary>Presses a key for one frame and releases it on the next.</summary>
    public void Tap(KeyCode key)
    {
        Hold(key);
        Step();
        Release(key);
        Step();
    }

    /// <summary>Presses and releases a key inside one frame, as a quick tap or a tool may.</summary>
    public void TapWithinFrame(KeyCode key)
    {
        input.keysPressed.Add(key);
        Step();
        input.keysPressed.Remove(key);
    }

    public void MoveMouse(Vector2 position) => input.mousePosition = position;

    public void SetMouseButton(int button, bool down) => input.mouseButtons[button] = down;

    /// <summary>Presses the left button at a point for one frame and releases it on the next.</summary>
    public void Click(Vector2 position)
    {
        MoveMouse(position);
        SetMouseButton(0, true);
        Step();
        SetMouseButton(0, false);
        Step();
    }

    /// <summary>Presses and releases the left button at a point inside one frame.</summary>
    public void ClickWithinFrame(Vector2 position)
    {
        MoveMouse(position);
        input.mouseButtonsPressed[0] = true;
        Step();
        input.mouseButtonsPressed[0] = false;
    }

    /// <summary>Clicks the centre of a UI object's rectangle, as the player would.</summary>
    public void Click(RectTransform target) => Click(target.GetScreenRect().center);

    public void Type(string text)
    {
        input.typed = text;
        Step();
        input.typed = "";
    }

    public void SetTouches(params Touch[] touches)
    {
        input.touches.Clear();
        input.touches.AddRange(touches);
    }
}
