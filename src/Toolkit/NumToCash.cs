// Short money and power texts for the HUD and shop: 1.2K, 12.3M, 1,234,567 K, 1.5KW.
// All number text uses the invariant culture so money reads the same on every player's machine.
using System.Globalization;

namespace Fletch.Toolkit;

public static class NumToCash
{
    // Unit names by thousands step after "K" (which the four-digit form adds on its own).
    private static readonly string[] Suffixes =
    [
        "M", "B", "T", "Aa", "Ab", "Ac", "Ad", "Ae", "Af", "Ag", "Ah", "Ai", "Aj", "Ak", "Al",
        "Am", "An", "Ao", "Ap", "Aq", "Ar", "As", "At", "Au", "Av", "Aw", "Ax", "Ay", "Az",
    ];

    /// <summary>
    /// Compact amount such as "1.2K" or "99.9Az"; <paramref name="index"/> is how many digits
    /// each step of the unit list stands for (2 or 3 in the game).
    /// </summary>
    public static string DisplayFourDigitText(double num, int index)
    {
        if (index < 2)
            throw new ArgumentOutOfRangeException(nameof(index), index, "Digits per unit step must be at least 2.");

        string digits = Digits(num);
        int n = digits.Length;

        if (n <= 3)
            return digits;

        if (n > index + 3)
        {
            int step = (n - 7) / index;
            string suffix = Suffix(step, num);
            string kept = digits.Substring(0, n - index * step - 4);
            if (kept.Length >= 2)
                kept = InsertAt(kept, kept.Length - 2, ".");
            return TrimFloat(kept) + suffix;
        }

        if (n <= index)
            return digits;

        string thousands = InsertAt(digits.Substring(0, n - 1), n - 3, ".");
        return TrimFloat(thousands) + "K";
    }

    /// <summary>Long amount with thousands commas, such as "1,234,567 K" or "150,000,000 T".</summary>
    public static string DisplayText(double num)
    {
        string digits = Digits(num);
        int n = digits.Length;

        if (n <= 9)
        {
            string text = digits;
            if (n >= 7)
                text = InsertAt(text, text.Length - 6, ",");
            if (text.Length >= 4)
                text = InsertAt(text, text.Length - 3, ",");
            return text;
        }

        if (n <= 12)
        {
            string text = string.Concat(digits.AsSpan(0, n - 3), " K");
            if (text.Length >= 6)
                text = InsertAt(text, text.Length - 5, ",");
            if (text.Length >= 10)
                text = InsertAt(text, text.Length - 9, ",");
            return text;
        }

        int step = (n - 13) / 3;
        string suffix = Suffix(step, num);
        string kept = digits.Substring(0, n - 3 * step - 6);
        if (kept.Length >= 4)
            kept = InsertAt(kept, kept.Length - 3, ",");
        if (kept.Length >= 8)
            kept = InsertAt(kept, kept.Length - 7, ",");
        return kept + " " + suffix;
    }

    /// <summary>Engine power such as "50", "1.2KW" or "12.MW"; the HUD slot fits three characters plus the unit.</summary>
    public static string DisplayPower(int val)
    {
        float scaled;
        string unit;

        // 32-bit like the game's other float maths; halves go to even (125 -> 1.2KW, 135 -> 1.4KW).
        if (val >= 100 && val <= 999)
        {
            float q = (float)val / 10f;
            float whole = MathF.Round(q, MidpointRounding.ToEven);
            scaled = (float)(whole * 0.1f);
            unit = "KW";
        }
        else if (val < 100)
        {
            return val.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            float q = (float)val / 100f;
            float whole = MathF.Round(q, MidpointRounding.ToEven);
            scaled = (float)(whole * 0.1f);
            unit = "MW";
        }

        string number = scaled.ToString("G7", CultureInfo.InvariantCulture);
        return string.Concat(number.AsSpan(0, Math.Min(3, number.Length)), unit);
    }

    // Keeps one decimal; halves go to even so 1.25K shows as 1.2K and 1.35K as 1.4K.
    // Stays 32-bit throughout: rounding 1.45 read as float in wider maths would show 1.5K.
    private static string TrimFloat(string cash)
    {
        float value = float.Parse(cash, NumberStyles.Float, CultureInfo.InvariantCulture);
        float tenths = (float)(value * 10f);
        float whole = MathF.Round(tenths, MidpointRounding.ToEven);
        float trimmed = (float)(whole / 10f);
        return trimmed.ToString("G7", CultureInfo.InvariantCulture);
    }

    // Whole part of the amount as plain digits, however large; fractions are cut, never rounded up.
    private static string Digits(double num)
    {
        if (!double.IsFinite(num) || num < 0)
            throw new ArgumentOutOfRangeException(nameof(num), num, "Amount must be a finite number of zero or more.");

        // -0 would print its sign.
        if (num == 0)
            return "0";

        string text = num.ToString("G15", CultureInfo.InvariantCulture);

        int exponentAt = text.IndexOf('E');
        if (exponentAt >= 0)
        {
            int plus = text.IndexOf('+', exponentAt);
            if (plus < 0)
                throw new ArgumentOutOfRangeException(nameof(num), num, "Amount is too small to show; use 0 or at least 0.0001.");

            int exponent = int.Parse(text.AsSpan(plus + 1), NumberStyles.None, CultureInfo.InvariantCulture);
            string mantissa = text.Substring(0, exponentAt).Replace(".", "");
            return mantissa.PadRight(exponent + 1, '0');
        }

        int point = text.IndexOf('.');
        return point >= 0 ? text.Substring(0, point) : text;
    }

    private static string Suffix(int step, double num)
    {
        if (step >= Suffixes.Length)
            throw new ArgumentOutOfRangeException(nameof(num), num, "Amount is beyond the largest unit (Az).");
        return Suffixes[step];
    }

    private static string InsertAt(string text, int at, string mark) =>
        string.Concat(text.AsSpan(0, at), mark, text.AsSpan(at));
}
