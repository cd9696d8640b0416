namespace Fletch.Engine.Input;

/// <summary>Keys the game and the host react to.</summary>
public enum Key
{
    None, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Left, Right, Up, Down, Space, Enter, Escape, Tab,
}
