using Fletch.Engine.Input;
using Raylib_cs;

namespace Fletch.Desktop.Input;

/// <summary>
/// Reads the window's mouse, touch screen, keyboard and gamepad into the engine's raw input of a
/// frame: A/D and the arrows give the axis, the gamepad's left stick the stick, the first touch
/// or else the left mouse button held is the finger (raylib reports no touches for a mouse; see
/// <see cref="PointerTracker"/>), and keys pressed since the last frame become the frame's keys.
/// </summary>
public sealed class DesktopInput
{
    readonly KeyboardKey[] watched =
    {
        KeyboardKey.A, KeyboardKey.B, KeyboardKey.C, KeyboardKey.D, KeyboardKey.E, KeyboardKey.F, KeyboardKey.G,
        KeyboardKey.H, KeyboardKey.I, KeyboardKey.J, KeyboardKey.K, KeyboardKey.L, KeyboardKey.M, KeyboardKey.N,
        KeyboardKey.O, KeyboardKey.P, KeyboardKey.Q, KeyboardKey.R, KeyboardKey.S, KeyboardKey.T, KeyboardKey.U,
        KeyboardKey.V, KeyboardKey.W, KeyboardKey.X, KeyboardKey.Y, KeyboardKey.Z,
        KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down,
        KeyboardKey.Space, KeyboardKey.Enter, KeyboardKey.Escape, KeyboardKey.Tab,
    };

    readonly Key[] pressed = new Key[16];
    int pressedCount;

    readonly PointerTracker pointer = new();

    /// <summary>The raw input since the last call; <paramref name="screenHeight"/> flips raylib's top-left origin.</summary>
    public InputFrame Poll(int screenHeight)
    {
        var frame = new InputFrame();

        bool left = Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left);
        bool right = Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right);
        frame.axis = left == right ? 0f : left ? -1f : 1f;

        if (Raylib.IsGamepadAvailable(0))
            frame.stick = Math.Clamp(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -1f, 1f);

        ReadFinger(ref frame, screenHeight);
        frame.keys = ReadKeys();
        return frame;
    }

    void ReadFinger(ref InputFrame frame, int screenHeight)
    {
        if (Raylib.GetTouchPointCount() > 0)
        {
            pointer.Update(true, Raylib.GetTouchPosition(0), screenHeight, false, ref frame);
            return;
        }
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool tapped = !down && Raylib.IsMouseButtonPressed(MouseButton.Left) && Raylib.IsMouseButtonReleased(MouseButton.Left);
        pointer.Update(down, Raylib.GetMousePosition(), screenHeight, tapped, ref frame);
    }

    Key[] ReadKeys()
    {
        pressedCount = 0;
        // The queue catches keys pressed and released within one frame, which IsKeyPressed misses.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed()) Add(Map((KeyboardKey)code));
        for (int i = 0; i < watched.Length; i++)
            if (Raylib.IsKeyPressed(watched[i])) Add(Map(watched[i]));
        if (pressedCount == 0) return null;
        // Rare (a key went down this frame): the engine keeps the array until the frame ends.
        var keys = new Key[pressedCount];
        Array.Copy(pressed, keys, pressedCount);
        return keys;
    }

    void Add(Key key)
    {
        if (key == Key.None) return;
        for (int i = 0; i < pressedCount; i++) if (pressed[i] == key) return;
        if (pressedCount < pressed.Length) pressed[pressedCount++] = key;
    }

    /// <summary>The engine's key for a raylib key; <see cref="Key.None"/> for keys the game does not know.</summary>
    public static Key Map(KeyboardKey key)
    {
        if (key >= KeyboardKey.A && key <= KeyboardKey.Z) return Key.A + (key - KeyboardKey.A);
        return key switch
        {
            KeyboardKey.Left => Key.Left,
            KeyboardKey.Right => Key.Right,
            KeyboardKey.Up => Key.Up,
            KeyboardKey.Down => Key.Down,
            KeyboardKey.Space => Key.Space,
            KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
            KeyboardKey.Escape => Key.Escape,
            KeyboardKey.Tab => Key.Tab,
            _ => Key.None,
        };
    }
}
