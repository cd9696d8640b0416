namespace Fletch.Bench.Fuzz;

/// <summary>How a case's run of fletch ended; every kind but <see cref="Good"/> is a fault to report.</summary>
public enum CaseEnding
{
    /// <summary>Exit 0, 1 or 2, no stack trace, a message when it refused, a JSON summary when it played.</summary>
    Good,
    /// <summary>Ended by a signal (exit code above 128) without a .NET message saying why.</summary>
    Signal,
    /// <summary>A .NET stack trace or "Unhandled exception" on stderr, whatever the exit code.</summary>
    UnhandledException,
    /// <summary>"Stack overflow." on stderr (the runtime then aborts).</summary>
    StackOverflow,
    /// <summary>Still running at the time limit; killed.</summary>
    Hang,
    /// <summary>Its peak resident memory passed the memory limit; killed.</summary>
    Memory,
    /// <summary>An exit code other than 0, 1 or 2, without a signal.</summary>
    ExitCode,
    /// <summary>Exit 1 or 2 with nothing on stderr but info lines: a refusal that does not say why.</summary>
    NoMessage,
    /// <summary>Exit 0 but stdout is not one JSON summary.</summary>
    BadSummary,
}
