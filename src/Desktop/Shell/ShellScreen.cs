namespace Fletch.Desktop.Shell;

/// <summary>What the window's shell shows over the level.</summary>
public enum ShellScreen
{
    /// <summary>The title over the waiting level, until the first press, drag, key or stick move.</summary>
    Start,
    /// <summary>The run plays; nothing over it but the steering hint of its first seconds.</summary>
    Playing,
    /// <summary>The dimmed pause menu: Resume, Restart, Settings, Quit.</summary>
    Paused,
    /// <summary>The settings, reached from the start screen or the pause menu.</summary>
    Settings,
}
