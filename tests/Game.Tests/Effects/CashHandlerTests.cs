using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Level;
using Fletch.Engine.Rendering;
using Fletch.Game.Effects;

namespace Fletch.Game.Tests.Effects;

/// <summary>
/// Floating cash labels. Each test builds a running scene with a controller placed off the origin
/// and turned, so world and local placement differ, and a label template: a text label with a
/// see-through tint on its root and a coin icon below it. Frames of 1/16 s keep the clock exact.
/// </summary>
public class CashHandlerTests
{
    const float Dt = 1f / 16f;
    static readonly Color TextTint = new(1f, 0.5f, 0.25f, 0.3f);
    static readonly Color IconTint = new(1f, 1f, 1f, 0.2f);

    readonly Scene scene = new(3, new Log(new MemoryLogSink()));
    readonly Material iconMaterial = new() { name = "coinIcon", color = IconTint };
    readonly ParticleController controller;

    public CashHandlerTests()
    {
        var template = scene.CreateTemplateObject("CashLabel");
        var text = template.AddComponent<WorldLabel>();
        text.color = TextTint;
        template.AddComponent<CashHandler>().cashTxt = text;
        var icon = scene.CreateTemplateObject("Coin", template);
        icon.node.LocalPosition = new Vector3(-0.4f, 0, 0);
        icon.AddComponent<MeshRenderer>().sharedMaterials = [iconMaterial];
        scene.RegisterTemplate(template);

        var o = scene.CreateObject("Effects", active: false);
        o.node.Position = new Vector3(5, 1, -2);
        o.node.Rotation = MathUtil.Euler(0, 90, 0);
        controller = o.AddComponent<ParticleController>();
        controller.cashupObj = template;
        o.SetActive(true);
        scene.Begin();
        scene.Tick(Dt); // the clock is running and the frame time is Dt when labels are shown
    }

    void Tick(int frames)
    {
        for (int i = 0; i < frames; i++) scene.Tick(Dt);
    }

    /// <summary>Every label the controller has made, idle or drifting, in the order they were made.</summary>
    List<CashHandler> Labels()
    {
        var list = new List<CashHandler>();
        controller.sceneObject.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    CashHandler Show(Vector3 pos, string text)
    {
        controller.SpawnPar(pos, text);
        foreach (var label in Labels())
            if (label.sceneObject.ActiveSelf && label.cashTxt.text == text) return label;
        throw new InvalidOperationException($"no label shows {text}");
    }

    [Theory]
    // Shown 0.2 above the position, with one move of 2 × 1/16 in the frame of the show and one more per frame.
    [InlineData(0, 0.125f, true)]
    [InlineData(1, 0.25f, true)]
    [InlineData(4, 0.625f, true)]
    [InlineData(8, 1.125f, true)]   // exactly half a second has passed: not over yet, one more move
    [InlineData(9, 1.125f, false)]  // more than half a second: back in the pool, where it stopped
    [InlineData(20, 1.125f, false)]
    public void A_label_drifts_forward_from_just_above_the_spot_for_a_little_over_half_a_second(int frames, float drift, bool shown)
    {
        var pos = new Vector3(1.5f, 2f, 30f);
        var label = Show(pos, "+10");
        Tick(frames);

        Assert.Equal(shown, label.sceneObject.ActiveSelf);
        Assert.Equal(shown ? 0 : 1, controller.inactiveCash.Count);
        var at = label.node.Position;
        Assert.Equal(pos.X, at.X, 4);
        Assert.Equal(pos.Y + 0.2f, at.Y, 4);
        Assert.Equal(pos.Z + drift, at.Z, 4);
        Assert.Equal("+10", label.cashTxt.text);
    }

    [Fact]
    public void A_label_turns_fully_opaque_from_its_second_frame_keeping_the_texts_own_colour()
    {
        var label = Show(Vector3.Zero, "+10");
        var icon = label.sceneObject.GetComponentInChildren<MeshRenderer>();
        Assert.Equal(TextTint, label.cashTxt.color);
        Assert.Equal(IconTint, icon.sharedMaterial.color);

        Tick(1);
        Assert.Equal(TextTint.WithAlpha(1f), label.cashTxt.color);
        Assert.Equal(Color.white, icon.material.color);
        Assert.Equal(IconTint, iconMaterial.color); // the template's material is left alone

        // Idle and retinted: the next show keeps the new red, green and blue, again opaque.
        Tick(9);
        var retint = new Color(0.2f, 0.9f, 0.4f, 0f);
        label.cashTxt.color = retint;
        Assert.Same(label, Show(Vector3.Zero, "+20"));
        Assert.Equal(retint, label.cashTxt.color);
        Tick(1);
        Assert.Equal(retint.WithAlpha(1f), label.cashTxt.color);
    }

    [Fact]
    public void The_first_label_is_a_copy_and_later_shows_reuse_idle_labels_in_the_order_they_finished()
    {
        var first = Show(Vector3.Zero, "a");
        Assert.Single(Labels());
        Tick(3);
        var second = Show(Vector3.Zero, "b"); // the first still drifts: a second copy
        Assert.NotSame(first, second);
        Assert.Equal(2, Labels().Count);

        Tick(9);
        Assert.Equal([first, second], controller.inactiveCash);

        Assert.Same(first, Show(Vector3.Zero, "c"));
        Assert.Same(second, Show(Vector3.Zero, "d"));
        Assert.Empty(controller.inactiveCash);
        Assert.Equal(2, Labels().Count);

        // Both finish in the same frame, in the order they were shown; a third show at once makes a third copy.
        Tick(9);
        Assert.Equal([first, second], controller.inactiveCash);
        Show(Vector3.Zero, "e");
        Show(Vector3.Zero, "f");
        var third = Show(Vector3.Zero, "g");
        Assert.Equal(3, Labels().Count);
        Assert.Equal(Labels()[2], third);
    }
    /// <summary>The label as the level file describes it: a text on the root, a coin mesh beside it.</summary>
    const string LabelLevel = """
        assets:
          meshes:
            coin:
              parts:
                - { shape: cylinder, size: [0.4, 0.06, 0.4], rotation: [90, 0, 0], color: "#ffd23f" }
          materials:
            lit: { shader: lit, color: "#ffffff" }
        templates:
          - name: CashLabel
            active: false
            components:
              - { type: CashHandler, cashTxt: . }
              - { type: WorldLabel, text: "", size: 0.5, color: "#ffe66d" }
            children:
              - name: CoinIcon
                position: [-0.45, 0, 0]
                components:
                  - { type: MeshFilter, mesh: coin }
                  - { type: MeshRenderer, sharedMaterials: [lit] }
        scene:
          - name: CashLabels
            components:
              - { type: ParticleController, cashupObj: "@CashLabel" }
        """;

    [Fact]
    public void A_label_template_from_the_level_file_shows_its_text_above_the_spot()
    {
        var loaded = new Scene(3, new Log(new MemoryLogSink()));
        LevelLoader.LoadText(LabelLevel, "labels.yaml", loaded, new ComponentTypes(typeof(ParticleController).Assembly));
        loaded.Begin();
        loaded.Tick(Dt);
        ParticleController.instance.SpawnPar(new Vector3(0, 1, 10), "+5");

        var label = loaded.Find("CashLabels").node.GetChild(0).sceneObject;
        Assert.True(label.ActiveSelf);
        Assert.Equal("+5", label.GetComponent<WorldLabel>().text);
        Assert.Equal(1.2f, label.node.Position.Y, 4);
    }
}
