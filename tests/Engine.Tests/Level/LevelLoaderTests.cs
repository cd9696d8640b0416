/*
 * Loads levels written as YAML text into a Scene and checks what the loader builds: environment,
 * assets, objects, component fields, references and templates. Most tests share one large level
 * and call Load, which parses it into a fresh Scene, so a change made by one test cannot reach
 * another. Numbers go through the tolerant Near overloads where parsing or arithmetic may round,
 * and references are checked by identity rather than equality. The tests of copies and named
 * operations also begin the scene and instantiate templates. The last tests need no level: they
 * look up component types by name and examine generated texture patterns pixel by pixel.
 */
using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Level;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;

namespace Fletch.Engine.Tests.Level;

/// <summary>A small level that uses every kind of value, loaded and checked value by value.</summary>
public class LevelLoaderTests
{
    /// <summary>
    /// The assembly holding Probe is passed in so that the level can name its components, such as
    /// Probe and Sidekick, beside the engine's own. One registry serves every load in this class.
    /// </summary>
    static readonly ComponentTypes Types = new(typeof(Probe).Assembly);

    /// <summary>
    /// The assertions below repeat these values by hand, so an edit here needs a matching edit
    /// there. Order is deliberately awkward: the controller names a clip declared later, Runner
    /// refers to Ground before it appears, and the Dart template points at a scene object. Loading
    /// therefore works only if names are resolved independently of their order. The raw string
    /// drops the indentation of its closing quotes, so the YAML starts in column zero, and each
    /// line must keep at least that indentation.
    /// </summary>
    const string Level = """
        environment:
          lightDirection: [0, -2, 0]
          lightColor: "#fff6ea"
          lightIntensity: 0.5
          ambientColor: [0.5, 0.5, 0.5]
          background: "#8cc8f2"
          fogColor: "#bfdcf580"
          fogStart: 10
          fogEnd: 20
        assets:
          controllers:                  # kinds may come in any order
            gun:
              bools: { IsShoot: false }
              floats: { SpeedMul: 1 }
              states:
                - { name: Shoot, clip: gunShoot, speed: 2, speedParameter: SpeedMul, when: IsShoot }
                - { name: Still, clip: gunShoot, when: { IsShoot: false } }
                - { name: Idle }
          curves:
            pop:
              - [0, 0, 0, 0]
              - [1, 1]
          textures:
            chevrons: { width: 32, height: 16, pattern: chevrons, color: "#ffffff", background: "#00000000" }
          meshes:
            dart:
              parts:
                - { shape: cylinder, size: [0.1, 0.7, 0.1], position: [0, 0, 0], rotation: [90, 0, 0], color: "#d83a3a", segments: 12 }
                - { shape: sphere, size: 0.2 }
          materials:
            dartMat: { shader: scrollingTexture, color: "#ff0000", texture: chevrons, textureScale: [2, 1], textureOffset: [0, 0.5], floats: { _Flash: 0.25 } }
            plain: {}
          clips:
            gunShoot:
              length: 0.5
              loop: false
              events:
                - { time: 0.05, call: ReleaseBullet }
              tracks:
                - { path: Barrel, property: position.z, keys: [[0, 0, 0, 0], [0.05, -0.12, 0, 0], [0.3, 0, 0, 0]] }
                - { property: scale.y, keys: pop }
        templates:
          - name: Dart
            tag: Projectile
            layer: 3
            active: false
            components:
              - type: Probe
                target: ./Tip
                targetNode: .
                other: ./Tip
                collider: Ground
                s: dart
              - type: MeshFilter
                mesh: dart
            children:
              - name: Tip
                position: [0, 0, 0.5]
                components:
                  - type: Probe
                    target: ..
                    template: "@Dart"
        scene:
          - name: Runner
            position: [1, 2, 3]
            rotation: [0, 90, 0]
            scale: 2
            components:
              - type: Probe
                f: 1.5
                d: -2.25e3
                i: 42
                l: 9000000000
                b: true
                s: hello world
                mode: Jump
                v2: [1, 2]
                v3: [1, 2, 3]
                q: [0, 90, 0]
                color: [1, 0.5, 0, 0.25]
                maybe: 3
                mesh: dart
                material: dartMat
                texture: chevrons
                curve: [[0, 0], [2, 4, 1, 1]]
                clip: gunShoot
                controller: gun
                target: Runner/Gun
                targetNode: ./Gun/Barrel
                other: Runner/Gun#Probe
                anyComponent: "./Gun#Sidekick"
                collider: Ground
                template: "@Dart/Tip"
                floats: [1, 2.5, -3]
                names: [a, b]
                objects: [., ./Gun, Ground, "@Dart"]
                materials: [dartMat, plain]
                weights: { a: 0.5, b: 2 }
                flags: { on: true, off: false }
                bullet: { speed: 3, mesh: dart, offset: [0, 1, 0], steps: [1, 2] }
                bullets:
                  - { speed: 1 }
                  - { damage: 5 }
                needs: { material: plain, amount: 2 }
                tunedProperty: 4
                hidden: 5
                positive: 3
              - type: Animator
                controller: gun
              - type: MeshRenderer
                sharedMaterials: [dartMat]
                visible: false
                enabled: false
            children:
              - name: Gun
                components:
                  - type: Probe
                    other: ../Gun
                  - type: Sidekick
                    value: 7
                children:
                  - name: Barrel
          - name: Ground
            active: false
            layer: 31
            tag: Ground
            components:
              - type: BoxCollider
                size: [10, 1, 100]
                isTrigger: true
                center: [0, -0.5, 0]
          - name: Hud
            components:
              - type: Canvas
              - type: UIButton
                target: "./Label#Probe"
                call: Restart
            children:
              - name: Label
                components:
                  - type: UIRect
                    anchoredPosition: [10, 20]
                  - type: UIText
                    text: Hello
                    alignment: Left
                  - type: Probe
        """;

    /// <summary>
    /// Returns the scene exactly as the loader leaves it. Begin is not called, so a test that needs
    /// a running scene must call it itself.
    /// </summary>
    static Scene Load()
    {
        var scene = new Scene();
        LevelLoader.LoadText(Level, "happy.yaml", scene, Types);
        return scene;
    }

    /// <summary>
    /// Absolute tolerance of 0.0001, suited to the small values in this level; for values in the
    /// thousands, float rounding alone could exceed it.
    /// </summary>
    static void Near(float expected, float actual) => Assert.True(MathF.Abs(expected - actual) < 1e-4f, $"expected {expected}, got {actual}");

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Adds up the differences of all four channels, alpha included. One step of an 8-bit channel
    /// is 1/255, about 0.0039, so a hex digit read wrongly by even one step exceeds the 0.001
    /// limit.
    /// </summary>
    static void Near(Color expected, Color actual) =>
        Assert.True(MathF.Abs(expected.r - actual.r) + MathF.Abs(expected.g - actual.g) + MathF.Abs(expected.b - actual.b) + MathF.Abs(expected.a - actual.a) < 1e-3f,
            $"expected {expected}, got {actual}");

    /// <summary>
    /// Loading only builds the objects. Runner is a root whose own active flag is true, as
    /// ObjectsAndEngineComponents checks, yet it does not count as active in the hierarchy until
    /// the scene begins.
    /// </summary>
    [Fact]
    public void LoadsTheLevelWithoutErrorsAndDoesNotBeginTheScene()
    {
        var scene = Load();
        Assert.False(scene.isRunning);
        Assert.Equal("happy.yaml", scene.source);
        // Roots keep the order of the level text, and the Dart template is not among them.
        Assert.Equal(new[] { "Runner", "Ground", "Hud" }, scene.Roots.Select(r => r.name));
        Assert.False(scene.Find("Runner").ActiveInHierarchy);
    }

    [Fact]
    public void Environment()
    {
        var env = Load().renderSettings;
        // The level gives [0, -2, 0]; the loader scales the direction to length 1, which yields
        // (0, -1, 0).
        Near(new Vector3(0, -1, 0), env.lightDirection);
        Near(new Color(1f, 0xf6 / 255f, 0xea / 255f), env.lightColor);
        Near(0.5f, env.lightIntensity);
        Near(new Color(0.5f, 0.5f, 0.5f), env.ambientColor);
        // Eight hex digits carry alpha in the last pair: 80 is 128/255, about 0.502. The six-digit
        // light colour above has no such pair and is compared with a colour built from three
        // channels.
        Near(new Color(0xbf / 255f, 0xdc / 255f, 0xf5 / 255f, 0x80 / 255f), env.fogColor);
        Near(10f, env.fogStart);
        Near(20f, env.fogEnd);
    }

    /// <summary>
    /// Checks each asset kind by looking it up by type and name. Where one asset uses another, the
    /// test requires the very same instance, so a loader that built a second copy would fail.
    /// </summary>
    [Fact]
    public void Assets()
    {
        var scene = Load();
        var a = scene.assets;

        var pop = a.Get<AnimationCurve>("pop");
        Assert.Equal("pop", pop.name);
        Assert.Equal(2, pop.length);
        // The level writes this key as [1, 1], only time and value; both tangents then become 0.
        Assert.Equal(new Keyframe(1, 1, 0, 0), pop.Keys[1]);

        var tex = a.Get<Texture>("chevrons");
        Assert.Equal((32, 16), (tex.width, tex.height));
        // One opaque and one fully transparent pixel show that both the pattern colour and the
        // background, with its zero alpha, reached the generated image.
        Assert.Contains(tex.pixels, p => p.a > 0.99f);
        Assert.Contains(tex.pixels, p => p.a < 0.01f);

        var dart = a.Get<Mesh>("dart");
        Assert.Equal(2, dart.parts.Count);
        Assert.Equal(PrimitiveShape.Cylinder, dart.parts[0].shape);
        Near(new Vector3(0.1f, 0.7f, 0.1f), dart.parts[0].size);
        Near(new Vector3(90, 0, 0), dart.parts[0].rotation);
        Assert.Equal(12, dart.parts[0].segments);
        Near(new Color(0xd8 / 255f, 0x3a / 255f, 0x3a / 255f), dart.parts[0].color);
        // A single number for a vector fills all three axes: size 0.2 becomes (0.2, 0.2, 0.2).
        Near(new Vector3(0.2f), dart.parts[1].size);
        Assert.NotEmpty(dart.vertices);

        var mat = a.Get<Material>("dartMat");
        Assert.Equal(ShaderKind.ScrollingTexture, mat.shader);
        Assert.Equal(Color.TryParseHex("#ff0000", out var red) ? red : default, mat.color);
        Assert.Same(tex, mat.mainTexture);
        Assert.Equal(new Vector2(2, 1), mat.mainTextureScale);
        Assert.Equal(new Vector2(0, 0.5f), mat.mainTextureOffset);
        Assert.Equal(0.25f, mat.GetFloat("_Flash"));
        // The plain material is an empty map, so this shows the shader used when none is given.
        Assert.Equal(ShaderKind.Lit, a.Get<Material>("plain").shader);

        var clip = a.Get<AnimationClip>("gunShoot");
        Near(0.5f, clip.length);
        Assert.False(clip.loop);
        Assert.Equal(new ClipEvent(0.05f, "ReleaseBullet"), Assert.Single(clip.events));
        Assert.Equal(2, clip.tracks.Count);
        Assert.Equal("Barrel", clip.tracks[0].path);
        Assert.Equal(ClipProperty.PositionZ, clip.tracks[0].property);
        // Inline keys are [time, value, in tangent, out tangent]; sampling exactly at the key's
        // time 0.05 must return its value, -0.12.
        Near(-0.12f, clip.tracks[0].curve.Evaluate(0.05f));
        Assert.Equal("", clip.tracks[1].path);
        Assert.Equal(ClipProperty.ScaleY, clip.tracks[1].property);
        // A track may name a curve asset instead of listing keys, and then shares that curve
        // rather than copying it.
        Assert.Same(pop, clip.tracks[1].curve);

        var gun = a.Get<AnimatorController>("gun");
        Assert.False(gun.bools["IsShoot"]);
        Assert.Equal(1f, gun.floats["SpeedMul"]);
        Assert.Equal(new[] { "Shoot", "Still", "Idle" }, gun.states.Select(s => s.name));
        Assert.Same(clip, gun.states[0].clip);
        Assert.Equal(2f, gun.states[0].speed);
        Assert.Equal("SpeedMul", gun.states[0].speedParameter);
        // A bare parameter name under when means the parameter must be true; the map form states
        // the value, as Still does with false. Idle has no when, so its parameter stays null.
        Assert.Equal(("IsShoot", true), (gun.states[0].whenParameter, gun.states[0].whenValue));
        Assert.Equal(("IsShoot", false), (gun.states[1].whenParameter, gun.states[1].whenValue));
        Assert.Null(gun.states[2].whenParameter);
        Assert.Null(gun.states[2].clip);
    }

    [Fact]
    public void ObjectsAndEngineComponents()
    {
        var scene = Load();
        var runner = scene.Find("Runner");
        Assert.Equal(new Vector3(1, 2, 3), runner.node.LocalPosition);
        Near(new Vector3(0, 90, 0), runner.node.LocalEulerAngles);
        // The scale is written as the single number 2 and applies to all axes.
        Assert.Equal(new Vector3(2), runner.node.LocalScale);
        Assert.Equal("Untagged", runner.tag);
        Assert.True(runner.ActiveSelf);

        var ground = scene.Find("Ground");
        // Find still returns Ground although it is inactive, which the other tests rely on when
        // they compare references to it.
        Assert.False(ground.ActiveSelf);
        Assert.Equal(31, ground.layer);
        Assert.Equal("Ground", ground.tag);
        var box = ground.GetComponent<BoxCollider>();
        Assert.Equal(new Vector3(10, 1, 100), box.size);
        Assert.True(box.isTrigger);
        Assert.Equal(new Vector3(0, -0.5f, 0), box.center);

        var renderer = runner.GetComponent<MeshRenderer>();
        Assert.False(renderer.enabled);
        Assert.False(renderer.visible);
        Assert.Same(scene.assets.Get<Material>("dartMat"), Assert.Single(renderer.sharedMaterials));
        Assert.Same(scene.assets.Get<AnimatorController>("gun"), runner.GetComponent<Animator>().controller);

        var hud = scene.Find("Hud");
        var label = scene.Find("Hud/Label");
        var button = hud.GetComponent<UIButton>();
        // The part after # picks a component on the object that the path reaches. The path ./Label
        // starts at Hud, the object that owns the button.
        Assert.Same(label.GetComponent<Probe>(), button.target);
        Assert.Equal("Restart", button.call);
        Assert.Equal("Hello", label.GetComponent<UIText>().text);
        Assert.Equal(TextAlign.Left, label.GetComponent<UIText>().alignment);
        Assert.Equal(new Vector2(10, 20), label.GetComponent<UIRect>().anchoredPosition);
    }

    /// <summary>
    /// Goes through Probe, whose fields cover the value kinds the loader converts: numbers, enums,
    /// vectors, assets, references, collections and nested data. The same YAML text can mean
    /// different things, because the type of the receiving field decides how it is read: dart is a
    /// Mesh in one field and a plain string in another.
    /// </summary>
    [Fact]
    public void EveryKindOfFieldValue()
    {
        var scene = Load();
        var runner = scene.Find("Runner");
        var gun = scene.Find("Runner/Gun");
        var p = runner.GetComponent<Probe>();

        Assert.Equal(1.5f, p.f);
        Assert.Equal(-2250.0, p.d);
        Assert.Equal(42, p.i);
        // Nine billion is beyond the int limit of 2,147,483,647, so a value parsed as int on the
        // way would overflow or fail.
        Assert.Equal(9_000_000_000L, p.l);
        Assert.True(p.b);
        Assert.Equal("hello world", p.s);
        Assert.Equal(ProbeMode.Jump, p.mode);
        Assert.Equal(new Vector2(1, 2), p.v2);
        Assert.Equal(new Vector3(1, 2, 3), p.v3);
        // Three numbers for a rotation field are Euler angles in degrees, turned into a quaternion
        // just as MathUtil.Euler does it.
        Assert.Equal(MathUtil.Euler(0, 90, 0), p.q);
        Assert.Equal(new Color(1, 0.5f, 0, 0.25f), p.color);
        Assert.Equal(3f, p.maybe);

        Assert.Same(scene.assets.Get<Mesh>("dart"), p.mesh);
        Assert.Same(scene.assets.Get<Material>("dartMat"), p.material);
        Assert.Same(scene.assets.Get<Texture>("chevrons"), p.texture);
        Assert.Same(scene.assets.Get<AnimationClip>("gunShoot"), p.clip);
        Assert.Same(scene.assets.Get<AnimatorController>("gun"), p.controller);
        Assert.Equal(2, p.curve.length);           // written in place
        Near(4f, p.curve.Evaluate(2f));
        Assert.Equal(1f, p.curve.Keys[1].inTangent);

        // A path without a leading dot starts at the scene roots, so Runner/Gun is found from the
        // top even though the field belongs to Runner itself.
        Assert.Same(gun, p.target);
        Assert.Same(scene.Find("Runner/Gun/Barrel").node, p.targetNode);
        Assert.Same(gun.GetComponent<Probe>(), p.other);
        // Gun carries both a Probe and a Sidekick, so the path names the wanted one after #.
        Assert.Same(gun.GetComponent<Sidekick>(), p.anyComponent);
        Assert.Same(scene.Find("Ground").GetComponent<BoxCollider>(), p.collider); // a base-type field, one fitting component
        // The @ prefix searches templates instead of the scene, and the rest of the path descends
        // into the template, here to the child Tip.
        Assert.Same(scene.GetTemplate("Dart").Find("Tip"), p.template);

        Assert.Equal(new[] { 1f, 2.5f, -3f }, p.floats);
        Assert.Equal(new List<string> { "a", "b" }, p.names);
        // One list mixes the reference forms: a dot for the owner, a relative path, an absolute
        // path and a template. The result must keep the written order.
        Assert.Equal(new[] { runner, gun, scene.Find("Ground"), scene.GetTemplate("Dart") }, p.objects);
        Assert.Equal(new[] { "dartMat", "plain" }, p.materials.Select(m => m.name));
        Assert.Equal(new Dictionary<string, float> { ["a"] = 0.5f, ["b"] = 2f }, p.weights);
        Assert.Equal(new Dictionary<string, bool> { ["on"] = true, ["off"] = false }, p.flags);

        Assert.Equal(3f, p.bullet.speed);
        Assert.Equal(7, p.bullet.damage);                   // the component's own default is kept
        Assert.Equal(new Vector3(0, 1, 0), p.bullet.offset);
        Assert.Same(scene.assets.Get<Mesh>("dart"), p.bullet.mesh);
        Assert.Equal(new List<float> { 1, 2 }, p.bullet.steps);
        Assert.Equal(2, p.bullets.Count);
        // List entries start from fresh objects, so a missing key takes the type's default: the
        // first entry gives only speed and gets damage 1, the second gives only damage and gets
        // speed 10. The single bullet above differs, keeping the 7 already held by the component.
        Assert.Equal((1f, 1), (p.bullets[0].speed, p.bullets[0].damage));
        Assert.Equal((10f, 5), (p.bullets[1].speed, p.bullets[1].damage));
        Assert.Same(scene.assets.Get<Material>("plain"), p.needs.material);
        Assert.Equal(2f, p.needs.amount);

        Assert.Equal(4f, p.tunedProperty);
        Assert.Equal(5f, p.Hidden);
        Assert.Equal(3, p.positive);

        var gunProbe = gun.GetComponent<Probe>();
        Assert.Same(gunProbe, gunProbe.other); // "../Gun" from Gun is Gun itself
        // The level gives this Probe no s, so the field keeps its initial value.
        Assert.Equal("unset", gunProbe.s);
        Assert.Equal(7f, gun.GetComponent<Sidekick>().value);
    }

    /// <summary>
    /// First checks the references within the loaded template, then makes a copy and checks that
    /// links inside the template now point inside the copy, while links to scene objects stay as
    /// they were.
    /// </summary>
    [Fact]
    public void TemplatesResolveRelativePathsInsideThemselvesAndCopiesRemapThem()
    {
        var scene = Load();
        var dart = scene.GetTemplate("Dart");
        Assert.True(dart.isTemplate);
        Assert.False(dart.ActiveSelf);
        Assert.Equal("Projectile", dart.tag);
        Assert.Equal(3, dart.layer);
        var tip = dart.Find("Tip");
        Assert.True(tip.isTemplate);
        Assert.Equal(new Vector3(0, 0, 0.5f), tip.node.LocalPosition);

        var probe = dart.GetComponent<Probe>();
        Assert.Same(tip, probe.target);
        Assert.Same(dart.node, probe.targetNode);
        Assert.Same(tip.GetComponent<Probe>(), probe.other);
        Assert.Same(scene.Find("Ground").GetComponent<BoxCollider>(), probe.collider); // absolute: a scene object
        // From Tip, two dots climb to its parent, the template root.
        Assert.Same(dart, tip.GetComponent<Probe>().target);
        Assert.Same(dart, tip.GetComponent<Probe>().template);
        Assert.Same(scene.assets.Get<Mesh>("dart"), dart.GetComponent<MeshFilter>().mesh);

        scene.Begin();
        var copy = scene.Instantiate(dart);
        var copyTip = copy.Find("Tip");
        var cp = copy.GetComponent<Probe>();
        Assert.False(copy.isTemplate);
        // Without remapping, the copy would act on the template's own Tip, and all copies would
        // share it.
        Assert.Same(copyTip, cp.target);
        Assert.Same(copy.node, cp.targetNode);
        Assert.Same(copyTip.GetComponent<Probe>(), cp.other);
        Assert.Same(scene.Find("Ground").GetComponent<BoxCollider>(), cp.collider);
        Assert.Same(copy, copyTip.GetComponent<Probe>().target);
        Assert.Equal("dart", cp.s);
    }

    /// <summary>
    /// Uses a small level of its own in which clip events and button clicks call Probe methods by
    /// name. Probe counts the calls, so the totals show which instance received each one. The
    /// template's own Probe must stay at zero throughout.
    /// </summary>
    [Fact]
    public void NamedOperationsRunOnTheirTargetsInTheSceneAndInTemplateCopies()
    {
        var scene = new Scene();
        LevelLoader.LoadText("""
            assets:
              clips:
                shoot: { length: 1, events: [{ time: 0.5, call: ReleaseBullet }] }
              controllers:
                gun: { states: [{ name: Shoot, clip: shoot }] }
            templates:
              - name: Popup
                components:
                  - type: Probe
                  - { type: Animator, controller: gun }
                  - { type: UIButton, target: ".#Probe", call: Restart }
            scene:
              - name: Gun
                components:
                  - type: Probe
                  - { type: Animator, controller: gun }
              - name: Menu
                components:
                  - type: Probe
                  - { type: UIButton, target: ".#Probe", call: Restart }
            """, "ops.yaml", scene, Types);
        scene.Begin();
        var copy = scene.Instantiate(scene.GetTemplate("Popup"));
        // Six ticks of 0.1 s reach about 0.6 s, past the event but short of the clip's length of 1
        // s, so it cannot come round a second time.
        for (int i = 0; i < 6; i++) scene.Tick(0.1f); // past the event at 0.5 s once

        var gun = scene.Find("Gun").GetComponent<Probe>();
        var copyProbe = copy.GetComponent<Probe>();
        var templateProbe = scene.GetTemplate("Popup").GetComponent<Probe>();
        // The scene object and the copy each play their own animator and get one call; the
        // template does not take part in ticking.
        Assert.Equal((1, 1, 0), (gun.released, copyProbe.released, templateProbe.released));

        var menu = scene.Find("Menu");
        var button = menu.GetComponent<UIButton>();
        button.Click();
        button.Click();
        copy.GetComponent<UIButton>().Click();
        // Two clicks on the menu button and one on the copy's. The copy's target was written
        // relative to the template, and the click must land on the copy's Probe.
        Assert.Equal((2, 1, 0), (menu.GetComponent<Probe>().restarts, copyProbe.restarts, templateProbe.restarts));

        // A call or target changed in play is looked up anew, not served from the first one.
        button.call = nameof(Probe.ReleaseBullet);
        button.Click();
        button.target = gun;
        button.Click();
        // Menu has no animator, so its single release comes from the first click after the change
        // of call. Gun had one from its clip event and gains a second from the last click.
        Assert.Equal((1, 2), (menu.GetComponent<Probe>().released, gun.released));
    }

    /// <summary>
    /// Both the short name and the full name with namespace find a type. A name that is misspelt,
    /// or that belongs to a type unusable as a component, gives null rather than an exception.
    /// </summary>
    [Fact]
    public void ComponentTypesFindEngineAndGivenTypesByShortName()
    {
        Assert.Equal(typeof(MeshRenderer), Types.Find("MeshRenderer"));
        Assert.Equal(typeof(Animator), Types.Find("Animator"));
        Assert.Equal(typeof(Probe), Types.Find("Probe"));
        Assert.Equal(typeof(Probe), Types.Find("Fletch.Engine.Tests.Level.Probe"));
        Assert.Null(Types.Find("PlayerMovment"));
        Assert.Null(Types.Find("AbstractProbe"));
        Assert.Null(Types.Find("Collider"));           // abstract
        Assert.Null(Types.Find("BulletData"));         // not a component
        // With no assembly passed in, the engine's own components are still found.
        Assert.Equal(typeof(Camera), new ComponentTypes().Find("Camera"));
    }

    /// <summary>
    /// Checks the shape through properties of the pixels rather than a stored image. With a height
    /// of 64 and a count of 4, each band is 16 rows tall; the second argument is the number of
    /// strokes expected within one band.
    /// </summary>
    [Theory]
    [InlineData(TexturePattern.Chevrons, 1)]
    [InlineData(TexturePattern.DoubleChevrons, 2)]
    public void ChevronTexturePointsUpAndTiles(TexturePattern pattern, int strokes)
    {
        const int w = 64, h = 64;
        var t = TexturePatterns.Create("c", w, h, pattern, Color.white, Color.clear, count: 4);
        float ink = t.pixels.Average(p => p.a);
        Assert.InRange(ink, 0.25f, 0.55f);
        Assert.All(t.pixels, p => Assert.Equal(1f, p.r)); // no dark fringe over a clear background

        // Reads alpha with wrapped coordinates, so the comparisons also run across the image edges
        // and prove tiling. The added width or height is needed because % keeps the sign in C#:
        // for x = -1, -1 % 64 is -1, and adding 64 gives column 63.
        float A(int x, int y) => t.GetPixel(((x % w) + w) % w, ((y % h) + h) % h).a;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                Assert.Equal(A(x, y), A(w - 1 - x, y), 3);  // mirror-symmetric
                Assert.Equal(A(x, y), A(x, y + h / 4), 3);  // count bands per height
            }
            // Away from the middle, each band runs down toward the edges at 45°: a "^".
            for (int x = w / 2 + 1; x < w - 1; x++) Assert.Equal(A(x, y), A(x + 1, y - 1), 3);
            // The left half is the mirrored slope. Both loops leave out the two middle columns, 31
            // and 32, where the slopes meet and the diagonal rule need not hold.
            for (int x = 1; x < w / 2 - 1; x++) Assert.Equal(A(x, y), A(x - 1, y - 1), 3);
        }
        // Up a column, each band shows as many separate strokes as the pattern draws.
        int runs = 0;
        // Counts changes from clear to inked in column 32 over one band. At y = 0 the row below
        // wraps to 63, so a stroke that crosses the bottom edge is counted once, where it begins.
        for (int y = 0; y < h / 4; y++)
            if (A(w / 2, y) > 0.5f && A(w / 2, y - 1) <= 0.5f) runs++;
        Assert.Equal(strokes, runs);
    }

    [Fact]
    public void OtherPatternsDrawBothColours()
    {
        foreach (var pattern in new[] { TexturePattern.Stripes, TexturePattern.Checker, TexturePattern.Rings })
        {
            var t = TexturePatterns.Create("p", 32, 32, pattern, Color.white, Color.black);
            Assert.Contains(t.pixels, p => p.r > 0.99f);
            Assert.Contains(t.pixels, p => p.r < 0.01f);
        }
        // Solid must ignore the second colour: black is passed in, yet each pixel has to be white.
        var solid = TexturePatterns.Create("s", 4, 4, TexturePattern.Solid, Color.white, Color.black);
        Assert.All(solid.pixels, p => Assert.Equal(Color.white, p));
    }
}
