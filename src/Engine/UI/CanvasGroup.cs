
namespace Fletch.Engine.UI;

/// <summary>Fades everything below it by <see cref="alpha"/>; a non-interactable group takes no clicks.</summary>
public sealed class CanvasGroup : Component
{
    [Range(0, 1)] public float alpha = 1f;
    public bool interactable = true;
}
