/*
 * Holds what was measured of one child process and turns it into a verdict. ChildRun fills the
 * fields, then Judge reads them, sets the ending and adds warnings. Signature switches on that
 * ending, so it has to come after Judge; its text is the key under which FuzzTally groups equal
 * faults. Both work by matching text in stderr, so they depend on the wording of the .NET
 * runtime's messages and of fletch's own log lines.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Fletch.Bench.Fuzz;

/// <summary>What one run of fletch on a case did, and how that ending is judged.</summary>
public sealed partial class CaseOutcome
{
    public int exitCode;
    public bool timedOut, overMemory;
    public long peakBytes;
    public double wallSeconds;
    public string stdout = "", stderr = "";
    /// <summary>
    /// When false, IsJson rejects stdout without parsing it, so a case with exit 0 is judged
    /// BadSummary.
    /// </summary>
    public bool stdoutComplete = true;

    /// <summary>
    /// Good is the enum's first member and so the default: an outcome that was never judged counts
    /// as good, which the dry run relies on.
    /// </summary>
    public CaseEnding ending;
    /// <summary>Short lines for endings that are not faults but worth a look (a component that failed and was logged, an error that does not name the file).</summary>
    public readonly List<string> warnings = new();

    public string[] ErrorLines => stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Sorts the ending into its kind; <paramref name="caseFile"/> is the name a refusal should mention.</summary>
    public void Judge(string caseFile)
    {
        var lines = ErrorLines;
        // Searches the raw lines, because ErrorLines trims its entries and would strip the spaces
        // that mark a stack frame.
        bool stackTrace = stderr.Split('\n').Any(l => l.StartsWith("   at ")) || stderr.Contains("Unhandled exception");
        var messages = lines.Where(l => !l.StartsWith("info:")).ToList();
        // The order decides when several signs are present. A child killed at a limit also has an
        // exit code that looks like a signal, so the limits come first; a runtime that aborts
        // after a stack overflow or an unhandled exception exits with 134, inside the signal
        // range, so the stderr texts are tested before the code.
        if (overMemory) ending = CaseEnding.Memory;
        else if (timedOut) ending = CaseEnding.Hang;
        else if (stderr.Contains("Stack overflow.")) ending = CaseEnding.StackOverflow;
        else if (stackTrace) ending = CaseEnding.UnhandledException;
        else if (exitCode > 128 && exitCode < 128 + 65) ending = CaseEnding.Signal;
        else if (exitCode is not (0 or 1 or 2)) ending = CaseEnding.ExitCode;
        else if (exitCode != 0 && messages.Count == 0) ending = CaseEnding.NoMessage;
        else if (exitCode == 0 && !IsJson(stdout)) ending = CaseEnding.BadSummary;
        else ending = CaseEnding.Good;

        foreach (var l in lines)
        {
            var m = FailedComponent().Match(l);
            if (m.Success) warnings.Add($"logged failure: {m.Groups[1].Value} failed: {m.Groups[2].Value}");
        }
        // messages[0] exists here: a nonzero exit with no messages was already judged NoMessage,
        // so it cannot be Good.
        if (ending == CaseEnding.Good && exitCode != 0 && !messages.Any(l => l.Contains(caseFile)))
            warnings.Add("refused without naming the file: " + Shorten(messages[0]));
    }

    bool IsJson(string text)
    {
        if (!stdoutComplete) return false;
        try
        {
            // Parse throws on empty text and on anything after the first value, so two summaries
            // in a row fail as well; a lone array or number parses but is not an object.
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException) { return false; }
    }

    /// <summary>What tells this fault from others: the exception and the first frame of ours, or the kind and the mutations that led to it.</summary>
    public string Signature(IEnumerable<string> suspects)
    {
        string frame = FirstFrameOfOurs();
        // Sorted and without repeats, so the same set of mutations gives the same signature
        // whatever order they were applied in.
        string mutations = string.Join(" + ", suspects.Distinct().OrderBy(n => n));
        switch (ending)
        {
            case CaseEnding.StackOverflow: return $"stack overflow in {frame ?? "(no frame of ours)"}";
            case CaseEnding.UnhandledException:
                // Prefers the line that announces the unhandled exception, since an exception
                // logged earlier in stderr would otherwise lend its type to the signature.
                var where = stderr.Split('\n').FirstOrDefault(l => l.Contains("Unhandled exception")) ?? stderr;
                var type = ExceptionType().Match(where);
                return $"{(type.Success ? type.Value : "exception")} in {frame ?? "(no frame of ours)"}";
            case CaseEnding.Signal: return $"signal {SignalName(exitCode - 128)}{(frame != null ? " in " + frame : "")} after {mutations}";
            case CaseEnding.ExitCode: return $"exit {exitCode} after {mutations}";
            default: return $"{Describe(ending)} after {mutations}";
        }
    }

    string FirstFrameOfOurs()
    {
        foreach (var l in stderr.Split('\n'))
        {
            var m = OurFrame().Match(l);
            if (m.Success) return m.Groups[1].Value;
        }
        return null;
    }

    public static string Describe(CaseEnding e) => e switch
    {
        CaseEnding.Good => "good",
        CaseEnding.Signal => "signal",
        CaseEnding.UnhandledException => "unhandled exception",
        CaseEnding.StackOverflow => "stack overflow",
        CaseEnding.Hang => "hang (time limit)",
        CaseEnding.Memory => "memory limit",
        CaseEnding.ExitCode => "odd exit code",
        CaseEnding.NoMessage => "refused without a message",
        CaseEnding.BadSummary => "exit 0 without a JSON summary",
        _ => e.ToString(),
    };

    /// <summary>The exit code as read by a person: "1", "134 (SIGABRT)", "killed".</summary>
    public string ExitText => overMemory || timedOut ? $"killed by the runner ({exitCode})"
        : exitCode > 128 && exitCode < 128 + 65 ? $"{exitCode} (signal {SignalName(exitCode - 128)})" : exitCode.ToString();

    /// <summary>
    /// Numbers as on Linux, where 7 is SIGBUS; one not listed is shown as digits.
    /// </summary>
    static string SignalName(int signal) => signal switch
    {
        4 => "SIGILL", 6 => "SIGABRT", 7 => "SIGBUS", 8 => "SIGFPE", 9 => "SIGKILL", 11 => "SIGSEGV", 13 => "SIGPIPE", 15 => "SIGTERM",
        _ => signal.ToString(),
    };

    static string Shorten(string s) => s.Length <= 120 ? s : s[..117] + "...";

    /// <summary>
    /// The second group ends at the first character that is not part of a word, so details after
    /// the failure's name are dropped and like failures share one warning.
    /// </summary>
    [GeneratedRegex(@"^error: (\w+) on '.*' failed: (\w+)")]
    private static partial Regex FailedComponent();

    [GeneratedRegex(@"[\w.]*Exception\b")]
    private static partial Regex ExceptionType();

    /// <summary>
    /// Stops before the parameter list: "   at Fletch.A.B(Int32 x)" gives "Fletch.A.B", so the
    /// signature holds no parameters or source positions.
    /// </summary>
    [GeneratedRegex(@"^\s+at (Fletch\.[^(]+)")]
    private static partial Regex OurFrame();
}
