/*
 * Builds the endless battle's panel under the battle panel and its skill offer as a separate popup
 * under the canvas, then links the two: the panel's manager holds the popup, and the popup holds
 * the manager. One table of skills drives both the row of buttons and the offer's cells. The
 * manager is added first because the offer needs it, and the panel's root is switched off at the
 * end, once its parts are in place.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Resources;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Scenes.Home;
using Gravenhold.Game.Scenes.Popups;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Battle;

namespace Gravenhold.Game.Scenes.Battle;

/// <summary>
/// The endless battle's panel inside the battle panel, inactive until an endless battle starts:
/// <code>
/// EndlessPanel (EndlessUIManager)
///   Damage                        the battle's damage total, top right beside the pause button
///   Notify / Text                 the best score to beat, under the wave bar
///   EndlessSkills                 Meteor, Stun above Damage, Cooldown, left: each a SkillElement with its count and overlay
/// BuySkillModal                   the offer of three more of each (under the canvas, with the other popups)
/// </code>
/// </summary>
public static class EndlessPanelBuilder
{
    /// <summary>
    /// The order is significant: an entry's index is its place in skillElementBtn, its cell in the
    /// two-by-two block and its column in the offer. Both layouts are measured for four entries; a
    /// fifth would fall below the block and to the right of the offer's content.
    /// </summary>
    public static readonly (string Name, string Icon)[] Skills = [("Meteor", "meteor"), ("Stun", "lightning"), ("Damage", "sword"), ("Cooldown", "clock")];

    public const string OfferTitle = "ENDLESS SKILLS";

    /// <summary>
    /// Distance from one skill button to the next: 84 for the button and 12 for the gap.
    /// </summary>
    private const float SkillStep = 96f;

    public static EndlessUIManager Build(SceneObject ingame, Transform canvas, ResourceLibrary resources)
    {
        var root = UiKit.Fill(ingame, "EndlessPanel");
        var panel = root.AddComponent<EndlessUIManager>();

        // The pause button is 76 wide and 20 from the right edge, so it ends 96 in; the offset of
        // 112 leaves a gap of 16, and the equal top and height line the two up.
        var damage = UiKit.Panel(root, "Damage", UiPlace.TopRight(new Vector2(-112f, -16f), new Vector2(250f, 76f)).PivotOnAnchor(), HomeKit.Chip,
            shine: false);
        UiKit.Icon(damage, "Icon", "sword", UiPlace.Left(new Vector2(36f, 0f), new Vector2(44f, 44f)));
        panel.dmgText = UiKit.Label(damage, "Value", "0", 34f, UiKit.Gold, UiPlace.Center(new Vector2(24f, 0f), new Vector2(180f, 60f)),
            outline: true);

        // The frame, its shade and the text start with zero alpha on an active node, so the notice
        // is invisible until their colours are raised. The manager gets all three because each
        // carries its own colour.
        var notify = UiKit.Node(root, "Notify", UiPlace.Top(new Vector2(0f, -124f), new Vector2(560f, 96f)));
        panel.notifyPanel = notify.Add<Image>(i =>
        {
            i.Sprite = "rounded";
            i.Type = ImageType.Sliced;
            i.Color = new Color(1f, 1f, 1f, 0f);
            i.RaycastTarget = false;
        });
        // Inset by 4, so the white image behind shows as a thin border when both are faded in.
        panel.notifyShade = UiKit.Fill(notify, "Shade", 4f, 4f, 4f, 4f).Add<Image>(i =>
        {
            i.Sprite = "rounded";
            i.Type = ImageType.Sliced;
            i.Color = UiKit.Plum.WithAlpha(0f);
            i.RaycastTarget = false;
        });
        panel.notifyText = UiKit.Label(notify, "Text", "", 26f, new Color(1f, 1f, 1f, 0f), UiPlace.Center(Vector2.Zero, new Vector2(530f, 84f)),
            wrap: true);

        // Two by two up the left edge above the speed button, where the auto-battle button stands in other battles:
        // the right edge holds the heroes' skill buttons, as many as the team has.
        var row = UiKit.Node(root, "EndlessSkills",
            UiPlace.BottomLeft(new Vector2(20f, 372f), new Vector2(2 * SkillStep - 12f, 2 * SkillStep - 12f)).PivotOnAnchor());
        // Sized from the table, so the array index and the skill's id stay the same number.
        panel.skillElementBtn = new SkillElement[Skills.Length];
        for (int i = 0; i < Skills.Length; i++) panel.skillElementBtn[i] = SkillButton(row, i);
        panel.bottomBtnPanel = row.Transform;

        // These paths are looked up as text at run time, so renaming or moving either asset means
        // changing the string here too.
        panel.stunBuff = resources.LoadAsset<BuffScriptableObject>("BuffData/Freeze");
        panel.dmgBuff = resources.LoadAsset<BuffScriptableObject>("BuffData/Rage");
        panel.sellSkillPanel = BuildOffer(canvas, panel);
        // Hides the panel's own tree only; the offer hangs under the canvas and is not affected by
        // this switch.
        root.SetActive(false);
        return panel;
    }

    private static SkillElement SkillButton(SceneObject row, int id)
    {
        var (name, icon) = Skills[id];
        // Offsets run from the block's bottom left, so the row is flipped to read from the top: id
        // 0 gives (0, 96), 1 gives (96, 96), 2 gives (0, 0) and 3 gives (96, 0).
        var cell = new Vector2(id % 2 * SkillStep, (1 - id / 2) * SkillStep);
        var button = UiKit.Button(row, name, UiPlace.BottomLeft(cell, new Vector2(84f, 84f)).PivotOnAnchor(), UiKit.Cream, icon, null);
        var overlay = UiKit.RadialShade(button.SceneObject, "Overlay", 5f, new Color(0.05f, 0.03f, 0.1f, 0.65f));
        overlay.SceneObject.SetActive(false);
        var badge = UiKit.Panel(button.SceneObject, "Badge", UiPlace.TopRight(new Vector2(6f, 6f), new Vector2(40f, 32f)).PivotOnAnchor(), UiKit.Red,
            shine: false);
        var count = UiKit.Label(badge, "Count", "0", 22f, Color.White, UiPlace.Center(Vector2.Zero, new Vector2(38f, 28f)), outline: true);
        return button.SceneObject.Add<SkillElement>(s =>
        {
            s.numberText = count;
            s.blackIcon = overlay;
            s.button = button;
        });
    }

    /// <summary>
    /// Unlike a static callback, this one captures the panel, which the modal needs as its way back
    /// to the manager.
    /// </summary>
    private static BuySkillModal BuildOffer(Transform canvas, EndlessUIManager panel) =>
        PopupShellBuilder.Build<BuySkillModal>(canvas, "BuySkillModal", new Vector2(600f, 400f), OfferTitle, (shell, box) =>
        {
            box.endlessUIManager = panel;
            var content = UiKit.Node(shell.Panel, "Content", UiPlace.Center(new Vector2(0f, 30f), new Vector2(520f, 150f)));
            box.content = content.Transform;
            for (int i = 0; i < Skills.Length; i++)
            {
                // Centres fall at -195, -65, 65 and 195, symmetric about the middle. Cells 112
                // wide leave gaps of 18 and reach 251 to each side, inside the content's 260.
                var cell = UiKit.Panel(content, Skills[i].Name, UiPlace.Center(new Vector2(-195f + i * 130f, 0f), new Vector2(112f, 130f)),
                    UiKit.Cream, shine: false);
                UiKit.Icon(cell, "Icon", Skills[i].Icon, UiPlace.Center(new Vector2(0f, 14f), new Vector2(72f, 72f)));
                // The amount is read from the modal once, while building, and the label is not
                // kept, so a later change of unitNumber would not show here.
                UiKit.Label(cell, "Amount", "x" + box.unitNumber, 28f, UiKit.Orange, UiPlace.Bottom(new Vector2(0f, 22f), new Vector2(100f, 34f)),
                    outline: true);
            }
            // The caption starts empty and its label comes back through the out parameter, so the
            // modal can write the price into it.
            var buy = UiKit.Button(shell.Panel, "BuyButton", UiPlace.Bottom(new Vector2(0f, 36f), new Vector2(240f, 84f)).PivotOnAnchor(),
                UiKit.Green, null, "", out var price);
            box.moneyText = price;
            buy.OnClick.AddPersistentListener(box, static b => b.OnClickBuyBtn());
        });
}
