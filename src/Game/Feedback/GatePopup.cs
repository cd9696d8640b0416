using System.Globalization;
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Events;
using Fletch.Game.Flow;
using Fletch.Game.Targets;

namespace Fletch.Game.Feedback;

/// <summary>
/// A small pop-up of what a multiplier gate did when the runner walked through it, over the
/// runner: "Fire rate +1.2", "Range −0.4", the change really applied within the bounds (a gate at
/// the bound says "max" or "min"), with a true minus sign. Green for a gain, red for a loss; the
/// sign says it too. A grow gate changes no shot value and shows nothing. A few pop-ups can show
/// at once; a new one takes the place of the oldest.
/// </summary>
public sealed class GatePopup : FeedbackEffect
{
    internal const char Minus = '\u2212';
    /// <summary>How long a pop-up shows, in seconds.</summary>
    internal const float Seconds = 1.2f;
    const int Slots = 3;
    /// <summary>The changes, in hundredths either way, whose words are made ahead; beyond, a pop-up writes them when it shows.</summary>
    const int MostLines = 4_000;

    static readonly Color Gain = new(0.48f, 0.9f, 0.51f), Loss = new(1f, 0.3f, 0.43f), Level = Color.white;

    readonly PopupText[] popups = new PopupText[Slots];
    readonly Dictionary<int, string> lines = new();

    internal IReadOnlyList<PopupText> shown => popups;

    protected override void OnCreate()
    {
        for (int i = 0; i < Slots; i++)
            popups[i] = new PopupText(sceneObject, "GatePopup" + i, new Vector2(0f, 80f), new Vector2(1000f, 120f), 84f, 120f, Seconds);
        foreach (var template in scene.Templates)
            if (template.GetComponentInChildren<Multiplier>(includeInactive: true) is { } gate) MakeLines(gate);
    }

    /// <summary>
    /// Makes the words of every change a gate like <paramref name="gate"/> can apply, so no pop-up
    /// writes them in play: from its least rate to its most (and 0) in each kind's units, a
    /// hundredth beyond either end for the float steps.
    /// </summary>
    void MakeLines(Multiplier gate)
    {
        MakeLines(Multiplier.MulType.Rate, gate, Multiplier.SpeedPerRate);
        MakeLines(Multiplier.MulType.Range, gate, Multiplier.RangePerRate);
    }

    void MakeLines(Multiplier.MulType kind, Multiplier gate, float perRate)
    {
        int from = Math.Max((int)MathF.Floor(MathF.Min(0f, gate.minRate) * perRate * 100f) - 1, -MostLines);
        int to = Math.Min((int)MathF.Ceiling(MathF.Max(0f, gate.maxRate) * perRate * 100f) + 1, MostLines);
        for (int h = from; h <= to; h++)
        {
            if (h != 0) Line(kind, h, Math.Sign(h));
            else for (int leaning = -1; leaning <= 1; leaning++) Line(kind, 0, leaning);
        }
    }

    protected override void Hear(RunEvent kind, in SceneEvent e)
    {
        if (kind != RunEvent.GateApplied) return;
        var gate = e.source?.GetComponent<Multiplier>();
        if (gate == null || gate.mulType == Multiplier.MulType.Grow) return;
        int hundredths = (int)MathF.Round(e.value * 100f);
        int leaning = hundredths != 0 ? Math.Sign(hundredths) : Math.Sign(gate.curRate);
        var tint = hundredths > 0 ? Gain : hundredths < 0 ? Loss : Level;
        Free().Show(Line(gate.mulType, hundredths, leaning), tint, Time.time);
    }

    /// <summary>
    /// The pop-up's words for a change of <paramref name="hundredths"/> / 100; a change of 0 says
    /// "max" or "min" as the gate leaned. Made once for each kind and change.
    /// </summary>
    internal string Line(Multiplier.MulType kind, int hundredths, int leaning)
    {
        int key = (hundredths * 3 + Math.Sign(leaning) + 1) * 2 + (kind == Multiplier.MulType.Range ? 1 : 0);
        if (lines.TryGetValue(key, out var line)) return line;
        string name = kind == Multiplier.MulType.Range ? "Range" : "Fire rate";
        string change;
        if (hundredths == 0) change = leaning > 0 ? "max" : leaning < 0 ? "min" : "+0";
        else
        {
            string amount = (Math.Abs(hundredths) / 100f).ToString("0.0#", CultureInfo.InvariantCulture);
            change = (hundredths > 0 ? "+" : Minus.ToString()) + amount;
        }
        line = name + " " + change;
        lines[key] = line;
        return line;
    }

    PopupText Free()
    {
        PopupText oldest = popups[0];
        foreach (var p in popups)
        {
            if (!p.showing) return p;
            if (p.shownSince < oldest.shownSince) oldest = p;
        }
        return oldest;
    }

    protected override void OnLateUpdate()
    {
        float now = Time.time;
        for (int i = 0; i < Slots; i++) popups[i].Step(now);
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        foreach (var p in popups) if (p.showing) p.Hide();
    }
}
