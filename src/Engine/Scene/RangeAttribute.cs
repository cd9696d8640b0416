namespace Fletch.Engine;

/// <summary>
/// The sane range of a level-data number, both ends included. The level loader refuses a value
/// outside it; on a vector the range holds for each part, on a list or a map for each element.
/// <see cref="Limits"/> names the usual ends.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RangeAttribute : Attribute
{
    public double min { get; }
    public double max { get; }

    public RangeAttribute(double min, double max)
    {
        if (!(min <= max)) throw new ArgumentException($"A range runs from its smaller end: {min} … {max}.");
        this.min = min;
        this.max = max;
    }

    public bool Contains(double value) => value >= min && value <= max;
}
