namespace Fletch.Game.Session;

/// <summary>A trace or recording file that cannot be written; the message is one line naming the file.</summary>
public sealed class OutputFileException(string message) : Exception(message);
