/*
 * Builds the quit question on the common popup shell. The callback adds the message and a centred
 * row of two buttons, then wires both clicks itself: No goes to the shell's back object and Yes to
 * the modal. The texts are fixed here, so nothing needs filling in before it is shown.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Scenes.Popups;

/// <summary>
/// The quit confirmation of the back key at home:
/// <code>
/// ConfirmQuitModal
///   Dimmer
///   Panel
///     Ribbon / Title             "CONFIRM"
///     Message                    "Are You Sure ?"
///     Buttons                    NoButton (stays: closes), YesButton (quits)
///     CloseButton
/// </code>
/// </summary>
public static class ConfirmQuitModalBuilder
{
    public static ConfirmQuitModal Build(Transform canvas) =>
        PopupShellBuilder.Build<ConfirmQuitModal>(canvas, "ConfirmQuitModal", new Vector2(620f, 360f), StringConstant.s_U_Confirm, static (shell, box) =>
        {
            var message = UiKit.Label(shell.Panel, "Message", StringConstant.s_AreYouSure, 34f, UiKit.Ink, UiPlace.Center(new Vector2(0f, 30f),
                new Vector2(540f, 120f)), wrap: true);
            message.Bold = false;

            var row = UiKit.Node(shell.Panel, "Buttons", UiPlace.Bottom(new Vector2(0f, 34f), new Vector2(560f, 88f)).PivotOnAnchor());
            row.Add<HorizontalLayoutGroup>(g =>
            {
                g.Spacing = 40f;
                g.ChildAlignment = TextAnchor.MiddleCenter;
            });
            // The colours are the reverse of ConfirmModalBuilder's: staying is green and quitting
            // is red.
            var no = UiKit.Button(row, "NoButton", UiPlace.Center(Vector2.Zero, new Vector2(220f, 84f)), UiKit.Green, null, StringConstant.s_No);
            var yes = UiKit.Button(row, "YesButton", UiPlace.Center(Vector2.Zero, new Vector2(220f, 84f)), UiKit.Red, null, StringConstant.s_Yes);
            // The static lambdas capture nothing, so the object to call is passed beside each one:
            // BackObj for closing, the modal for quitting.
            no.OnClick.AddPersistentListener(shell.BackObj, static b => b.DoOff());
            yes.OnClick.AddPersistentListener(box, static b => b.ExitApp());
        });
}
