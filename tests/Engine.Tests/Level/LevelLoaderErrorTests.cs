/*
 * Feeds broken YAML level texts to LevelLoader and pins down what it reports: the wording, the
 * line, the number of errors and their order. Most tests go through ErrorsOf, which loads a text
 * into a new scene, expects a LevelLoadException and returns its errors; LevelLimitTests relies on
 * the same helper. The one-error snippets sit in a table and are matched by a piece of their text,
 * while tests with several errors compare the complete list. The remaining tests load real files
 * by path, format LevelError values directly, or load a text without content. Line numbers count
 * from 1 at the top of each snippet, so a line added to a snippet moves every expected number
 * below it.
 */
using Fletch.Engine.Level;

namespace Fletch.Engine.Tests.Level;

/// <summary>Broken level snippets and the one error each must give: its text and its line.</summary>
public class LevelLoaderErrorTests
{
    /// <summary>
    /// The `type:` names in the snippets are looked up in this set, built from the assembly that
    /// holds Probe. The known names also feed the "did you mean" hints, so a new component class in
    /// that assembly can change expected texts: the tests that compare full texts expect no hint
    /// after 'PlayerMovment', and a class with a name close to it could bring one.
    /// </summary>
    static readonly ComponentTypes Types = new(typeof(Probe).Assembly);

    /// <summary>
    /// Works only for texts that must fail, since a snippet that loads cleanly ends in the failed
    /// Assert.Throws. The text is passed in directly, so "level1.yaml" is just the name the errors
    /// carry, and the expected strings here and in LevelLimitTests start with it. It is internal so
    /// that LevelLimitTests can call it.
    /// </summary>
    internal static IReadOnlyList<LevelError> ErrorsOf(string yaml)
    {
        // A new scene for each call keeps objects of one snippet from turning up as siblings or
        // path targets in the next.
        var scene = new Scene();
        // Assert.Throws accepts this exact exception type, so a parser exception that escapes from
        // the loader unwrapped, or a subclass, fails the test as well.
        var ex = Assert.Throws<LevelLoadException>(() => LevelLoader.LoadText(yaml, "level1.yaml", scene, Types));
        // Every snippet also checks that the exception's message is the errors' own texts, one to
        // a line and in list order. With two errors the message is "first\nsecond", with no
        // heading and no newline at the end. string.Join calls ToString on each error, so a change
        // to that format changes both sides together; ErrorTextLeavesOutEmptyParts is what pins
        // the format itself.
        Assert.Equal(string.Join("\n", ex.errors), ex.Message);
        return ex.errors;
    }

    public static TheoryData<string, string, string, int> Cases => new()
    {
        {
            "unknown component",
            """
            scene:
              - name: Runner
                components:
                  - type: PlayerMovment
            """,
            "level1.yaml:4: Runner: PlayerMovment: unknown component 'PlayerMovment'", 4
        },
        {
            "unknown component with a suggestion",
            """
            scene:
              - name: Runner
                components:
                  - type: Prob
            """,
            "unknown component 'Prob' (did you mean 'Probe'?)", 4
        },
        {
            "unknown field",
            """
            scene:
              - name: Runner
                components:
                  - type: Probe
                    f: 1
                    horSpeeed: 9
            """,
            "level1.yaml:6: Runner: Probe.horSpeeed: unknown field 'horSpeeed'", 6
        },
        {
            "wrong type for a number",
            """
            scene:
              - name: Runner
                components:
                  - type: Probe
                    f: fast
            """,
            "Runner: Probe.f: expected a number, got 'fast'", 5
        },
        {
            "a fraction for an int",
            """
            scene:
              - name: Runner
                components:
                  - type: Probe
                    i: 2.5
            """,
            "Probe.i: expected a whole number, got '2.5'", 5
        },
        {
            "not a bool",
            """
            scene:
              - name: Runner
                components:
                  - type: Probe
                    b: yes
            """,
            "Probe.b: expected true or false, got 'yes'", 5
        },
        {
            "wrong vector length",
            """
            scene:
              - name: Runner
                components:
                  - type: Probe
                    v3: [1, 2]
            """,
            "Probe.v3: expected 3 numbers, got 2", 5
        },
        {
            "wrong vector length of an object's position",
            """
            scene:
              - name: Runner
                position: [1, 2, 3, 4]
            """,
            "Runner: position: expected 3 numbers, got 4", 3
        },
        {
            "a word inside a vector",
            """
            scene:
              - name: Runner
                components:
                  - type: Probe
                    v2:
                      - 1
                      - two
            """,
            "Probe.v2: expected a number, got 'two'", 7
        },
        {
            "bad colour",
            """
            scene:
              - name: Runner
                components:
                  - type: Probe
                    color: "#ff00"
            """,
            "Probe.color: expected a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b(, a)], got '#ff00'", 5
        },
        {
            "a hex colour left unquoted reads as a comment",
            """
            scene:
              - name: Runner
                components:
                  - type: Probe
                    color: #ff0000
            """,
            "got nothing (put hex colours in quotes", 5
        },
        {
            "colour parts above 1",
            """
            scene:
              - name: Runner
                components:
                  - type: Probe
                    color: [255, 0, 0]
            """,
            "Probe.color: colour parts are 0 … 1, got [255, 0, 0]", 5
        },
        {
            "bad enum",
            """
            scene:
              - name: Runner
                components:
                  - type: Probe
                    mode: Runing
            """,
            "Probe.mode: 'Runing' is not a ProbeMode (Idle, Run, Jump)", 5
        },
        {
            "dangling object path",
            """
            scene:
              - name: Runner
                components:
                  - type: Probe
                    target: Runner/Gunn
                children:
                  - name: Gun
            """,
            "Probe.target: no object at path 'Runner/Gunn' (did you mean 'Gun'?)", 5
        },
        {
            "absolute path where a relative one was meant",
            """
            scene:
              - name: Runner
                components:
                  - type: Probe
                    target: Gun
                children:
                  - name: Gun
            """,
            "no object at path 'Gun' (for an object below this one write './Gun')", 5
        },
        {
            "dangling component path",
            """
            scene:
              - name: Runner
                children:
                  - name: Gun
                    components:
                      - type: Sidekick
              - name: Camera
                components:
                  - type: Probe
                    other: Runner/Gun
            """,
            "Camera: Probe.other: no Probe on 'Runner/Gun'", 10
        },
        {
            "unknown component type after '#'",
            """
            scene:
              - name: Runner
                components:
                  - type: Probe
                    anyComponent: "Runner#Nope"
            """,
            "Probe.anyComponent: unknown component 'Nope'", 5
        },
        {
            "a base-type field on an object with several fitting components",
            """
            scene:
              - name: Runner
                components:
                  - type: Probe
                    anyComponent: .
                  - type: Sidekick
            """,
            "'.' has several components that fit (Probe, Sidekick); pick one with '.#Probe'", 5
        },
        {
            "'..' above a template's root",
            """
            templates:
              - name: Dart
                components:
                  - type: Probe
                    target: ..
            """,
            "@Dart: Probe.target: no object at path '..' (nothing above '@Dart')", 5
        },
        {
            "missing template",
            """
            templates:
              - name: Dart
            scene:
              - name: Gun
                components:
                  - type: Probe
                    template: "@Dartt"
            """,
            "Gun: Probe.template: no template '@Dartt' (did you mean '@Dart'?)", 7
        },
        {
            "missing child of a template",
            """
            templates:
              - name: Dart
                children:
                  - name: Tip
            scene:
              - name: Gun
                components:
                  - type: Probe
                    target: "@Dart/Tipp"
            """,
            "no object at path '@Dart/Tipp' (did you mean 'Tip'?)", 9
        },
        {
            "missing asset",
            """
            assets:
              materials:
                dartMat: { color: "#ffffff" }
            scene:
              - name: Dart
                components:
                  - type: Probe
                    material: dartMatt
            """,
            "Dart: Probe.material: no material 'dartMatt' (did you mean 'dartMat'?)", 8
        },
        {
            "missing asset inside a list",
            """
            scene:
              - name: Dart
                components:
                  - type: MeshRenderer
                    sharedMaterials:
                      - nope
            """,
            "Dart: MeshRenderer.sharedMaterials[0]: no material 'nope'", 6
        },
        {
            "missing texture named by a material",
            """
            assets:
              materials:
                dartMat:
                  texture: chevronz
            """,
            "assets.materials.dartMat: texture: no texture 'chevronz'", 4
        },
        {
            "required reference missing",
            """
            scene:
              - name: Runner
                components:
                  - type: Needy
                    meshes: [box]
                    label: hi
            assets:
              meshes:
                box: { parts: [{ shape: box }] }
            """,
            "Runner: Needy.target: required value is missing", 4
        },
        {
            "required list empty",
            """
            scene:
              - name: Runner
                components:
                  - type: Needy
                    target: .
                    label: hi
                    meshes: []
            """,
            "Runner: Needy.meshes: must not be empty", 7
        },
        {
            "required member of a plain record",
            """
            scene:
              - name: Runner
                components:
                  - type: Probe
                    needs:
                      amount: 2
            """,
            "Runner: Probe.needs.material: required value is missing", 6
        },
        {
            "Validate report",
            """
            scene:
              - name: Runner
                components:
                  - type: Probe
                    f: 1
                    positive: 0
            """,
            "level1.yaml:6: Runner: Probe.positive: must be above 0", 6
        },
        {
            "unknown field of a plain record",
            """
            scene:
              - name: Runner
                components:
                  - type: Probe
                    bullet:
                      speed: 3
                      sped: 4
            """,
            "Runner: Probe.bullet.sped: unknown field 'sped' (did you mean 'speed'?)", 7
        },
        {
            "duplicate sibling names",
            """
            scene:
              - name: Runner
                children:
                  - name: Gun
                  - name: Gun
            """,
            "Runner/Gun: name: duplicate name 'Gun' among siblings (first on line 4)", 5
        },
        {
            "duplicate root names",
            """
            scene:
              - name: Runner
              - name: Runner
            """,
            "duplicate name 'Runner' among siblings (first on line 2)", 3
        },
        {
            "duplicate template names",
            """
            templates:
              - name: Dart
              - name: Dart
            """,
            "@Dart: name: duplicate template '@Dart' (first on line 2)", 3
        },
        {
            "object without a name",
            """
            scene:
              - name: Runner
                children:
                  - tag: Player
            """,
            "Runner: an object needs a name", 4
        },
        {
            "layer out of range",
            """
            scene:
              - name: Runner
                layer: 32
            """,
            "Runner: layer: must be 0 … 31, got 32", 3
        },
        {
            "unknown object key",
            """
            scene:
              - name: Runner
                postion: [0, 0, 0]
            """,
            "Runner: unknown key 'postion' (did you mean 'position'?)", 3
        },
        {
            "components written as a map",
            """
            scene:
              - name: Runner
                components:
                  type: Probe
            """,
            "Runner: components: expected a list of components, got a map", 4
        },
        {
            "yaml syntax error",
            """
            scene:
              - name: Runner
                components:
                  - type: Probe
                   f: 1
            """,
            "level1.yaml:5: yaml: ", 5
        },
        {
            "unclosed bracket",
            """
            scene:
              - name: Runner
                position: [1, 2
              - name: Gun
            """,
            "level1.yaml:3: yaml: the text cannot be read from here on (an unclosed '[', '{' or quote?)", 3
        },
        {
            "tab indentation",
            "scene:\n  - name: Runner\n\t  tag: Player\n",
            "level1.yaml:3: yaml: tabs cannot indent YAML; use spaces", 3
        },
        {
            "zero light direction",
            """
            environment:
              lightDirection: [0, 0, 0]
            """,
            "level1.yaml:2: environment: lightDirection: must not be zero", 2
        },
        {
            "duplicate key",
            """
            scene:
              - name: Runner
                name: Gun
            """,
            "level1.yaml:3: Runner: name: duplicate key 'name' (first on line 2)", 3
        },
        {
            "duplicate field",
            """
            scene:
              - name: Runner
                components:
                  - { type: Probe, f: 1, i: 2, f: 3 }
            """,
            "level1.yaml:4: Runner: Probe.f: duplicate key 'f' (first on line 4)", 4
        },
        {
            "unknown top-level key",
            """
            assets: {}
            scenes:
              - name: Runner
            """,
            "level1.yaml:2: unknown key 'scenes' (did you mean 'scene'?)", 2
        },
        {
            "unknown asset kind",
            """
            assets:
              sounds: {}
            """,
            "assets: unknown asset kind 'sounds'", 2
        },
        {
            "bad shader",
            """
            assets:
              materials:
                metal: { shader: shiny }
            """,
            "assets.materials.metal: shader: 'shiny' is not a shader (lit, unlit, scrollingTexture, gateScreen, particle)", 3
        },
        {
            "bad mesh shape",
            """
            assets:
              meshes:
                dart:
                  parts:
                    - { shape: Box }
            """,
            "assets.meshes.dart: parts[0].shape: 'Box' is not a shape (box, sphere, cylinder, cone, torus, plane, capsule)", 5
        },
        {
            "bad texture pattern",
            """
            assets:
              textures:
                t: { width: 8, height: 8, pattern: zigzag }
            """,
            "'zigzag' is not a texture pattern (solid, chevrons, stripes, checker, rings, doubleChevrons)", 3
        },
        {
            "bad curve key",
            """
            assets:
              curves:
                pop:
                  - [0, 0]
                  - [1]
            """,
            "assets.curves.pop: [1]: expected a key [time, value, inTangent, outTangent] (2 to 4 numbers), got a list of 1", 5
        },
        {
            "bad track property",
            """
            assets:
              clips:
                shoot:
                  tracks:
                    - { path: Barrel, property: position.w, keys: [[0, 0]] }
            """,
            "tracks[0].property: 'position.w' is not a track property (position.x", 5
        },
        {
            "clip event after the clip's end",
            """
            assets:
              clips:
                shoot:
                  length: 0.5
                  events:
                    - { time: 0.7, call: Fire }
            """,
            "events[0].time: must be 0 … 0.5 (the clip's length), got 0.7", 6
        },
        {
            "controller state naming an unknown bool",
            """
            assets:
              controllers:
                gun:
                  bools: { IsShoot: false }
                  states:
                    - { name: Shoot, when: IsShot }
            """,
            "assets.controllers.gun: states[0].when: no bool 'IsShot' in this controller's bools (did you mean 'IsShoot'?)", 6
        },
        {
            "controller state naming an unknown clip",
            """
            assets:
              controllers:
                gun:
                  states:
                    - name: Shoot
                      clip: gunShot
            """,
            "states[0].clip: no clip 'gunShot'", 6
        },
        {
            "misspelled button call",
            """
            scene:
              - name: Menu
                components:
                  - type: Probe
                  - type: UIButton
                    target: ".#Probe"
                    call: Restrat
            """,
            "level1.yaml:7: Menu: UIButton.call: Probe on 'Menu' has no operation 'Restrat' (did you mean 'Restart'?)", 7
        },
        {
            "button call naming a method that takes arguments",
            """
            scene:
              - name: Menu
                components:
                  - type: Probe
                  - { type: UIButton, target: ".#Probe", call: Validate }
            """,
            "Menu: UIButton.call: Probe on 'Menu' has 'Validate' only with arguments; a button calls an operation without any", 5
        },
        {
            "button call without a target",
            """
            scene:
              - name: Menu
                components:
                  - type: UIButton
                    call: Restart
            """,
            "Menu: UIButton.target: the button calls 'Restart' but has no target", 5
        },
        {
            "misspelled button call inside a template",
            """
            templates:
              - name: Popup
                components:
                  - type: Probe
                children:
                  - name: Ok
                    components:
                      - { type: UIButton, target: "..#Probe", call: Restrat }
            """,
            "level1.yaml:8: @Popup/Ok: UIButton.call: Probe on '@Popup' has no operation 'Restrat' (did you mean 'Restart'?)", 8
        },
        {
            "misspelled clip event call",
            """
            assets:
              clips:
                shoot:
                  events:
                    - { time: 0.1, call: ReleaseBulet }
              controllers:
                gun:
                  states:
                    - { name: Shoot, clip: shoot }
            scene:
              - name: Gun
                components:
                  - type: Probe
                  - { type: Animator, controller: gun }
            """,
            "level1.yaml:5: Gun: Animator.controller: clip 'shoot' calls 'ReleaseBulet' at 0.1 s, but no component of this object has that operation (did you mean 'ReleaseBullet'?)", 5
        },
        {
            "clip event whose operation is on a child, not on the animator's object",
            """
            assets:
              clips:
                shoot:
                  events:
                    - time: 0.1
                      call: ReleaseBullet
              controllers:
                gun: { states: [{ name: Shoot, clip: shoot }] }
            scene:
              - name: Gun
                components:
                  - { type: Animator, controller: gun }
                children:
                  - name: Barrel
                    components:
                      - type: Probe
            """,
            "level1.yaml:6: Gun: Animator.controller: clip 'shoot' calls 'ReleaseBullet' at 0.1 s, but no component of this object has that operation", 6
        },
        {
            "clip shared by two animators, one of them on an object without the operation",
            """
            assets:
              clips:
                shoot: { events: [{ time: 0.1, call: ReleaseBullet }] }
              controllers:
                gun: { states: [{ name: Shoot, clip: shoot }] }
                turret: { states: [{ name: Turn, clip: shoot }] }
            scene:
              - name: Gun
                components:
                  - type: Probe
                  - { type: Animator, controller: gun }
              - name: Turret
                components:
                  - { type: Animator, controller: turret }
            """,
            "level1.yaml:3: Turret: Animator.controller: clip 'shoot' calls 'ReleaseBullet'", 3
        },
        {
            "clip played by two states of one animator is one error",
            """
            assets:
              clips:
                shoot: { events: [{ time: 0.1, call: Fire }] }
              controllers:
                gun:
                  bools: { IsShoot: false }
                  states:
                    - { name: Shoot, clip: shoot, when: IsShoot }
                    - { name: Idle, clip: shoot }
            scene:
              - name: Gun
                components:
                  - { type: Animator, controller: gun }
            """,
            "Gun: Animator.controller: clip 'shoot' calls 'Fire' at 0.1 s", 3
        },
        {
            "misspelled clip event call on a template's animator",
            """
            assets:
              clips:
                spin: { events: [{ time: 0, call: ReleaseBulet }] }
              controllers:
                dart: { states: [{ name: Spin, clip: spin }] }
            templates:
              - name: Dart
                components:
                  - type: Probe
                  - { type: Animator, controller: dart }
            """,
            "level1.yaml:3: @Dart: Animator.controller: clip 'spin' calls 'ReleaseBulet' at 0 s", 3
        },
        {
            "an object whose component failed is not also told its clip event has no operation",
            """
            assets:
              clips:
                shoot: { events: [{ time: 0.1, call: ReleaseBullet }] }
              controllers:
                gun: { states: [{ name: Shoot, clip: shoot }] }
            scene:
              - name: Gun
                components:
                  - type: Probee
                  - { type: Animator, controller: gun }
            """,
            "level1.yaml:9: Gun: Probee: unknown component 'Probee' (did you mean 'Probe'?)", 9
        },
    };

    /// <summary>
    /// Runs once per row of Cases and demands one error, no more, with the right text, line and
    /// file. Rows that guard against follow-on errors depend on the count: a clip played by two
    /// states of one animator must give one error, and an object with the unknown component
    /// 'Probee' must not also be told that its clip event has no operation.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void BrokenSnippetGivesItsError(string name, string yaml, string expected, int line)
    {
        // Fails here already if the snippet loads without an exception, so the checks below deal
        // only with loads that were refused.
        var errors = ErrorsOf(yaml);
        var text = string.Join("\n", errors);
        // The count comes before errors[0] is looked at, and the message prints the row's name
        // with all errors found. A count above one means that the snippet has a second mistake or
        // that the loader reported a consequence of the first.
        Assert.True(errors.Count == 1, $"{name}: expected one error, got {errors.Count}:\n{text}");
        // A piece of the text is enough, so a row can give just the part it is about: "Probe.i:
        // expected a whole number, got '2.5'" matches inside "level1.yaml:5: Runner: Probe.i: …".
        // Because of this a row passes even when more text follows its piece, such as a hint; a
        // row that must rule that out has to be compared in full, as the tests further down do.
        Assert.Contains(expected, errors[0].ToString());
        Assert.Equal(line, errors[0].line);
        Assert.Equal("level1.yaml", errors[0].file);
    }

    /// <summary>
    /// One text with eight mistakes spread over the environment, assets, templates and scene shows
    /// that the loader carries on after each error instead of stopping at the first. Within the
    /// second component of Runner, an unknown field and a vector of the wrong length do not keep
    /// `positive: -1` from being checked too, so all three are reported.
    /// </summary>
    [Fact]
    public void EveryErrorOfAFileIsReportedAtOnce()
    {
        // The mistakes are chosen not to touch one another, so none can hide or cause another.
        // `./Tipp` is looked up from Dart itself, which has no children. Needy has `target: .`,
        // its own object, and a label, but no `meshes` key at all.
        var errors = ErrorsOf("""
            environment:
              fogStart: far
            assets:
              materials:
                m: { shader: metal }
            templates:
              - name: Dart
                components:
                  - type: Probe
                    target: ./Tipp
            scene:
              - name: Runner
                components:
                  - type: PlayerMovment
                  - type: Probe
                    horSpeeed: 9
                    v3: [1, 2]
                    positive: -1
                  - type: Needy
                    target: .
                    label: ok
            """);
        // Turned into strings so that a failed comparison shows the readable texts rather than
        // LevelError objects.
        var lines = errors.Select(e => e.ToString()).ToArray();
        Assert.Equal(new[]
        {
            "level1.yaml:2: environment: fogStart: expected a number, got 'far'",
            "level1.yaml:5: assets.materials.m: shader: 'metal' is not a shader (lit, unlit, scrollingTexture, gateScreen, particle)",
            "level1.yaml:10: @Dart: Probe.target: no object at path './Tipp'",
            "level1.yaml:14: Runner: PlayerMovment: unknown component 'PlayerMovment'",
            "level1.yaml:16: Runner: Probe.horSpeeed: unknown field 'horSpeeed'",
            "level1.yaml:17: Runner: Probe.v3: expected 3 numbers, got 2",
            "level1.yaml:18: Runner: Probe.positive: must be above 0",
            "level1.yaml:19: Runner: Needy.meshes: must not be empty",
        }, lines);
    }

    /// <summary>Errors that do not depend on one another, each reported on its line (snippet, then every error in file order).</summary>
    public static TheoryData<string, string, string[]> IndependentErrors => new()
    {
        {
            "a key written twice, and errors after it in other objects and assets",
            """
            assets:
              materials:
                m: { shader: metal }
            scene:
              - name: Runner
                components:
                  - type: Probe
                    f: 1
                    f: 2
              - name: Gun
                components:
                  - { type: Probe, horSpeeed: 9 }
                  - { type: Probee, i: 1, i: 2 }
            """,
            new[]
            {
                "level1.yaml:3: assets.materials.m: shader: 'metal' is not a shader (lit, unlit, scrollingTexture, gateScreen, particle)",
                "level1.yaml:9: Runner: Probe.f: duplicate key 'f' (first on line 8)",
                "level1.yaml:12: Gun: Probe.horSpeeed: unknown field 'horSpeeed'",
                "level1.yaml:13: Gun: Probee: unknown component 'Probee' (did you mean 'Probe'?)",
                "level1.yaml:13: Gun: Probee.i: duplicate key 'i' (first on line 13)",
            }
        },
        {
            // An alias further on may name the anchor inside the entry left out, so the file stops there as YAML says.
            "a key written twice whose value holds an anchor",
            """
            scene:
              - name: Runner
                position: [1, 2, 3]
                position: &p [1, 2, 3]
                components:
                  - { type: Probe, horSpeeed: 9 }
            """,
            new[] { "level1.yaml:4: yaml: duplicate key 'position'" }
        },
        {
            "a track with bad keys and no property",
            """
            assets:
              clips:
                shoot:
                  tracks:
                    - { path: Barrel, keys: [[0]] }
            """,
            new[]
            {
                "level1.yaml:5: assets.clips.shoot: tracks[0].keys[0]: expected a key [time, value, inTangent, outTangent] (2 to 4 numbers), got a list of 1",
                "level1.yaml:5: assets.clips.shoot: tracks[0].property: a track needs a property (position.x, rotation.y, scale.z …)",
            }
        },
        {
            "a clip event with a bad time and no call",
            """
            assets:
              clips:
                shoot:
                  length: 0.5
                  events:
                    - { time: 0.7 }
            """,
            new[]
            {
                "level1.yaml:6: assets.clips.shoot: events[0].time: must be 0 … 0.5 (the clip's length), got 0.7",
                "level1.yaml:6: assets.clips.shoot: events[0].call: an event needs the name of the operation it calls",
            }
        },
    };

    [Theory]
    [MemberData(nameof(IndependentErrors))]
    public void IndependentErrorsAreAllReported(string name, string yaml, string[] expected)
    {
        // Returns the errors in the loader's order; nothing here sorts them, so that order is part
        // of what is tested.
        var errors = ErrorsOf(yaml);
        // SequenceEqual is false for a missing error, an extra one, or two in the wrong order.
        // Assert.True is used around it so that the message can carry the row's name and all
        // errors found; the expected ones have to be read from the row.
        Assert.True(expected.SequenceEqual(errors.Select(e => e.ToString())), $"{name}:\n{string.Join("\n", errors)}");
    }

    /// <summary>
    /// Needy requires both `target` and `meshes`, as the rows in Cases show. When their values fail
    /// to resolve, the fields are left without a usable value, and a check for required fields that
    /// looked only at the result would complain a second time. The user wrote something in both
    /// places, so each gets the one error that says what is wrong with it.
    /// </summary>
    [Fact]
    public void AFieldThatFailedIsNotReportedAgainAsMissing()
    {
        // 'Nowhere' is a path from the scene's roots, where Runner is the only object, and no mesh
        // 'nope' is declared. `label` is filled in so that it cannot add an error of its own.
        var errors = ErrorsOf("""
            scene:
              - name: Runner
                components:
                  - type: Needy
                    target: Nowhere
                    meshes: [nope]
                    label: hi
            """);
        // Two errors and no third: neither "required value is missing" for `target` nor "must not
        // be empty" for `meshes` may follow. The `[0]` names the entry of the list that failed,
        // counted from zero.
        Assert.Equal(new[]
        {
            "level1.yaml:5: Runner: Needy.target: no object at path 'Nowhere'",
            "level1.yaml:6: Runner: Needy.meshes[0]: no mesh 'nope'",
        }, errors.Select(e => e.ToString()));
    }

    /// <summary>
    /// One mistake must give one error, even if other parts of the level refer to the thing that is
    /// broken. Without this, a single misspelled shape would be repeated at every object that uses
    /// the mesh and bury the line that needs changing.
    /// </summary>
    [Fact]
    public void ABrokenAssetOrComponentIsReportedOnceNotWhereverItIsUsed()
    {
        // Three things are broken and each is used further down: mesh 'body' by the MeshFilter,
        // material 'skin' by the MeshRenderer, and Runner, whose first component failed, by both
        // references of Camera. The names 'body' and 'skin' are declared, so using them is no
        // error. Runner has no Probe, yet that stays unsaid, as the component that failed might
        // have been the one meant. In the "dangling component path" row all components of the
        // object are known, and there the same kind of reference is reported.
        var errors = ErrorsOf("""
            assets:
              meshes:
                body:
                  parts:
                    - { shape: cylnder }
              materials:
                skin: { texture: nope }
            scene:
              - name: Runner
                components:
                  - type: PlayerMovment
                  - type: MeshFilter
                    mesh: body
                  - type: MeshRenderer
                    sharedMaterials: [skin]
              - name: Camera
                components:
                  - type: Probe
                    other: Runner
                    anyComponent: "Runner#Probe"
            """);
        Assert.Equal(new[]
        {
            "level1.yaml:5: assets.meshes.body: parts[0].shape: 'cylnder' is not a shape (box, sphere, cylinder, cone, torus, plane, capsule)",
            "level1.yaml:7: assets.materials.skin: texture: no texture 'nope'",
            "level1.yaml:11: Runner: PlayerMovment: unknown component 'PlayerMovment'",
        }, errors.Select(e => e.ToString()));
    }

    /// <summary>
    /// A file that cannot be found ends in the same exception type as a broken one, with one entry
    /// in its list, so a caller of Load needs no separate handling for it.
    /// </summary>
    [Fact]
    public void LoadOfAMissingFileIsOneErrorNamingTheFile()
    {
        // The directory is absent as well as the file. .NET reports that with
        // DirectoryNotFoundException rather than FileNotFoundException, so the test also fails if
        // the loader deals with just the latter. It relies on nothing creating this directory
        // under the temp path.
        var path = Path.Combine(Path.GetTempPath(), "fletch-no-such-dir", "missing-level.yaml");
        var ex = Assert.Throws<LevelLoadException>(() => LevelLoader.Load(path, new Scene(), Types));
        var e = Assert.Single(ex.errors);
        Assert.Equal(0, e.line);
        Assert.Equal(path, e.file);
        Assert.Equal($"{path}: file not found", e.ToString());
        // ErrorsOf is not used here, so its check of the message does not run; this makes sure
        // that the message alone tells which file is meant.
        Assert.Contains("missing-level.yaml", ex.Message);
    }

    /// <summary>
    /// Covers Load, which reads from disk, where most other tests pass text to LoadText. The same
    /// path is loaded twice, first with a broken content and then with a valid one, so the second
    /// load must see what is on disk at that moment and nothing kept from the first.
    /// </summary>
    [Fact]
    public void LoadReadsAFileAndNamesTheSceneAfterIt()
    {
        // The Guid gives each run its own file, so runs at the same time cannot overwrite or
        // delete one another's. The finally block removes it even when an assertion fails.
        var path = Path.Combine(Path.GetTempPath(), $"fletch-level-{Guid.NewGuid():N}.yaml");
        // The `\n` escapes make five lines, with `f: x` on the fifth, hence the 5 expected below.
        File.WriteAllText(path, "scene:\n  - name: Runner\n    components:\n      - type: Probe\n        f: x\n");
        try
        {
            var ex = Assert.Throws<LevelLoadException>(() => LevelLoader.Load(path, new Scene(), Types));
            // The error carries the path exactly as it was given to Load, directories included,
            // not just the file's name.
            Assert.Equal($"{path}:5: Runner: Probe.f: expected a number, got 'x'", Assert.Single(ex.errors).ToString());

            // WriteAllText replaces the whole content, so nothing of the broken text remains.
            File.WriteAllText(path, "scene:\n  - name: Runner\n");
            // A scene apart from the one used in the failed load, so the single root checked below
            // can only come from this second load.
            var scene = new Scene();
            LevelLoader.Load(path, scene, Types);
            // A loaded scene remembers where it came from as the path passed in, the same string
            // that errors carry in `file`.
            Assert.Equal(path, scene.source);
            Assert.Equal("Runner", Assert.Single(scene.Roots).name);
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// Builds LevelError values directly, without the loader, to fix the form that all expected
    /// texts rely on: file, line, object, component and field, then the message. Parts are
    /// separated by ": ", except that a dot joins component and field. A part that is empty, or a
    /// line of 0, disappears together with its separator.
    /// </summary>
    [Fact]
    public void ErrorTextLeavesOutEmptyParts()
    {
        // All parts present: component and field become "PlayerMovement.horSped".
        Assert.Equal("level1.yaml:12: Runner: PlayerMovement.horSped: unknown field",
            new LevelError("level1.yaml", 12, "Runner", "PlayerMovement", "horSped", "unknown field").ToString());
        // With object, component and field empty, the message follows the line directly; no row of
        // stray colons remains.
        Assert.Equal("level1.yaml:3: unknown key 'x'", new LevelError("level1.yaml", 3, "", "", "", "unknown key 'x'").ToString());
        // A line of 0 is dropped with its colon, giving "level1.yaml: …".
        Assert.Equal("level1.yaml: file not found", new LevelError("level1.yaml", 0, "", "", "", "file not found").ToString());
        // A field without a component stands alone, with no dot before it. The loader uses this
        // form for keys of the environment and of objects, such as "environment: fogStart: …".
        Assert.Equal("a.yaml:2: env: fogStart: bad", new LevelError("a.yaml", 2, "env", "", "fogStart", "bad").ToString());
        // A component without a field gets no dot after it, the form used when the component as a
        // whole is at fault, such as "Runner: PlayerMovment: unknown component …".
        Assert.Equal("a.yaml:2: Runner: Probe: bad", new LevelError("a.yaml", 2, "Runner", "Probe", "", "bad").ToString());
    }

    /// <summary>
    /// A text with nothing but a comment contains no YAML document, so there is no top-level map to
    /// read keys from. The loader must take that as a level without objects and neither throw nor
    /// report a wrong type.
    /// </summary>
    [Fact]
    public void AnEmptyFileIsAnEmptyLevel()
    {
        var scene = new Scene();
        // Called directly because ErrorsOf would insist on an exception; here the test fails if
        // one is thrown.
        LevelLoader.LoadText("# nothing yet\n", "empty.yaml", scene, Types);
        Assert.Empty(scene.Roots);
        // The source is set even though there was nothing to read, so an early return for an empty
        // text must not skip it.
        Assert.Equal("empty.yaml", scene.source);
    }
}
