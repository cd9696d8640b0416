using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Game.Runner;
using Fletch.Game.Session;
using Fletch.Game.Tests.Session;
using Fletch.Game.Tests.Support;

namespace Fletch.Game.Tests.Targets;

/// <summary>The labels a player steers by, in the shipped level, at the distance where the steering has to start.</summary>
public class LabelSizeTests
{
    /// <summary>A line this high draws the bundled font's digits 14 pixels or more (LabelWindowTests measures 15).</summary>
    const float ReadableLine = 24f;
    const int ScreenWidth = 540, ScreenHeight = 960;

    [Theory]
    [InlineData("@Board", "HitPoints")]
    [InlineData("@Gate", "Header")]
    [InlineData("@Gate", "Rate")]
    [InlineData("YearGates1", "Left/Label")]
    [InlineData("YearGates2", "Right/Label")]
    public void A_label_is_readable_as_far_off_as_the_longest_dart_range_plus_a_steer_across_the_track(string owner, string path)
    {
        var session = new GameSession(ShippedLevelTests.LevelPath(), 1, new Log(new MemoryLogSink()));
        session.SetScreen(ScreenWidth, ScreenHeight);
        var scene = session.scene;
        for (int i = 0; i < 30; i++) scene.Tick(1f / 30f); // the camera rig settles behind the running runner

        var runner = scene.FindComponent<PlayerMovement>();
        var shot = runner.bulletData;
        // The darts reach a board no farther than the longest range; the runner must be lined up
        // by then, and crossing the track takes 2 · boundaryX / horSpeed seconds of running.
        float reach = MathF.Max(shot.minRange, shot.maxRange) + 2f * runner.boundaryX / runner.horSpeed * runner.verSpeed;

        var root = owner.StartsWith('@') ? scene.GetTemplate(owner[1..]) : scene.Find(owner);
        var labelObject = root.Find(path);
        Assert.NotNull(labelObject);
        var label = labelObject.GetComponent<WorldLabel>();
        // Its height above the track as the level places it (a template's root stands at its own height).
        float height = root.node.LocalPosition.Y + (labelObject.node.Position.Y - root.node.Position.Y);

        var camera = scene.mainCamera;
        var at = new Vector3(0f, height, runner.node.Position.Z + reach);
        float depth = camera.WorldToScreenPoint(at).Z;
        float tanHalf = MathF.Tan(camera.fieldOfView * 0.5f * MathUtil.Deg2Rad);
        float pixels = label.PixelHeight(depth, tanHalf, ScreenHeight);
        Assert.True(pixels >= ReadableLine,
            $"{owner}/{path} at {reach:0.#} ahead (depth {depth:0.#}): a line of {pixels:0.#} pixels, at least {ReadableLine} wanted");
    }
}
