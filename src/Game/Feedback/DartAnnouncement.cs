using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Events;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using Fletch.Game.Flow;

namespace Fletch.Game.Feedback;

/// <summary>
/// "New dart!" when the year band goes up and the gun takes the next dart model: a white flash
/// over the screen, the words popping in above the runner, and the new model itself, large,
/// turning in front of the camera and lit white as it appears. A band lost to a knock-back is
/// not announced. The model is a renderer of the feedback's own, drawn with the dart's mesh and
/// materials and placed in front of the camera every frame; nothing of the game reads it.
/// </summary>
public sealed class DartAnnouncement : FeedbackEffect
{
    internal const string Words = "New dart!";
    /// <summary>How long the announcement shows, and how long its screen flash lasts, in seconds.</summary>
    internal const float Seconds = 1.5f, FlashSeconds = 0.3f;
    /// <summary>How white the screen flashes at first.</summary>
    const float FlashPeak = 0.7f;
    /// <summary>How long the model's own white light takes to fade.</summary>
    const float ModelFlashSeconds = 0.4f;
    /// <summary>Where the model turns: a share of the screen across and up, and its distance in front of the camera.</summary>
    const float ModelAcross = 0.5f, ModelUp = 0.6f, ModelDepth = 3f;
    /// <summary>The model's size against the one it has on the gun, and how fast it rolls, in degrees a second.</summary>
    const float ModelScale = 0.85f, RollSpeed = 220f;

    static readonly Color Gold = new(1f, 0.82f, 0.25f);

    PopupText words;
    UIImage flash;
    SceneObject model;
    MeshFilter modelMesh;
    MeshRenderer modelRenderer;
    readonly Material[] modelMaterials = new Material[1];
    int band;
    float shownAt;
    bool showing;

    internal bool isShowing => showing;
    internal PopupText text => words;
    internal UIImage screenFlash => flash;
    internal MeshRenderer shownModel => modelRenderer;

    protected override void OnCreate()
    {
        // The flash first, so the words are drawn over it.
        var flashObject = scene.CreateObject("NewDartFlash", sceneObject, active: false);
        flashObject.AddComponent<UIRect>().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        flash = flashObject.AddComponent<UIImage>();
        words = new PopupText(sceneObject, "NewDart", new Vector2(0f, 330f), new Vector2(1000f, 170f), 120f, 40f, Seconds);
        model = scene.CreateObject("NewDartModel", active: false);
        modelMesh = model.AddComponent<MeshFilter>();
        modelRenderer = model.AddComponent<MeshRenderer>();
        modelRenderer.sharedMaterials = modelMaterials;
    }

    protected override void Hear(RunEvent kind, in SceneEvent e)
    {
        if (kind != RunEvent.DartChanged) return;
        int now = (int)e.value;
        bool up = now > band;
        band = now;
        if (up) Show(e.source);
    }

    void Show(SceneObject dart)
    {
        shownAt = Time.time;
        showing = true;
        words.Show(Words, Gold, shownAt);
        flash.sceneObject.SetActive(true);
        var mesh = dart?.GetComponent<MeshFilter>()?.mesh;
        var materials = dart?.GetComponent<MeshRenderer>()?.sharedMaterials;
        if (mesh != null && materials is { Length: > 0 })
        {
            modelMesh.mesh = mesh;
            modelMaterials[0] = materials[0];
            model.SetActive(true);
        }
        Step();
    }

    protected override void OnLateUpdate()
    {
        if (showing) Step();
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        if (showing) Hide();
    }

    void Step()
    {
        float t = Since(shownAt);
        if (t >= Seconds)
        {
            Hide();
            return;
        }
        words.Step(Time.time);
        float f = FeedbackCurve.Fade(t / FlashSeconds);
        flash.color = new Color(1f, 1f, 1f, FlashPeak * f);
        if (f <= 0f) flash.sceneObject.SetActive(false);
        if (model.ActiveSelf) PlaceModel(t);
    }

    /// <summary>The model turns in front of the camera, across the screen, rolling about its length.</summary>
    void PlaceModel(float t)
    {
        var cam = scene.mainCamera;
        if (cam == null) return;
        var screen = scene.screen;
        var n = model.node;
        n.Position = cam.ScreenToWorldPoint(new Vector3(screen.width * ModelAcross, screen.height * ModelUp, ModelDepth)) + cam.shakeOffset;
        n.Rotation = cam.node.Rotation * MathUtil.Euler(-15f, 75f, 0f) * MathUtil.Euler(0f, 0f, RollSpeed * t);
        float size = ModelScale * FeedbackCurve.PopIn(t / (Seconds * 0.2f));
        n.LocalScale = new Vector3(size, size, size);
        modelRenderer.flash = FeedbackCurve.Fade(t / ModelFlashSeconds);
        // Fades out with the words by shrinking away.
        float fade = FeedbackCurve.FadeOut(t / Seconds, 0.8f);
        if (fade < 1f) n.LocalScale *= fade;
    }

    void Hide()
    {
        showing = false;
        words.Hide();
        flash.sceneObject.SetActive(false);
        modelRenderer.flash = 0f;
        model.SetActive(false);
    }
}
