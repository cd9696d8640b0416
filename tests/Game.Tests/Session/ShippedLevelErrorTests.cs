using Fletch.Engine;
using Fletch.Engine.Level;
using Fletch.Game.Session;

namespace Fletch.Game.Tests.Session;

/// <summary>The shipped level with one thing broken: the load names the place and loads nothing.</summary>
public class ShippedLevelErrorTests
{
    static readonly ComponentTypes types = new(typeof(GameSession).Assembly);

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
        Assert.Contains(original, text);
        var yaml = text.Replace(original, broken);
        var scene = new Scene();
        var ex = Assert.Throws<LevelLoadException>(() => LevelLoader.LoadText(yaml, "level1.yaml", scene, types));
        var lines = ex.errors.Select(e => e.ToString()).ToList();
        Assert.Contains(lines, l => l.StartsWith("level1.yaml:") && l.Contains(expected));
        Assert.All(ex.errors, e => Assert.True(e.line > 0, e.ToString()));
        Assert.False(scene.isRunning);
    }
}
