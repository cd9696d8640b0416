namespace Fletch.Game.Session;

/// <summary>
/// The files a run reads and writes, by the option that names each, checked before any is opened:
/// an output may not be one of the inputs (it would overwrite it) nor another output (the two
/// would garble each other), whatever path or link names it.
/// </summary>
public sealed class RunFiles
{
    readonly List<(string option, string path, string key)> inputs = new(), outputs = new();

    /// <summary>A file the run reads; a null path is left out.</summary>
    public RunFiles Input(string option, string path)
    {
        if (path != null) inputs.Add((option, path, FileIdentity.Of(path)));
        return this;
    }

    /// <summary>A file the run writes; a null path is left out.</summary>
    public RunFiles Output(string option, string path)
    {
        if (path != null) outputs.Add((option, path, FileIdentity.Of(path)));
        return this;
    }

    /// <summary>The first clash, as one line naming both options; null when every output is a file of its own.</summary>
    public string Problem()
    {
        for (int i = 0; i < outputs.Count; i++)
        {
            var o = outputs[i];
            foreach (var input in inputs)
                if (o.key == input.key)
                    return $"{o.option}: '{o.path}' is the {input.option} file; writing it would overwrite what the run reads";
            for (int j = 0; j < i; j++)
                if (o.key == outputs[j].key)
                    return $"{o.option}: '{o.path}' is the same file as {outputs[j].option}; give each output a file of its own";
        }
        return null;
    }
}
