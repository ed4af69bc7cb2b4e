using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Services;
using Gravenhold.Game.UI.Framework;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.UI.Battle;

/// <summary>
/// The victory panel: it dims the battlefield, drops the victory banner, flies the level's rewards one by one into
/// a row of cells and offers Continue, which hands control back to the battle controller (the field is reset and
/// the home screen returns). In auto battle it shows the rewards and closes by itself.
/// <para>The rewards were credited when the victory was saved; the panel only presents them. More rewards than
/// cells are cut to the cells, and with none Continue shows at once. Every tween runs on game time (the time scale
/// is 1 after a win) except Continue's growth.</para>
/// </summary>
public sealed class VictoryPanel : Modal
{
    /// <summary>The banner's scale when it drops in, and after it has settled.</summary>
    public const float BannerDropScale = 1.25f;
    public const float BannerScale = 1f;

    /// <summary>How far above the copies' start point the banner settles (canvas units), and in auto battle.</summary>
    public const float BannerRise = 30f;
    public const float BannerRiseAuto = 100f;

    public const string DoublePlacement = "END_GAME_DOUBLE";

    public Image? blackImg;
    public List<TreasureItem> itemList = new();
    public List<TreasureItem> fakeItems = new();
    public Transform? posEffect;
    public Transform? getDoubleBtn;
    public Transform? continueBtn;
    public Transform? btnPos;
    public Transform? victoryAnim;

    [NonSerialized] public Int2[] rewardItemIds = [];
    [NonSerialized] public bool _isClosed;

    protected override void OnEnable() => _isClosed = false;

    private GameManager? Gm => this.Game.Manager;

    // ---------------------------------------------------------------- showing

    /// <summary>Keeps <paramref name="callClose"/>, runs <paramref name="callShow"/> and shows the panel where it stands.</summary>
    public override void Show(Action? callShow = null, Action? callClose = null)
    {
        this.callClose = callClose;
        callShow?.Invoke();
        SceneObject.SetActive(true);
        if (content != null)
        {
            m_CanvasGroup?.FadeTo(1f, 0.3f);
            content.AnchoredMoveTo(Vector2.Zero, 0.2f).SetRealTime().OnComplete(OnCompleteAction);
        }
        EnableInteractivity();
    }

    /// <summary>A player's victory: the banner drops, rises after 1.8 s, then the rewards fly in and Continue grows.</summary>
    public void ShowPanel(IReadOnlyList<Int2> _rewardItemIds) => Present(_rewardItemIds, auto: false);

    /// <summary>An auto battle's victory: as <see cref="ShowPanel"/> without Continue, closing itself once the rewards are set up.</summary>
    public void ShowPanelAutoBattle(IReadOnlyList<Int2> _rewardItemIds) => Present(_rewardItemIds, auto: true);

    private void Present(IReadOnlyList<Int2> rewards, bool auto)
    {
        if (auto) ActiveButton(false);
        var banner = victoryAnim;
        if (banner != null)
        {
            banner.KillTweens();
            banner.SceneObject.SetActive(false);
            if (!auto) banner.LocalScale = Vector3.Zero;
        }
        if (blackImg != null)
        {
            blackImg.KillTweens();
            blackImg.Color = new Color(0f, 0f, 0f, 0f);
            blackImg.FadeToAgain(0.55f, 0.3f);
        }
        if (continueBtn != null) continueBtn.LocalScale = Vector3.Zero;
        // More rewards than cells cannot be shown; the level data keeps within the cells.
        int n = Math.Min(rewards.Count, itemList.Count);
        rewardItemIds = new Int2[n];
        for (int i = 0; i < n; i++) rewardItemIds[i] = rewards[i];

        if (banner != null)
        {
            banner.LocalPosition = Vector3.Zero;
            banner.LocalScale = new Vector3(BannerDropScale);
            banner.SceneObject.SetActive(true);
            _rise = (posEffect?.LocalPosition.Y ?? 0f) + (auto ? BannerRiseAuto : BannerRise);
            _auto = auto;
            Banner()!.ScaleTo(BannerScale, 0.5f).SetDelay(1.8f).OnStart(_startRise ??= StartRise);
        }
        else AfterRise(auto);
        _isClosed = false;
    }

    // What the banner's rise goes to, set at each showing (the rise and its end are made once).
    [NonSerialized] private float _rise;
    [NonSerialized] private bool _auto;
    [NonSerialized] private Action? _startRise, _afterRise, _shrinkCells, _finish;

    private void StartRise() => Banner()!.LocalMoveYTo(_rise, 0.5f).OnComplete(_afterRise ??= () => AfterRise(_auto));

    private void AfterRise(bool auto)
    {
        AddItems();
        PlaceButtons();
        if (getDoubleBtn != null) getDoubleBtn.LocalScale = Vector3.Zero;
        if (auto) ClosePanelAutoBattle();
    }

    /// <summary>
    /// Sets up the cells and flies a copy of each reward from the banner into its cell, 0.5 s apart; when the last
    /// lands Continue grows (not in auto battle). With no reward Continue grows at once.
    /// </summary>
    public void AddItems()
    {
        for (int i = 0; i < itemList.Count; i++)
        {
            itemList[i].SceneObject.SetActive(false);
            if (i < fakeItems.Count) ResetCopy(fakeItems[i]);
        }
        int n = rewardItemIds.Length;
        if (n == 0)
        {
            if (Gm is not { isAutoPlay: true }) ActiveButton();
            return;
        }
        var database = Gm?.itemDatabase;
        for (int i = 0; i < n; i++)
        {
            var reward = rewardItemIds[i];
            var definition = database?.GetItem(reward.x);
            string icon = definition?.icon is { Length: > 0 } s ? s : reward.x.ToString(CultureInfo.InvariantCulture);
            string count = reward.y.ToString(CultureInfo.InvariantCulture);
            var cell = itemList[i];
            cell.Init(icon, count, definition);
            cell.content?.SceneObject.SetActive(false);
            cell.SceneObject.SetActive(true);
            if (i >= fakeItems.Count)
            {
                cell.content?.SceneObject.SetActive(true);
                continue;
            }
            var copy = fakeItems[i];
            copy.Init(icon, count, definition);
            copy.Transform.LocalScale = Vector3.Zero;
            copy.SceneObject.SetActive(true);
            bool last = i == n - 1;
            FlyIn(copy, cell, i * 0.5f, last);
        }
    }

    private void FlyIn(TreasureItem copy, TreasureItem cell, float delay, bool last)
    {
        var flight = FlightOf(copy);
        flight.Cell = cell;
        flight.Last = last;
        flight.Grow.ScaleTo(1.5f, 0.3f).SetDelay(delay).OnComplete(flight.Landing);
    }

    /// <summary>
    /// A reward copy's flight into its cell: it grows, then settles and flies while the cell waits, then shows the
    /// cell. Its tweens (growing, settling and flying each their own) and their ends are made once per copy and run
    /// again at every victory.
    /// </summary>
    private sealed class Flight
    {
        public readonly KeptTransformTweens Grow, Settle;
        public readonly Action Landing, Landed;
        public TreasureItem? Cell;
        public bool Last;

        public Flight(VictoryPanel panel, TreasureItem copy)
        {
            Grow = new KeptTransformTweens(copy.Transform);
            Settle = new KeptTransformTweens(copy.Transform);
            Landed = () =>
            {
                Cell!.content?.SceneObject.SetActive(true);
                copy.SceneObject.SetActive(false);
                if (Last && panel.Gm is not { isAutoPlay: true }) panel.ActiveButton();
            };
            Landing = () =>
            {
                Settle.ScaleTo(1f, 0.3f);
                panel.Gm?.audioManager?.SoundButtonClick(6);
                Settle.MoveTo(Cell!.Transform.Position, 0.3f).SetEase(Ease.OutSine).OnComplete(Landed);
            };
        }
    }

    [NonSerialized] private readonly Dictionary<TreasureItem, Flight> _flights = new();
    [NonSerialized] private readonly Dictionary<Transform, KeptTransformTweens> _kept = new();

    private Flight FlightOf(TreasureItem copy)
    {
        if (!_flights.TryGetValue(copy, out var flight)) _flights[copy] = flight = new Flight(this, copy);
        return flight;
    }

    /// <summary>The kept tweens of one of the panel's transforms (the banner, Continue, a cell).</summary>
    private KeptTransformTweens Kept(Transform t)
    {
        if (!_kept.TryGetValue(t, out var kept)) _kept[t] = kept = new KeptTransformTweens(t);
        return kept;
    }

    private KeptTransformTweens? Banner() => victoryAnim is { } b ? Kept(b) : null;

    private void ResetCopy(TreasureItem copy)
    {
        copy.Transform.KillTweens();
        copy.SceneObject.SetActive(false);
        copy.Transform.LocalScale = Vector3.Zero;
        if (posEffect != null) copy.Transform.Position = posEffect.Position;
    }

    private void PlaceButtons()
    {
        if (btnPos == null) return;
        if (getDoubleBtn != null) getDoubleBtn.Position = btnPos.Position;
        if (continueBtn != null) continueBtn.Position = btnPos.Position;
    }

    /// <summary>Continue shows and grows after 0.5 s (real time).</summary>
    public void ActiveButton()
    {
        if (continueBtn == null) return;
        continueBtn.SceneObject.SetActive(true);
        continueBtn.KillTweens();
        Kept(continueBtn).ScaleTo(1f, 0.3f).SetDelay(0.5f).SetEase(Ease.OutBounce).SetRealTime();
    }

    public void ActiveButton(bool isActive)
    {
        getDoubleBtn?.SceneObject.SetActive(isActive);
        continueBtn?.SceneObject.SetActive(isActive);
    }

    /// <summary>True once Continue stands at full size and can be tapped.</summary>
    public bool IsContinueShown => continueBtn is { } b && b.SceneObject.ActiveInHierarchy && b.LocalScale.X >= 0.999f && !_isClosed;

    // ---------------------------------------------------------------- closing

    /// <summary>Continue: once, with the special click, the panel closes and the continue event is sent.</summary>
    public void OnClickContinue()
    {
        if (_isClosed) return;
        Gm?.audioManager?.SpecialButtonClick();
        _isClosed = true;
        ClosePanel();
        var gm = Gm;
        if (gm != null) AnalyticsEvents.LogContinue(gm.GetCurrentPlayerData()?.Wave ?? 1, gm.currentGameMode);
    }

    /// <summary>The banner and the cells shrink away, then Continue; the panel resets and hands back to the controller.</summary>
    public void ClosePanel()
    {
        blackImg?.FadeToAgain(0f, 1f);
        var banner = victoryAnim;
        if (banner != null)
        {
            banner.KillTweens();
            Kept(banner).ScaleTo(0f, 0.2f).OnComplete(_shrinkCells ??= ShrinkCells);
        }
        else ShrinkCells();
        float wait = rewardItemIds.Length * 0.05f + 0.2f;
        if (continueBtn == null || btnPos == null)
        {
            Gm?.World.Scheduler.After(wait + 0.5f, _finish ??= Finish, owner: Gm);
            return;
        }
        continueBtn.KillTweens();
        var button = Kept(continueBtn);
        button.MoveTo(btnPos.Position, 0.5f).SetDelay(wait);
        button.ScaleTo(0f, 0.5f).SetDelay(wait).OnComplete(_finish ??= Finish);
    }

    private void ShrinkCells()
    {
        for (int i = 0; i < itemList.Count; i++)
        {
            var cell = itemList[i];
            if (!cell.SceneObject.ActiveSelf) continue;
            Kept(cell.Transform).ScaleTo(0f, 0.3f).SetDelay(i * 0.05f);
        }
    }

    private void Finish()
    {
        ResetPanel();
        CloseModal();
    }

    /// <summary>Auto battle: the dimmer fades and the banner shrinks over 0.5 s, then the panel resets and closes.</summary>
    public void ClosePanelAutoBattle()
    {
        blackImg?.FadeToAgain(0f, 1f);
        if (victoryAnim == null)
        {
            Finish();
            return;
        }
        victoryAnim.KillTweens();
        Kept(victoryAnim).ScaleTo(0f, 0.5f).OnComplete(_finish ??= Finish);
    }

    /// <summary>Everything back to its hidden place: no dimmer, banner hidden, cells hidden at full scale, buttons at their place at scale 0.</summary>
    public void ResetPanel()
    {
        if (blackImg != null)
        {
            blackImg.KillTweens();
            blackImg.Color = new Color(0f, 0f, 0f, 0f);
        }
        if (victoryAnim != null)
        {
            victoryAnim.KillTweens();
            victoryAnim.SceneObject.SetActive(false);
            victoryAnim.LocalPosition = Vector3.Zero;
        }
        for (int i = 0; i < itemList.Count; i++)
        {
            var cell = itemList[i];
            cell.Transform.KillTweens();
            cell.SceneObject.SetActive(false);
            cell.Transform.LocalScale = Vector3.One;
            if (i < fakeItems.Count) ResetCopy(fakeItems[i]);
        }
        PlaceButtons();
        if (getDoubleBtn != null) getDoubleBtn.LocalScale = Vector3.Zero;
        if (continueBtn != null)
        {
            continueBtn.KillTweens();
            continueBtn.LocalScale = Vector3.Zero;
        }
        _isClosed = false;
    }

    // ---------------------------------------------------------------- the double-by-video offer (its button stays hidden)

    public void OnClickGetDouble()
    {
        if (_isClosed) return;
        _isClosed = true;
        ShowAds();
    }

    public void ShowAds()
    {
        AnalyticsEvents.LogClickVideo(DoublePlacement);
        var hub = this.Game.Home;
        if (!InternetReachability.IsReachable)
        {
            AnalyticsEvents.LogNoInternet(DoublePlacement);
            hub?.ShowConfirmBox(StringConstant.s_NoInternet, null, "");
            _isClosed = false;
            return;
        }
        var ads = this.Game.Ads;
        if (ads == null || !ads.IsReady())
        {
            hub?.ShowConfirmBox(StringConstant.s_LetTryAgain, null, StringConstant.s_U_LoadingVideo);
            AnalyticsEvents.LogNoVideo(DoublePlacement);
            _isClosed = false;
            return;
        }
        ads.Show(HandleAdsOpen, HandleShowResult, DoublePlacement);
    }

    public void HandleAdsOpen() { }

    public void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed:
                AnalyticsEvents.LogFailedVideoReward(DoublePlacement);
                this.Game.Home?.ShowConfirmBox(StringConstant.s_LetTryAgain, null, StringConstant.s_U_LoadingVideo);
                _isClosed = false;
                OnClickContinue();
                break;
            case ShowResult.Skipped:
                Log.Info("The ad was skipped before reaching the end.");
                _isClosed = false;
                OnClickContinue();
                break;
            case ShowResult.Finished:
                Log.Info("The ad was successfully shown.");
                AnalyticsEvents.LogCompletedVideoReward(DoublePlacement);
                GetDoubleComplete();
                break;
        }
    }

    /// <summary>The rewards once more, doubled, each with a rising "+" label over its cell; then the panel closes.</summary>
    public void GetDoubleComplete()
    {
        var player = Gm?.GetCurrentPlayerData();
        int count = Math.Min(rewardItemIds.Length, itemList.Count);
        // Every doubled reward commits as one.
        player?.CreditAll(Enumerable.Range(0, count), i =>
        {
            var reward = rewardItemIds[i];
            var definition = itemList[i].itemData;
            player.AddItem(reward.x, reward.y * 2, 1, definition?.type ?? default, definition?.GetAllOpt(0));
        });
        for (int i = 0; i < count; i++)
        {
            var cell = itemList[i];
            cell.content?.SceneObject.SetActive(false);
            ShowDoubleLabel(cell, rewardItemIds[i].y * 2);
        }
        ClosePanel();
    }

    private void ShowDoubleLabel(TreasureItem cell, int amount) =>
        FlyUpLabel.Show(this.Game.Pools, Transform, cell.Transform.Position, 1f, 0.7f, cell.icon?.Sprite, "+" + amount.ToString(CultureInfo.InvariantCulture));
}
