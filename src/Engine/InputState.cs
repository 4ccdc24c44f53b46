using System.Numerics;

namespace Engine;

/// <summary>What the devices report for one frame. The host fills it (the desktop from the window, tests by script).</summary>
public sealed class InputState
{
    public readonly HashSet<KeyCode> keys = new();
    public readonly bool[] mouseButtons = new bool[3];
    /// <summary>Keys pressed during the frame, even those released again before its end (a quick tap).</summary>
    public readonly HashSet<KeyCode> keysPressed = new();
    /// <summary>Buttons pressed during the frame, even those released again before its end.</summary>
    public readonly bool[] mouseButtonsPressed = new bool[3];
    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public Vector2 mousePosition;
    public Vector2 scrollDelta;
    public readonly List<Touch> touches = new();
    /// <summary>Characters typed this frame, in order.</summary>
    public string typed = "";

    /// <summary>Makes this state the same as <paramref name="other"/>.</summary>
    public void CopyFrom(InputState other)
    {
        keys.Clear();
        keys.UnionWith(other.keys);
        Array.Copy(other.mouseButtons, mouseButtons, mouseButtons.Length);
        keysPressed.Clear();
        keysPressed.UnionWith(other.keysPressed);
        Array.Copy(other.mouseButtonsPressed, mouseButtonsPressed, mouseButtonsPressed.Length);
        mousePosition = other.mousePosition;
        scrollDelta = other.scrollDelta;
        touches.Clear();
        touches.AddRange(other.touches);
        typed = other.typed;
    }
}
