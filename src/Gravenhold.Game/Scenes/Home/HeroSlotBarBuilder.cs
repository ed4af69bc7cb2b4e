using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Scenes.Popups;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Framework;
using Gravenhold.Game.UI.Heroes;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.Scenes.Home;

/// <summary>
/// The team slot bar of the home screen: a layer under the header where one round button per battlefield slot is
/// made at start, drawn over the slot, and the button template (a ring with the slot type's icon):
/// <code>
/// HeroSlotBar (HeroSlotManagerUI)
///   SlotTemplate (Button, HeroSlotIndex)     inactive
///     Face, TypeIcon
/// </code>
/// </summary>
public static class HeroSlotBarBuilder
{
    public static readonly Vector2 ButtonSize = new(64f, 64f);

    public static HeroSlotManagerUI Build(SceneObject content, MainMenuModal modal, HeroesModal heroes, UIPopup? popup)
    {
        var bar = UiKit.Fill(content, "HeroSlotBar");
        bar.Transform.SetAsFirstSibling();
        var template = UiKit.Node(bar, "SlotTemplate", UiPlace.Center(Vector2.Zero, ButtonSize));
        var ring = template.Add<Image>(i =>
        {
            i.Sprite = "circle";
            i.Color = UiKit.Ink.WithAlpha(0.55f);
        });
        var face = UiKit.Fill(template, "Face", 5f, 5f, 5f, 5f).Add<Image>(i =>
        {
            i.Sprite = "circle";
            i.Color = Color.White.WithAlpha(0.9f);
            i.RaycastTarget = false;
        });
        var icon = UiKit.Icon(template, "TypeIcon", HeroesModalBuilder.TypeIcons[0], UiPlace.Center(Vector2.Zero, ButtonSize * 0.62f));
        var button = template.Add<Button>(b => b.TargetGraphic = ring);
        template.Add<HeroSlotIndex>(s =>
        {
            s.m_IconHeroType = icon;
            s.m_Background = face;
        });
        template.SetActive(false);
        return bar.Add<HeroSlotManagerUI>(m =>
        {
            m.m_PanelChooseHero = bar.Transform;
            m.m_HeroItemPrefabs = template;
            m.m_HeroesModal = heroes;
            m.m_MainMenuModal = modal;
            m.m_Popup = popup;
            m.m_UnlockHeroImg = "circle";
        });
    }
}
