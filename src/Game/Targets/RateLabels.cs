namespace Fletch.Game.Targets;

/// <summary>
/// The labels a multiplier gate can show — a rate in tenths, with or without its plus, with or
/// without "MAX" under it (<see cref="Multiplier.RateLabel"/>) — made before play for the rates the
/// scene's gates can reach and shared by them, so a label that changes with every dart costs no
/// allocation. A rate outside the range (or beyond ±<see cref="MostTenths"/> tenths) is written afresh.
/// </summary>
public sealed class RateLabels
{
    public const int MostTenths = 2_000;

    string[] labels = Array.Empty<string>();
    int lowest, count;

    /// <summary>Makes the labels of the rates <paramref name="fromTenths"/> to <paramref name="toTenths"/>, keeping those made before.</summary>
    public void Cover(int fromTenths, int toTenths)
    {
        fromTenths = Math.Max(fromTenths, -MostTenths);
        toTenths = Math.Min(toTenths, MostTenths);
        if (toTenths < fromTenths) return;
        int highest = lowest + count - 1;
        if (count > 0)
        {
            if (fromTenths >= lowest && toTenths <= highest) return;
            fromTenths = Math.Min(fromTenths, lowest);
            toTenths = Math.Max(toTenths, highest);
        }
        int n = toTenths - fromTenths + 1;
        var next = new string[n * 4];
        for (int t = fromTenths; t <= toTenths; t++)
            for (int variant = 0; variant < 4; variant++)
            {
                bool plus = (variant & 2) != 0, capped = (variant & 1) != 0;
                next[(t - fromTenths) * 4 + variant] = count > 0 && t >= lowest && t <= highest
                    ? labels[(t - lowest) * 4 + variant]
                    : Multiplier.RateLabel(t, plus, capped);
            }
        labels = next;
        lowest = fromTenths;
        count = n;
    }

    /// <summary>The label of a rate of <paramref name="tenths"/> tenths.</summary>
    public string Of(int tenths, bool plus, bool capped)
    {
        long i = (long)tenths - lowest;
        if (i >= 0 && i < count) return labels[i * 4 + (plus ? 2 : 0) + (capped ? 1 : 0)];
        return Multiplier.RateLabel(tenths, plus, capped);
    }
}
