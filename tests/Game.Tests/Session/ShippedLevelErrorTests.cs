/*
 * Breaks the text of the shipped level in memory and checks the errors LevelLoader.LoadText
 * reports for it. The first test makes one replacement per case and looks for the expected message
 * among the errors; the second applies pairs of edits from OutOfBounds and demands one error,
 * equal to the last character, on the right line. Both depend on the exact wording and indentation
 * of the shipped level, so a change to that file can call for a change to the edits here. In
 * either test the scene must not be running after the refusal.
 */
using Fletch.Engine;
using Fletch.Engine.Level;
using Fletch.Game.Session;

namespace Fletch.Game.Tests.Session;

/// <summary>The shipped level with one thing broken: the load names the place and loads nothing.</summary>
public class ShippedLevelErrorTests
{
    /// <summary>
    /// Built once from the game's assembly and shared by the cases; it tells the loader which
    /// component types a level may name.
    /// </summary>
    static readonly ComponentTypes types = new(typeof(GameSession).Assembly);

    /// <summary>
    /// The cases cover a value of the wrong type, a path and a template that lead nowhere, a
    /// required value left out, a number out of range, an unknown component and two misspelt
    /// operations. For the operations the message must also suggest the nearest name, as 'Next' for
    /// 'Nxt'. The original texts carry their leading spaces, so that they match the line at its own
    /// depth in the YAML.
    /// </summary>
    [Theory]
    [InlineData("        horSpeed: 7", "        horSpeed: fast", "Runner: PlayerMovement.horSpeed: expected a number")]
    [InlineData("        gunCon: Runner/Gun", "        gunCon: Runner/Gunn", "Runner: PlayerMovement.gunCon: no object at path 'Runner/Gunn'")]
    [InlineData("        bulletObj: \"@Dart\"", "        bulletObj: \"@Dartt\"", "Runner: PlayerMovement.bulletObj: no template '@Dartt'")]
    [InlineData("        totalCoinTxt: UI/Counter/Amount\n", "\n", "GameManager: GameManager.totalCoinTxt: required value is missing")]
    [InlineData("        yearDis: 25", "        yearDis: 0", "GameManager: YearHandler.yearDis: must be positive")]
    [InlineData("      - { type: GunController }", "      - { type: GunControler }", "Runner/Gun: GunControler: unknown component")]
    [InlineData("call: ReleaseBullet }", "call: ReleaseBulet }", "Runner/Gun: Animator.controller: clip 'gunShoot' calls 'ReleaseBulet' at 0.02 s, but no component of this object has that operation (did you mean 'ReleaseBullet'?)")]
    [InlineData("call: Next }", "call: Nxt }", "UI/Success/Next: UIButton.call: UIManager on 'UI' has no operation 'Nxt' (did you mean 'Next'?)")]
    public void A_broken_shipped_level_reports_where_and_what(string original, string broken, string expected)
    {
        var text = File.ReadAllText(ShippedLevelTests.LevelPath());
        // Replace leaves the text as it was when it finds nothing, so a case whose original is
        // gone from the level is stopped here instead of failing later for want of an exception.
        Assert.Contains(original, text);
        var yaml = text.Replace(original, broken);
        var scene = new Scene();
        var ex = Assert.Throws<LevelLoadException>(() => LevelLoader.LoadText(yaml, "level1.yaml", scene, types));
        var lines = ex.errors.Select(e => e.ToString()).ToList();
        // Other errors may stand beside the expected one, since a single break can cause more than
        // one. The line number is left open here; the next assert just asks that there is one.
        Assert.Contains(lines, l => l.StartsWith("level1.yaml:") && l.Contains(expected));
        Assert.All(ex.errors, e => Assert.True(e.line > 0, e.ToString()));
        Assert.False(scene.isRunning);
    }

    /// <summary>
    /// Values that once loaded and then hung a frame, fired a thousand darts a frame, filled
    /// memory, crashed the bot or the summary: (edits as original, broken pairs; the text that
    /// marks the line of the error; the error after "level1.yaml:line: ").
    /// </summary>
    public static TheoryData<string, string[], string, string> OutOfBounds => new()
    {
        { "nan position", new[] { "    position: [0, -1.2, 300]", "    position: [.nan, -1.2, 300]" }, ".nan", "Ground: position: expected a finite number, got '.nan'" },
        { "inf rotation", new[] { "    rotation: [27, 0, 0]", "    rotation: [.inf, 0, 0]" }, ".inf", "MainCamera: rotation: expected a finite number, got '.inf'" },
        { "huge rotation", new[] { "    rotation: [24, 0, 0]", "    rotation: [1e308, 0, 0]" }, "1e308", "EndArea/EndCamera: rotation: must be 3600 or less, got 1e308" },
        { "nan speed", new[] { "        horSpeed: 7", "        horSpeed: .nan" }, ".nan", "Runner: PlayerMovement.horSpeed: expected a finite number, got '.nan'" },
        { "inf speed", new[] { "        verSpeed: 8", "        verSpeed: .inf" }, ".inf", "Runner: PlayerMovement.verSpeed: expected a finite number, got '.inf'" },
        { "huge speed", new[] { "          moveSpeed: 32", "          moveSpeed: 1e308" }, "1e308", "Runner: PlayerMovement.bulletData.moveSpeed: must be 1000 or less, got 1e308" },
        { "inf initial sets", new[] { "            initialCounts: 2\n            spacing: 0", "            initialCounts: .inf\n            spacing: 0" }, ".inf", "Track/Platforms: SpawnController.initialCounts: expected a finite number, got '.inf'" },
        { "huge set", new[] { "maxCount: 5", "maxCount: 1e9" }, "1e9", "Track/Platforms: SpawnController.maxCount: must be 100 or less, got 1e9" },
        { "huge fire rate", new[] { "          maxSpeed: 10", "          maxSpeed: 1e9" }, "1e9", "Runner: PlayerMovement.bulletData.maxSpeed: must be 100 or less, got 1e9" },
        { "inf clip speed", new[] { "speed: 1, speedParameter: SpeedMul", "speed: .inf, speedParameter: SpeedMul" }, ".inf", "assets.controllers.gun: states[0].speed: expected a finite number, got '.inf'" },
        { "negative boundary", new[] { "        boundaryX: 3.7", "        boundaryX: -3.7" }, "-3.7", "Runner: PlayerMovement.boundaryX: must be 0 or more, got -3.7" },
        {
            "a tile whose spawner lays the tile",
            new[] { "  - name: TileA\n    components:\n", "  - name: TileA\n    components:\n      - { type: SpawnController, spawnItem: [\"@TileA\"] }\n" },
            "spawnItem: [\"@TileA\"]",
            "@TileA: SpawnController.spawnItem[0]: each copy would copy again without end: @TileA copies @TileA"
        },
        {
            "two tiles whose spawners lay each other",
            new[]
            {
                "  - name: TileA\n    components:\n", "  - name: TileA\n    components:\n      - { type: SpawnController, spawnItem: [\"@TileB\"] }\n",
                "  - name: TileB\n    components:\n", "  - name: TileB\n    components:\n      - { type: SpawnController, spawnItem: [\"@TileA\"] }\n",
            },
            "spawnItem: [\"@TileB\"]",
            "@TileA: SpawnController.spawnItem[0]: each copy would copy again without end: @TileA copies @TileB copies @TileA"
        },
        {
            "a coin whose gift pool copies a gift whose coin pool copies the coin",
            new[]
            {
                "      - { type: CoinHandler }", "      - { type: CoinHandler }\n      - { type: GiftPool, giftObj: \"@Gift\" }",
                "      - { type: GiftHandler,", "      - { type: CoinPool, coinObj: \"@Coin\" }\n      - { type: GiftHandler,",
            },
            "giftObj: \"@Gift\" }",
            "@Coin: GiftPool.giftObj: each copy would copy again without end: @Coin copies @Gift copies @Coin"
        },
        {
            "a gun clip played a hundred times too fast",
            new[] { "speed: 1, speedParameter: SpeedMul", "speed: 100, speedParameter: SpeedMul" },
            "          moveSpeed: 32",
            "Runner: PlayerMovement.bulletData.maxSpeed: at this top fire-rate level the gun fires 1200 darts a second; at most 100 (lower the level or the state's speed, or lengthen the clip)"
        },
        {
            "darts that do not fly",
            new[] { "          moveSpeed: 32", "          moveSpeed: 0" },
            "          moveSpeed: 0",
            "Runner: PlayerMovement.bulletData.moveSpeed: a dart that does not move never reaches its range: darts would pile up without end"
        },
        {
            "darts that leave on top of each other",
            new[] { "          moveSpeed: 32", "          moveSpeed: 0.5" },
            "          moveSpeed: 0.5",
            "Runner: PlayerMovement.bulletData.moveSpeed: at the top fire rate (12 a second) darts leave 0.042 units apart and overlap all the way; at least 0.1 (raise the speed or lower the fire rate)"
        },
        {
            "darts that fly for minutes",
            new[] { "          maxRange: 40", "          maxRange: 10000" },
            "          moveSpeed: 32",
            "Runner: PlayerMovement.bulletData.moveSpeed: darts at the top fire rate and range would be 3750 in flight at once; at most 1000 (raise the speed, or lower the range or the fire rate)"
        },
        {
            "obstacle sets laid on the same spot every frame",
            new[] { "            spacing: 14\n", "            spacing: 0 # stuck\n", "                position: [0, 0, 10]", "                position: [0, 0, 0]" },
            "# stuck",
            "Track/Obstacles: SpawnController.spacing: a set must move the track forward (spacing plus the depth of what it lays), but moves it 0"
        },
        {
            "ten thousand tiles at the start",
            new[] { "            initialCounts: 2\n            spacing: 0", "            initialCounts: 100\n            spacing: 0", "maxCount: 5", "maxCount: 100" },
            "maxSpawnDis: 560",
            "Track/Platforms: SpawnController.maxSpawnDis: lays up to 10129 copies over a run: 101 sets of 100 (the first 100 at once, then one every 2000 units up to 560); at most 10000"
        },
        {
            "a second gift pool",
            new[] { "      - { type: GiftPool, giftObj: \"@Gift\" }", "      - { type: GiftPool, giftObj: \"@Gift\" }\n  - name: MoreGifts\n    components:\n      - { type: GiftPool, giftObj: \"@Gift\" } # again" },
            "# again",
            "MoreGifts: GiftPool: a level has one GiftPool, and it is on 'Gifts' already"
        },
        {
            "an obstacle group left empty",
            new[] { "              - { obsList: [\"@Board\", \"@Gate\", \"@Balloons\"], obsWeightage: 1, obsParents: ./Mixed, obsPooledList: [] }", "              - ~" },
            "obsParents: ./Boards",
            "Track/Obstacles: SpawnController.obsList: group 2 is empty; give it its templates"
        },
    };

    /// <summary>
    /// The limits on darts follow from several values together. At the shipped values the gun fires
    /// 12 darts a second at the top rate, so a clip speed of 100 instead of 1 makes 1200. A dart
    /// speed of 0.5 sets darts 0.5 / 12 = 0.042 units apart. A range of 10000 at speed 32 takes
    /// 312.5 s to fly, and 312.5 × 12 = 3750 darts would be in flight at once.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfBounds))]
    public void A_shipped_level_with_a_value_out_of_bounds_is_refused_on_its_line(string what, string[] edits, string at, string expected)
    {
        var yaml = File.ReadAllText(ShippedLevelTests.LevelPath());
        // The edits come in pairs, the text to find at an even index and its replacement right
        // after it, and are applied in order, so a later pair is searched for in text the earlier
        // ones have changed.
        for (int i = 0; i < edits.Length; i += 2)
        {
            // Splitting on a text that occurs once gives two parts. No part more means the level
            // no longer has the text; three or more mean the edit would change several places and
            // the case would test something else.
            Assert.True(yaml.Split(edits[i]).Length == 2, $"{what}: '{edits[i]}' is not once in the shipped level");
            yaml = yaml.Replace(edits[i], edits[i + 1]);
        }
        // Searched after the edits, because some of them insert lines and move the rest down. The
        // first line that contains the marker counts, and the index from zero becomes a line
        // number from one. The marker need not be on the edited line: the case with the fast clip
        // edits the clip's speed, but its error stands on the dart's moveSpeed. Where no text is
        // distinct enough, the edit adds a YAML comment such as "# stuck" to find the line by.
        int line = Array.FindIndex(yaml.Split('\n'), l => l.Contains(at)) + 1;
        var scene = new Scene();
        var ex = Assert.Throws<LevelLoadException>(() => LevelLoader.LoadText(yaml, "level1.yaml", scene, types));
        // One mistake must give one error: the two tiles that lay each other are reported once, at
        // TileA, and not again at TileB.
        Assert.Equal($"level1.yaml:{line}: {expected}", Assert.Single(ex.errors).ToString());
        Assert.False(scene.isRunning);
    }
}
