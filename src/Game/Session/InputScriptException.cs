namespace Fletch.Game.Session;

/// <summary>A scripted-input file that cannot be read; the message is one line naming the file and line.</summary>
public sealed class InputScriptException(string message) : Exception(message);
