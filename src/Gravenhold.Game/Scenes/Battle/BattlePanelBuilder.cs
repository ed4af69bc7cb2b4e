using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Scenes.Home;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Battle;
using Gravenhold.Game.UI.Framework;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.Scenes.Battle;

/// <summary>What the battle panel's builder made, for the composition to wire to the castle and the roster.</summary>
public sealed record BattlePanel(UIButtonInGameManager Buttons, HealthBossInGameUI WaveBar, Image HealthBar, Text HealthText, Image ManaBar,
    Text ManaText, Transform SkillParent);

/// <summary>
/// The battle panel inside the hub's IngamePanel group, as the editor places it:
/// <code>
/// IngamePanel (UIButtonInGameManager)
///   CastleBars                    the castle's health and mana, top left
///   WaveBar (HealthBossInGameUI)  top centre
///   PauseButton                   top right
///   HpPotion, MpPotion            UIButtonInGame: count badge, cooldown overlay and seconds
///   Speed (UIButtonSpeedInGame)   the pop background, x1/x2/x3, the boost's time left above
///   AutoBattle (canvas group)     above the speed, shown for the first seconds of a campaign battle
///   Skills (SkillButtonRack)      twelve UIButtonSkill two to a row up the right edge, hidden until the roster assigns them
/// </code>
/// </summary>
public static class BattlePanelBuilder
{
    /// <summary>
    /// Skill buttons the panel holds: two columns of six, the most that fit under the pause button at the reference
    /// height, and more than the active skills of a full team (every team slot's hero has at most one).
    /// </summary>
    public const int SkillButtons = 12;

    private const int SkillColumns = 2, SkillRows = SkillButtons / SkillColumns;
    private const float SkillSize = 88f, SkillGap = 10f;

    public static BattlePanel Build(SceneObject ingame, MainMenuUI hub, MainMenuModal modal)
    {
        var manager = ingame.AddComponent<UIButtonInGameManager>();
        modal.m_UIButtonInGameManager = manager;

        var (healthBar, healthText, manaBar, manaText) = CastleBars(ingame);
        var waveBar = WaveBossBarBuilder.Build(ingame);

        var pause = UiKit.Button(ingame, "PauseButton", UiPlace.TopRight(new Vector2(-20f, -16f), new Vector2(76f, 76f)).PivotOnAnchor(),
            UiKit.Plum.WithAlpha(0.92f), "pause", null);
        pause.OnClick.AddPersistentListener(hub, static h => h.ShowPauseModal());
        modal.m_ButtonPause = pause;
        modal.m_ButtonPauseObj = pause.SceneObject;

        // A column up the left edge, out of the way of the castle and the heroes at its far ends.
        manager.m_ButtonHealth = Potion(ingame, "HpPotion", new Vector2(24f, 24f), "potion_hp", UIButtonInGameManager.HealthPotionId);
        manager.m_ButtonMP = Potion(ingame, "MpPotion", new Vector2(24f, 138f), "potion_mp", UIButtonInGameManager.ManaPotionId);
        manager.m_ButtonSpeed = Speed(ingame, new Vector2(20f, 252f));

        var auto = UiKit.Node(ingame, "AutoBattle", UiPlace.BottomLeft(new Vector2(20f, 404f), new Vector2(110f, 64f)).PivotOnAnchor());
        modal.m_ButtonAutoPlayCanvasGroup = auto.Add<CanvasGroup>(g =>
        {
            g.Alpha = 0f;
            g.Interactable = false;
            g.BlocksRaycasts = false;
        });
        var autoButton = UiKit.Button(auto, "Button", UiPlace.Center(Vector2.Zero, new Vector2(110f, 64f)), HomeKit.Teal, "auto",
            StringConstant.s_Auto);
        autoButton.OnClick.AddPersistentListener(hub, static h => h.ShowStartAutoBattleModal());

        // In its place while auto battle runs: the stop (the start is not offered then).
        var stopNode = UiKit.Node(ingame, "StopAutoBattle", UiPlace.BottomLeft(new Vector2(20f, 404f), new Vector2(110f, 64f)).PivotOnAnchor());
        var stopGroup = stopNode.Add<CanvasGroup>();
        var stopButton = UiKit.Button(stopNode, "Button", UiPlace.Center(Vector2.Zero, new Vector2(110f, 64f)), UiKit.Red, "auto",
            StringConstant.s_StopAuto);
        var stop = stopNode.Add<AutoBattleStopButton>(s => s.m_Group = stopGroup);
        stopButton.OnClick.AddPersistentListener(stop, static s => s.OnClick());

        // Two to a row up the right edge, from the bottom: the middle of the screen's foot stays clear for the
        // castle, the heroes on its wall and the troops, however many heroes the team has.
        float step = SkillSize + SkillGap;
        var skills = UiKit.Node(ingame, "Skills", UiPlace.BottomRight(new Vector2(-24f, 30f),
            new Vector2(SkillColumns * step - SkillGap, SkillRows * step - SkillGap)).PivotOnAnchor());
        skills.Add<SkillButtonRack>(r =>
        {
            r.Columns = SkillColumns;
            r.Step = new Vector2(step, step);
        });
        for (int i = 0; i < SkillButtons; i++) SkillButton(skills, i);
        manager.skillBtnParent = skills.Transform;

        return new BattlePanel(manager, waveBar, healthBar, healthText, manaBar, manaText, skills.Transform);
    }

    private static (Image, Text, Image, Text) CastleBars(SceneObject ingame)
    {
        var chip = UiKit.Panel(ingame, "CastleBars", UiPlace.TopLeft(new Vector2(20f, -16f), new Vector2(356f, 96f))
            .PivotOnAnchor(), HomeKit.Chip, shine: false);
        UiKit.Icon(chip, "Castle", "castle", UiPlace.Left(new Vector2(44f, 0f), new Vector2(68f, 68f)));
        var hp = HomeKit.Bar(chip, "Health", UiPlace.TopLeft(new Vector2(118f, -12f), new Vector2(226f, 32f)).PivotOnAnchor(), UiKit.Red);
        var hpText = UiKit.Label(hp.Transform.Parent!.SceneObject, "Text", "", 20f, Color.White,
            UiPlace.Center(new Vector2(0f, 1f), new Vector2(216f, 30f)), outline: true);
        var mp = HomeKit.Bar(chip, "Mana", UiPlace.TopLeft(new Vector2(118f, -52f), new Vector2(226f, 32f)).PivotOnAnchor(), UiKit.Blue);
        var mpText = UiKit.Label(mp.Transform.Parent!.SceneObject, "Text", "", 20f, Color.White,
            UiPlace.Center(new Vector2(0f, 1f), new Vector2(216f, 30f)), outline: true);
        UiKit.Icon(chip, "Heart", "heart", UiPlace.TopLeft(new Vector2(98f, -28f), new Vector2(32f, 32f)));
        UiKit.Icon(chip, "Drop", "lightning", UiPlace.TopLeft(new Vector2(98f, -68f), new Vector2(32f, 32f)));
        return (hp, hpText, mp, mpText);
    }

    /// <summary>A potion button in its canvas group: the potion, a red count badge, the dark cooldown overlay and its seconds.</summary>
    private static UIButtonInGame Potion(SceneObject parent, string name, Vector2 pos, string sprite, int type)
    {
        var node = UiKit.Node(parent, name, UiPlace.BottomLeft(pos, new Vector2(100f, 100f)).PivotOnAnchor());
        var group = node.Add<CanvasGroup>(g =>
        {
            g.Alpha = 0f;
            g.Interactable = false;
            g.BlocksRaycasts = false;
        });
        var button = UiKit.Button(node, "Button", UiPlace.Center(Vector2.Zero, new Vector2(100f, 100f)), UiKit.Cream, sprite, null);
        var shadow = UiKit.RadialShade(button.SceneObject, "Shadow", 6f, new Color(0.05f, 0.03f, 0.1f, 0.65f));
        shadow.SceneObject.SetActive(false);
        var seconds = UiKit.Label(button.SceneObject, "Seconds", "", 40f, Color.White, UiPlace.Center(Vector2.Zero, new Vector2(90f, 60f)),
            outline: true);
        seconds.SceneObject.SetActive(false);

        var badge = UiKit.Node(node, "Badge", UiPlace.TopRight(new Vector2(8f, 8f), new Vector2(40f, 40f)).PivotOnAnchor());
        badge.Add<Image>(i => { i.Sprite = "circle"; i.Color = UiKit.Red; i.RaycastTarget = false; });
        var count = UiKit.Label(badge, "Count", "0", 22f, Color.White, UiPlace.Center(new Vector2(0f, 1f), new Vector2(38f, 34f)), outline: true);

        var potion = node.Add<UIButtonInGame>(p =>
        {
            p.m_Shadow = shadow;
            p.m_Count = count;
            p.m_CountDownTime = seconds;
            p.m_Type = type;
            p.m_CanvasGroup = group;
            p.m_Button = button;
        });
        button.OnClick.AddPersistentListener(potion, static p => p.UseItem());
        return potion;
    }

    /// <summary>The speed button in its canvas group: a glow that pops behind it, the speed icon and label, the boost's time above.</summary>
    private static UIButtonSpeedInGame Speed(SceneObject parent, Vector2 pos)
    {
        var node = UiKit.Node(parent, "Speed", UiPlace.BottomLeft(pos, new Vector2(110f, 100f)).PivotOnAnchor());
        var group = node.Add<CanvasGroup>(g =>
        {
            g.Alpha = 0f;
            g.Interactable = false;
            g.BlocksRaycasts = false;
        });
        var pop = UiKit.Node(node, "BgItem", UiPlace.Center(Vector2.Zero, new Vector2(150f, 140f)));
        pop.Add<Image>(i => { i.Sprite = "glow"; i.Color = UiKit.Gold.WithAlpha(0.8f); i.RaycastTarget = false; });
        pop.SetActive(false);
        var button = UiKit.Button(node, "Button", UiPlace.Center(Vector2.Zero, new Vector2(110f, 100f)), UiKit.Orange, null, null);
        var icon = UiKit.Icon(button.SceneObject, "Icon", "speed", UiPlace.Top(new Vector2(0f, -30f), new Vector2(46f, 46f)));
        var level = UiKit.Label(button.SceneObject, "Level", "x1", 34f, Color.White, UiPlace.Bottom(new Vector2(0f, 26f), new Vector2(100f, 40f)),
            outline: true);
        var boost = UiKit.Label(node, "BoostTime", "", 20f, Color.White, UiPlace.Top(new Vector2(0f, 14f), new Vector2(140f, 26f)), outline: true);
        var speed = node.Add<UIButtonSpeedInGame>(s =>
        {
            s.m_BgItem = pop.Rect();
            s.m_CanvasGroup = group;
            s.m_CountDownTime = boost;
            s.m_TimeLevel = level;
            s.m_IconSpeed = icon;
            s.m_X1_Speed = "speed";
            s.m_X2_Speed = "speed";
            s.m_X3_Speed = "lightning";
        });
        button.OnClick.AddPersistentListener(speed, static s => s.ShowItem());
        return speed;
    }

    /// <summary>
    /// One skill button: the hero's avatar on a blue disc with a dark wedge that unwinds over the cooldown, and the
    /// cast's mana cost at its foot.
    /// </summary>
    private static void SkillButton(SceneObject parent, int index)
    {
        var node = UiKit.Node(parent, "Skill" + index, UiPlace.BottomRight(Vector2.Zero, new Vector2(SkillSize, SkillSize)).PivotOnAnchor());
        var face = UiKit.Card(node, UiKit.Blue);
        var icon = UiKit.Icon(node, "Icon", "hero", UiPlace.Center(new Vector2(0f, 4f), new Vector2(74f, 74f)));
        var mask = UiKit.RadialShade(node, "Cooldown", 6f, new Color(0.05f, 0.05f, 0.15f, 0.62f), fillAmount: 0f);
        face.RaycastTarget = true;
        // What a cast costs: a blue chip with a bolt at the button's foot.
        var cost = UiKit.Panel(node, "ManaCost", UiPlace.Bottom(new Vector2(0f, -8f), new Vector2(64f, 28f))
            .PivotOnAnchor(), UiKit.Ink.WithAlpha(0.85f), shine: false);
        UiKit.Icon(cost, "Bolt", "lightning", UiPlace.Left(new Vector2(14f, 0f), new Vector2(22f, 22f)));
        var costText = UiKit.Label(cost, "Value", "", 20f, Color.White, UiPlace.Left(new Vector2(40f, 0f), new Vector2(40f, 26f)), outline: true);
        node.Add<UIButtonSkill>(b =>
        {
            b.icon = icon;
            b.cooldownMask = mask;
            b.manaCostText = costText;
        });
        node.SetActive(false);
    }
}
