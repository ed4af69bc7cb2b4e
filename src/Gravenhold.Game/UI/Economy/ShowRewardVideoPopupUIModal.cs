using Gravenhold.Engine.UI;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Services;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.UI.Economy;

/// <summary>
/// The gold-for-video popup of the home screen after a battle: it offers a sum of gold that grows with the wave
/// for one rewarded video. It opens only while its own video gate allows (a cap a day and a cool-down since the
/// last home video). The watch button asks for the video and closes the popup at once; a finished video credits
/// the sum computed again at that moment, once.
/// </summary>
public sealed class ShowRewardVideoPopupUIModal : BaseBox, IRewardVideoPopup
{
    public Text? m_Content;

    [NonSerialized] private ScreenVideoGate? _gate;

    /// <summary>The handler of the video now awaited; a result for any other (or a second one) grants nothing.</summary>
    [NonSerialized] private Action<ShowResult>? _awaiting;

    public ScreenVideoGate Gate => _gate ??= new ScreenVideoGate(VideoGateSettings.MainHome, ServiceClients.For(World));

    /// <summary>Opens only when the gate, read afresh, is ready.</summary>
    public override void Show()
    {
        Gate.Refresh();
        if (!Gate.IsReadyAds()) return;
        base.Show();
    }

    public void ShowRewardVideoPopup(long _value) => SetContent(_value);

    public void SetContent(long _value)
    {
        if (m_Content != null) m_Content.Value = StringUtils.FormatNumber(_value);
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (backObj != null) backObj.timeAnimClose = timeAnim;
    }

    /// <summary>The watch button: the video is asked for, the popup closes whatever came of it, and the day is checked again.</summary>
    public void GetVideo()
    {
        this.Game.Manager?.audioManager?.NormalButtonClick();
        ShowAds();
        CloseShowRewardedVideo();
        Gate.ResetDay();
    }

    public void ShowAds()
    {
        Action<ShowResult> handler = null!;
        handler = result =>
        {
            // One video, one grant: only the first result of the video asked for here is taken.
            if (!ReferenceEquals(_awaiting, handler)) return;
            _awaiting = null;
            HandleShowResult(result);
        };
        _awaiting = handler;
        if (!VideoOffer.Request(VideoGateSettings.MainHome.Placement, handler, Gate, this.Game.Home)) _awaiting = null;
    }

    public void HandleShowResult(ShowResult result) =>
        VideoOffer.HandleResult(result, VideoGateSettings.MainHome.Placement, () =>
        {
            var hub = this.Game.Home;
            var player = this.Game.Manager?.GetCurrentPlayerData();
            if (hub == null || player == null) return;
            player.AddGold(hub.CalculateMoneyRerawd(), true, false);
            GetReward();
        }, Log);

    /// <summary>The gold flies from the popup's card to the header.</summary>
    public void GetReward() => this.Game.Home?.effectManager?.SetEffect(new Int2(0, 1), mainPanel, 10, 1.5f);

    public void CloseShowRewardedVideo() => backObj?.DoOff();
}
