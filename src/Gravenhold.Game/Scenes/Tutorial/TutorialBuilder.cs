using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.Tutorial;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.Scenes.Tutorial;

/// <summary>
/// The tutorial's layer over the home and battle panels:
/// <code>
/// Tutorial (TutorialManager)
///   Step0 ... Step11     one panel per step (index 7 unused): the dimmed overlay with its hole, the marker
///                        (highlight, arrow, hand) over the hole, and the text box of the battle steps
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
        var panels = new List<TutorialBase?>();
        for (int i = 0; i < 12; i++)
        {
            if (i == 7)
            {
                panels.Add(null);
                continue;
            }
            RectTransform? target = i switch
            {
                2 => modal.m_ButtonBattle?.SceneObject.Rect(),
                4 => modal.m_ButtonUpgradeArcher?.SceneObject.Rect(),
                5 => modal.m_ButtonUpgradeCastle?.SceneObject.Rect(),
                6 => modal.m_ButtonCastleSkill?.SceneObject.Rect(),
                _ => null,
            };
            panels.Add(Step(root, "Step" + i, target, secondHole: i == 3, text: i is 3 or 8 or 9 or 10 or 11));
        }
        var notice = SpeechPanelBuilder.Build(root);
        var skip = UiKit.Button(root, "TutorialSkip", new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(150f, 60f), UiKit.Plum, null,
            "Skip", new Vector2(0f, 0.5f));
        var skipGroup = skip.SceneObject.Add<CanvasGroup>(g => { g.Alpha = 0f; g.Interactable = false; g.BlocksRaycasts = false; });
        var manager = root.Add<TutorialManager>(m =>
        {
            m.m_ListCanvasGroupChild = panels;
            m.m_TutorialShowCharacterNotice = notice;
            m.m_ButtonSkip = skipGroup;
        });
        skip.OnClick.AddPersistentListener(manager, static m => m.SkipTutorial());
        return manager;
    }

    private static TutorialBase Step(SceneObject parent, string name, RectTransform? target, bool secondHole, bool text)
    {
        var obj = UiKit.Fill(parent, name);
        var hole = Hole(obj, "Hole", target, out var marker);
        TutorialHole? hole2 = null;
        SceneObject? hand2 = null;
        if (secondHole)
        {
            // The touch on the enemies: the middle of the field.
            var field = UiKit.Node(obj, "Field", UiKit.Center, new Vector2(0f, 60f), new Vector2(520f, 260f));
            hole2 = Hole(obj, "Hole2", field.Rect(), out var marker2);
            hand2 = marker2.SceneObject.Transform.Find("Hand")?.SceneObject;
            hole2.SceneObject.SetActive(false);
        }
        CanvasGroup? group = null;
        RectTransform? box = null;
        Text? label = null;
        if (text)
        {
            var card = UiKit.Panel(obj, "TextBox", new Vector2(0.5f, 0f), new Vector2(0f, -100f), new Vector2(760f, 110f), UiKit.Cream, new Vector2(0.5f, 0f));
            group = card.Add<CanvasGroup>(g => { g.Alpha = 0f; g.BlocksRaycasts = false; });
            box = card.Rect();
            box.AnchorMin = box.AnchorMax = new Vector2(0.5f, 0.5f);
            box.AnchoredPosition = new Vector2(0f, -100f);
            label = UiKit.Label(card, "Content", "", 34f, UiKit.Ink, UiKit.Center, Vector2.Zero, new Vector2(720f, 90f), wrap: true);
        }
        var hand = marker.SceneObject.Transform.Find("Hand")?.SceneObject;
        var icon = marker.SceneObject.Transform.Find("Icon") as RectTransform;
        var arrow = marker.SceneObject.Transform.Find("Arrow") as RectTransform;
        return obj.Add<TutorialBase>(b =>
        {
            b.m_UnmaskButton = hole;
            b.m_Unmask1 = hole2;
            b.m_IconButton = icon;
            b.m_IconArrow = arrow;
            b.m_ImageToBlink = icon?.SceneObject.GetComponent<Image>();
            b.m_HandGuide = hand;
            b.m_Hand1 = hand2;
            b.m_ContentCavansGroup = group;
            b.m_ContentRect = box;
            b.m_Content = label;
        });
    }

    private static TutorialHole Hole(SceneObject parent, string name, RectTransform? target, out RectTransform marker)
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
        var m = UiKit.Node(obj, "Marker", Vector2.Zero, Vector2.Zero, new Vector2(10f, 10f));
        var icon = UiKit.Node(m, "Icon", UiKit.Center, Vector2.Zero, new Vector2(150f, 150f));
        icon.Add<Image>(i => { i.Sprite = "glow"; i.Color = UiKit.Gold.WithAlpha(0.55f); i.RaycastTarget = false; });
        var arrow = UiKit.Icon(m, "Arrow", "arrow_up", UiKit.Center, new Vector2(0f, 120f), new Vector2(70f, 70f));
        arrow.Color = UiKit.Gold;
        arrow.SceneObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        // The touch mark: a gold ring round a white fingertip, pulsing where to tap.
        var hand = UiKit.Node(m, "Hand", UiKit.Center, new Vector2(36f, -30f), new Vector2(64f, 64f));
        UiKit.Fill(hand, "Ring").Add<Image>(i => { i.Sprite = "circle"; i.Color = UiKit.Gold; i.RaycastTarget = false; });
        UiKit.Fill(hand, "Tip", 12f, 12f, 12f, 12f).Add<Image>(i => { i.Sprite = "circle"; i.Color = Color.White; i.RaycastTarget = false; });
        hand.Add<TutorialTapMark>();
        hand.SetActive(false);
        marker = m.Rect();
        var holeRect = marker;
        return obj.Add<TutorialHole>(h =>
        {
            h.target = target;
            h.top = top;
            h.bottom = bottom;
            h.left = left;
            h.right = right;
            h.frame = frame.Rect();
            h.marker = holeRect;
        });
    }
}
