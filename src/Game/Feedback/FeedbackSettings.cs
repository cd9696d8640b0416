namespace Fletch.Game.Feedback;

/// <summary>
/// The switches of the on-screen feedback that the host sets from the player's settings. The
/// session shares one with every scene it builds, so a change reaches the scene playing now and
/// every later one.
/// </summary>
public sealed class FeedbackSettings
{
    /// <summary>Whether breaks and knock-backs shake the camera; off, a shake under way stops at once.</summary>
    public bool cameraShake = true;
}
