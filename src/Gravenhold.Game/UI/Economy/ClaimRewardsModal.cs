using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Timing;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Services;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.UI.Economy;

/// <summary>Which buttons the claim dialog offers, and in what order they come in.</summary>
public enum TypeTreasure
{
    ONLYCLAIM = 0,
    ONLYCLAIMX2 = 1,
    ALLCLAIMX2TOCLAIM = 2,
    ALLCLAIMTOCLAIMX2 = 3,
}

/// <summary>Where the rewards of a claim dialog come from; its name starts the video placement.</summary>
public enum TypeClaim
{
    DAILY_GIFT = 0,
    COMPLETE_LEVEL = 1,
    OTHER = 2,
}

/// <summary>One reward cell of the claim dialog.</summary>
public sealed class ItemClaimReward
{
    public SceneObject? itemObject;
    public Image? icon;
    public Text? txtValue;
}

/// <summary>
/// Presents rewards the caller has already credited: a chest rises and bursts open, the reward cells appear and
/// the player claims them (gold and crystals fly to the header) or, when a video may be shown, watches one to get
/// every reward a second time. The second credit happens once, on a finished video; nothing else here credits.
/// Its tweens and the timer that brings in the second button run in real time, like every popup.
/// </summary>
public sealed class ClaimRewardsModal : BaseBox, IVideoCounted
{
    private const int GoldId = 0;
    private const int CrystalId = 10;
    private static readonly Vector3 ButtonRest = new(0f, -330f, 0f);
    private static readonly Vector3 ChestRest = new(0f, -650f, 0f);

    public Transform? chest;
    public Transform? effectChest;
    public Transform? itemsObject;
    public List<ItemClaimReward> items = new();
    public Image? iconChest;
    public string spGoldChest = "chest_claim_gold";
    public string spCrystalChest = "chest_claim_crystal";
    public string spOtherChest = "chest_claim_other";
    public string spGold = "gold";
    public string spCrystal = "crystal";

    [NonSerialized] public TypeTreasure typeTreasure;
    [NonSerialized] public TypeClaim typeClaim;
    public Transform? claimNormal;
    public Transform? claimAds;

    /// <summary>The pending timer that brings in the second button.</summary>
    [NonSerialized] public ScheduledCall? showClaim;

    public float timeDelayShow = 2f;

    [NonSerialized] public List<int> lsItemPos = new();
    [NonSerialized] public List<Int2> rewardItems = new();
    [NonSerialized] public List<ItemClaimReward> itemsCurrent = new();


    /// <summary>The rewards of this opening have been credited a second time (by a finished video).</summary>
    [NonSerialized] private bool _isX2Claim;

    [NonSerialized] private bool _buttonsSet;

    /// <summary>The Claim button sent the currencies to the header in this opening.</summary>
    [NonSerialized] private bool _claimed;
    [NonSerialized] private ScreenVideoGate? _gate;
    [NonSerialized] private Action<ShowResult>? _onResult;

    /// <summary>The dialog's own video gate (its keys, a cap of 1000 and a cool-down of 600 s unless remote configuration says otherwise).</summary>
    public ScreenVideoGate Gate => _gate ??= new ScreenVideoGate(VideoGateSettings.ClaimRewards, ServiceClients.For(World));

    /// <summary>The placement of this dialog's videos: the claim kind's name and "_CLAIM_REWARD".</summary>
    public string Placement => typeClaim + Constant.CLAIM_REWARD;

    protected override void Awake()
    {
        base.Awake();
        _onResult = HandleShowResult;
        if (claimNormal?.GetComponent<Button>() is { } claim)
            claim.OnClick.AddListener(() =>
            {
                this.Game.Manager?.audioManager?.SpecialButtonClick();
                HideClaimRewards();
            });
        if (claimAds?.GetComponent<Button>() is { } x2)
            x2.OnClick.AddListener(() =>
            {
                this.Game.Manager?.audioManager?.SpecialButtonClick();
                ShowAds();
            });
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (backObj != null) backObj.timeAnimClose = timeAnim;
        itemsCurrent.Clear();
        rewardItems.Clear();
        if (itemsObject != null) itemsObject.LocalScale = Vector3.Zero;
        HideButton(claimNormal);
        HideButton(claimAds);
    }

    /// <summary>Opens the dialog on rewards that are already credited and plays the chest.</summary>
    public void ShowItem(TypeTreasure _typeTreasure, TypeClaim _typeClaim, List<Int2> _rewardItems, float timeDelay)
    {
        Show();
        ResetAllItem();
        SetIconChest(_rewardItems);
        timeDelayShow = timeDelay;
        typeTreasure = _typeTreasure;
        typeClaim = _typeClaim;
        itemsCurrent.Clear();
        lsItemPos.Clear();
        _isX2Claim = false;
        _buttonsSet = false;
        _claimed = false;
        var database = this.Game.Manager?.itemDatabase;
        for (int i = 0; i < _rewardItems.Count && i < items.Count; i++)
        {
            var reward = _rewardItems[i];
            rewardItems.Add(reward);
            var cell = items[i];
            if (cell.icon != null)
                cell.icon.Sprite = reward.x switch
                {
                    GoldId => spGold,
                    CrystalId => spCrystal,
                    _ => database?.GetItem(reward.x)?.icon ?? "",
                };
            if (cell.txtValue != null) cell.txtValue.Value = AmountText(reward.x, reward.y);
            itemsCurrent.Add(cell);
            if (reward.x is GoldId or CrystalId) lsItemPos.Add(i);
        }
        if (_rewardItems.Count > items.Count) Log.Warning($"The claim dialog shows {items.Count} of {_rewardItems.Count} rewards.");
        PlayChest();
    }

    private void PlayChest()
    {
        if (chest == null)
        {
            OpenCells();
            return;
        }
        chest.KillTweens();
        chest.SceneObject.SetActive(true);
        chest.LocalScale = Vector3.Zero;
        chest.LocalMoveYTo(60f, 1f).SetRealTime();
        chest.ScaleTo(1f, 1f).SetRealTime().OnComplete(() =>
        {
            if (effectChest == null)
            {
                OpenCells();
                return;
            }
            effectChest.SceneObject.SetActive(true);
            effectChest.LocalScale = Vector3.Zero;
            effectChest.ScaleTo(1000f, 1f).SetRealTime().OnComplete(OpenCells);
        });
    }

    private void OpenCells()
    {
        chest?.ScaleTo(0f, 0.5f).SetRealTime();
        itemsObject?.ScaleTo(1.5f, 0.5f).SetRealTime();
        SetItemEffect(itemsCurrent);
    }

    /// <summary>The chest of the first reward: gold, crystal, or the common one.</summary>
    public void SetIconChest(List<Int2> rewards)
    {
        if (iconChest == null) return;
        int first = rewards.Count > 0 ? rewards[0].x : -1;
        iconChest.Sprite = first switch
        {
            GoldId => spGoldChest,
            CrystalId => spCrystalChest,
            _ => spOtherChest,
        };
    }

    /// <summary>Every cell at scale 1, hidden.</summary>
    public void ResetAllItem()
    {
        foreach (var cell in items)
        {
            if (cell.itemObject == null) continue;
            cell.itemObject.Transform.KillTweens();
            cell.itemObject.Transform.LocalScale = Vector3.One;
            cell.itemObject.SetActive(false);
        }
    }

    /// <summary>Shows the cells, and with the first the buttons of the dialog's mode.</summary>
    public void SetItemEffect(List<ItemClaimReward> cells)
    {
        foreach (var cell in cells)
        {
            cell.itemObject?.SetActive(true);
            if (_buttonsSet) continue;
            _buttonsSet = true;
            SetUpButtons();
        }
    }

    private void SetUpButtons()
    {
        bool ready = InternetReachability.IsReachable && IsReadyAds();
        if (!ready)
        {
            PopIn(claimNormal);
            return;
        }
        switch (typeTreasure)
        {
            case TypeTreasure.ONLYCLAIM:
                PopIn(claimNormal);
                break;
            case TypeTreasure.ONLYCLAIMX2:
                PopIn(claimAds);
                break;
            case TypeTreasure.ALLCLAIMX2TOCLAIM:
                PopIn(claimAds);
                JoinLater(claimNormal);
                break;
            case TypeTreasure.ALLCLAIMTOCLAIMX2:
                PopIn(claimNormal);
                JoinLater(claimAds);
                break;
        }
    }

    private static void PopIn(Transform? button)
    {
        if (button == null) return;
        button.KillTweens();
        button.SceneObject.SetActive(true);
        button.LocalScale = new Vector3(0.5f);
        button.ScaleTo(1f, 0.5f).SetEase(Ease.OutBounce).SetRealTime();
    }

    private void JoinLater(Transform? button)
    {
        showClaim?.Cancel();
        showClaim = World.Scheduler.After(timeDelayShow, () => IEShowClaim(button), realTime: true, owner: this);
    }

    /// <summary>The second button joins at full size, and the two part to either side.</summary>
    public void IEShowClaim(Transform? btnClaim)
    {
        showClaim = null;
        if (btnClaim == null) return;
        btnClaim.SceneObject.SetActive(true);
        btnClaim.LocalScale = Vector3.One;
        claimNormal?.LocalMoveXTo(-120f, 0.5f).SetRealTime();
        claimAds?.LocalMoveXTo(120f, 0.5f).SetRealTime();
    }

    /// <summary>Back to the Claim button alone, in the middle.</summary>
    public void ShowClaim()
    {
        showClaim?.Cancel();
        showClaim = null;
        claimNormal?.KillTweens();
        claimAds?.KillTweens();
        if (claimAds != null)
        {
            if (claimAds.SceneObject.ActiveSelf)
            {
                claimAds.LocalScale = Vector3.Zero;
                claimAds.LocalPosition = ButtonRest;
            }
            claimAds.SceneObject.SetActive(false);
        }
        if (claimNormal != null)
        {
            claimNormal.SceneObject.SetActive(true);
            claimNormal.LocalScale = Vector3.One;
            claimNormal.LocalPosition = ButtonRest;
        }
    }

    /// <summary>The x2 button: asks for a video, after the checks every video screen makes.</summary>
    public void ShowAds()
    {
        ShowClaim();
        if (_isX2Claim) return;
        string placement = Placement;
        AnalyticsEvents.LogClickVideo(placement);
        var hub = this.Game.Home;
        if (!InternetReachability.IsReachable)
        {
            AnalyticsEvents.LogNoInternet(placement);
            itemsObject?.SceneObject.SetActive(false);
            hub?.ShowConfirmBox(StringConstant.s_NoInternet, ShowCells, "");
            return;
        }
        var ads = this.Game.Ads;
        if (ads != null && ads.IsReady())
        {
            ads.Show(null, _onResult, placement);
            Gate.RecordVideo();
            return;
        }
        itemsObject?.SceneObject.SetActive(false);
        hub?.ShowConfirmBox(StringConstant.s_LetTryAgain, ShowCells, StringConstant.s_U_LoadingVideo);
        AnalyticsEvents.LogNoVideo(placement);
    }

    private void ShowCells() => itemsObject?.SceneObject.SetActive(true);

    public void HandleShowResult(ShowResult result) => VideoOffer.HandleResult(result, Constant.CLAIM_REWARD, OnVideoFinished, Log, this.Game.Home);

    private void OnVideoFinished()
    {
        ShowClaim();
        // The first credit was the opener's; a finished video adds exactly one more.
        if (_isX2Claim) return;
        _isX2Claim = true;
        if (this.Game.Manager is { } gm) gm.GetCurrentPlayerData()?.CreditAll(rewardItems, gm.AddItem);
        ShowClaimX2();
    }

    /// <summary>The cells read twice their amounts, with a punch and a blink.</summary>
    public void ShowClaimX2()
    {
        var shade = Color.FromBytes(212, 204, 179);
        for (int k = 0; k < itemsCurrent.Count && k < rewardItems.Count; k++)
        {
            var text = itemsCurrent[k].txtValue;
            if (text == null) continue;
            var reward = rewardItems[k];
            text.Value = AmountText(reward.x, 2L * reward.y);
            text.Transform.PunchScale(new Vector3(1.2f), 0.5f, 1, 1f).SetRealTime();
            text.ColorTo(shade.WithAlpha(0f), 0.5f).SetRealTime().OnComplete(() => text.ColorTo(shade, 0.5f).SetRealTime());
        }
    }

    /// <summary>The Claim button: gold and crystals fly to the header, the other cells fade out, and the dialog closes.</summary>
    public void HideClaimRewards()
    {
        _claimed = true;
        foreach (int i in lsItemPos) EffectRewards(i);
        for (int k = 0; k < itemsCurrent.Count; k++)
        {
            if (lsItemPos.Contains(k)) continue;
            var obj = itemsCurrent[k].itemObject;
            obj?.Transform.ScaleTo(1f, 1f).SetRealTime().OnComplete(() => obj.SetActive(false));
        }
        foreach (var button in new[] { claimNormal, claimAds })
        {
            if (button == null) continue;
            button.KillTweens();
            button.LocalScale = Vector3.Zero;
            button.LocalPosition = ButtonRest;
            button.SceneObject.SetActive(false);
        }
        backObj?.DoOff();
    }

    /// <summary>Reward <paramref name="IDItem"/> (a cell index) flies to its header counter, which then counts up and pulses.</summary>
    public void EffectRewards(int IDItem)
    {
        if (IDItem < 0 || IDItem >= itemsCurrent.Count || IDItem >= rewardItems.Count) return;
        var obj = itemsCurrent[IDItem].itemObject;
        if (obj == null) return;
        bool isGold = rewardItems[IDItem].x == GoldId;
        var counters = this.Game.Home?.m_MainMenuModal as ICurrencyCounters;
        var target = isGold ? counters?.GoldIcon : counters?.GemIcon;
        var t = obj.Transform;
        // The cell leaves the dialog's card so it keeps flying while the card zooms out.
        var home = t.Parent;
        var canvas = (t as RectTransform)?.Canvas?.Transform;
        if (canvas != null) t.SetParent(canvas, worldPositionStays: true);
        t.ScaleTo(0.4f, 1f).SetRealTime();
        Tween move = target != null ? t.MoveTo(target.Position, 1f) : t.LocalMoveYTo(t.LocalPosition.Y, 1f);
        move.SetRealTime().OnComplete(() =>
        {
            if (isGold) counters?.SetEffectCoinValue();
            else counters?.SetEffectCrystalValue();
            if (target != null)
            {
                target.CompleteTweens();
                target.PunchScale(new Vector3(0.2f), 0.1f, 10, 1f).SetRealTime();
            }
            t.LocalScale = Vector3.Zero;
            obj.SetActive(false);
            if (home == null || ReferenceEquals(t.Parent, home)) return;
            t.SetParent(home, worldPositionStays: false);
            // Back in the row in the cells' own order, whichever landed first.
            foreach (var cell in items)
                if (cell.itemObject != null && ReferenceEquals(cell.itemObject.Transform.Parent, home)) cell.itemObject.Transform.SetAsLastSibling();
        });
    }

    public override void ActionLateDoAppear()
    {
        base.ActionLateDoAppear();
        Gate.Refresh();
    }

    public override void ActionLateDoOff()
    {
        base.ActionLateDoOff();
        // Closed by the back key before Claim: nothing flew, so the header catches up with what was credited.
        if (!_claimed && this.Game.Home?.m_MainMenuModal is ICurrencyCounters counters)
        {
            foreach (var reward in rewardItems)
            {
                if (reward.x == GoldId) counters.SetEffectCoinValue();
                else if (reward.x == CrystalId) counters.SetEffectCrystalValue();
            }
        }
        if (chest != null)
        {
            chest.KillTweens();
            chest.LocalPosition = ChestRest;
            chest.SceneObject.SetActive(false);
        }
        if (effectChest != null)
        {
            effectChest.KillTweens();
            effectChest.LocalScale = Vector3.Zero;
            effectChest.SceneObject.SetActive(false);
        }
        itemsCurrent.Clear();
        rewardItems.Clear();
    }

    private static void HideButton(Transform? button)
    {
        if (button == null) return;
        button.KillTweens();
        button.LocalScale = Vector3.Zero;
        button.LocalPosition = ButtonRest;
        button.SceneObject.SetActive(false);
    }

    private string AmountText(int id, long amount) =>
        (this.Game.Manager?.GetIcon(id.ToString(CultureInfo.InvariantCulture)) ?? "") + "+" + amount.ToString(CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- the dialog's video gate

    public int m_Max_Watch_Video => Gate.m_Max_Watch_Video;

    public float m_Time_Delay_Watch_video => Gate.m_Time_Delay_Watch_video;

    public void GetDataRemoteConfig() => Gate.GetDataRemoteConfig();

    VideoCounters IVideoCounted.Counters => Gate.Counters;

    /// <summary>Under the dialog's daily cap, past its cool-down, and the video service has a video.</summary>
    public bool IsReadyAds() => Gate.IsReadyAds();
}
