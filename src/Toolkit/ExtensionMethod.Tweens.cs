using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Tasks;

namespace Fletch.Toolkit;

/// <summary>
/// Tweens run as frame tasks. Each keeps a progress value that grows by speed × frame time per
/// step; the first step runs when the task starts, each later one at the end of a frame, and the
/// final state is applied once the progress reaches 1. The owner starts the task with
/// <c>StartTask</c>; when the owner is switched off half way the tween stops where it is.
/// The frame time is the one of the task's clock (<c>scene.tasks.deltaTime</c>): a tween started as
/// a game task stands while the time scale is 0 and goes on from where it stood; one started with
/// <see cref="TaskClock.Unscaled"/> runs on real time, for a pause menu's buttons and panels.
/// This file holds the tweens of a node's placement and scale: glides and arcs, turns, swells,
/// squeezes, bounces, shakes, button presses and moves along a path segment; the material and UI
/// tweens live in the files beside it. The ones the game starts in play (glide, swell, turn, flash,
/// fade, slide) are routines the scene keeps and hands out again (<c>Tweens/</c>), so starting one
/// allocates nothing; the others are iterators.
/// </summary>
public static partial class ExtensionMethod
{
    /// <summary>
    /// Glides <paramref name="obj"/> from where it stands to <paramref name="final"/> (world) along
    /// the curve, clamped so it never leaves the span between start and target, while its world
    /// rotation turns toward <paramref name="finalRot"/> with the raw progress. At the end it stands
    /// exactly at the target, takes <paramref name="isActive"/> and is destroyed when
    /// <paramref name="destroy"/> is set.
    /// </summary>
    public static IEnumerator<Wait> MoveObject(Node obj, Vector3 final, Quaternion finalRot, float speed, bool isActive, AnimationCurve moveCurve, bool destroy) =>
        obj.sceneObject.scene.tasks.Rent<Glide>().Set(obj, final, finalRot, speed, isActive, moveCurve, destroy);

    /// <summary>
    /// Swells the local scale of <paramref name="obj"/> from <paramref name="orgScale"/> by up to
    /// <paramref name="inc"/> × <paramref name="orgScale"/> at half time (a sine hump) and settles it
    /// back on <paramref name="orgScale"/>. Ends quietly once the object has been destroyed.
    /// </summary>
    public static IEnumerator<Wait> BlewUpScale(Node obj, Vector3 orgScale, float inc, float speed) =>
        obj.sceneObject.scene.tasks.Rent<ScaleSwell>().Set(obj, orgScale, inc, speed);

    /// <summary>
    /// Turns <paramref name="obj"/> from <paramref name="initRot"/> about <paramref name="axis"/> by the
    /// curve's value × 360 degrees; the turn is applied in the start rotation's own frame.
    /// </summary>
    public static IEnumerator<Wait> Roll(Node obj, Quaternion initRot, Vector3 axis, float speed, AnimationCurve curve, bool isActive, bool isLocal) =>
        obj.sceneObject.scene.tasks.Rent<Turn>().Set(obj, initRot, axis, speed, curve, isActive, isLocal);
    // ---------- arcs, pops and pulses ----------

    /// <summary>
    /// Moves <paramref name="obj"/> towards <paramref name="final"/> (world), each axis along its own
    /// curve, lifted on the way by up to <paramref name="height"/> so the path bends into an arc; when
    /// <paramref name="endObj"/> is given and still there, the target follows it every step. The world
    /// rotation turns toward <paramref name="finalRot"/> with the raw progress. At the end it stands on
    /// the target as last read, takes <paramref name="finalRot"/> and <paramref name="isActive"/>.
    /// </summary>
    public static IEnumerator<Wait> MoveObjectXYZ(Node obj, Vector3 final, Quaternion finalRot, float speed, bool isActive,
        AnimationCurve moveCurveX, AnimationCurve moveCurveY, AnimationCurve moveCurveZ, Vector3 height, Node endObj)
    {
        var clock = obj.sceneObject.scene.tasks;
        float lerp = 0f;
        bool first = true;
        Vector3 initial = default;
        Quaternion initRot = Quaternion.Identity;
        while (true)
        {
            if (endObj != null && !endObj.sceneObject.isDestroyed) final = endObj.Position;
            lerp += speed * clock.deltaTime;
            if (first) { lerp = 0f; initial = obj.Position; initRot = obj.Rotation; first = false; }
            obj.Position = new Vector3(
                ArcCoordinate(initial.X, final.X, height.X, moveCurveX.Evaluate(lerp)),
                ArcCoordinate(initial.Y, final.Y, height.Y, moveCurveY.Evaluate(lerp)),
                ArcCoordinate(initial.Z, final.Z, height.Z, moveCurveZ.Evaluate(lerp)));
            obj.Rotation = Quaternion.Slerp(initRot, finalRot, MathUtil.Clamp01(lerp));
            yield return Wait.EndOfFrame;
            if (lerp >= 1f)
            {
                obj.Position = final;
                obj.Rotation = finalRot;
                obj.sceneObject.SetActive(isActive);
                yield break;
            }
        }
    }

    // On the straight line at c = 0 and c = 1, raised by sin(π c) × height × c in between.
    static float ArcCoordinate(float initial, float final, float height, float c) =>
        initial + (final + MathF.Sin(MathF.PI * c) * height - initial) * MathUtil.Clamp01(c);

    /// <summary>
    /// After <paramref name="startWaitTime"/> seconds switches <paramref name="obj"/> on and scales it
    /// by the curve from its scale at the call; <paramref name="endWaitTIme"/> seconds after the curve
    /// ends it takes <paramref name="isActive"/>. A hidden object gets its scale back unless
    /// <paramref name="dontReset"/> asks to keep the curve's last scale.
    /// </summary>
    public static IEnumerator<Wait> PopObj(Node obj, AnimationCurve popCurve, float speed, float startWaitTime, float endWaitTIme, bool isActive, bool dontReset)
    {
        var clock = obj.sceneObject.scene.tasks;
        var finalScale = obj.LocalScale;
        yield return Wait.Seconds(startWaitTime);
        obj.sceneObject.SetActive(true);
        float lerp = 0f;
        while (true)
        {
            lerp += speed * clock.deltaTime;
            obj.LocalScale = finalScale * popCurve.Evaluate(lerp);
            yield return Wait.EndOfFrame;
            if (lerp >= 1f) break;
        }
        yield return Wait.Seconds(endWaitTIme);
        obj.sceneObject.SetActive(isActive);
        if (!isActive && !dontReset) obj.LocalScale = finalScale;
    }

    /// <summary>
    /// Switches <paramref name="trans"/> on and stretches it along <paramref name="dir"/> by up to
    /// <paramref name="amp"/>, then squashes it, in <paramref name="times"/> half waves of a sine in
    /// all; each half wave lasts 1/<paramref name="speed"/> seconds. It ends back at
    /// <paramref name="originScale"/>.
    /// </summary>
    public static IEnumerator<Wait> Squeeze(Node trans, Vector3 originScale, Vector3 dir, float amp, float speed, int times)
    {
        var clock = trans.sceneObject.scene.tasks;
        float lerpVal = 0f;
        bool first = true;
        while (true)
        {
            lerpVal += speed * clock.deltaTime;
            if (first) { trans.sceneObject.SetActive(true); lerpVal = 0f; first = false; }
            lerpVal = MathUtil.Clamp(lerpVal, 0f, times);
            // The waves ride on the object's own rest scale on every axis, so a non-uniformly
            // scaled object comes back to its own shape.
            trans.LocalScale = originScale + dir * (MathF.Sin(MathF.PI * lerpVal) * amp);
            yield return Wait.EndOfFrame;
            if (lerpVal >= times) yield break;
        }
    }

    /// <summary>
    /// Switches <paramref name="obj"/> on and pulses its local scale in <paramref name="maxCycles"/>
    /// sine waves at <paramref name="speed"/> waves a second: up to <paramref name="height"/> × its
    /// scale in the first wave, half that in the second, a third in the third, and so on. Timed on
    /// the task's clock; the scale is left as last written.
    /// </summary>
    public static IEnumerator<Wait> Bounce(Node obj, int maxCycles, float speed, float height)
    {
        var clock = obj.sceneObject.scene.tasks;
        // The head start puts the first reading inside wave 1, never at wave 0.
        float startTime = clock.time - 0.02f;
        obj.sceneObject.SetActive(true);
        var orgScale = obj.LocalScale;
        yield return Wait.EndOfFrame;
        // Without waves or with a clock that does not run forward there is no wave to divide by.
        if (maxCycles <= 0 || !(speed > 0f)) yield break;
        while (true)
        {
            if (!PulseAt(clock.time - startTime, maxCycles, speed, out int n, out float k)) yield break;
            obj.LocalScale = orgScale + orgScale * (height / n * k);
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>
    /// Shakes <paramref name="obj"/>'s world rotation about <paramref name="rotAxis"/> (turned in its
    /// own frame) in <paramref name="maxCycles"/> sine waves at <paramref name="speed"/> waves a
    /// second: up to <paramref name="maxAngle"/> degrees in the first wave, half in the second, and so
    /// on. Timed on the task's clock; the rotation is left as last written.
    /// </summary>
    public static IEnumerator<Wait> Shake(Node obj, int maxCycles, float speed, float maxAngle, Vector3 rotAxis)
    {
        var clock = obj.sceneObject.scene.tasks;
        float startTime = clock.time - 0.02f;
        var orgRot = obj.Rotation;
        yield return Wait.EndOfFrame;
        if (maxCycles <= 0 || !(speed > 0f)) yield break;
        while (true)
        {
            if (!PulseAt(clock.time - startTime, maxCycles, speed, out int n, out float k)) yield break;
            obj.Rotation = orgRot * MathUtil.Euler(rotAxis * (maxAngle / n * k));
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>
    /// The wave number <paramref name="n"/> (from 1) and sine <paramref name="k"/> of a run of
    /// <paramref name="maxCycles"/> waves at <paramref name="speed"/> waves a second, <paramref name="elapsed"/>
    /// seconds in; false once the last wave is over.
    /// </summary>
    static bool PulseAt(float elapsed, int maxCycles, float speed, out int n, out float k)
    {
        float whole = maxCycles / speed;
        n = (int)MathF.Ceiling(elapsed / whole * maxCycles);
        k = 0f;
        if (n > maxCycles) return false;
        float u = MathUtil.Clamp01(elapsed / whole);
        k = MathF.Sin(u * 2f * MathF.PI * maxCycles);
        return true;
    }

    // ---------- button presses ----------

    /// <summary>Most a pressed button moves in a second, in local units.</summary>
    const float PressTravelSpeed = 5f;

    /// <summary>
    /// Presses <paramref name="obj"/> in along its local z by <paramref name="amplitude"/> and lets it
    /// out again; the button follows its target at most 5 units a second, so a deep quick press lags
    /// behind. It ends at the local position it started from.
    /// </summary>
    public static IEnumerator<Wait> ButtonPressed(Node obj, float amplitude, float speed)
    {
        var clock = obj.sceneObject.scene.tasks;
        float lerp = 0f;
        bool first = true;
        Vector3 init = default;
        while (true)
        {
            lerp += speed * clock.deltaTime;
            if (first) { lerp = 0f; init = obj.LocalPosition; first = false; }
            lerp = MathUtil.Clamp01(lerp);
            var target = new Vector3(init.X, init.Y, init.Z + amplitude * MathF.Sin(-MathF.PI * lerp));
            obj.LocalPosition = StepTowards(obj.LocalPosition, target, PressTravelSpeed * clock.deltaTime);
            yield return Wait.EndOfFrame;
            if (lerp >= 1f)
            {
                obj.LocalPosition = init;
                yield break;
            }
        }
    }

    /// <summary>
    /// Presses <paramref name="obj"/> along <paramref name="dir"/> by <paramref name="amplitude"/>:
    /// every step places it at most 5 × frame time units from <paramref name="orgLocalPos"/> towards
    /// the press's target. It ends at the local position it had at the call.
    /// </summary>
    public static IEnumerator<Wait> ButtonPressedWithDirection(Node obj, Vector3 orgLocalPos, Vector3 dir, float amplitude, float speed)
    {
        var clock = obj.sceneObject.scene.tasks;
        float lerp = 0f;
        bool first = true;
        Vector3 init = default;
        while (true)
        {
            lerp += speed * clock.deltaTime;
            if (first) { lerp = 0f; init = obj.LocalPosition; first = false; }
            lerp = MathUtil.Clamp01(lerp);
            var target = init + dir * (MathF.Sin(-MathF.PI * lerp) * amplitude);
            obj.LocalPosition = StepTowards(orgLocalPos, target, PressTravelSpeed * clock.deltaTime);
            yield return Wait.EndOfFrame;
            if (lerp >= 1f)
            {
                obj.LocalPosition = init;
                yield break;
            }
        }
    }

    /// <summary>Goes from <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDelta"/>, landing on it when within reach.</summary>
    static Vector3 StepTowards(Vector3 from, Vector3 to, float maxDelta)
    {
        var d = to - from;
        float distance = d.Length();
        if (distance <= maxDelta || distance == 0f) return to;
        return from + d / distance * maxDelta;
    }

    // ---------- along a path segment ----------

    /// <summary>
    /// Moves <paramref name="obj"/> along the Bezier segment from path node <paramref name="pt1"/> to
    /// <paramref name="pt2"/>, leaving its rotation alone, and ends on <paramref name="pt2"/>.
    /// </summary>
    public static IEnumerator<Wait> MoveObjectOnCurveWithoutRotation(Node obj, Node pt1, Node pt2, float speed)
    {
        var clock = obj.sceneObject.scene.tasks;
        float lerp = 0f;
        while (true)
        {
            lerp += speed * clock.deltaTime;
            // The last step may pass 1; the object still stays on the segment rather than run off its end.
            obj.Position = GetPoint(pt1, pt2, MathUtil.Clamp01(lerp));
            yield return Wait.EndOfFrame;
            if (lerp >= 1f)
            {
                obj.Position = pt2.Position;
                yield break;
            }
        }
    }

    /// <summary>
    /// Moves <paramref name="obj"/> along the Bezier segment from <paramref name="pt1"/> to
    /// <paramref name="pt2"/>, turned along the segment with <paramref name="upAxis"/> as reference,
    /// and ends on <paramref name="pt2"/> keeping the last turn.
    /// </summary>
    public static IEnumerator<Wait> MoveObjectOnCurveWithRotation(Node obj, Node pt1, Node pt2, Vector3 upAxis, float speed)
    {
        var clock = obj.sceneObject.scene.tasks;
        float lerp = 0f;
        while (true)
        {
            lerp += speed * clock.deltaTime;
            float t = MathUtil.Clamp01(lerp);
            obj.Position = GetPoint(pt1, pt2, t);
            obj.Rotation = GetOrientation(pt1, pt2, t, upAxis);
            yield return Wait.EndOfFrame;
            if (lerp >= 1f)
            {
                obj.Position = pt2.Position;
                yield break;
            }
        }
    }
}
