namespace Fletch.Game.Shell;

/// <summary>What the last load of a <see cref="ConfigFile"/> found.</summary>
public enum ConfigFileState { NotLoaded, Missing, Loaded, Unreadable }
