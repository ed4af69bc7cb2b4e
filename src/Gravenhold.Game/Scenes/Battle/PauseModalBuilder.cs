/*
 * Fills the shared popup shell with the controls of a battle's pause popup: two switches that are
 * handed to the PauseModal, and two buttons wired to its Continue and OnQuit.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Game.Data;
using Gravenhold.Game.Scenes.Home;
using Gravenhold.Game.Scenes.Popups;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Battle;

namespace Gravenhold.Game.Scenes.Battle;

/// <summary>
/// The pause popup of a battle:
/// <code>
/// PauseModal
///   Dimmer
///   Panel
///     Ribbon / Title             "PAUSE"
///     Music, Sound               the two switches
///     Buttons                    ContinueButton, QuitButton
///     CloseButton                closes like continue
/// </code>
/// </summary>
public static class PauseModalBuilder
{
    public static PauseModal Build(Transform canvas) =>
        PopupShellBuilder.Build<PauseModal>(canvas, "PauseModal", new Vector2(560f, 430f), StringConstant.s_U_Pause, static (shell, box) =>
        {
            box.m_MusicToggle = HomeKit.Switch(shell.Panel, "Music", new Vector2(0f, 84f), StringConstant.s_Music);
            box.m_SoundToggle = HomeKit.Switch(shell.Panel, "Sound", new Vector2(0f, -2f), StringConstant.s_Sound);
            // Both buttons are 210 wide and centred 112 to either side of the panel's middle,
            // which leaves a 14-unit gap between them. Widening one means moving both.
            var cont = UiKit.Button(shell.Panel, "ContinueButton", UiPlace.Bottom(new Vector2(-112f, 40f), new Vector2(210f, 88f)).PivotOnAnchor(),
                UiKit.Green, null, StringConstant.s_Continue);
            var quit = UiKit.Button(shell.Panel, "QuitButton", UiPlace.Bottom(new Vector2(112f, 40f), new Vector2(210f, 88f)).PivotOnAnchor(),
                UiKit.Red, null, StringConstant.s_Quit);
            // The modal is passed as the listener's argument, so the static lambdas capture
            // nothing and act on whichever box they were registered with.
            cont.OnClick.AddPersistentListener(box, static b => b.Continue());
            quit.OnClick.AddPersistentListener(box, static b => b.OnQuit());
        });
}
