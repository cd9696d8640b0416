using System.Globalization;
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Tasks;
using Fletch.Engine.UI;
using Fletch.Toolkit;

namespace Fletch.Game.Flow;

/// <summary>
/// The screen-space messages: the success and failure screens, one of which fades in when the
/// level ends, "Next", which loads the level again, and the damage notice that rises when a
/// knock-back costs years.
/// </summary>
[OnePerScene]
public sealed partial class UIManager : Component
{
    /// <summary>How far the damage notice rises, in UI units.</summary>
    const float NoticeRise = 100f;

    public static UIManager instance;

    [Required] public CanvasGroup successGroup;
    [Required] public CanvasGroup failGroup;
    [Required] public UIText damageYrTxt;
    Vector2 damageAncPos;

    UIRect damageRect;
    int shownYears = int.MinValue;
    string damageText;

    protected override void OnCreate()
    {
        instance = this;
        // The notice of a knock-back, made before play.
        DamageText(Runner.PlayerMovement.KnockbackYears);
    }

    protected override void OnStart()
    {
        damageRect = damageYrTxt.GetComponent<UIRect>();
        damageAncPos = damageRect.anchoredPosition + new Vector2(0f, NoticeRise);
    }

    /// <summary>Waits, then fades in the result screen. The caller starts it as its own task.</summary>
    public IEnumerator<Wait> ShowCompleted(bool success, float delay) => scene.tasks.Rent<ResultScreen>().For(this, success, delay);

    /// <summary>Loads the level again from its file; everything starts afresh.</summary>
    public void Next()
    {
        scene.Raise(RunEvent.ButtonPressed, source: sceneObject);
        scene.RequestReload();
    }

    /// <summary>The notice's text for <paramref name="years"/>, "-20\nYears": kept while the years stay the same.</summary>
    string DamageText(int years)
    {
        if (years != shownYears)
        {
            shownYears = years;
            damageText = years.ToString(CultureInfo.InvariantCulture) + "\nYears";
        }
        return damageText;
    }

    /// <summary>Shows the years lost, rising 100 units from the notice's rest position and hiding at the end.</summary>
    internal void ShowDamageYear(int years)
    {
        damageYrTxt.text = DamageText(years);
        damageRect.anchoredPosition = damageAncPos - new Vector2(0f, NoticeRise);
        damageYrTxt.sceneObject.SetActive(true);
        StartTask(ExtensionMethod.MoveAnchorPos(damageRect, new Vector3(damageAncPos.X, damageAncPos.Y, 0f), 2f, false, GameManager.instance.popCurve));
    }
}
