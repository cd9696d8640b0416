namespace Fletch.Engine;

/// <summary>A component that checks its own level data after loading, before the first frame.</summary>
public interface IValidated
{
    /// <summary>Reports every problem through <paramref name="report"/> (field name, message).</summary>
    void Validate(Action<string, string> report);
}
