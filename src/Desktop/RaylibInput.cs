using System.Numerics;
using System.Text;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Reads the window's keyboard and mouse into the engine's input state; the left button doubles as one touch. Keys
/// come from the window's queue of presses as well as its key states, so a key pressed and released between two
/// frames is still seen; on X, buttons pressed and released between two frames come from <see cref="X11ButtonTaps"/>.
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    readonly X11ButtonTaps? taps = X11ButtonTaps.Open();
    bool touching;
    Vector2 lastTouch;
    // Gathers each frame's typed characters; one builder serves every frame.
    readonly StringBuilder typed = new();

    public void Poll(InputState state)
    {
        foreach (var (key, raylib) in KeyMap.Table)
        {
            if (Raylib.IsKeyDown(raylib)) state.keys.Add(key);
            else state.keys.Remove(key);
        }
        state.keysPressed.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (KeyMap.FromRaylib.TryGetValue((KeyboardKey)k, out var pressed)) state.keysPressed.Add(pressed);

        var height = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        state.mousePosition = new Vector2(m.X, height - m.Y);
        state.mouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.mouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        state.mouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        taps?.Read(state.mouseButtons, state.mouseButtonsPressed);
        // Taps on other windows of the display are not the player's.
        if (!Raylib.IsCursorOnScreen()) Array.Clear(state.mouseButtonsPressed);
        state.scrollDelta = Raylib.GetMouseWheelMoveV();

        typed.Clear();
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            typed.Append(char.ConvertFromUtf32(c));
        state.typed = typed.ToString();

        MouseAsTouch(state);
    }

    void MouseAsTouch(InputState state)
    {
        state.touches.Clear();
        var down = state.mouseButtons[0];
        var pos = state.mousePosition;
        if (down)
        {
            var phase = !touching ? TouchPhase.Began : pos != lastTouch ? TouchPhase.Moved : TouchPhase.Stationary;
            state.touches.Add(new Touch(0, pos, touching ? pos - lastTouch : Vector2.Zero, phase));
        }
        else if (touching) state.touches.Add(new Touch(0, pos, pos - lastTouch, TouchPhase.Ended));
        touching = down;
        lastTouch = pos;
    }

    public void Dispose() => taps?.Dispose();
}
