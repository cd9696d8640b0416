using Fletch.Desktop.Platform;
using Fletch.Engine.Input;
using Raylib_cs;

namespace Fletch.Desktop.Input;

/// <summary>
/// Reads the window's mouse, touch screen, keyboard and gamepad into the engine's raw input of a
/// frame: A/D and the arrows give the axis, the gamepad's left stick the stick, the first touch
/// or else the left mouse button held is the finger (raylib reports no touches for a mouse; see
/// <see cref="PointerTracker"/>), and keys pressed since the last frame become the frame's keys.
/// The left button comes from the X server's button events when they can be had (see
/// <see cref="X11ButtonEvents"/>): raylib keeps only the button's state at each poll, so a click
/// pressed and released between two frames would be lost, as keys would be without raylib's queue.
/// </summary>
public sealed class DesktopInput : IDisposable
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

    X11ButtonEvents buttons;
    readonly bool[] pending = new bool[32];
    int pendingCount;
    bool heldByEvents;

    /// <summary>From now on the left button comes from the X server's events, if it has them; call before the window opens.</summary>
    public void OpenButtonEvents() => buttons = X11ButtonEvents.TryOpen();

    /// <summary>
    /// Hands the pointer the button events read after the last poll of the window's events, then
    /// reads the new ones; call right after every poll (raylib polls at the end of a frame's
    /// drawing). An event waits one poll so that raylib has surely taken the window's own events
    /// from before it — the pointer's moves, its coming onto the window: the X server sends those
    /// to raylib's connection and the button events to this one, and either may arrive first.
    /// </summary>
    public void AfterPoll()
    {
        if (buttons == null) return;
        if (pendingCount > 0)
        {
            var position = Raylib.GetMousePosition();
            bool onWindow = Raylib.IsCursorOnScreen();
            for (int i = 0; i < pendingCount; i++)
            {
                // A press elsewhere on the screen is not the game's; a release always ends a press.
                if (pending[i] && !onWindow) continue;
                heldByEvents = pending[i];
                pointer.Sample(heldByEvents, position);
            }
        }
        pendingCount = buttons.Read(pending);
    }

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
            pointer.Sample(true, Raylib.GetTouchPosition(0));
        }
        else
        {
            bool down = buttons != null ? heldByEvents : Raylib.IsMouseButtonDown(MouseButton.Left);
            pointer.Sample(down, Raylib.GetMousePosition());
        }
        pointer.Update(screenHeight, ref frame);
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

    public void Dispose()
    {
        buttons?.Dispose();
        buttons = null;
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
