/*
 * Follows the end area through a level: it lays rows of chest boxes, moves with the end of the
 * track, starts the runner's end phase and, when the level is won, switches to the end camera.
 * Tests build an EndScene, whose tune callback changes the area's settings, then tick it and read
 * the boxes, runner, cameras and game state. Timing matters throughout, since laying, following
 * and finishing all happen in frames. EndArea.instance is shared between scenes, which one test
 * relies on, and the last test loads edited level text to check the error reports.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Level;
using Fletch.Engine.Rendering;
using Fletch.Game.End;
using Fletch.Game.Flow;
using Fletch.Game.Session;
using Fletch.Game.Targets;
using Fletch.Game.Tests.Support;

namespace Fletch.Game.Tests.End;

public class EndAreaTests
{
    // ---------- laying the chest rows ----------

    [Theory]
    [InlineData(4)]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-2)]
    public void Lines_of_three_are_laid_one_per_frame_at_the_end_of_the_frame(int cols)
    {
        var s = new EndScene(cols: cols);
        Assert.Empty(s.Boxes); // creation only starts the laying
        // A negative number of lines counts as none: -2 gives 0, and the loop still runs two
        // frames to show that nothing appears. For the other cases the two extra frames show that
        // the laying stops.
        int lines = Math.Max(cols, 0);
        for (int frame = 1; frame <= lines + 2; frame++)
        {
            s.Tick();
            // Drawn before the frame's line is laid; standing right after it.
            Assert.Equal(3 * Math.Min(frame - 1, lines), s.boxesWhenDrawn);
            // With 4 lines, frame 2 draws 3 boxes and ends with 6 standing; from frame 5 on both
            // counts are 12.
            Assert.Equal(3 * Math.Min(frame, lines), s.container.node.childCount);
        }
        Assert.Equal(lines, s.end.linesLaid);
    }

    [Theory]
    [InlineData(10, 3, new[] { 0, 0, 0, 1, 1, 1, 1, 1, 2, 2 })]
    [InlineData(4, 6, new[] { 0, 1, 2, 4 })] // 1.25 → 1, 2.5 → 2, 3.75 → 4
    [InlineData(4, 3, new[] { 0, 0, 1, 2 })] // 0.5 → 0, 1.5 → 2: halves go to the even neighbour
    [InlineData(3, 1, new[] { 0, 0, 0 })]
    [InlineData(2, 2, new[] { 0, 0 })]
    public void Each_line_takes_its_template_by_its_place_among_the_lines(int cols, int templates, int[] expected)
    {
        var s = new EndScene(cols: cols, templates: templates);
        // One line is laid per frame, so as many frames as lines lay them all.
        s.Tick(cols);
        Assert.Equal(3 * cols, s.Boxes.Count);
        for (int line = 0; line < cols; line++)
            for (int b = 0; b < 3; b++)
                Assert.Equal("Chest" + expected[line], s.Box(line, b).name);
    }

    [Theory]
    [InlineData(20, 5, 0, 20)]
    [InlineData(20, 5, 9, 65)]
    [InlineData(12, 0, 6, 12)]
    [InlineData(3, 7, 4, 31)]
    public void Board_boxes_keep_the_strength_of_their_line_once_started(int init, int inc, int line, float hp)
    {
        // Strength is the initial value plus the increment for each line before this one: 20 + 5 ×
        // 9 = 65, and 3 + 7 × 4 = 31.
        var s = new EndScene(cols: 10, tune: e => { e.end.initChestStrength = init; e.end.strengthInc = inc; });
        // Ten frames lay the ten lines; the extra two let the boards of the last line start, which
        // must not reset the strength they were given.
        s.Tick(12); // every line laid and started
        for (int b = 0; b < 3; b++)
        {
            var board = s.Box(line, b).GetComponent<DartBoard>();
            Assert.True(board.isEndArea);
            Assert.Equal(hp, board.maxHP);
            Assert.Equal(hp, board.hitPoints);
            Assert.Equal(hp.ToString(System.Globalization.CultureInfo.InvariantCulture), board.boardTxt.text);
        }
    }

    [Fact]
    public void Boxes_stand_left_middle_and_right_on_their_line_and_stay_there()
    {
        // chestInitPos (0.5, 0.2, 3), chestboxDis (2.5, 7, 4): the 7 across y has no effect.
        var s = new EndScene(cols: 3);
        s.Tick(60); // two seconds: a board that slid would have left its place
        // Across, the boxes stand at 0.5 - 2.5, 0.5 and 0.5 + 2.5; along the track each line is 4
        // further on: 3, 3 + 4 and 3 + 8.
        float[] xs = [-2f, 0.5f, 3f];
        float[] zs = [3f, 7f, 11f];
        for (int line = 0; line < 3; line++)
            for (int b = 0; b < 3; b++)
            {
                var box = s.Box(line, b).node;
                Assert.Same(s.container.node, box.parentNode);
                // Local positions are compared, so the result does not depend on where the
                // container itself stands.
                Assert.Equal(new Vector3(xs[b], 0.2f, zs[line]), box.LocalPosition);
                Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), box.LocalScale);
            }
    }

    [Fact]
    public void Balloon_clusters_among_the_templates_are_marked_and_stay_where_they_are_laid()
    {
        // The callback replaces the template list, putting a balloon cluster after the one chest
        // template, so the area is tested with mixed kinds.
        var s = new EndScene(cols: 3, templates: 1, tune: e =>
            e.end.chestboxObj = [e.chestTemplates[0], EndScene.ClusterTemplate(e.scene, "Cluster")]);
        s.Tick(60);
        // 2/3 of the way along the lines the second template takes over.
        for (int b = 0; b < 3; b++)
        {
            Assert.Equal("Chest0", s.Box(1, b).name);
            var cluster = s.Box(2, b).GetComponent<BalloonsContainer>();
            Assert.NotNull(cluster);
            Assert.True(cluster.isEndArea);
        }
        Assert.Equal(new Vector3(-2f, 0.2f, 11f), s.Box(2, 0).node.LocalPosition);
        Assert.Equal(new Vector3(3f, 0.2f, 11f), s.Box(2, 2).node.LocalPosition);
    }

    // ---------- following the track ----------

    [Fact]
    public void The_area_follows_the_end_of_the_laid_track_while_playing_and_stays_once_the_level_ended()
    {
        var s = new EndScene(runnerSpeed: 8f, trackLimit: 1000f);
        // NaN compares false with everything, so the growth check below fails if no frame ever
        // records an end.
        float firstEnd = float.NaN;
        for (int i = 0; i < 90; i++)
        {
            s.Tick();
            if (i == 0) firstEnd = s.platforms.nextPos.Z;
            // Only z comes from the track, 10 beyond its end; x and y keep their values.
            Assert.Equal(new Vector3(1.5f, 0.25f, s.platforms.nextPos.Z + 10f), s.end.node.Position);
        }
        Assert.True(s.platforms.nextPos.Z > firstEnd, "the track should have grown while the runner ran");

        s.game.gameState = GameState.Completed;
        var stood = s.end.node.Position;
        // The track's end is moved by hand, so an area that still followed would jump 50 units.
        s.platforms.nextPos += new Vector3(0, 0, 50);
        s.Tick(10);
        Assert.Equal(stood, s.end.node.Position);
    }

    [Theory]
    [InlineData(24.9f, GameState.Playing, false)]
    [InlineData(25f, GameState.Playing, false)]
    [InlineData(25.1f, GameState.Playing, true)]
    [InlineData(25.1f, GameState.Completed, true)]
    public void The_end_starts_once_the_runner_is_past_the_point_before_the_area(float z, GameState state, bool started)
    {
        // The track ends at 20, the area stands 10 beyond it and the end starts 5 before it.
        var s = new EndScene();
        s.Tick();
        // The first frame puts the area at 20 + 10 = 30, so the end starts past 30 - 5 = 25. The
        // comparison is strict: 25 does not start it, 25.1 does.
        Assert.Equal(30f, s.end.node.Position.Z);
        Assert.False(s.runner.endStarted);

        // Set only after the area has taken its place. The last case shows that the end starts
        // even when the game is no longer playing.
        s.game.gameState = state;
        s.PutRunnerAt(z);
        s.Tick();
        Assert.Equal(started, s.runner.endStarted);

        // Carried back behind the point, the runner keeps what it had.
        s.PutRunnerAt(10f);
        // Once set, endStarted is not cleared by going back. Where it was not set, z = 10 lies
        // before 25 and does not set it either.
        s.Tick(3);
        Assert.Equal(started, s.runner.endStarted);
    }

    // ---------- the finish ----------

    [Fact]
    public void Running_into_a_chest_box_after_the_end_started_completes_the_level_with_the_end_camera()
    {
        var s = new EndScene(runnerSpeed: 8f, cols: 2);
        var endCamera = s.endCam.GetComponent<Camera>();

        // Hitting a box does not complete the level by itself: the state stays Playing and the
        // cameras stay as they are until the knock-back lands.
        Assert.True(s.TickUntil(() => s.runner.isDamaged), "the runner should run into the first line");
        Assert.True(s.runner.endStarted);
        Assert.Equal(GameState.Playing, s.game.gameState);
        Assert.False(s.endCam.ActiveSelf);
        Assert.NotSame(endCamera, s.scene.mainCamera);

        // The limit of 30 frames gives the knock-back one second to land.
        Assert.True(s.TickUntil(() => s.game.gameState != GameState.Playing, 30), "the knock-back should land");
        Assert.Equal(GameState.Completed, s.game.gameState);
        Assert.True(s.endCam.ActiveInHierarchy);
        Assert.False(s.normalCam.ActiveSelf);
        Assert.Same(endCamera, s.scene.mainCamera);
        Assert.True(s.confetti.isPlaying);
        Assert.False(s.run.gun.gunAnim.GetBool(AnimatorParameter.IsShoot));

        // The success screen comes 2 s after the landing, the failure screen never.
        s.Tick(59);
        // 59 frames are just under 2 s and the two more make 61, just over, so the delay is pinned
        // from both sides.
        Assert.False(s.ui.successGroup.sceneObject.ActiveSelf);
        s.Tick(2);
        Assert.True(s.ui.successGroup.sceneObject.ActiveSelf);
        Assert.False(s.ui.failGroup.sceneObject.ActiveSelf);
    }

    [Fact]
    public void A_runner_whose_darts_broke_every_box_in_its_way_completes_the_level_past_the_last_line()
    {
        var s = new EndScene(runnerSpeed: 8f, cols: 2);
        // Two frames lay the two lines, and all boxes must exist before they are destroyed, or
        // later ones would still block the way.
        s.Tick(3);
        // Every box broken: nothing stands in the runner's way.
        foreach (var box in s.Boxes.ToList()) s.scene.Destroy(box);
        // Read after the boxes are gone, so the last line's place must not depend on any of them
        // standing.
        float last = s.end.LastLineZ();

        // 600 frames are 20 s, in which a runner at speed 8 covers up to 160 units.
        Assert.True(s.TickUntil(() => s.game.gameState != GameState.Playing, 600), "a runner past every line ran on for ever");

        Assert.Equal(GameState.Completed, s.game.gameState);
        // No knock-back was counted, so it was passing the last line that completed the level, not
        // a collision.
        Assert.Equal(0, s.scene.Count(RunEvent.Knockback));
        // The runner moves 8 / 30, about 0.27 units a frame, so completion noticed in the first
        // frame past the margin falls well within one unit of it.
        Assert.InRange(s.runner.node.Position.Z, last + EndArea.ClearedMargin, last + EndArea.ClearedMargin + 1f);
        Assert.Same(s.endCam.GetComponent<Camera>(), s.scene.mainCamera);
        Assert.False(s.run.gun.gunAnim.GetBool(AnimatorParameter.IsShoot));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Ending_the_level_switches_to_the_end_camera_only_on_success(bool success, bool withConfetti)
    {
        // Confetti is optional: without it a successful end must still switch the cameras.
        var s = new EndScene(withConfetti: withConfetti);
        s.Tick(2);
        s.game.GameCompleted(success, 2f);
        s.Tick();
        Assert.Equal(success, s.endCam.ActiveInHierarchy);
        Assert.Equal(!success, s.normalCam.ActiveInHierarchy);
        Assert.Same((success ? s.endCam : s.normalCam).GetComponent<Camera>(), s.scene.mainCamera);
        // After a failure the confetti must stay still as well.
        if (withConfetti) Assert.Equal(success, s.confetti.isPlaying);
    }

    [Fact]
    public void An_end_area_left_from_another_scene_is_not_switched()
    {
        var old = new EndScene();
        old.Tick();
        var next = new RunnerScene();
        next.Tick();
        // Confirms what the test rests on: the newer scene has no end area, so the shared instance
        // is still the old scene's.
        Assert.Same(old.end, EndArea.instance);

        // Success in the new scene must leave the old scene's cameras alone, although the shared
        // instance is still that scene's area.
        next.game.GameCompleted(true, 2f);
        Assert.False(old.endCam.ActiveSelf);
        Assert.True(old.normalCam.ActiveSelf);
    }

    // ---------- level data ----------

    const string Level = """
        templates:
          - name: Crate
          - name: Board
            components:
              - { type: DartBoard, boardTxt: ./Label }
            children:
              - name: Label
                components:
                  - { type: WorldLabel }
        scene:
          - name: Platforms
            components:
              - { type: SpawnController, spawnItem: ["@Board"] }
          - name: Obstacles
            components:
              - { type: SpawnController, isObstacle: true }
          - name: End
            components:
              - type: EndArea
                platformSpawner: Platforms
                chestboxObj: ["@Board"]
                chestboxCols: 4
                chestBoxContainer: ./Chests
                endCam: ./Cam
            children:
              - name: Chests
              - name: Cam
                active: false
                components:
                  - { type: Camera }
        """;

    /// <summary>
    /// Each row replaces one piece of the level text and names the error expected for it; the first
    /// row changes nothing and expects no end area error at all.
    /// </summary>
    [Theory]
    [InlineData("", "", "")]
    [InlineData("chestboxObj: [\"@Board\"]", "chestboxObj: []", "EndArea.chestboxObj: must not be empty")]
    [InlineData("chestboxObj: [\"@Board\"]", "chestboxObj: [\"@Board\", \"@Crate\"]", "EndArea.chestboxObj: template 'Crate' carries neither")]
    [InlineData("platformSpawner: Platforms", "platformSpawner: Obstacles", "EndArea.platformSpawner: must be the item spawner")]
    [InlineData("        platformSpawner: Platforms\n", "", "EndArea.platformSpawner: required value is missing")]
    [InlineData("        chestBoxContainer: ./Chests\n", "", "EndArea.chestBoxContainer: required value is missing")]
    [InlineData("        endCam: ./Cam\n", "", "EndArea.endCam: required value is missing")]
    [InlineData("        active: false\n", "", "EndArea.endCam: must start inactive")]
    [InlineData("          - { type: Camera }", "          - { type: CanvasGroup }", "EndArea.endCam: 'Cam' carries no Camera")]
    public void Incomplete_end_area_data_is_reported_with_its_field(string original, string broken, string expected)
    {
        // A raw string takes the line ends of its source file, while the patterns hold a plain \n,
        // so the text is normalised before matching.
        var text = Level.Replace("\r\n", "\n");
        if (original.Length > 0)
        {
            // Replacing text that is not found changes nothing, so without this check a stale
            // pattern would leave the level whole and the wrong thing would be tested.
            Assert.Contains(original, text);
            text = text.Replace(original, broken);
        }
        var scene = new Scene(1, new Log(new MemoryLogSink()));
        var types = new ComponentTypes(typeof(GameSession).Assembly);
        List<string> lines;
        try
        {
            LevelLoader.LoadText(text, "end.yaml", scene, types);
            lines = new List<string>();
        }
        catch (LevelLoadException ex)
        {
            lines = ex.errors.Select(e => e.ToString()).ToList();
        }
        // Other components of this small level may report errors of their own; only those naming
        // the end area count.
        var ours = lines.Where(l => l.Contains("EndArea")).ToList();
        // The file name and the message are checked apart, so whatever the loader puts between
        // them does not matter.
        if (expected.Length == 0) Assert.Empty(ours);
        else Assert.Contains(ours, l => l.StartsWith("end.yaml:") && l.Contains("End: " + expected));
    }
}
