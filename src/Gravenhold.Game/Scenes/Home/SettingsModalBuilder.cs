using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Game.Data;
using Gravenhold.Game.Scenes.Popups;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.Scenes.Home;

/// <summary>
/// The settings popup of the home screen:
/// <code>
/// SettingsModal
///   Dimmer
///   Panel
///     Ribbon / Title             "SETTINGS"
///     Music, Sound               the two switches
///     Links                      FeedBack, Credit, TermOfService, PrivacyPolicy
///     QuitButton                 opens the quit confirmation
///     CloseButton
/// </code>
/// </summary>
public static class SettingsModalBuilder
{
    public static SettingsModal Build(Transform canvas) =>
        PopupShellBuilder.Build<SettingsModal>(canvas, "SettingsModal", new Vector2(620f, 560f), StringConstant.s_U_Settings, static (shell, box) =>
        {
            box.m_Music = HomeKit.Switch(shell.Panel, "Music", new Vector2(0f, 146f), StringConstant.s_Music);
            box.m_Sound = HomeKit.Switch(shell.Panel, "Sound", new Vector2(0f, 58f), StringConstant.s_Sound);

            box.m_ButtonFeedBack = Link(shell.Panel, "FeedBack", new Vector2(-132f, -40f), StringConstant.s_FeedBack);
            box.m_ButtonCredit = Link(shell.Panel, "Credit", new Vector2(132f, -40f), StringConstant.s_Credit);
            box.m_TermOfService = Link(shell.Panel, "TermOfService", new Vector2(-132f, -112f), StringConstant.s_TermOfService);
            box.m_PrivacyPolicy = Link(shell.Panel, "PrivacyPolicy", new Vector2(132f, -112f), StringConstant.s_PrivacyPolicy);
            box.m_ButtonFeedBack.OnClick.AddPersistentListener(box, static b => b.OnFeedBackButtonClick());
            box.m_ButtonCredit.OnClick.AddPersistentListener(box, static b => b.OnCreditButtonClick());

            var quit = UiKit.Button(shell.Panel, "QuitButton", new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(260f, 84f), UiKit.Red, null,
                StringConstant.s_Quit, new Vector2(0.5f, 0f));
            quit.OnClick.AddPersistentListener(box, static b => b.OnQuitButtonClick());
        });

    private static Engine.UI.Button Link(SceneObject panel, string name, Vector2 pos, string caption) =>
        UiKit.Button(panel, name, UiKit.Center, pos, new Vector2(240f, 62f), UiKit.Blue, null, caption);
}
