using Fletch.Engine;
using Fletch.Engine.UI;

namespace Fletch.Game.Feedback;

/// <summary>
/// Gives a scene its feedback: one object, "Feedback", with a canvas of its own drawn over the
/// level's UI and every effect on it. The session adds it to each scene it builds, after the
/// level and before the scene begins, so the level's own objects keep their order.
/// </summary>
public static class FeedbackSetup
{
    /// <summary>Drawn over the level's canvases.</summary>
    public const int SortOrder = 100;

    public static SceneObject AddTo(Scene scene, FeedbackSettings settings)
    {
        var root = scene.CreateObject("Feedback");
        root.AddComponent<Canvas>().sortOrder = SortOrder;
        root.AddComponent<CameraShake>().settings = settings;
        root.AddComponent<HitFlash>();
        root.AddComponent<CounterPunch>();
        root.AddComponent<CashPopup>();
        root.AddComponent<EdgeFlash>();
        root.AddComponent<GatePopup>();
        root.AddComponent<DartAnnouncement>();
        root.AddComponent<FinishWord>();
        root.AddComponent<SuccessSequence>();
        root.AddComponent<NextPulse>();
        return root;
    }
}
