using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.UI;
using Fletch.Game.Flow;
using Fletch.Toolkit;

namespace Fletch.Game.Runner;

/// <summary>
/// The dart's age. Years are cut into bands of <see cref="yearDis"/> from <see cref="initialYear"/>;
/// each band has its own dart model on the gun and its own dart power. A small UI shows the first
/// year of this band and of the next, with a progress bar through the band.
/// </summary>
[OnePerScene]
public sealed class YearHandler : Component, IValidated
{
    public static YearHandler instance;

    [Required] public DartController[] darts = Array.Empty<DartController>();
    [Range(-Limits.Figure, Limits.Figure)] public int initialYear;
    [Range(0, 100000)] public int yearDis = 10;
    [Range(0, Limits.Figure)] public float initialPow;
    [Range(0, Limits.Figure)] public float powDur;
    [Range(0, 1000)] public int maxDartInd;
    [Required] public UIText prevYearTxt;
    [Required] public UIText nextYearTxt;
    [Required] public UIImage progressImg;

    int curYear;
    int curDartInd;
    PlayerMovement player;

    internal int year => curYear;
    internal int band => curDartInd;

    public void Validate(Action<string, string> report)
    {
        if (yearDis <= 0) report(nameof(yearDis), "must be positive");
        if (maxDartInd < 0) report(nameof(maxDartInd), "must not be negative");
    }

    protected override void OnCreate() => instance = this;

    /// <summary>The texts of the first years of its bands and of the one after the last, made before play.</summary>
    protected override void OnPrepare()
    {
        int bands = Math.Max(maxDartInd, darts.Length - 1) + 1;
        int a = initialYear, b = initialYear + yearDis * bands;
        Numbers.Cover(Math.Min(a, b), Math.Max(a, b));
    }

    NumberTexts numbers;
    NumberTexts Numbers => numbers ??= scene.Shared<NumberTexts>();

    protected override void OnStart()
    {
        player = PlayerMovement.instance;
        curYear = initialYear;
        ChangeDart(0, false);
        SetYearUI();
    }

    /// <summary>Adds years (negative to lower them) and moves to the year's own band if it changed.</summary>
    internal void UpdateYear(int yearInc)
    {
        int top = initialYear + maxDartInd * yearDis;
        int y = curYear + yearInc;
        curYear = y < initialYear ? initialYear : y > top ? top : y;
        int nextStart = initialYear + yearDis * (curDartInd + 1);
        int curStart = initialYear + yearDis * curDartInd;
        if (curYear >= nextStart)
        {
            int step = (int)MathF.Floor((curYear - nextStart) / (float)yearDis) + 1;
            ChangeDart(step, true);
        }
        else if (curDartInd > 0 && curYear < curStart)
        {
            int step = (int)MathF.Floor((curYear - curStart) / (float)yearDis);
            ChangeDart(step, true);
        }
        SetYearUI();
    }

    void SetYearUI()
    {
        int prev = initialYear + yearDis * curDartInd;
        int next = initialYear + yearDis * (curDartInd + 1);
        prevYearTxt.text = Numbers.Of(prev);
        nextYearTxt.text = Numbers.Of(next);
        float fill = prev == next ? 0f : MathUtil.Clamp01((curYear - prev) / (float)(next - prev));
        progressImg.fillAmount = fill;
    }

    void ChangeDart(int ind, bool transition)
    {
        var runner = PlayerMovement.instance;
        runner.curDart?.sceneObject.SetActive(false);
        int before = curDartInd;
        curDartInd = Math.Clamp(curDartInd + ind, 0, darts.Length - 1);
        player.curDart = darts[curDartInd];
        player.curDart.sceneObject.SetActive(true);
        runner.bulletData.bulletPower = initialPow + powDur * curDartInd;
        if (curDartInd != before) scene.Raise(RunEvent.DartChanged, runner.node.Position, curDartInd, player.curDart.sceneObject);
        if (transition)
        {
            var gun = runner.gunCon.node;
            StartTask(ExtensionMethod.Roll(gun, MathUtil.Euler(0f, 180f, 0f), MathUtil.Up, 2f, GameManager.instance.popCurve, true, true));
        }
    }
}
