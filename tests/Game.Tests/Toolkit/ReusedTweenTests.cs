using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Animation;
using Fletch.Engine.Rendering;
using Fletch.Engine.Tasks;
using Fletch.Engine.UI;
using Fletch.Toolkit;

namespace Fletch.Game.Tests.Toolkit;

/// <summary>
/// The tweens the game starts on every hit are routines the scene keeps and hands out again. A
/// second run on the object a first one left — whether that one ended or was cut short when its
/// owner left play — goes frame by frame exactly as the first did: nothing of a run stays behind
/// in the object.
/// </summary>
public class ReusedTweenTests
{
    const float Dt = 1f / 30f;

    /// <summary>A tween under test: how to start it on a fresh subject, and what of the subject a frame shows.</summary>
    internal sealed record Case(string name, Func<TweenScene, (IEnumerator<Wait> tween, Func<string> look)> start);

    static AnimationCurve Linear() => AnimationCurve.Linear01();

    static Node Placed(TweenScene s)
    {
        var n = s.Create("Subject").node;
        n.Position = new Vector3(1f, 2f, 3f);
        n.LocalScale = new Vector3(1f, 2f, 1f);
        return n;
    }

    static readonly Case[] cases =
    {
        new Case("a swell", s =>
        {
            var n = Placed(s);
            return (ExtensionMethod.BlewUpScale(n, n.LocalScale, 0.3f, 4f), () => $"{n.LocalScale}");
        }),
        new Case("a glide", s =>
        {
            var n = Placed(s);
            return (ExtensionMethod.MoveObject(n, new Vector3(4f, 0f, 8f), Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f), 3f, false, Linear(), false),
                () => $"{n.Position} {n.Rotation} {n.sceneObject.ActiveSelf}");
        }),
        new Case("a turn", s =>
        {
            var n = Placed(s);
            return (ExtensionMethod.Roll(n, Quaternion.Identity, Vector3.UnitY, 2f, Linear(), true, true), () => $"{n.LocalRotation}");
        }),
        new Case("a flash", s =>
        {
            var n = Placed(s);
            var shared = new Material { name = "Gate" };
            shared.SetFloat(MaterialProperty.Flash, 0f);
            n.sceneObject.AddComponent<MeshRenderer>().sharedMaterials = [shared];
            var r = n.sceneObject.GetComponent<MeshRenderer>();
            return (ExtensionMethod.BlinKFlash(n, 4f, 0.4f), () => $"{r.material.GetFloat(MaterialProperty.Flash)}");
        }),
        new Case("a fade", s =>
        {
            var o = s.Create("Screen", active: false);
            var group = o.AddComponent<CanvasGroup>();
            group.alpha = 0f;
            return (ExtensionMethod.OpenCanvasGroup(group, 2f, true, Linear()), () => $"{group.alpha} {o.ActiveSelf}");
        }),
        new Case("a slide", s =>
        {
            var o = s.Create("Notice", active: false);
            var rect = o.AddComponent<UIRect>();
            rect.anchoredPosition = new Vector2(0f, 60f);
            return (ExtensionMethod.MoveAnchorPos(rect, new Vector3(0f, 160f, 0f), 2f, false, Linear()), () => $"{rect.anchoredPosition} {o.ActiveSelf}");
        }),
    };

    public static TheoryData<string> Tweens => new(cases.Select(c => c.name));

    /// <summary>Runs the tween from its start on a fresh subject to its end (or for <paramref name="cutAfter"/> frames): the look of every frame.</summary>
    static (List<string> frames, IEnumerator<Wait> routine) Run(TweenScene s, Case c, int cutAfter = int.MaxValue)
    {
        var (tween, look) = c.start(s);
        var frames = new List<string> { look() };
        var owner = s.Create("Owner of " + c.name).AddComponent<TweenOwner>();
        var task = owner.StartTask(tween);
        for (int f = 0; f < 200 && task.isRunning; f++)
        {
            if (f == cutAfter)
            {
                owner.sceneObject.SetActive(false);
                break;
            }
            s.Tick(1, Dt);
            frames.Add(look());
        }
        return (frames, tween);
    }

    [Theory]
    [MemberData(nameof(Tweens))]
    public void A_tween_run_again_on_the_object_the_last_one_left_goes_as_the_first_did(string tween)
    {
        var c = cases.Single(x => x.name == tween);
        var s = new TweenScene();
        var (first, routine) = Run(s, c);
        var (second, again) = Run(s, c);
        Run(s, c, cutAfter: 2);
        var (afterCut, third) = Run(s, c);

        Assert.True(first.Count > 3, $"{c.name} ended at once");
        Assert.Same(routine, again);
        Assert.Same(routine, third);
        Assert.Equal(first, second);
        Assert.Equal(first, afterCut);
    }

    [Fact]
    public void Tweens_running_at_once_each_have_their_own_routine_and_the_scene_makes_none_while_its_stock_lasts()
    {
        var s = new TweenScene();
        s.scene.tasks.Stock<ScaleSwell>(3);
        var nodes = new[] { Placed(s), Placed(s), Placed(s) };
        var routines = nodes.Select(n => ExtensionMethod.BlewUpScale(n, n.LocalScale, 0.3f, 4f)).ToList();
        foreach (var r in routines) s.Start(r);
        s.Tick(3, Dt);

        Assert.Equal(3, routines.Distinct().Count());
        Assert.Equal(0, s.scene.tasks.RoutinesMade);
        Assert.All(nodes, n => Assert.Equal(nodes[0].LocalScale, n.LocalScale));
    }
}
