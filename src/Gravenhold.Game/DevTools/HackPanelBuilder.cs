/*
 * Builds the developer panel's object tree in one pass and wires it to a HackPanel component.
 * Build makes the root, the tab and the card, then lays out the card's lines from top to bottom
 * through Row and Field, while Bind ties each button to a HackPanel method. The number boxes go
 * back into the panel's input fields, which the Hack methods read when a button is pressed. Hiding
 * the card is the last step.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Scenes.Widgets;

namespace Gravenhold.Game.DevTools;

/// <summary>
/// Builds the developer's cheat panel over everything on the main canvas: a small "DEV" tab at the left edge and,
/// behind it, the card of grants and jumps (hidden until the tab or F1 opens it). Only a development start calls it.
/// </summary>
public static class HackPanelBuilder
{
    private static readonly Vector2 Size = new(420f, 560f);

    public static HackPanel Build(Transform canvas)
    {
        var root = canvas.SceneObject.AddUiChild("HackPanel");
        root.Rect().Stretch(0f, 0f, 0f, 0f);
        // The component sits on the root, not on the card, so hiding the card leaves the object
        // whose Update listens for F1 switched on.
        var panel = root.AddComponent<HackPanel>();
        root.AddComponent<ToolExport>();

        var tab = UiKit.Button(root, "DevTab", UiPlace.TopLeft(new Vector2(8f, -96f), new Vector2(84f, 44f)).PivotOnAnchor(), UiKit.Magenta, null,
            "DEV");

        var card = UiKit.Panel(root, "Content", UiPlace.Left(new Vector2(100f, 0f), Size).PivotOnAnchor(), UiKit.Plum, shine: false);
        // F1 flips this same object through content and the tab flips it directly; both start from
        // ActiveSelf, so either one can undo the other.
        panel.content = card;
        tab.OnClick.AddListener(() => card.SetActive(!card.ActiveSelf));

        UiKit.Label(card, "Title", "Developer", 30f, UiKit.Gold, UiPlace.Top(new Vector2(0f, -32f), new Vector2(380f, 44f)), outline: true);
        panel.txtValue = UiKit.Label(card, "TxtValue", "", 24f, Color.White, UiPlace.Top(new Vector2(0f, -72f), new Vector2(380f, 32f)));

        // Each line steps down 62: a button 50 high and a gap of 12. The seven lines run from -124
        // to -496 on a card 560 high, so an eighth, at -558, needs a taller card.
        float y = -124f;
        Row(card, y, "BtnGold", "+ Gold", UiKit.Orange, panel.Hack_Gold, null);
        y -= 62f;
        // The caption repeats HackPanel.CrystalGrant by hand; change the two together.
        Row(card, y, "BtnCrystal", "+100 Crystals", UiKit.Blue, panel.Hack_Crystal, null);
        y -= 62f;
        Row(card, y, "BtnPointSkill", "+1 Skill point", UiKit.Green, panel.Hack_PointSkill, null);
        y -= 62f;
        // The returned box must be stored: with a null inputWave, Hack_Wave reads no number and
        // does nothing.
        panel.inputWave = Row(card, y, "BtnWave", "Wave, quit", UiKit.Red, panel.Hack_Wave, "InputWave");
        y -= 62f;
        panel.inputLevel = Row(card, y, "BtnLevel", "Level, quit", UiKit.Red, panel.Hack_Level, "InputLevel");
        y -= 62f;
        panel.inputIDItem = Field(card, "InputIDItem", new Vector2(-150f, y), 110f);
        panel.inputValueItem = Field(card, "InputValueItem", new Vector2(-30f, y), 110f);
        Bind(UiKit.Button(card, "BtnItem", UiPlace.Top(new Vector2(110f, y), new Vector2(170f, 50f)), UiKit.Orange, null, "Item"), panel.Hack_Item);
        y -= 62f;
        panel.inputSpin = Row(card, y, "BtnSpin", "Spin index", UiKit.Blue, panel.Hack_Spin, "InputSpin");

        UiKit.Label(card, "Hint", "Tap a box, type digits; F1 hides", 18f, UiKit.CreamDeep, UiPlace.Bottom(new Vector2(0f, 24f),
            new Vector2(380f, 28f)));
        card.SetActive(false);
        return panel;
    }

    /// <summary>One line of the card: a button across it, or a number box on the left and the button beside it.</summary>
    private static DevNumberField? Row(SceneObject card, float y, string name, string caption, Color color, Action action, string? field)
    {
        if (field == null)
        {
            Bind(UiKit.Button(card, name, UiPlace.Top(new Vector2(0f, y), new Vector2(380f, 50f)), color, null, caption), action);
            return null;
        }
        var box = Field(card, field, new Vector2(-110f, y), 150f);
        Bind(UiKit.Button(card, name, UiPlace.Top(new Vector2(80f, y), new Vector2(220f, 50f)), color, null, caption), action);
        return box;
    }

    private static DevNumberField Field(SceneObject card, string name, Vector2 pos, float width)
    {
        // The box is made directly under the card because DevNumberField.Focus clears the boxes
        // found under its own parent.
        var obj = UiKit.Node(card, name, UiPlace.Top(pos, new Vector2(width, 50f)));
        var field = obj.AddComponent<DevNumberField>();
        field.background = obj.Add<Image>(i => { i.Sprite = "rounded"; i.Type = ImageType.Sliced; });
        field.label = UiKit.Label(obj, "Text", "", 26f, UiKit.Ink, UiPlace.Center(Vector2.Zero, new Vector2(width - 16f, 44f)));
        // Runs after background is set, since SetFocus can only paint the idle colour on an image
        // that is already there.
        field.SetFocus(false);
        return field;
    }

    private static void Bind(Button button, Action action) => button.OnClick.AddListener(action);
}
