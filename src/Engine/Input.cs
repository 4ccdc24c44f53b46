using System.Numerics;

namespace Engine;

/// <summary>
/// Input as the game reads it. Down/up are edges between this frame and the last; a press and its release inside
/// one frame count as both a down and an up in that frame.
/// "Horizontal" and "Vertical" come from WASD and the arrows (-1, 0 or 1); "Mouse X"/"Mouse Y" are the pointer's
/// movement this frame in pixels scaled by <see cref="mouseAxisScale"/>; "Mouse ScrollWheel" is the wheel.
/// </summary>
public static class Input
{
    static InputState current = new();
    static InputState previous = new();

    public static float mouseAxisScale = 0.1f;

    /// <summary>Takes the devices' state for the new frame.</summary>
    internal static void BeginFrame(InputState state)
    {
        (previous, current) = (current, previous);
        current.CopyFrom(state);
    }

    public static bool GetKey(KeyCode key) => current.keys.Contains(key);
    public static bool GetKeyDown(KeyCode key) => current.keysPressed.Contains(key) || current.keys.Contains(key) && !previous.keys.Contains(key);
    public static bool GetKeyUp(KeyCode key) => !current.keys.Contains(key) && (previous.keys.Contains(key) || current.keysPressed.Contains(key));
    public static bool anyKey => current.keys.Count > 0 || current.mouseButtons.Any(b => b);
    public static bool anyKeyDown =>
        current.keysPressed.Count > 0 || current.keys.Except(previous.keys).Any() || Enumerable.Range(0, 3).Any(GetMouseButtonDown);

    public static bool GetMouseButton(int button) => Valid(button) && current.mouseButtons[button];
    public static bool GetMouseButtonDown(int button) =>
        Valid(button) && (current.mouseButtonsPressed[button] || current.mouseButtons[button] && !previous.mouseButtons[button]);
    public static bool GetMouseButtonUp(int button) =>
        Valid(button) && !current.mouseButtons[button] && (previous.mouseButtons[button] || current.mouseButtonsPressed[button]);

    public static Vector3 mousePosition => new(current.mousePosition, 0f);
    public static Vector2 mouseScrollDelta => current.scrollDelta;
    public static string inputString => current.typed;

    public static int touchCount => current.touches.Count;
    public static Touch GetTouch(int index) => current.touches[index];
    public static IReadOnlyList<Touch> touches => current.touches;

    public static float GetAxis(string axis) => GetAxisRaw(axis);

    public static float GetAxisRaw(string axis) => axis switch
    {
        "Horizontal" => Pair(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow),
        "Vertical" => Pair(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow),
        "Mouse X" => (current.mousePosition.X - previous.mousePosition.X) * mouseAxisScale,
        "Mouse Y" => (current.mousePosition.Y - previous.mousePosition.Y) * mouseAxisScale,
        "Mouse ScrollWheel" => current.scrollDelta.Y,
        _ => 0f,
    };

    static float Pair(KeyCode pos1, KeyCode pos2, KeyCode neg1, KeyCode neg2) =>
        (GetKey(pos1) || GetKey(pos2) ? 1f : 0f) - (GetKey(neg1) || GetKey(neg2) ? 1f : 0f);

    static bool Valid(int button) => button >= 0 && button < 3;

    internal static void Reset()
    {
        current = new InputState();
        previous = new InputState();
        mouseAxisScale = 0.1f;
    }
}
