using System.Numerics;
using Fletch.Engine.Events;
using Fletch.Engine.Rendering;
using Fletch.Game.Flow;

namespace Fletch.Game.Feedback;

/// <summary>
/// A light, short shake of the picture when a board breaks and a stronger one on a knock-back.
/// It moves only the main camera's shake offset (where the picture is drawn from), never the
/// camera's node: the coin flight and everything else that projects through the camera see it at
/// rest. The offset wobbles in the camera's own screen plane and fades out with the square of the
/// time left; a new shake takes over only when it is stronger than what is left of the last one.
/// </summary>
public sealed class CameraShake : FeedbackEffect
{
    /// <summary>Largest offset, in world units, and length, in seconds, of a board's shake.</summary>
    internal const float BreakAmplitude = 0.08f, BreakSeconds = 0.22f;
    /// <summary>Largest offset and length of a knock-back's shake.</summary>
    internal const float KnockbackAmplitude = 0.2f, KnockbackSeconds = 0.4f;
    /// <summary>Wobbles a second across and up; not multiples of each other, so the path never repeats within a shake.</summary>
    const float WavesAcross = 13f, WavesUp = 17f;

    /// <summary>The player's switch; null shakes.</summary>
    internal FeedbackSettings settings;

    float amplitude, seconds, startTime;
    bool shaking;
    Camera shaken;

    /// <summary>Whether a shake is under way.</summary>
    internal bool isShaking => shaking;

    bool allowed => settings == null || settings.cameraShake;

    protected override void Hear(RunEvent kind, in SceneEvent e)
    {
        switch (kind)
        {
            case RunEvent.BoardBroken: Kick(BreakAmplitude, BreakSeconds); break;
            case RunEvent.Knockback: Kick(KnockbackAmplitude, KnockbackSeconds); break;
        }
    }

    void Kick(float strength, float length)
    {
        if (!allowed) return;
        if (shaking && Envelope(Since(startTime)) * amplitude >= strength) return;
        amplitude = strength;
        seconds = length;
        startTime = Time.time;
        shaking = true;
        Apply();
    }

    protected override void OnLateUpdate() => Apply();

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        Rest();
    }

    /// <summary>Writes this frame's offset on the main camera, or puts the camera back at rest.</summary>
    void Apply()
    {
        var cam = scene.mainCamera;
        if (shaken != null && shaken != cam) shaken.shakeOffset = Vector3.Zero;
        shaken = cam;
        float t = Since(startTime);
        if (!shaking || !allowed || t >= seconds || cam == null)
        {
            Rest();
            return;
        }
        float k = amplitude * Envelope(t);
        float across = MathF.Sin(2f * MathF.PI * WavesAcross * t + 0.7f);
        float up = MathF.Sin(2f * MathF.PI * WavesUp * t + 2.1f);
        cam.shakeOffset = (cam.node.Right * across + cam.node.Up * up) * k;
    }

    /// <summary>1 at the start of the shake, falling to 0 at its end.</summary>
    float Envelope(float t)
    {
        if (!(seconds > 0f) || t >= seconds) return 0f;
        float left = 1f - t / seconds;
        return left * left;
    }

    void Rest()
    {
        shaking = false;
        if (shaken != null) shaken.shakeOffset = Vector3.Zero;
    }
}
