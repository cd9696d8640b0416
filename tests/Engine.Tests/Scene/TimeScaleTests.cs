using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.Particles;
using Fletch.Engine.Physics;
using Fletch.Engine.Tasks;
using Fletch.Engine.Tests.Fixtures;
using Fletch.Engine.Tests.Physics;
using Fletch.Engine.UI;

namespace Fletch.Engine.Tests.Scenes;

/// <summary>
/// The time scale: everything that follows the game's time runs at the scale of real time and
/// stands at 0, while input, UI clicks and unscaled tasks keep to real time; a pause leaves the
/// game exactly where it stood.
/// </summary>
public class TimeScaleTests : SceneTest
{
    /// <summary>A little world that moves in every way the engine offers, built the same in any scene.</summary>
    sealed class World
    {
        public Rigidbody body;
        public Mover mover;
        public Animator animator;
        public ParticleEmitter emitter;
        public Recorder hooks;
        public readonly List<string> gameSteps = new();
        public readonly List<string> realSteps = new();
        public readonly List<string> contacts = new();

        public World(Scene scene, Action<string> write)
        {
            // A body gliding along z with no gravity and nothing to meet.
            var b = scene.CreateObject("Body");
            body = b.AddComponent<Rigidbody>();
            body.useGravity = false;
            b.AddComponent<SphereCollider>().radius = 0.25f;
            body.velocity = new Vector3(0f, 0f, 2f);

            // A trigger the body passes through between 0.125 and 0.475 s, noting every step it is inside.
            var gate = scene.CreateObject("Gate");
            gate.node.Position = new Vector3(0f, 0f, 0.6f);
            var trigger = gate.AddComponent<BoxCollider>();
            trigger.size = new Vector3(1f, 1f, 0.2f);
            trigger.isTrigger = true;
            var watcher = gate.AddComponent<Recorder>();
            watcher.write = line => { if (line.StartsWith("Enter") || line.StartsWith("Stay")) contacts.Add($"{line} @{scene.time.time}"); };

            mover = scene.CreateObject("Mover").AddComponent<Mover>();
            mover.velocity = new Vector3(1f, 0f, 0f);

            var clip = new AnimationClip { name = "Long", length = 100f, loop = true };
            var controller = new AnimatorController { name = "Clock" };
            controller.states.Add(new AnimatorState { name = "Long", clip = clip });
            animator = scene.CreateObject("Animated").AddComponent<Animator>();
            animator.controller = controller;

            emitter = scene.CreateObject("Fx").AddComponent<ParticleEmitter>();
            emitter.duration = 100f;
            emitter.rateOverTime = 4f;
            emitter.startLifetime = new Vector2(50f, 50f);

            hooks = scene.CreateObject("Hooks").AddComponent<Recorder>();
            hooks.write = write;
            scene.Begin();

            // One game task of each wait and one on real time, each noting the clock it resumed at.
            hooks.StartTask(Steps(scene, gameSteps, "next", Wait.NextFrame));
            hooks.StartTask(Steps(scene, gameSteps, "end", Wait.EndOfFrame));
            hooks.StartTask(Steps(scene, gameSteps, "seconds", Wait.Seconds(0.25f)));
            hooks.StartTask(Steps(scene, realSteps, "real", Wait.NextFrame), TaskClock.Unscaled);
        }

        static IEnumerator<Wait> Steps(Scene scene, List<string> steps, string name, Wait wait)
        {
            while (true)
            {
                steps.Add($"{name} @{scene.time.time}/{scene.time.frameCount}");
                yield return wait;
            }
        }
    }

    [Theory]
    [InlineData(1f, 0.1f, 0.1f, 0.1f)]
    [InlineData(0.5f, 0.1f, 0.05f, 0.1f)]
    [InlineData(0f, 0.1f, 0f, 0.1f)]
    // A 1 s stall is clamped to 1/3 s of real time first, then scaled.
    [InlineData(0.5f, 1f, 1f / 6f, 1f / 3f)]
    [InlineData(2f, 1f, 2f / 3f, 1f / 3f)]
    public void The_game_runs_at_the_scale_of_real_time_while_input_and_clicks_keep_to_real_time(float scale, float dt, float gameDt, float realDt)
    {
        const int Frames = 3;
        var world = new World(scene, journal.Add);
        var seen = new List<float>();
        world.hooks.onUpdate = r => seen.Add(r.Time.deltaTime);
        var canvasObject = Create("Canvas");
        canvasObject.AddComponent<Canvas>();
        var button = Create("Button", canvasObject).AddComponent<UIRect>().sceneObject.AddComponent<UIButton>();
        button.target = world.hooks;
        button.call = nameof(Recorder.Ping);
        scene.time.timeScale = scale;

        for (int i = 0; i < Frames; i++)
        {
            // The key held all along, and a click on the button in the last frame.
            scene.input.Feed(new InputFrame { axis = 1f, click = i == Frames - 1 ? new Vector2(scene.screen.width / 2f, scene.screen.height / 2f) : null });
            scene.Tick(dt);
        }

        float game = Frames * gameDt;
        Assert.All(seen, d => Assert.Equal(gameDt, d, 5));
        Assert.Equal(game, scene.time.time, 4);
        Assert.Equal(Frames * realDt, scene.time.unscaledTime, 4);
        Assert.Equal(2f * game, world.body.node.Position.Z, 4);
        Assert.Equal(1f * game, world.mover.node.Position.X, 4);
        Assert.Equal(game, world.animator.time, 4);
        Assert.Equal(game, world.emitter.playbackTime, 4);
        Assert.Equal(MathF.Min(1f, InputState.AxisSensitivity * Frames * realDt), scene.input.GetAxis("Horizontal"), 4);
        Assert.Equal(new[] { "Ping Hooks" }, Lines("Ping"));
    }

    [Theory]
    [InlineData(3, 1, 3)]
    [InlineData(3, 5, 3)]
    [InlineData(1, 4, 6)]
    public void After_a_pause_the_game_goes_on_exactly_as_if_there_had_been_none(int before, int paused, int after)
    {
        const float Dt = 0.125f;
        var steady = new World(new Scene(1, new Log(new MemoryLogSink())), _ => { });
        var steadyScene = steady.hooks.scene;
        for (int i = 0; i < before + after; i++) steadyScene.Tick(Dt);

        var world = new World(scene, journal.Add);
        for (int i = 0; i < before; i++) scene.Tick(Dt);
        var stood = (world.body.node.Position, world.mover.node.Position, world.animator.time, world.emitter.particleCount, world.gameSteps.Count, world.contacts.Count);
        int realBefore = world.realSteps.Count;
        scene.time.timeScale = 0f;
        for (int i = 0; i < paused; i++) scene.Tick(Dt);

        // Paused: nothing moved, no trigger step ran, the game clock and the game tasks stood, the real-time task ran every frame.
        Assert.Equal(stood, (world.body.node.Position, world.mover.node.Position, world.animator.time, world.emitter.particleCount, world.gameSteps.Count, world.contacts.Count));
        Assert.Equal(realBefore + paused, world.realSteps.Count);
        Assert.Equal(before * Dt, scene.time.time);

        scene.time.timeScale = 1f;
        for (int i = 0; i < after; i++) scene.Tick(Dt);

        // Resumed: the same places and the same steps at the same game times; only the frame numbers moved on.
        Assert.Equal(steady.body.node.Position, world.body.node.Position);
        Assert.Equal(steady.mover.node.Position, world.mover.node.Position);
        Assert.Equal(steady.animator.time, world.animator.time);
        Assert.Equal(steady.emitter.particleCount, world.emitter.particleCount);
        Assert.Equal(steadyScene.time.time, scene.time.time);
        Assert.Equal(Times(steady.gameSteps), Times(world.gameSteps));
        Assert.Equal(steady.contacts, world.contacts);
        Assert.NotEmpty(world.contacts);
        Assert.Equal(steadyScene.time.unscaledTime + paused * Dt, scene.time.unscaledTime);

        static List<string> Times(List<string> steps) => steps.ConvertAll(s => s[..s.IndexOf('/')]);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_scale_below_0_or_not_a_number_is_refused_and_the_scale_stays(float scale)
    {
        scene.time.timeScale = 0.5f;

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => scene.time.timeScale = scale);

        Assert.Contains("timeScale", error.Message);
        Assert.Equal(0.5f, scene.time.timeScale);
    }
}
