using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.Tutorial;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Scenes.Tutorial;

/// <summary>
/// The guide's speech panel, hidden:
/// <code>
/// CharacterNotice (TutorialShowCharacterNotice, canvas group; a tap anywhere turns the page)
///   BackgroundHide      the dimming layer
///   Guide               the guide figure, parked off screen to the left
///     Figure              the guide's portrait: the mage in a gold-rimmed medallion
///     Bubble (canvas group)
///       Content (TextWriterEffect)   the page text
///       Arrow (canvas group)         invites the next tap
///   Tap                 the tap catcher: four blocks round the hole of a step shown under the speech
/// </code>
/// </summary>
public static class SpeechPanelBuilder
{
    public static TutorialShowCharacterNotice Build(SceneObject parent)
    {
        var root = UiKit.Fill(parent, "CharacterNotice");
        var group = root.Add<CanvasGroup>(g => { g.Alpha = 0f; g.Interactable = false; g.BlocksRaycasts = false; });
        var hide = UiKit.Fill(root, "BackgroundHide");
        hide.Add<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.35f));
        var hideGroup = hide.Add<CanvasGroup>(g => { g.Alpha = 0f; g.Interactable = false; g.BlocksRaycasts = false; });

        var guide = UiKit.Node(root, "Guide", UiPlace.Center(new Vector2(-2000f, -34f), new Vector2(420f, 300f)));
        Portrait(guide);
        var bubble = UiKit.Node(guide, "Bubble", UiPlace.Right(new Vector2(300f, 60f), new Vector2(640f, 200f)));
        var bubbleGroup = bubble.Add<CanvasGroup>(g => g.Alpha = 0f);
        UiKit.Card(bubble, UiKit.Cream);
        var label = UiKit.Label(bubble, "Content", "", 34f, UiKit.Ink, UiPlace.Center(new Vector2(0f, 8f), new Vector2(580f, 150f)), wrap: true);
        var writer = label.SceneObject.Add<TextWriterEffect>(w => w.text = label);
        var arrow = UiKit.Node(bubble, "Arrow", UiPlace.BottomRight(new Vector2(-40f, 26f), new Vector2(36f, 36f)));
        arrow.Add<Image>(i => { i.Sprite = "arrow_up"; i.Color = UiKit.Orange; i.RaycastTarget = false; });
        var arrowGroup = arrow.Add<CanvasGroup>(g => g.Alpha = 0f);

        // The catcher over them takes the taps; the guide and the bubble let them through to a step under them.
        foreach (var graphic in guide.GetComponentsInChildren<Graphic>(includeInactive: true)) graphic.RaycastTarget = false;

        // The whole panel is the tap target, over the guide and its bubble, but for the hole of a step shown under
        // the speech (the tutorial aims it): a tap there reaches the step's control as well as turning the page.
        var catcher = UiKit.Fill(root, "Tap");
        Image Block(string name) => catcher.AddUiChild(name).Add<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.01f));
        var top = Block("Top");
        var bottom = Block("Bottom");
        var left = Block("Left");
        var right = Block("Right");
        catcher.Add<TutorialHole>(h =>
        {
            h.top = top.SceneObject.Rect();
            h.bottom = bottom.SceneObject.Rect();
            h.left = left.SceneObject.Rect();
            h.right = right.SceneObject.Rect();
            h.tapMustReachTarget = false;
        });
        var tap = catcher.Add<Button>(b => b.TargetGraphic = right);

        var notice = root.Add<TutorialShowCharacterNotice>(n =>
        {
            n.m_CanvasGroup = group;
            n.m_RectTransform = guide.Rect();
            n.m_BgContent = bubbleGroup;
            n.m_ContentTutorial = label;
            n.m_TextWriterEffect = writer;
            n.m_IconArrow = arrowGroup;
            n.m_BackgroundHide = hideGroup;
        });
        tap.OnClick.AddPersistentListener(notice, static n => n.Close());
        return notice;
    }

    /// <summary>The guide's portrait on the figure's left: a gold rim, a sky-blue face and the mage standing in it.</summary>
    private static void Portrait(SceneObject guide)
    {
        var figure = UiKit.Node(guide, "Figure", UiPlace.Left(new Vector2(190f, -10f), new Vector2(230f, 230f)));
        var shadow = UiKit.Fill(figure, "Shadow", 0f, -8f, 0f, 8f);
        shadow.Add<Image>(i => { i.Sprite = "circle"; i.Color = new Color(0f, 0f, 0f, 0.3f); i.RaycastTarget = false; });
        UiKit.Fill(figure, "Rim").Add<Image>(i => { i.Sprite = "circle"; i.Color = UiKit.Gold; i.RaycastTarget = false; });
        UiKit.Fill(figure, "Face", 10f, 10f, 10f, 10f).Add<Image>(i => { i.Sprite = "circle"; i.Color = Color.FromBytes(0x8f, 0xd3, 0xff); i.RaycastTarget = false; });
        UiKit.Fill(figure, "Glow", 24f, 24f, 24f, 24f).Add<Image>(i => { i.Sprite = "glow"; i.Color = Color.White.WithAlpha(0.5f); i.RaycastTarget = false; });
        UiKit.Icon(figure, "Mage", "mage", UiPlace.Center(new Vector2(0f, 4f), new Vector2(170f, 170f)));
    }
}
