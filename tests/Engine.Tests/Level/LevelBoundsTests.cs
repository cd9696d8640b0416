/*
 * Feeds small YAML levels to the loader and compares the one error it reports, word for word, with
 * the expected line. Three tables hold the refused levels: numbers that are not finite, numbers
 * outside a range, and copies that loop. They all go through AssertError and OneError, which get
 * the errors from ErrorsOf in LevelLoaderErrorTests. The remaining tests cover the borders of
 * those rules: copies that end, limits that are themselves allowed, and a vertex total checked
 * across a whole mesh. Line numbers are part of the expected text, so adding a line to a YAML
 * sample can change its answer.
 */
using Fletch.Engine.Level;
using static Fletch.Engine.Tests.Level.LevelLoaderErrorTests;

namespace Fletch.Engine.Tests.Level;

/// <summary>
/// Numbers no level should hold, and copies that would copy themselves: each is one error line
/// naming the place, and the level does not load.
/// </summary>
public class LevelBoundsTests
{
    /// <summary>
    /// Looks up component types in the assembly that holds Probe. Only the tests that call
    /// LevelLoader.LoadText themselves pass it; the tables go through ErrorsOf, which takes just
    /// the YAML.
    /// </summary>
    static readonly ComponentTypes Types = new(typeof(Probe).Assembly);

    /// <summary>
    /// Returns the text of the only error. Demanding exactly one also catches a bad value that is
    /// reported twice, or that sets off further errors after the first, which a search for the
    /// expected line among several would let through.
    /// </summary>
    static string OneError(string yaml)
    {
        var errors = ErrorsOf(yaml);
        // The failure text lists all the errors found, since the count alone would not tell which
        // one was unexpected.
        Assert.True(errors.Count == 1, $"expected one error, got {errors.Count}:\n{string.Join("\n", errors)}");
        return errors[0].ToString();
    }

    /// <summary>
    /// The name of the case serves only the failure message. The comparison covers the entire line,
    /// including the file name, line number, place and wording, so a change to any message of the
    /// loader has to be made in these tables too.
    /// </summary>
    static void AssertError(string where, string yaml, string expected)
    {
        var error = OneError(yaml);
        Assert.True(error == expected, $"{where}:\nexpected {expected}\ngot      {error}");
    }

    public static TheoryData<string, string, string> NonFinite => new()
    {
        {
            "a position",
            """
            scene:
              - name: Runner
                position: [0, .nan, 0]
            """,
            "level1.yaml:3: Runner: position: expected a finite number, got '.nan'"
        },
        {
            "a rotation",
            """
            scene:
              - name: Runner
                rotation: [.inf, 0, 0]
            """,
            "level1.yaml:3: Runner: rotation: expected a finite number, got '.inf'"
        },
        {
            "a scale",
            """
            scene:
              - name: Runner
                scale: -.inf
            """,
            "level1.yaml:3: Runner: scale: expected a finite number, got '-.inf'"
        },
        {
            "a float field",
            """
            scene:
              - name: Runner
                components:
                  - type: Probe
                    f: .NaN
            """,
            "level1.yaml:5: Runner: Probe.f: expected a finite number, got '.NaN'"
        },
        {
            "a float field a float cannot hold",
            """
            scene:
              - name: Runner
                components:
                  - type: Probe
                    f: 1e308
            """,
            "level1.yaml:5: Runner: Probe.f: '1e308' is out of range for float"
        },
        {
            "a double field",
            """
            scene:
              - name: Runner
                components:
                  - type: Probe
                    d: .inf
            """,
            "level1.yaml:5: Runner: Probe.d: expected a finite number, got '.inf'"
        },
        {
            "an optional float",
            """
            scene:
              - name: Runner
                components:
                  - type: Probe
                    maybe: .nan
            """,
            "level1.yaml:5: Runner: Probe.maybe: expected a finite number, got '.nan'"
        },
        {
            "a vector part",
            """
            scene:
              - name: Runner
                components:
                  - type: Probe
                    v3: [1, -.inf, 0]
            """,
            "level1.yaml:5: Runner: Probe.v3: expected a finite number, got '-.inf'"
        },
        {
            "a colour part",
            """
            scene:
              - name: Runner
                components:
                  - type: Probe
                    color: [.nan, 0, 0]
            """,
            "level1.yaml:5: Runner: Probe.color: expected a finite number, got '.nan'"
        },
        {
            "a list element",
            """
            scene:
              - name: Runner
                components:
                  - type: Probe
                    floats:
                      - 1
                      - .inf
            """,
            "level1.yaml:7: Runner: Probe.floats[1]: expected a finite number, got '.inf'"
        },
        {
            "a map value",
            """
            scene:
              - name: Runner
                components:
                  - type: Probe
                    weights: { a: 1, b: .nan }
            """,
            "level1.yaml:5: Runner: Probe.weights.b: expected a finite number, got '.nan'"
        },
        {
            "a plain record's member",
            """
            scene:
              - name: Runner
                components:
                  - type: Probe
                    bullet:
                      speed: .inf
            """,
            "level1.yaml:6: Runner: Probe.bullet.speed: expected a finite number, got '.inf'"
        },
        {
            "an environment setting",
            """
            environment:
              fogEnd: .inf
            """,
            "level1.yaml:2: environment: fogEnd: expected a finite number, got '.inf'"
        },
        {
            "a curve key",
            """
            assets:
              curves:
                pop: [[0, 0], [1, .nan]]
            """,
            "level1.yaml:3: assets.curves.pop: [1]: expected a finite number, got '.nan'"
        },
        {
            "a mesh part's position",
            """
            assets:
              meshes:
                body:
                  parts:
                    - { shape: box, position: [0, .inf, 0] }
            """,
            "level1.yaml:5: assets.meshes.body: parts[0].position: expected a finite number, got '.inf'"
        },
        {
            "a material's float",
            """
            assets:
              materials:
                skin: { floats: { _Flash: .nan } }
            """,
            "level1.yaml:3: assets.materials.skin: floats._Flash: expected a finite number, got '.nan'"
        },
        {
            "a clip's length",
            """
            assets:
              clips:
                shoot: { length: .inf }
            """,
            "level1.yaml:3: assets.clips.shoot: length: expected a finite number, got '.inf'"
        },
        {
            "a clip state's speed",
            """
            assets:
              clips:
                shoot: { length: 0.5, loop: true }
              controllers:
                gun:
                  states:
                    - { name: Shoot, clip: shoot, speed: .inf }
            """,
            "level1.yaml:7: assets.controllers.gun: states[0].speed: expected a finite number, got '.inf'"
        },
    };

    /// <summary>
    /// The rows reach numbers in objects, component fields, the environment and assets, since a
    /// check in only one of these places would let the value in through another.
    /// </summary>
    [Theory]
    [MemberData(nameof(NonFinite))]
    public void A_number_that_is_not_finite_is_refused_where_it_is_written(string where, string yaml, string expected)
    {
        AssertError(where, yaml, expected);
    }

    /// <summary>
    /// The message names only the end that was passed, "or less" or "or more", followed by the
    /// number as written. A rotation of -3.6e8 is -1,000,000 turns of 360°, far below the limit of
    /// -3600, which is ten turns. The 1e9 given for count would fit in an int, so it is the
    /// declared limit of 100 that refuses it. A position of 1e308 is reported against its limit of
    /// 100000, unlike Probe.f above, which declares no range and so reports what a float can hold.
    /// Limits also apply inside lists, maps and records, as in waves[1].size.
    /// </summary>
    public static TheoryData<string, string, string> OutOfRange => new()
    {
        {
            "a position beyond the world",
            """
            scene:
              - name: Runner
                position: [1e308, 0, 0]
            """,
            "level1.yaml:3: Runner: position: must be 100000 or less, got 1e308"
        },
        {
            "a rotation of a million turns",
            """
            scene:
              - name: Runner
                rotation: [0, -3.6e8, 0]
            """,
            "level1.yaml:3: Runner: rotation: must be -3600 or more, got -3.6e8"
        },
        {
            "a declared range on an int",
            """
            scene:
              - name: Runner
                components:
                  - type: Spawner
                    count: 1e9
            """,
            "level1.yaml:5: Runner: Spawner.count: must be 100 or less, got 1e9"
        },
        {
            "a declared range on each list element",
            """
            scene:
              - name: Runner
                components:
                  - type: Spawner
                    weights:
                      - 0.5
                      - 2
            """,
            "level1.yaml:7: Runner: Spawner.weights[1]: must be 1 or less, got 2"
        },
        {
            "a declared range on each map value",
            """
            scene:
              - name: Runner
                components:
                  - type: Spawner
                    rates: { fast: -1 }
            """,
            "level1.yaml:5: Runner: Spawner.rates.fast: must be 0 or more, got -1"
        },
        {
            "a declared range inside a plain record in a list",
            """
            scene:
              - name: Runner
                components:
                  - type: Spawner
                    waves:
                      - { size: 3 }
                      - { size: 500 }
            """,
            "level1.yaml:7: Runner: Spawner.waves[1].size: must be 50 or less, got 500"
        },
        {
            "particles held at once",
            """
            scene:
              - name: Fx
                components:
                  - type: ParticleEmitter
                    maxParticles: 1e9
            """,
            "level1.yaml:5: Fx: ParticleEmitter.maxParticles: must be 10000 or less, got 1e9"
        },
        {
            "a burst's count",
            """
            scene:
              - name: Fx
                components:
                  - type: ParticleEmitter
                    bursts: [{ time: 0, count: 1e7 }]
            """,
            "level1.yaml:5: Fx: ParticleEmitter.bursts[0].count: must be 10000 or less, got 1e7"
        },
        {
            "a vector part of an engine component",
            """
            scene:
              - name: Wall
                components:
                  - type: BoxCollider
                    size: [1, -2, 1]
            """,
            "level1.yaml:5: Wall: BoxCollider.size: must be 0 or more, got -2"
        },
        {
            "a camera that sees nothing",
            """
            scene:
              - name: Eye
                components:
                  - type: Camera
                    fieldOfView: 0
            """,
            "level1.yaml:5: Eye: Camera.fieldOfView: must be 1 or more, got 0"
        },
        {
            "an environment setting",
            """
            environment:
              lightIntensity: 1e9
            """,
            "level1.yaml:2: environment: lightIntensity: must be 100 or less, got 1e9"
        },
        {
            "a mesh part's size",
            """
            assets:
              meshes:
                body:
                  parts:
                    - { shape: box, size: 1e9 }
            """,
            "level1.yaml:5: assets.meshes.body: parts[0].size: must be 100000 or less, got 1e9"
        },
        {
            "a clip's length",
            """
            assets:
              clips:
                shoot: { length: 1e9 }
            """,
            "level1.yaml:3: assets.clips.shoot: length: must be 3600 or less, got 1e9"
        },
        {
            "a clip state's speed",
            """
            assets:
              clips:
                shoot: { length: 0.5, loop: true }
              controllers:
                gun:
                  states:
                    - { name: Shoot, clip: shoot, speed: 1e9 }
            """,
            "level1.yaml:7: assets.controllers.gun: states[0].speed: must be 100 or less, got 1e9"
        },
        {
            "a controller's float parameter",
            """
            assets:
              controllers:
                gun: { floats: { SpeedMul: 1e9 } }
            """,
            "level1.yaml:3: assets.controllers.gun: floats.SpeedMul: must be 1000 or less, got 1e9"
        },
    };

    /// <summary>
    /// The ranges come from different places, some from components and some from objects, the
    /// environment or assets, yet the wording is the same for all, so one comparison serves the
    /// whole table.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_number_outside_its_range_is_refused_with_the_end_it_passes(string where, string yaml, string expected)
    {
        AssertError(where, yaml, expected);
    }

    public static TheoryData<string, string, string> CopyLoops => new()
    {
        {
            "a template that copies itself",
            """
            templates:
              - name: Boom
                components:
                  - type: Spawner
                    items: ["@Boom"]
            """,
            "level1.yaml:5: @Boom: Spawner.items[0]: each copy would copy again without end: @Boom copies @Boom"
        },
        {
            "a template whose child copies the template",
            """
            templates:
              - name: Boom
                children:
                  - name: Fuse
                    components:
                      - type: Spawner
                        items: ["@Boom"]
            """,
            "level1.yaml:7: @Boom/Fuse: Spawner.items[0]: each copy would copy again without end: @Boom copies @Boom"
        },
        {
            "two templates that copy each other, one through a plain record",
            """
            templates:
              - name: A
                components:
                  - type: Spawner
                    waves: [{ template: "@B", size: 2 }]
              - name: B
                components:
                  - type: Spawner
                    items: ["@A"]
            """,
            "level1.yaml:5: @A: Spawner.waves[0].template: each copy would copy again without end: @A copies @B copies @A"
        },
        {
            "a chain of three",
            """
            templates:
              - name: A
                components:
                  - { type: Spawner, items: ["@B"] }
              - name: B
                components:
                  - { type: Spawner, items: ["@C"] }
              - name: C
                components:
                  - { type: Spawner, items: ["@A"] }
            """,
            "level1.yaml:4: @A: Spawner.items[0]: each copy would copy again without end: @A copies @B copies @C copies @A"
        },
        {
            "a scene object that copies itself",
            """
            scene:
              - name: Track
                components:
                  - type: Spawner
                    items: ["."]
            """,
            "level1.yaml:5: Track: Spawner.items[0]: each copy would copy again without end: Track copies Track"
        },
    };

    /// <summary>
    /// The loop is found while loading, from the references alone: no object is copied in these
    /// cases, so the test ends even though the copies would not.
    /// </summary>
    [Theory]
    [MemberData(nameof(CopyLoops))]
    public void Copies_that_would_copy_themselves_without_end_are_refused(string where, string yaml, string expected)
    {
        AssertError(where, yaml, expected);
    }

    [Fact]
    public void Copies_that_end_load_even_when_they_name_themselves_without_copying()
    {
        // A template copying another that copies a third, two ways (no loop); the board names
        // itself, but that field does not copy.
        var scene = new Scene();
        // Row reaches Coin directly and again through Board, names Board twice, and Track lists
        // Row twice. None of these paths returns to where it began, so a check that refused any
        // template met a second time, and not only one already in the current chain, would wrongly
        // fail here. The "." in watch does point back to its own object, but it must be left out
        // of the chain because that field makes no copies.
        LevelLoader.LoadText("""
            templates:
              - name: Coin
              - name: Board
                components:
                  - { type: Spawner, items: ["@Coin"], watch: "." }
              - name: Row
                components:
                  - { type: Spawner, items: ["@Board", "@Coin"], waves: [{ template: "@Board" }] }
            scene:
              - name: Track
                components:
                  - { type: Spawner, items: ["@Row", "@Row"], watch: "." }
            """, "level1.yaml", scene, Types);

        scene.Begin();
        // GetTemplate takes the bare name, without the "@" that references in the YAML carry.
        var row = scene.Instantiate(scene.GetTemplate("Row"));
        Assert.Equal(2, row.GetComponent<Spawner>().items.Length);
    }

    [Fact]
    public void Meshes_that_would_build_more_vertices_than_a_level_may_hold_are_refused_before_they_are_built()
    {
        // 61 spheres of 256 segments: up to 257 × 259 vertices each, over 4,000,000 in all.
        var parts = string.Join(", ", Enumerable.Repeat("{ shape: sphere, segments: 256 }", 61));
        // 257 × 259 is 66,563 vertices for one sphere. Sixty of them make 3,993,780, still within
        // the limit, and the sixty-first brings the total to 4,060,343, so 61 is the smallest
        // number that is refused.
        var error = OneError($"assets:\n  meshes:\n    big:\n      parts: [{parts}]\n");
        Assert.Equal("level1.yaml:4: assets.meshes.big: parts: the level's meshes would hold up to 4060343 vertices with this one; at most 4000000 in all", error);
    }

    /// <summary>
    /// The limits are inclusive: 100000 loads here, while the table above refuses larger positions
    /// with "must be 100000 or less". Position and rotation try both ends in one line, and scale
    /// tries its lower end, written as a single number for the three axes.
    /// </summary>
    [Theory]
    [InlineData("position: [-100000, 100000, 0]")]
    [InlineData("rotation: [3600, -3600, 0]")]
    [InlineData("scale: -1000")]
    public void The_ends_of_a_range_are_in_it(string line)
    {
        var scene = new Scene();
        LevelLoader.LoadText($"scene:\n  - name: Runner\n    {line}\n", "level1.yaml", scene, Types);
        // One root means that Runner was really built, which says more than that no error came up.
        Assert.Single(scene.Roots);
    }
}
