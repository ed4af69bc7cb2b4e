/*
 * Builds the message box under the given canvas. PopupShellBuilder supplies the dimmer, panel,
 * ribbon, title and close button, and the callback adds a message and a row of two buttons. No
 * click handler is attached here: the callback hands the finished parts to ConfirmModal through
 * its fields. Title and message start empty, so ConfirmModal has labels to fill, not texts to
 * read.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Scenes.Popups;

/// <summary>
/// The message box:
/// <code>
/// ConfirmModal
///   Dimmer                       blackGround
///   Panel
///     Ribbon / Title             titleFrame, titleMessage
///     Message                    messageLabel
///     Buttons (row, centred)     NoButton (red), YesButton (green), each with its Label
///     CloseButton                closeButton, hidden unless asked for
/// </code>
/// </summary>
public static class ConfirmModalBuilder
{
    public static ConfirmModal Build(Transform canvas) =>
        PopupShellBuilder.Build<ConfirmModal>(canvas, "ConfirmModal", new Vector2(660f, 400f), "", static (shell, box) =>
        {
            var message = UiKit.Label(shell.Panel, "Message", "", 30f, UiKit.Ink, UiPlace.Center(new Vector2(0f, 24f),
                new Vector2(580f, 180f)), wrap: true);
            message.Bold = false;

            var row = UiKit.Node(shell.Panel, "Buttons", UiPlace.Bottom(new Vector2(0f, 34f), new Vector2(600f, 88f)).PivotOnAnchor());
            // The two 230-wide buttons and the 40 gap take 500 of the row's 600, so they stand
            // centred with 50 free on either side.
            row.Add<HorizontalLayoutGroup>(g =>
            {
                g.Spacing = 40f;
                g.ChildAlignment = TextAnchor.MiddleCenter;
            });
            UiKit.Button(row, "NoButton", UiPlace.Center(Vector2.Zero, new Vector2(230f, 84f)), UiKit.Red, null, StringConstant.s_Cancel,
                out var noText);
            UiKit.Button(row, "YesButton", UiPlace.Center(Vector2.Zero, new Vector2(230f, 84f)), UiKit.Green, null, StringConstant.s_OK,
                out var yesText);

            shell.Close.SceneObject.SetActive(false);
            box.titleMessage = shell.Title;
            box.titleFrame = shell.Ribbon;
            box.messageLabel = message.SceneObject;
            // The buttons are looked up by name, so these strings must match the names given to
            // UiKit.Button above.
            box.noButton = row.FindChild("NoButton");
            box.yesButton = row.FindChild("YesButton");
            box.noLabel = noText!.SceneObject;
            box.yesLabel = yesText!.SceneObject;
            box.blackGround = shell.Dimmer.SceneObject;
            box.closeButton = shell.Close;
        });
}
