/*
 * Fills the shared popup shell with the auto-battle controls and hands the modal component a
 * reference to each part it has to drive. The shell builder creates the panel and the modal, then
 * runs the callback, which adds the widgets and stores them in the modal's fields. Gold and time
 * occupy one place, and so do start and cancel, so the modal must show one of each pair through
 * the canvas groups it receives. Clicks go straight to the modal's own methods.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Scenes.Popups;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Battle;

namespace Gravenhold.Game.Scenes.Battle;

/// <summary>
/// The auto-battle popup:
/// <code>
/// AutoBattleModal
///   Dimmer
///   Panel
///     Ribbon / Title             "AUTO BATTLE"
///     Icon, Hint                 what auto battle does
///     Coin (canvas group)        the gold price of a battle
///     Time (canvas group)        the bought time left
///     TypeButton                 switches between paying with gold and with time
///     CountDown (canvas group)   the bar that empties before the next battle
///     Start (canvas group)       StartButton
///     Cancel (canvas group)      CancelButton: ends auto battle
///     CloseButton
/// </code>
/// </summary>
public static class AutoBattleModalBuilder
{
    public const string Hint = "Heroes fight and cast by themselves,\nbattle after battle.";

    /// <summary>
    /// The callback is static, so it captures nothing: whatever it needs must come through the
    /// shell and the box.
    /// </summary>
    public static AutoBattleModal Build(Transform canvas) =>
        PopupShellBuilder.Build<AutoBattleModal>(canvas, "AutoBattleModal", new Vector2(620f, 440f), StringConstant.s_U_AutoBattle, static (shell, box) =>
        {
            var panel = shell.Panel;
            UiKit.Icon(panel, "Icon", "auto", UiPlace.Top(new Vector2(-210f, -120f), new Vector2(96f, 96f)));
            UiKit.Label(panel, "Hint", Hint, 26f, UiKit.Ink, UiPlace.Top(new Vector2(50f, -120f), new Vector2(420f, 90f)), wrap: true);

            var coin = Group(panel, "Coin", new Vector2(0f, 10f), new Vector2(360f, 64f));
            UiKit.Card(coin.SceneObject, UiKit.Plum, shine: false);
            box.m_CoinValue = UiKit.Label(coin.SceneObject, "Value", "", 34f, UiKit.Gold, UiPlace.Center(Vector2.Zero, new Vector2(330f, 56f)),
                outline: true);
            // Same position and size as the Coin group, so the two overlap exactly; switching the
            // payment swaps the groups without moving anything.
            var time = Group(panel, "Time", new Vector2(0f, 10f), new Vector2(360f, 64f));
            UiKit.Card(time.SceneObject, UiKit.Blue, shine: false);
            box.m_TimeValue = UiKit.Label(time.SceneObject, "Value", "", 34f, Color.White, UiPlace.Center(Vector2.Zero, new Vector2(330f, 56f)),
                outline: true);
            box.m_CanvasGroupCoin = coin;
            box.m_CanvasGroupTime = time;

            // Centred at x 228 and 64 wide, it starts at 196, which leaves 16 units beside the
            // price row that ends at 180.
            var type = UiKit.Button(panel, "TypeButton", UiPlace.Center(new Vector2(228f, 10f), new Vector2(64f, 64f)), UiKit.Orange, "clock");
            type.OnClick.AddPersistentListener(box, static b => b.ChangeType());

            var countdown = Group(panel, "CountDown", new Vector2(0f, -62f), new Vector2(440f, 34f));
            countdown.SceneObject.Add<Image>(i =>
            {
                i.Sprite = "rounded";
                i.Type = ImageType.Sliced;
                i.Color = new Color(0f, 0f, 0f, 0.35f);
                i.RaycastTarget = false;
            });
            // Inset by 5 on each side, the green bar is 430 by 24 inside the dark 440 by 34 track,
            // which stays visible as a rim.
            var fill = UiKit.Fill(countdown.SceneObject, "InnerBar", 5f, 5f, 5f, 5f);
            box.innerBar = fill.Add<Image>(i =>
            {
                i.Type = ImageType.Filled;
                i.FillMethod = FillMethod.Horizontal;
                // The origin is a plain integer read according to the fill method. With Left, a
                // falling fill amount keeps the left end fixed and draws the right end back.
                i.FillOrigin = (int)HorizontalFillOrigin.Left;
                i.Color = UiKit.Green;
                i.RaycastTarget = false;
            });
            box.m_CanvasGroupCountDownTime = countdown;

            var start = Group(panel, "Start", new Vector2(0f, -140f), new Vector2(260f, 88f));
            var startButton = UiKit.Button(start.SceneObject, "StartButton", UiPlace.Center(Vector2.Zero, new Vector2(250f, 84f)), UiKit.Green, null,
                "START");
            startButton.OnClick.AddPersistentListener(box, static b => b.StartUseAutoBattle());
            box.m_CanvasGroupButtonStart = start;

            // Shares the Start group's rectangle, so the button that ends auto battle stands where
            // the one that began it was.
            var cancel = Group(panel, "Cancel", new Vector2(0f, -140f), new Vector2(260f, 88f));
            var cancelButton = UiKit.Button(cancel.SceneObject, "CancelButton", UiPlace.Center(Vector2.Zero, new Vector2(250f, 84f)), UiKit.Red, null,
                StringConstant.s_Cancel);
            cancelButton.OnClick.AddPersistentListener(box, static b => b.Cancel());
            box.m_CanvasGroupButtonCancel = cancel;

            box.m_btnExit = shell.Close;
        });

    /// <summary>
    /// The canvas group sits on the node that holds the widgets, so one alpha or input setting
    /// covers them together. Callers reach the node itself through the group's SceneObject.
    /// </summary>
    private static CanvasGroup Group(SceneObject parent, string name, Vector2 pos, Vector2 size) =>
        UiKit.Node(parent, name, UiPlace.Center(pos, size)).Add<CanvasGroup>();
}
