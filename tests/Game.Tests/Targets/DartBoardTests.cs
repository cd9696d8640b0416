/*
 * Checks dart boards in a simulated scene: how hits lower their strength and break pieces, how
 * darts stick and are given back, how strength and place are chosen, and how boards slide and
 * drift. Unlike the balloon tests, these add their boards to a BoardScene first and call Begin
 * afterwards, so the values a board draws can be read once Begin returns. Darts then go in through
 * Fire, and the board's label, pieces and position are compared with worked-out values. The
 * expected position of a sliding board comes from Slide, a closed formula that doesn't depend on
 * frames.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Game.Flow;
using Fletch.Game.Runner;
using Fletch.Game.Targets;
using Fletch.Game.Tests.Support;

namespace Fletch.Game.Tests.Targets;

public class DartBoardTests
{
    /// <summary>
    /// Break effects must appear at exactly this point, and coins must keep its x and z.
    /// </summary>
    static readonly Vector3 BoardAt = new(0, 1.5f, 10);

    /// <summary>A chest box of the end area: the strength it is given and no placement of its own.</summary>
    static Action<DartBoard> Chest(float maxHP) => b => { b.isEndArea = true; b.maxHP = maxHP; };

    /// <summary>
    /// Counts the pieces only; which ones are up has to be checked separately by index.
    /// </summary>
    static int Standing(DartBoard b) => Array.FindAll(b.boardPieces, p => p.ActiveSelf).Length;

    // ---------- hits, pieces and break effects ----------

    /// <summary>What a player sees after each dart of power 10: the label, the pieces still up, the tint of the break effect (none: no effect).</summary>
    public static TheoryData<float, (string label, int standing, int? tint)[]> Hits => new()
    {
        { 50f, [("40", 3, 3), ("30", 2, 2), ("20", 1, 1), ("10", 1, 1), ("0", 0, 0)] },
        // Halves go to the even piece index: at 70 (2.5) piece 2 breaks, at 30 (0.5) the effect plays again.
        { 100f, [("90", 5, null), ("80", 3, 3), ("70", 2, 2), ("60", 2, null), ("50", 2, null), ("40", 1, 1), ("30", 1, 1), ("20", 1, 1), ("10", 1, 1), ("0", 0, 0)] },
        // Hit points with decimals show them; the last dart overshoots and the label stops at 0.
        { 55.5f, [("45.5", 3, 3), ("35.5", 2, 2), ("25.5", 1, 1), ("15.5", 1, 1), ("5.5", 1, 1), ("0", 0, 0)] },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Each_dart_takes_its_power_off_and_pieces_break_from_the_top_with_their_tint(float maxHP, (string label, int standing, int? tint)[] hits)
    {
        var s = new BoardScene(dartPower: 10f);
        var board = s.AddBoard(BoardAt, Chest(maxHP));
        s.Begin();
        // The label uses a decimal point in every locale, so the expected text is formatted with
        // the invariant culture; otherwise 55.5 could read "55,5" on some machines.
        Assert.Equal(maxHP.ToString(System.Globalization.CultureInfo.InvariantCulture), board.boardTxt.text);

        // Effects stay in the scene after they play, so this list grows along with them and is
        // compared whole after each dart. A row without a tint thereby demands that no new effect
        // appeared.
        var tints = new List<Color>();
        foreach (var (label, standing, tint) in hits)
        {
            s.Fire(board);
            if (tint is int t) tints.Add(BoardScene.Tints[t]);
            Assert.Equal(label, board.boardTxt.text);
            Assert.Equal(standing, Standing(board));
            // Together with the count this fixes which pieces are up: with two standing they must
            // be 0 and 1, so pieces go from the highest index down.
            for (int i = 0; i < standing; i++) Assert.True(board.boardPieces[i].ActiveSelf, $"piece {i} broke too early");
            var effects = s.BreakEffects();
            Assert.Equal(tints, effects.ConvertAll(e => e.startColor));
            Assert.All(effects, e => Assert.Equal(BoardAt, e.node.Position));
        }
        Assert.False(board.sceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_broken_board_gives_its_darts_back_in_order_pays_a_coin_if_allowed_and_vanishes(bool popCoins, int coins)
    {
        var s = new BoardScene(dartPower: 10f);
        s.game.popCoins = popCoins;
        var board = s.AddBoard(BoardAt, Chest(25f));
        s.Begin();

        // Two darts of power 10 leave 5 of the 25, so the board still stands and should be holding
        // both.
        var darts = new List<Bullet> { s.Fire(board), s.Fire(board) };
        foreach (var d in darts)
        {
            Assert.True(d.trapped);
            Assert.True(d.sceneObject.ActiveSelf);
            Assert.Same(board.node, d.node.parentNode);
            // A stuck dart must stay out of the idle list, or the gun could fire it again while it
            // hangs on the board.
            Assert.DoesNotContain(d, s.runner.inactiveBullets);
        }
        Assert.Empty(s.LiveCoins());

        darts.Add(s.Fire(board)); // 25 − 30: more than what is left
        Assert.False(board.sceneObject.ActiveSelf);
        Assert.Equal("0", board.boardTxt.text);
        Assert.Equal(0, Standing(board));

        var idle = s.runner.inactiveBullets;
        // The darts are compared with the tail of the idle list, since darts that were already
        // idle come before them. The order must be the order in which they hit.
        Assert.Equal(darts, idle.GetRange(idle.Count - darts.Count, darts.Count));
        // A set drops duplicates, so equal sizes mean no dart was handed back twice.
        Assert.Equal(idle.Count, new HashSet<Bullet>(idle).Count);
        foreach (var d in darts)
        {
            Assert.False(d.trapped);
            Assert.False(d.sceneObject.ActiveSelf);
            // The darts must leave the board before it is out of use: a dart still parented to a
            // board that is switched off would not show when fired again.
            Assert.Same(s.run.container.node, d.node.parentNode);
        }

        var live = s.LiveCoins();
        Assert.Equal(coins, live.Count);
        Assert.Equal(coins, s.coins.coinsCopied);
        foreach (var coin in live)
        {
            Assert.True(coin.isReleased);
            Assert.False(coin.GetComponent<Rigidbody>().isKinematic);
            // Popped where the board stood; since then it only rose or fell.
            Assert.Equal((BoardAt.X, BoardAt.Z), (coin.node.Position.X, coin.node.Position.Z));
        }
    }

    // ---------- stuck darts ----------

    [Fact]
    public void Darts_stick_on_the_ring_around_the_board_and_slide_with_it()
    {
        const float rad = 0.4f, scaleX = 1.5f;
        var s = new BoardScene(dartPower: 1f);
        var board = s.AddBoard(new Vector3(1, 1.5f, 10), b =>
        {
            // The board moves both sideways and along z, so the later comparison of offsets covers
            // both directions.
            b.boardRad = rad; b.isMoveable = true; b.isMoveZ = true; b.moveSpeed = 2f; b.moveSpeedZ = 1f; b.maxZMove = 5f;
            b.node.LocalScale = new Vector3(scaleX, 1, 1);
        });
        s.Begin();

        var darts = new List<Bullet>();
        for (int i = 0; i < 4; i++)
        {
            var d = s.Fire(board);
            darts.Add(d);
            Assert.True(d.trapped);
            Assert.Same(board.node, d.node.parentNode);
        }

        var angles = new HashSet<float>();
        var offsets = new List<Vector3>();
        foreach (var d in darts)
        {
            var offset = d.node.Position - board.node.Position;
            Assert.Equal(0f, offset.Y, 4);
            // The ring's radius is 0.4 × 1.5 = 0.6 in the world. The x scale counts in both
            // directions, although the board's z scale is 1, so the ring stays a circle.
            Assert.Equal(rad * scaleX, MathF.Sqrt(offset.X * offset.X + offset.Z * offset.Z), 4);
            // Rounding keeps tiny float differences from making two darts at the same point look
            // like two different angles.
            angles.Add(MathF.Round(MathF.Atan2(offset.Z, offset.X), 3));
            offsets.Add(offset);
        }
        Assert.True(angles.Count > 1, "every dart landed at the same point of the ring");

        var before = board.node.Position;
        s.run.Tick(45);
        Assert.True(Vector3.Distance(before, board.node.Position) > 1f, "the board did not move");
        for (int i = 0; i < darts.Count; i++)
        {
            // The offset is measured from where the board is now, so it stays the same only if the
            // dart moves along with it.
            var now = darts[i].node.Position - board.node.Position;
            Assert.Equal(offsets[i].X, now.X, 4);
            Assert.Equal(offsets[i].Y, now.Y, 4);
            Assert.Equal(offsets[i].Z, now.Z, 4);
        }
    }

    // ---------- strength and placement on the open track ----------

    [Fact]
    public void Open_track_boards_draw_a_whole_strength_from_40_to_79_and_half_of_them_slide_near_the_middle()
    {
        const int count = 300;
        const float edge = 3f;
        var s = new BoardScene();
        var boards = new List<DartBoard>();
        // The number of boards is large because the checks below are on shares and extremes of
        // random draws. The preset x of 2.5 should be replaced, since posSet is false.
        for (int i = 0; i < count; i++)
            boards.Add(s.AddBoard(new Vector3(2.5f, 1.5f, 10 + 3 * i), b => { b.posSet = false; b.moveSpeed = 0f; b.boundaryX = edge; }));
        s.Begin();

        float min = float.MaxValue, max = float.MinValue;
        int sliders = 0, drifters = 0;
        foreach (var b in boards)
        {
            Assert.Equal(MathF.Round(b.maxHP), b.maxHP);
            Assert.InRange(b.maxHP, 40f, 79f);
            Assert.Equal(((int)b.maxHP).ToString(), b.boardTxt.text);
            min = MathF.Min(min, b.maxHP); max = MathF.Max(max, b.maxHP);

            Assert.True(b.posSet);
            float x = b.node.Position.X;
            // With an edge of 3, a sliding board must start within ±0.6 and a fixed one anywhere
            // within ±3.
            Assert.InRange(x, b.isMoveable ? -0.2f * edge : -edge, b.isMoveable ? 0.2f * edge : edge);
            Assert.Equal(1.5f, b.node.Position.Y, 5);
            if (b.isMoveable) { sliders++; if (b.isMoveZ) drifters++; }
            else Assert.False(b.isMoveZ);
        }
        // Both ends have to occur, not just be respected. Spread evenly, 300 boards over 40
        // possible values make 7 or 8 for each.
        Assert.Equal((40f, 79f), (min, max));
        // About half should slide; the margin allows 105 to 195 of the 300.
        Assert.InRange(sliders, count * 0.35, count * 0.65);
        Assert.InRange(drifters, sliders * 0.3, sliders * 0.7);
        // At least one fixed board must lie outside the narrow band, or the wide range above would
        // hold even if all boards used the narrow one.
        Assert.Contains(boards, b => !b.isMoveable && MathF.Abs(b.node.Position.X) > 0.2f * edge);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_board_placed_by_the_level_keeps_its_place_and_whether_it_slides(bool moveable)
    {
        var s = new BoardScene();
        var boards = new List<DartBoard>();
        for (int i = 0; i < 40; i++)
            boards.Add(s.AddBoard(new Vector3(2.5f, 1.5f, 10 + 3 * i), b => { b.isMoveable = moveable; b.isMoveZ = true; b.moveSpeed = 0f; }));
        s.Begin();

        foreach (var b in boards)
        {
            Assert.Equal(2.5f, b.node.Position.X, 5);
            Assert.Equal(1.5f, b.node.Position.Y, 5);
            Assert.Equal(moveable, b.isMoveable);
            Assert.True(b.isMoveZ);
            // The direction is still drawn for a placed board, whether it slides or not.
            Assert.True(b.dir is 1 or -1, $"dir {b.dir}");
        }
        Assert.Contains(boards, b => b.dir == 1);
        Assert.Contains(boards, b => b.dir == -1);
    }

    /// <summary>Where a slide between ±bound puts a target that set out from x0 in direction dir, t seconds on: back and forth, folded at the edges.</summary>
    internal static float Slide(float x0, int dir, float speed, float bound, float t)
    {
        // One full trip there and back covers the width 2 × bound twice.
        float period = 4f * bound;
        // Measures the path from the left edge. For x0 = 0, dir = 1, speed 3, bound 1 and t = 0.5
        // this gives 2.5 in a period of 4.
        float m = (x0 + dir * speed * t + bound) % period;
        // The % operator keeps the sign of its left side, so a start to the left can give a
        // negative rest. With dir = −1 and t = 1 in the same example, −2 becomes 2, which is the
        // right edge.
        if (m < 0f) m += period;
        // The first half of the period runs to the right, the second comes back: the 2.5 from
        // above gives 3 − 2.5 = 0.5, half a unit back from the right edge.
        return m <= 2f * bound ? -bound + m : 3f * bound - m;
    }

    public static TheoryData<float> FrameTimes => new() { 1f / 30f, 1f / 10f, 1f / 3f };

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void A_sliding_board_turns_back_at_either_edge_and_is_where_the_slide_puts_it_whatever_the_frame_time(float dt)
    {
        var s = new BoardScene();
        var board = s.AddBoard(new Vector3(0, 1.5f, 10), b => { b.isMoveable = true; b.boundaryX = 1f; b.moveSpeed = 3f; });
        s.Begin();

        // From here the board slides at 3 units a second between ±1: 12 units in 4 s, three turns.
        float x0 = board.node.Position.X;
        // Start and direction are read after Begin, because the direction is drawn and can't be
        // known beforehand.
        int dir = board.dir;
        float step = 3f * dt, min = float.MaxValue, max = float.MinValue;
        // The same four seconds take 120, 40 or 12 frames, so the slide is compared over an equal
        // stretch of time.
        int frames = (int)MathF.Round(4f / dt);
        for (int i = 1; i <= frames; i++)
        {
            s.run.Tick(1, dt);
            var p = board.node.Position;
            // The expected place is worked out from the start each time and not from the previous
            // frame, so an error made at a turn would stay visible in all later frames.
            Assert.Equal(Slide(x0, dir, 3f, 1f, i * dt), p.X, 3);
            Assert.InRange(p.X, -1f - 1e-4f, 1f + 1e-4f);
            Assert.Equal((1.5f, 10f), (p.Y, p.Z));
            min = MathF.Min(min, p.X); max = MathF.Max(max, p.X);
        }
        // Frames rarely end exactly on an edge, so coming within one step of it is enough.
        Assert.True(max > 1f - step && min < -1f + step, $"the board did not reach both edges: {min} … {max}");
    }

    [Fact]
    public void A_board_drifts_forward_only_after_its_first_dart_and_stops_its_limit_beyond_that_point()
    {
        var s = new BoardScene(dartPower: 1f);
        var board = s.AddBoard(new Vector3(0, 1.5f, 10), b =>
        {
            b.isMoveable = true; b.isMoveZ = true; b.moveSpeed = 0f; b.maxZMove = 1f; b.moveSpeedZ = 2f;
        });
        s.Begin();
        s.run.Tick(30);
        // A second passes without a hit and the board must not have moved at all, although
        // drifting is enabled.
        Assert.Equal(10f, board.node.Position.Z);

        s.Fire(board);
        s.run.Tick(60);
        float drift = board.node.Position.Z - 10f;
        // The limit is tested before each step, so the board may pass it by at most one step of 2
        // × 1/30, about 0.07.
        Assert.InRange(drift, 1f, 1f + 2f * RunnerScene.Dt + 1e-4f);

        // A later dart does not move the point the limit is measured from.
        s.Fire(board);
        s.run.Tick(30);
        Assert.Equal(10f + drift, board.node.Position.Z, 5);
    }

    [Theory]
    [InlineData(120f, "120")]
    [InlineData(55.5f, "55.5")]
    public void A_chest_box_of_the_end_area_keeps_its_strength_and_place_and_never_slides(float maxHP, string shown)
    {
        var s = new BoardScene(dartPower: 1f);
        var at = new Vector3(2.8f, 1.5f, 10);
        var board = s.AddBoard(at, b =>
        {
            Chest(maxHP)(b);
            // All of these would make an open-track board draw a new place and move. They are set
            // after Chest so that only its end-area flag can hold the board still.
            b.posSet = false; b.isMoveable = true; b.isMoveZ = true; b.moveSpeed = 3f; b.moveSpeedZ = 2f;
        });
        s.Begin();
        Assert.Equal(maxHP, board.maxHP);
        Assert.Equal(shown, board.boardTxt.text);

        s.run.Tick(30);
        s.Fire(board);
        s.run.Tick(30);
        Assert.Equal(at, board.node.Position);
        // Damage of 1 is taken from hitPoints, starting at the given strength and not at a drawn
        // one.
        Assert.Equal(maxHP - 1f, board.hitPoints);
    }

    // ---------- the runner ----------

    [Fact]
    public void A_runner_walking_into_a_board_is_knocked_back_once_and_later_darts_fly_through()
    {
        var s = new BoardScene(runnerSpeed: 8f);
        var board = s.AddBoard(new Vector3(0, 1.5f, 6));
        s.Begin();
        s.run.years.UpdateYear(30);
        // Gives the counter room to fall, so the loss of 20 years shows as 2010 below.
        Assert.Equal(2030, s.run.years.year);

        // Into the board, back, and on through where it stands for three seconds.
        s.run.Tick(90);
        Assert.True(s.runner.node.Position.Z > 8f, "the runner did not get past the board");
        // The hit switches the board's collider off but leaves the board visible, which is why the
        // runner and later darts can go through something that still stands.
        Assert.False(board.GetComponent<Collider>().enabled);
        Assert.Equal(2010, s.run.years.year);
        Assert.Equal(1, s.scene.Count(RunEvent.Knockback));
        Assert.True(board.sceneObject.ActiveSelf);

        string label = board.boardTxt.text;
        s.run.gun.Shoot(false);
        var dart = s.Fire(board);
        Assert.False(dart.trapped);
        Assert.True(dart.sceneObject.ActiveSelf);
        Assert.Same(s.run.container.node, dart.node.parentNode);
        // The unchanged label shows that the dart took no strength, in addition to not sticking.
        Assert.Equal(label, board.boardTxt.text);
    }
}
