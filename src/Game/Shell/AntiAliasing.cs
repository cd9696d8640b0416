namespace Fletch.Game.Shell;

/// <summary>Multisampling of the window: off, on, or automatic (off on a software renderer, where it costs too much of a frame).</summary>
public enum AntiAliasing { off, on, automatic }
