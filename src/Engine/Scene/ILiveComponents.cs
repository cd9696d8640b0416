namespace Fletch.Engine;

/// <summary>What the scene tells a <see cref="LiveComponents{T}"/>: a component became live, or stopped being live.</summary>
internal interface ILiveComponents
{
    void Joined(Component c);
    void Left(Component c);
}
