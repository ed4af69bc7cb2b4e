using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Scenes.Popups;

/// <summary>
/// The not-enough-currency and error popup, a small card that hides itself:
/// <code>
/// UIPopup
///   Dimmer                       light
///   Panel
///     Icon                       m_IconType: the coin or the crystal
///     Reason                     m_Reason
///     ShopButton                 m_Button: leads to the shop
///     CloseButton                m_ButtonExit
/// </code>
/// </summary>
public static class UIPopupBuilder
{
    public static UIPopup Build(Transform canvas) =>
        PopupShellBuilder.Build<UIPopup>(canvas, "UIPopup", new Vector2(560f, 250f), null, static (shell, box) =>
        {
            shell.Dimmer.Color = new Color(0.08f, 0.04f, 0.12f, 0.35f);
            var icon = UiKit.Icon(shell.Panel, "Icon", "gold", UiPlace.Left(new Vector2(96f, 20f), new Vector2(110f, 110f)));
            var reason = UiKit.Label(shell.Panel, "Reason", "", 34f, UiKit.Ink, UiPlace.Center(new Vector2(60f, 44f), new Vector2(360f, 90f)),
                wrap: true);
            var shop = UiKit.Button(shell.Panel, "ShopButton", UiPlace.Bottom(new Vector2(60f, 30f), new Vector2(200f, 72f))
                .PivotOnAnchor(), UiKit.Green, "shop");

            box.m_IconType = icon;
            box.m_ListIcon = ["gold", "crystal"];
            box.m_Reason = reason;
            box.m_Button = shop;
            box.m_ButtonExit = shell.Close.SceneObject.Rect();
        });
}
