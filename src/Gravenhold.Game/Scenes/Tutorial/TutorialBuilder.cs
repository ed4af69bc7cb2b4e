using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.Tutorial;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.Scenes.Tutorial;

/// <summary>
/// The tutorial's layer over the home and battle panels and the two screens its steps go into:
/// <code>
/// Tutorial (TutorialManager)
///   Step0 ... Step11     one panel per step: the dimmed overlay with its hole, the marker (highlight, arrow, hand)
///                        over the hole; the battle steps' text box; the heroes screen's and the castle-skill
///                        step's sub-steps as groups with a hole each (index 7 is a panel no step leads to)
///   CharacterNotice      the guide's speech
///   TutorialSkip         the skip button
/// </code>
/// </summary>
public static class TutorialBuilder
{
    private static readonly Color Shade = new(0.02f, 0.01f, 0.05f, 0.74f);

    public static TutorialManager Build(SceneObject canvas, MainMenuModal modal)
    {
        var root = UiKit.Fill(canvas, "Tutorial");
        var panels = new SceneObject?[12];

        var buy = Panel(root, 0, panels);
        var buyHero = Simple<TutorialBuyHero>(buy, null);

        var chooseObj = Panel(root, 1, panels);
        var choose = ChooseHero(chooseObj);

        var start = Simple<TutorialStartBattle>(Panel(root, 2, panels), modal.m_ButtonBattle?.SceneObject.Rect());
        var skill = UsingSkill(Panel(root, 3, panels));
        var archer = Simple<TutorialUpgradeArcher>(Panel(root, 4, panels), modal.m_ButtonUpgradeArcher?.SceneObject.Rect());
        var castle = Simple<TutorialUpgradeCastle>(Panel(root, 5, panels), modal.m_ButtonUpgradeCastle?.SceneObject.Rect());
        var castleSkill = CastleSkill(Panel(root, 6, panels), modal.m_ButtonCastleSkill?.SceneObject.Rect());
        var equip = Simple<TutorialEquipNewHero>(Panel(root, 7, panels), null);
        var hp = Potion<TutorialUsingHP>(Panel(root, 8, panels), (s, g, r, t) => { s.m_ContentCavansGroup = g; s.m_ContentRect = r; s.m_Content = t; });
        var mp = Potion<TutorialUsingMP>(Panel(root, 9, panels), (s, g, r, t) => { s.m_ContentCavansGroup = g; s.m_ContentRect = r; s.m_Content = t; });
        var speed = Potion<TutorialUsingSpeed>(Panel(root, 10, panels), (s, g, r, t) => { s.m_ContentCavansGroup = g; s.m_ContentRect = r; s.m_Content = t; });
        var troll = UsingSkillTroll(Panel(root, 11, panels));

        var notice = SpeechPanelBuilder.Build(root);
        // Along the top, right of the middle: in every screen a step leads to (home, battle, the heroes and castle
        // skill screens, which stand in the middle at any window shape) that strip holds no control and nothing a
        // step points at: the wave bar and the screens' title ribbons end before it, their close buttons after it.
        var skip = UiKit.Button(root, "TutorialSkip", UiPlace.Top(new Vector2(240f, -14f), new Vector2(150f, 60f)).WithPivot(new Vector2(0f, 1f)),
            UiKit.Plum, null, "Skip");
        var skipGroup = skip.SceneObject.Add<CanvasGroup>(g => { g.Alpha = 0f; g.Interactable = false; g.BlocksRaycasts = false; });
        var manager = root.Add<TutorialManager>(m =>
        {
            m.m_ListCanvasGroupChild = [.. panels];
            m.m_TutorialShowCharacterNotice = notice;
            m.m_TutorialBuyHero = buyHero;
            m.m_TutorialChooseHero = choose;
            m.m_TutorialStartBattle = start;
            m.m_TutorialUpgradeArcher = archer;
            m.m_TutorialUpgradeCastle = castle;
            m.m_TutorialCastleSkill = castleSkill;
            m.m_TutorialUsingSkill = skill;
            m.m_TutorialUsingHP = hp;
            m.m_TutorialUsingMP = mp;
            m.m_TutorialUsingSpeed = speed;
            m.m_TutorialEquipNewHero = equip;
            m.m_TutorialUsingSkillTroll = troll;
            m.m_ButtonSkip = skipGroup;
        });
        skip.OnClick.AddPersistentListener(manager, static m => m.SkipTutorial());
        return manager;
    }

    private static SceneObject Panel(SceneObject root, int index, SceneObject?[] panels) => panels[index] = UiKit.Fill(root, "Step" + index);

    /// <summary>A step with one hole over <paramref name="target"/> (or one the tutorial aims when the step starts).</summary>
    private static T Simple<T>(SceneObject obj, RectTransform? target) where T : TutorialBase, new()
    {
        var hole = Hole(obj, "Hole", target, out var parts);
        return obj.Add<T>(b => Wire(b, hole, parts));
    }

    private static void Wire(TutorialBase b, TutorialHole hole, Marker parts)
    {
        b.m_UnmaskButton = hole;
        b.m_IconButton = parts.Icon;
        b.m_IconArrow = parts.Arrow;
        b.m_ImageToBlink = parts.Icon.SceneObject.GetComponent<Image>();
        b.m_HandGuide = parts.Hand.SceneObject;
    }

    private static T Potion<T>(SceneObject obj, Action<T, CanvasGroup, RectTransform, Text> text) where T : TutorialBase, new()
    {
        var hole = Hole(obj, "Hole", null, out var parts);
        var (group, box, label) = TextBox(obj, new Vector2(0f, -100f));
        return obj.Add<T>(b =>
        {
            Wire(b, hole, parts);
            text(b, group, box, label);
        });
    }

    private static TutorialUsingSkill UsingSkill(SceneObject obj)
    {
        var hole = Hole(obj, "Hole", null, out var parts);
        // The touch on the enemies: the middle of the field.
        var field = UiKit.Node(obj, "Field", UiPlace.Center(new Vector2(0f, 60f), new Vector2(520f, 260f)));
        var hole2 = Hole(obj, "Hole2", field.Rect(), out var parts2);
        hole2.tapMustReachTarget = false;
        hole2.SceneObject.SetActive(false);
        var (group, box, label) = TextBox(obj, new Vector2(-2000f, 150f), width: 460f);
        return obj.Add<TutorialUsingSkill>(b =>
        {
            Wire(b, hole, parts);
            b.m_Unmask = hole;
            b.m_Unmask1 = hole2;
            b.m_ButtonRectTransform = parts.Icon;
            b.m_Hand = parts.Hand.SceneObject;
            b.m_Hand1 = parts2.Hand.SceneObject;
            b.m_Background = group;
            b.m_BgTut = box;
            b.m_Content = label;
        });
    }

    private static TutorialUsingSkillTroll UsingSkillTroll(SceneObject obj)
    {
        var hole = Hole(obj, "Hole", null, out var parts);
        var (group, box, label) = TextBox(obj, new Vector2(-2000f, 150f), width: 460f);
        return obj.Add<TutorialUsingSkillTroll>(b =>
        {
            Wire(b, hole, parts);
            b.m_Background = group;
            b.m_BgTut = box;
            b.m_Content = label;
        });
    }

    /// <summary>Three sub-step groups: the home castle-skill button, a skill on its screen, the screen's level-up button.</summary>
    private static TutorialCastleSkill CastleSkill(SceneObject obj, RectTransform? homeButton)
    {
        var (g1, h1, m1) = SubStep(obj, "SubStep1", homeButton);
        var (g2, _, m2) = SubStep(obj, "SubStep2", null);
        var (g3, _, m3) = SubStep(obj, "SubStep3", null);
        m2.Hand.SceneObject.SetActive(true);
        m3.Hand.SceneObject.SetActive(true);
        return obj.Add<TutorialCastleSkill>(b =>
        {
            Wire(b, h1, m1);
            b.m_Step1 = g1;
            b.m_Step2 = g2;
            b.m_Step3 = g3;
            b.m_Button2 = m2.Icon;
            b.m_Button3 = m3.Icon;
            b.m_Hand2 = m2.Hand;
            b.m_Hand3 = m3.Hand;
            b.m_Icon2 = m2.Arrow;
            b.m_Icon3 = m3.Arrow;
            b.m_ImageToBlink1 = m2.Icon.SceneObject.GetComponent<Image>();
            b.m_ImageToBlink2 = m3.Icon.SceneObject.GetComponent<Image>();
        });
    }

    /// <summary>The heroes screen's three sub-steps: the hero to choose, the buy button, the way back home.</summary>
    private static TutorialChooseHero ChooseHero(SceneObject obj)
    {
        var (g1, h1, m1) = SubStep(obj, "SubStep1", null);
        // The arrows of the later sub-steps glide along their track and end over the hole.
        var (g2, h2, m2) = SubStep(obj, "SubStep2", null, track: -246f);
        var (g3, h3, m3) = SubStep(obj, "SubStep3", null, track: 480f);
        return obj.Add<TutorialChooseHero>(c =>
        {
            c.m_Step1 = g1;
            c.m_UnmaskButtonStep1 = h1;
            c.m_IconArrowStep1 = m1.Arrow;
            c.m_Button1 = m1.Icon;
            c.m_ImageToBlink = m1.Icon.SceneObject.GetComponent<Image>();
            c.m_Hand1 = m1.Hand.SceneObject;
            c.m_Step2 = g2;
            c.m_UnmaskButtonStep2 = h2;
            c.m_IconArrowStep2 = m2.Arrow;
            c.m_Button2 = m2.Icon;
            c.m_ImageToBlink1 = m2.Icon.SceneObject.GetComponent<Image>();
            c.m_Hand2 = m2.Hand.SceneObject;
            c.m_Step3 = g3;
            c.m_UnmaskButtonStep3 = h3;
            c.m_IconArrowStep3 = m3.Arrow;
            c.m_Button3 = m3.Icon;
            c.m_ImageToBlink2 = m3.Icon.SceneObject.GetComponent<Image>();
            c.m_Hand3 = m3.Hand.SceneObject;
        });
    }

    private static (CanvasGroup Group, TutorialHole Hole, Marker Parts) SubStep(SceneObject parent, string name, RectTransform? target, float track = 0f)
    {
        var obj = UiKit.Fill(parent, name);
        var group = obj.Add<CanvasGroup>(g => { g.Alpha = 0f; g.Interactable = false; g.BlocksRaycasts = false; });
        var hole = Hole(obj, "Hole", target, out var parts, track);
        return (group, hole, parts);
    }

    /// <summary>A text box of the battle steps at an anchored position from the middle, hidden.</summary>
    private static (CanvasGroup, RectTransform, Text) TextBox(SceneObject parent, Vector2 pos, float width = 760f)
    {
        var card = UiKit.Panel(parent, "TextBox", UiPlace.Center(pos, new Vector2(width, 110f)), UiKit.Cream);
        var group = card.Add<CanvasGroup>(g => { g.Alpha = 0f; g.BlocksRaycasts = false; });
        var label = UiKit.Label(card, "Content", "", 34f, UiKit.Ink, UiPlace.Center(Vector2.Zero, new Vector2(width - 40f, 90f)), wrap: true);
        return (group, card.Rect(), label);
    }

    private readonly record struct Marker(RectTransform Icon, RectTransform Arrow, RectTransform Hand);

    /// <summary>
    /// The dim with its hole, a gold rim round the hole, and the marker over it: the glow that zooms onto the
    /// control, the arrow above it (on a track <paramref name="track"/> units long when it glides) and the touch mark.
    /// </summary>
    private static TutorialHole Hole(SceneObject parent, string name, RectTransform? target, out Marker parts, float track = 0f)
    {
        var obj = UiKit.Fill(parent, name);
        RectTransform Block(string n)
        {
            var b = obj.AddUiChild(n);
            b.Add<Image>(i => i.Color = Shade);
            return b.Rect();
        }
        var top = Block("Top");
        var bottom = Block("Bottom");
        var left = Block("Left");
        var right = Block("Right");
        var frame = obj.AddUiChild("Frame");
        frame.Add<Image>(i => { i.Sprite = "outline"; i.Type = ImageType.Sliced; i.Color = UiKit.Gold; i.RaycastTarget = false; });
        var m = UiKit.Node(obj, "Marker", UiPlace.BottomLeft(Vector2.Zero, new Vector2(10f, 10f)));
        var icon = UiKit.Node(m, "Icon", UiPlace.Center(Vector2.Zero, new Vector2(150f, 150f)));
        icon.Add<Image>(i => { i.Sprite = "glow"; i.Color = UiKit.Gold.WithAlpha(0.55f); i.RaycastTarget = false; });
        var rail = UiKit.Node(m, "ArrowTrack", UiPlace.Center(new Vector2(-track, 0f), new Vector2(10f, 10f)));
        var arrow = UiKit.Icon(rail, "Arrow", "arrow_up", UiPlace.Center(new Vector2(track == 0f ? 0f : track - MathF.Sign(track) * 30f, 120f),
            new Vector2(70f, 70f)));
        arrow.Color = UiKit.Gold;
        arrow.SceneObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        // The touch mark: a gold ring round a white fingertip, beating where to tap. The hole puts its spot on the
        // control clear of the control's texts; the mark itself stands at the spot unless a placement moves it.
        var spot = UiKit.Node(m, "TapSpot", UiPlace.Center(Vector2.Zero, new Vector2(10f, 10f)));
        var hand = UiKit.Node(spot, "Hand", UiPlace.Center(Vector2.Zero, new Vector2(64f, 64f)));
        UiKit.Fill(hand, "Ring").Add<Image>(i => { i.Sprite = "circle"; i.Color = UiKit.Gold; i.RaycastTarget = false; });
        UiKit.Fill(hand, "Tip", 12f, 12f, 12f, 12f).Add<Image>(i => { i.Sprite = "circle"; i.Color = Color.White; i.RaycastTarget = false; });
        hand.Add<TutorialTapMark>();
        hand.SetActive(false);
        parts = new Marker(icon.Rect(), arrow.SceneObject.Rect(), hand.Rect());
        var holeRect = m.Rect();
        return obj.Add<TutorialHole>(h =>
        {
            h.target = target;
            h.top = top;
            h.bottom = bottom;
            h.left = left;
            h.right = right;
            h.frame = frame.Rect();
            h.marker = holeRect;
            h.arrowTrack = rail.Rect();
            h.tapMark = spot.Rect();
        });
    }
}
