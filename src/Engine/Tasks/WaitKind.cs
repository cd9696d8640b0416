/*
 * Tells the scheduler what resumes a parked task.
 */
using Fletch.Engine;
namespace Fletch.Engine.Tasks;

/// <summary>
/// NextFrame must stay first: a default Wait reads as it.
/// </summary>
public enum WaitKind { NextFrame, EndOfFrame, Seconds, Task }
