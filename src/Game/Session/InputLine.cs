using Fletch.Engine.Input;

namespace Fletch.Game.Session;

/// <summary>One line of an input script: its frame, the values it gives and which of them it gives.</summary>
internal sealed class InputLine
{
    public const int Axis = 0, Stick = 1, TouchCount = 2, TouchDx = 3, TouchDy = 4, TouchX = 5, TouchY = 6, FrameTime = 7, Screen = 8;
    public const int HeldCount = 9;

    public int frame;
    public InputFrame input;
    public readonly bool[] has = new bool[HeldCount];
    public float dt;
    public int screenWidth, screenHeight;
}
