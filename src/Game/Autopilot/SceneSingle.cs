using Fletch.Engine;

namespace Fletch.Game.Autopilot;

/// <summary>
/// A component a scene holds one of (the runner, the game manager), kept between the bot's looks
/// while its object is not destroyed: what <see cref="Scene.FindComponent{T}"/> gives, which
/// keeps the one it found for as long, without the look-up by type every frame.
/// </summary>
internal struct SceneSingle<T> where T : Component
{
    T known;
    Scene scene;

    internal T In(Scene s)
    {
        if (known != null && scene == s && !known.sceneObject.isDestroyed) return known;
        known = s.FindComponent<T>();
        scene = s;
        return known;
    }
}
