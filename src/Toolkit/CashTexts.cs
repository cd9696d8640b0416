namespace Fletch.Toolkit;

/// <summary>
/// The counter texts of cash amounts (<see cref="NumToCash.DisplayFourDigitText"/> with two digits
/// a step), made before play for the amounts a scene can reach — whole multiples of one payment —
/// and shared, so the counter costs no allocation when a payment lands. Other amounts are written afresh.
/// </summary>
public sealed class CashTexts
{
    const int DigitsPerStep = 2;

    string[] texts = Array.Empty<string>();
    double step;

    /// <summary>Makes the texts of 0, <paramref name="payment"/>, 2 × <paramref name="payment"/> … up to <paramref name="payments"/> of them.</summary>
    public void Cover(double payment, int payments)
    {
        if (!(payment > 0) || payments < 0) return;
        if (payment == step && payments < texts.Length) return;
        if (payment != step) texts = Array.Empty<string>();
        var next = new string[payments + 1];
        for (int k = 0; k <= payments; k++) next[k] = k < texts.Length ? texts[k] : NumToCash.DisplayFourDigitText(k * payment, DigitsPerStep);
        texts = next;
        step = payment;
    }

    /// <summary>The counter text of <paramref name="amount"/>.</summary>
    public string Of(double amount)
    {
        if (step > 0)
        {
            double k = amount / step;
            if (k >= 0 && k < texts.Length && k == Math.Floor(k) && k * step == amount) return texts[(int)k];
        }
        return NumToCash.DisplayFourDigitText(amount, DigitsPerStep);
    }
}
