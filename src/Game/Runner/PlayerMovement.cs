using System.Globalization;
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.Tasks;
using Fletch.Game.Flow;
using Fletch.Toolkit;

namespace Fletch.Game.Runner;

/// <summary>
/// The runner: moves forward along z on its own and sideways by the player's steering (touch
/// drag plus the "Horizontal" axis) within the track, turns toward the axis, owns the shot
/// tuning record and fires the darts the gun releases.
/// </summary>
[OnePerScene]
public sealed partial class PlayerMovement : Component, IValidated
{
    /// <summary>Years a knock-back costs.</summary>
    internal const int KnockbackYears = -20;
    /// <summary>Knock-back progress per second: the hop lasts half a second.</summary>
    const float KnockbackSpeed = 2f;
    /// <summary>How far back along the track a knock-back throws the runner.</summary>
    const float KnockbackDistance = 3f;
    /// <summary>Height factor of the knock-back's hop.</summary>
    const float KnockbackHop = 2f;

    /// <summary>Yaw in degrees at full axis deflection.</summary>
    const float MaxYaw = 30f;
    /// <summary>How fast the runner turns toward its target yaw, in degrees per second.</summary>
    const float TurnRate = 100f;
    /// <summary>How fast the touch steering value may change, per second.</summary>
    const float TouchSlew = 4f;
    /// <summary>The gun animation's speed factor per fire-rate level.</summary>
    const float SpeedMulPerLevel = 0.3f;
    /// <summary>Most darts a second the gun may fire at its top fire-rate level.</summary>
    const float MaxDartsPerSecond = 100f;
    /// <summary>Most darts that may be in flight at once: a dart flies until it is past its range.</summary>
    const float MaxDartsInFlight = 1_000f;
    /// <summary>Least distance between darts as they leave the gun, in units.</summary>
    const float MinDartSpacing = 0.1f;

    public static PlayerMovement instance;

    [Required] public BulletData bulletData;
    [Range(0, Limits.Speed)] public float horSpeed;
    [Range(0, Limits.Speed)] public float verSpeed;
    [Range(-Limits.Distance, Limits.Distance)] public float walkDisX;
    [Range(0, 1000)] public float boundaryX;
    [Range(0.001, Limits.Distance)] public float touchDeltaX = 1f;
    [Required] public Node bulletContainer;
    [Range(0, 31)] public int shootingLayer;
    [Range(-Limits.Distance, Limits.Distance)] public Vector3 bulletOffset;
    internal Vector3 pos;
    [Required, Instantiates] public SceneObject bulletObj;
    [Required] public GunController gunCon;
    internal List<Bullet> inactiveBullets;
    internal float speedMul;
    internal DartController curDart;
    internal bool endStarted;
    float touchAcc;
    bool damaged;
    Quaternion targetRot = Quaternion.Identity;
    int dartRoom;
    // Made with the runner, so that no shot makes it.
    readonly Func<PlayerMovement, Bullet> copyBullet = static pm => pm.CopyBullet();

    /// <summary>Darts fired since the level started; for run summaries.</summary>
    internal int dartsFired;

    /// <summary>Darts copied from the template; the rest of the releases reused idle ones.</summary>
    internal int dartsCopied;

    /// <summary>How far the runner ran in this frame's update: a dart released during the frame starts from where it was then.</summary>
    Vector3 frameMove;

    /// <summary>The ramp speed factor of the last frame the runner moved (1 off ramps), so a ramp is entered once.</summary>
    float lastSpeedMul = 1f;

    internal float touchAxis => touchAcc;
    internal bool isDamaged { get => damaged; set => damaged = value; }

    /// <summary>
    /// The gun at its top fire-rate level must stay playable: at most 100 darts a second, at
    /// least 0.1 units apart as they leave (closer ones overlap all the way), and at most 1,000
    /// in flight before they pass their top range.
    /// </summary>
    public void Validate(Action<string, string> report)
    {
        float rate = TopFireRate();
        if (rate == 0f) return;
        const string maxSpeedField = nameof(bulletData) + "." + nameof(BulletData.maxSpeed);
        const string moveSpeedField = nameof(bulletData) + "." + nameof(BulletData.moveSpeed);
        if (rate > MaxDartsPerSecond)
        {
            report(maxSpeedField, Invariant($"at this top fire-rate level the gun fires {rate:0.#} darts a second; at most {MaxDartsPerSecond} (lower the level or the state's speed, or lengthen the clip)"));
            return;
        }
        if (!(bulletData.moveSpeed > 0f))
        {
            report(moveSpeedField, "a dart that does not move never reaches its range: darts would pile up without end");
            return;
        }
        float apart = bulletData.moveSpeed / rate;
        if (apart < MinDartSpacing)
        {
            report(moveSpeedField, Invariant($"at the top fire rate ({rate:0.#} a second) darts leave {apart:0.###} units apart and overlap all the way; at least {MinDartSpacing} (raise the speed or lower the fire rate)"));
            return;
        }
        // The top range is where SetRange clamps to; a minimum above the maximum wins.
        float inFlight = rate * MathF.Max(bulletData.minRange, bulletData.maxRange) / bulletData.moveSpeed;
        if (inFlight > MaxDartsInFlight)
            report(moveSpeedField, Invariant($"darts at the top fire rate and range would be {inFlight:0} in flight at once; at most {MaxDartsInFlight} (raise the speed, or lower the range or the fire rate)"));
    }

    static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Darts a second the gun's looping clips fire at the top fire-rate level: the releases of
    /// a cycle × the state's speed × its speed parameter (the level's share for SpeedMul) ÷ the
    /// clip's length, the most of any state.
    /// </summary>
    internal float TopFireRate()
    {
        var controller = gunCon?.GetComponent<Animator>()?.controller;
        if (bulletData == null || controller == null) return 0f;
        // SetSpeed clamps to [minSpeed, maxSpeed]; a minimum above the maximum wins.
        float topLevel = MathF.Max(bulletData.minSpeed, bulletData.maxSpeed);
        float most = 0f;
        foreach (var state in controller.states)
        {
            var clip = state.clip;
            if (clip == null || !clip.loop) continue;
            int releases = clip.events.Count(e => e.function == nameof(GunController.ReleaseBullet));
            if (releases == 0) continue;
            float parameter = string.IsNullOrEmpty(state.speedParameter) ? 1f
                : state.speedParameter == AnimatorParameter.SpeedMul ? topLevel * SpeedMulPerLevel
                : controller.floats.GetValueOrDefault(state.speedParameter);
            most = MathF.Max(most, releases * MathF.Max(0f, state.speed * parameter) / MathF.Max(clip.length, 1e-4f));
        }
        return most;
    }

    protected override void OnCreate()
    {
        instance = this;
        speedMul = 1f;
    }

    protected override void OnStart()
    {
        pos = node.Position;
        inactiveBullets = new List<Bullet>(dartRoom);
        gunCon.Shoot(true);
        SetSpeed(1);
        SetRange(1);
    }

    protected override void OnUpdate()
    {
        frameMove = Vector3.Zero;
        if (GameManager.instance.gameState == GameState.Playing && !damaged) Move();
    }

    void Move()
    {
        float dt = Time.deltaTime;
        var from = pos;
        float h = scene.input.GetAxis(InputState.HorizontalAxis) + GetTouchAxis();
        pos.X += h * horSpeed * dt;
        pos += MathUtil.Forward * (verSpeed * speedMul * dt);
        pos.X = MathUtil.Clamp(pos.X, -boundaryX, boundaryX);
        node.Position = pos;
        frameMove = pos - from;

        targetRot = MathUtil.Euler(0f, scene.input.GetAxis(InputState.HorizontalAxis) * MaxYaw, 0f);
        node.Rotation = MathUtil.RotateTowards(node.Rotation, targetRot, TurnRate * dt);

        if (speedMul != 1f && speedMul != lastSpeedMul) scene.Raise(RunEvent.RampEntered, pos, speedMul);
        if (speedMul != 1f) scene.Raise(RunEvent.RampFrame, pos, speedMul);
        lastSpeedMul = speedMul;
        speedMul = 1f;
    }

    /// <summary>
    /// The knock-back: the gun stops, 20 years are lost and shown, and the runner hops 3 units
    /// back in half a second. Landing after the end area's start completes the level instead of
    /// restarting the gun; a knock-back that began after it is the winning collision, and the
    /// years it costs are not shown (the level is won, not lost). The caller starts it as a task of
    /// the runner. The hop rises from the height the runner runs at and lands there, also when it
    /// begins in the air, during another knock-back's hop: landing at that height instead, the
    /// runner would run on above the track for good, its darts flying over every board.
    /// </summary>
    public IEnumerator<Wait> FallBack() => scene.tasks.Rent<KnockBack>().For(this);

    internal void Damage() => StartTask(FallBack());

    /// <summary>Every chest box in the runner's way is broken and it ran past the last line: the level is won.</summary>
    internal void ClearedTheEnd()
    {
        gunCon.Shoot(false);
        GameManager.instance.GameCompleted(true, 2f);
    }

    /// <summary>The touch steering value: follows the finger's speed with a slew limit of 4 per second.</summary>
    public float GetTouchAxis()
    {
        float step = TouchSlew * Time.deltaTime;
        var input = scene.input;
        if (input.touchCount == 0)
        {
            touchAcc = MathUtil.MoveTowards(touchAcc, 0f, step);
        }
        else
        {
            float target = input.touchDelta.X / touchDeltaX;
            touchAcc = MathUtil.MoveTowards(touchAcc, target, step);
            touchAcc = MathUtil.Clamp(touchAcc, -1f, 1f);
        }
        return touchAcc;
    }

    /// <summary>Raises or lowers the fire-rate level within its bounds; the gun animation follows.</summary>
    public void SetSpeed(float speedInc)
    {
        bulletData.curSpeed = Raised(bulletData.curSpeed, speedInc, bulletData.minSpeed, bulletData.maxSpeed);
        gunCon.gunAnim.SetFloat(AnimatorParameter.SpeedMul, bulletData.curSpeed * SpeedMulPerLevel);
    }

    /// <summary>Raises or lowers the dart range within its bounds.</summary>
    public void SetRange(float rangeInc)
    {
        bulletData.range = Raised(bulletData.range, rangeInc, bulletData.minRange, bulletData.maxRange);
    }

    /// <summary>
    /// A fire-rate level or a range raised by <paramref name="inc"/> and kept within its bounds, as
    /// <see cref="SetSpeed"/> and <see cref="SetRange"/> store it; a gate's label shows what it would give through this.
    /// </summary>
    internal static float Raised(float value, float inc, float min, float max) => MathUtil.Clamp(value + inc, min, max);

    /// <summary>Room for <paramref name="darts"/> idle darts in the list the runner makes when it starts, so darts coming back never grow it.</summary>
    internal void MakeRoomForDarts(int darts)
    {
        dartRoom = Math.Max(dartRoom, darts);
        inactiveBullets?.EnsureCapacity(darts);
    }

    /// <summary>Fires a dart: reuses the one idle longest, or copies the template when none waits.</summary>
    public void ReleaseBullet() => ReleaseBullet(0f);

    /// <summary>
    /// Fires a dart that left the gun <paramref name="lateBy"/> seconds before the end of this
    /// frame: it starts from where the runner was then and has flown that long already, so darts
    /// released together at the end of a long frame fly spaced as the gun fired them.
    /// </summary>
    public void ReleaseBullet(float lateBy)
    {
        var bullet = Pool.Take(inactiveBullets, this, copyBullet, ref dartsCopied);
        // An idle dart was switched off when it came back; a new copy is on already.
        bullet.sceneObject.SetActive(true);
        float dt = Time.deltaTime;
        float share = dt > 0f ? MathUtil.Clamp01(lateBy / dt) : 0f;
        bullet.SetStartPos(node.Position - frameMove * share + bulletOffset, curDart, share * dt, dt);
        dartsFired++;
        scene.Raise(RunEvent.DartFired, bullet.node.Position, source: bullet.sceneObject);
    }

    /// <summary>A new dart at the runner, placed in the darts' container and sharing the shot tuning record.</summary>
    Bullet CopyBullet()
    {
        var copy = scene.Instantiate(bulletObj, node.Position, bulletObj.node.Rotation);
        var bullet = copy.GetComponent<Bullet>();
        copy.node.SetParent(bulletContainer, keepWorld: true);
        bullet.bulletData = bulletData;
        return bullet;
    }
}
