using Fletch.Engine.Audio;
using Fletch.Engine.Events;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Session;

/// <summary>
/// What the host lends every scene of a session: where screenshots go, the sound output, who
/// listens to the run's events, and the switches of the on-screen feedback. The session hands them to each scene it builds, so a reload never has to attach
/// them again by hand.
/// </summary>
public sealed class SessionServices
{
    /// <summary>Saves the screen to a named file; null keeps the scene's own headless capture, which records the names.</summary>
    public IScreenCapture screenCapture;

    /// <summary>The sound output; silent unless the host opened one. A recording device is told each frame's number.</summary>
    public IAudioDevice audio = new NullAudioDevice();

    /// <summary>Hear every event of every scene of the session, in the order they were added.</summary>
    public readonly List<ISceneEventListener> listeners = new();

    /// <summary>The feedback's switches (camera shake …), shared by every scene; the window sets them from the player's settings.</summary>
    public readonly Fletch.Game.Feedback.FeedbackSettings feedback = new();
}
