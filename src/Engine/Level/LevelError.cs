namespace Fletch.Engine.Level;

/// <summary>
/// One problem of a level file: where it is (file, 1-based line, object path, component and
/// field) and what is wrong. Empty parts are left out of the text.
/// </summary>
public sealed record LevelError(string file, int line, string objectPath, string component, string field, string message)
{
    /// <summary>"file:line: objectPath: Component.field: message", without the parts that are empty.</summary>
    public override string ToString()
    {
        var parts = new List<string>(4);
        var where = line > 0 ? $"{file}:{line}" : file;
        if (!string.IsNullOrEmpty(where)) parts.Add(where);
        if (!string.IsNullOrEmpty(objectPath)) parts.Add(objectPath);
        var member = string.IsNullOrEmpty(component) ? field
            : string.IsNullOrEmpty(field) ? component
            : component + "." + field;
        if (!string.IsNullOrEmpty(member)) parts.Add(member);
        if (!string.IsNullOrEmpty(message)) parts.Add(message);
        return string.Join(": ", parts);
    }
}
