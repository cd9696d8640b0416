using Fletch.Engine.Input;

namespace Fletch.Game.Session;

/// <summary>One line of an input script: its frame, the values it gives and which of them it gives.</summary>
internal sealed class InputLine
{
    public const int Axis = 0, Stick = 1, TouchCount = 2, TouchDx = 3, TouchDy = 4, TouchX = 5, TouchY = 6, FrameTime = 7, Screen = 8;

    public int frame;
    public InputFrame input;
    /// <summary>One bit per held value the line gives, by the numbers above; a bit field keeps a long script small.</summary>
    public ushort given;
    public float dt;
    public int screenWidth, screenHeight;
    /// <summary>The seed the level loaded again with during this frame; null when it did not change.</summary>
    public int? seed;
    /// <summary>The frame was played paused: drawn, not ticked.</summary>
    public bool paused;
    /// <summary>The level was restarted (same seed) just before this frame.</summary>
    public bool restart;

    public bool Has(int value) => (given & (1 << value)) != 0;

    public void Give(int value) => given |= (ushort)(1 << value);
}
