namespace Fletch.Engine;

/// <summary>What the scene tells a <see cref="LiveComponents{T}"/>: a component became live, or stopped being live, or copies of a template are held ready.</summary>
internal interface ILiveComponents
{
    void Joined(Component c);
    void Left(Component c);

    /// <summary>Room for the components of <paramref name="copies"/> held copies of <paramref name="template"/>, which may all go live.</summary>
    void MakeRoomFor(SceneObject template, int copies);
}
