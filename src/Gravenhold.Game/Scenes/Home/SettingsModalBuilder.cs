using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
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
///     Links                      FeedBack, Credit, TermOfService, PrivacyPolicy: each opens its page
///     QuitButton                 opens the quit confirmation
///     CloseButton
/// SettingsInfoModal              the page of a link, over the settings
///   Dimmer
///   Panel
///     Ribbon / Title             "FEEDBACK", "CREDITS", "TERMS" or "PRIVACY"
///     Viewport (ScrollRect)
///       Content                  the page's text, as tall as it needs
///     CloseButton
/// </code>
/// </summary>
public static class SettingsModalBuilder
{
    /// <summary>The settings and, placed after them so that it opens in front, the page their links open.</summary>
    public static SettingsModal Build(Transform canvas)
    {
        var settings = BuildSettings(canvas);
        settings.m_InfoModal = BuildInfo(canvas);
        return settings;
    }

    private static SettingsModal BuildSettings(Transform canvas) =>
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
            box.m_TermOfService.OnClick.AddPersistentListener(box, static b => b.OnTermOfServiceClick());
            box.m_PrivacyPolicy.OnClick.AddPersistentListener(box, static b => b.OnPrivacyPolicyClick());

            var quit = UiKit.Button(shell.Panel, "QuitButton", UiPlace.Bottom(new Vector2(0f, 34f), new Vector2(260f, 84f)).PivotOnAnchor(),
                UiKit.Red, null, StringConstant.s_Quit);
            quit.OnClick.AddPersistentListener(box, static b => b.OnQuitButtonClick());
        });

    /// <summary>The page: a title ribbon over a text that scrolls in its viewport, hanging from the top.</summary>
    private static SettingsInfoModal BuildInfo(Transform canvas) =>
        PopupShellBuilder.Build<SettingsInfoModal>(canvas, "SettingsInfoModal", InfoSize, "", static (shell, box) =>
        {
            box.m_Title = shell.Title;
            var viewport = UiKit.Fill(shell.Panel, "Viewport", 40f, 34f, 40f, 80f);
            viewport.Add<Image>(i => i.Color = Color.Clear);
            viewport.Add<RectMask>();
            var content = UiKit.Node(viewport, "Content", UiPlace.Top(Vector2.Zero, new Vector2(InfoSize.X - 100f, 10f)).PivotOnAnchor());
            box.m_Body = content.Add<Text>(t =>
            {
                t.FontSize = 20f;
                t.Color = UiKit.Ink;
                t.Alignment = TextAnchor.UpperLeft;
                t.WordWrap = true;
                t.RaycastTarget = false;
            });
            content.Add<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
            box.m_Scroll = viewport.Add<ScrollRect>(s =>
            {
                s.Content = content.Rect();
                s.Viewport = viewport.Rect();
                s.Horizontal = false;
                s.Vertical = true;
                s.MovementType = ScrollMovement.Clamped;
            });
        });

    public static readonly Vector2 InfoSize = new(900f, 600f);

    private static Engine.UI.Button Link(SceneObject panel, string name, Vector2 pos, string caption) =>
        UiKit.Button(panel, name, UiPlace.Center(pos, new Vector2(240f, 62f)), UiKit.Blue, null, caption);
}
