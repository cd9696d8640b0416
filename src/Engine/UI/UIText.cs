using Fletch.Engine.Core;

namespace Fletch.Engine.UI;

/// <summary>A text label in its UI rectangle; <see cref="fontSize"/> is in reference units.</summary>
public sealed class UIText : Component
{
    string value = "";
    public Color color = Color.white;
    [Range(0, 1000)] public float fontSize = 64f;
    public TextAlign alignment = TextAlign.Center;
    public bool outline = true;

    /// <summary>Bumped on each change of the text, so the host rewrites its cached bytes only then.</summary>
    public int version { get; private set; }

    [Tuned]
    public string text
    {
        get => value;
        set { if (value != this.value) { this.value = value ?? ""; version++; } }
    }
}
