using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Data.DataItem;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Services;
using Gravenhold.Game.UI.Framework;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.UI.Economy;

/// <summary>
/// The daily login calendar: twelve days, one claimed per game day of the trusted clock (a UTC date; however many days
/// have passed, the calendar moves on by one day). Once today's day is taken the next one can be taken at once for
/// its price in gold or crystals, or for a video. When the last day has been taken and a new date begins, the cycle
/// starts again, and the next start reads the next calendar version's day list.
/// <para>What a claim gives is credited and recorded at once, in one store commit; the claim dialog and the
/// reward-hero popup only present it, so leaving the game with either open loses nothing.</para>
/// <para>The days sit on swipeable pages of <see cref="DaysPerPage"/>; a hero day shows the hero's own model,
/// borrowed from the battlefield while the popup is open.</para>
/// </summary>
public sealed class DailyGiftModal : BaseBox, IScrollPageOwner
{
    public const long OwnedHeroGold = 30_000;
    public const int DaysPerPage = 4;

    public DailyGiftDatabase dataGift = new();
    public List<DailyGiftItem> lsItemDay = new();

    /// <summary>The pages of the cells; swiping is off while a claimed day's rewards are shown.</summary>
    public ScrollViewCustom? scrollView;

    [NonSerialized] public float cooldownUpdate = 1f;

    /// <summary>Whether the hero days' figures are shown (they are hidden while a dialog covers the calendar).</summary>
    [NonSerialized] public bool isOnEffect = true;

    /// <summary>The handler of the video now awaited; a result for any other (or a second one) grants nothing.</summary>
    [NonSerialized] private Action<ShowResult>? _awaiting;

    /// <summary>The remote day-list text last read, taken or refused.</summary>
    [NonSerialized] private string? _daysFrom;

    /// <summary>The start has run; remote lists that arrive before it are read by it.</summary>
    [NonSerialized] private bool _initialized;

    /// <summary>A fetch came while the calendar was open: its day list is read when the calendar next opens.</summary>
    [NonSerialized] private bool _daysDue;

    private static DateTime Now => TrustedClock.Current.Now;

    private PlayerData? Player => this.Game.Manager?.GetCurrentPlayerData();

    // ---------------------------------------------------------------- day arithmetic

    public int N => dataGift.ListItem.Count;

    public bool IsNewDay()
    {
        var now = Now;
        var last = LWDataManager.ReadTimestamp(now.AddDays(-1), now);
        return TimeHelper.DaysBetween(last, now) >= 1;
    }

    public int LastDayRewardIndex() => LWDataManager.GetLastDayRewardIndex(N - 1);

    public int TodayReward() => LastDayRewardIndex() + (IsNewDay() ? 1 : 0);

    public bool IsGetRewarded(int dayIndex) => LWDataManager.IsGetRewarded(dayIndex);

    public bool IsNewReward()
    {
        int t = TodayReward();
        return t >= 0 && t < N && !IsGetRewarded(t);
    }

    public bool IsNewReward(int day) => day == TodayReward() && day < N && !IsGetRewarded(day);

    /// <summary>Whether <paramref name="day"/> can be taken now: today's unclaimed day, or the next one once today's is taken.</summary>
    public bool IsClaimable(int day)
    {
        if (day < 0 || day >= N) return false;
        int t = TodayReward();
        if (day == t) return !IsGetRewarded(t);
        return day == t + 1 && t >= 0 && IsGetRewarded(t) && !IsGetRewarded(day);
    }

    public int GetVersion() => LWDataManager.GetVersion();

    public void SetVersion() => LWDataManager.SetVersion();

    // ---------------------------------------------------------------- start and reset

    public void Init()
    {
        _initialized = true;
        GetDataDailyGift(GetVersion());
        if (TodayReward() >= N) LWDataManager.StartCycle(N, Now, nextVersion: true);
        FillDays();
        scrollView?.Init();
        InitState();
        this.Game.Home?.m_MainMenuModal?.DailyDotAnimation(IsNewReward());
    }

    private void FillDays()
    {
        for (int i = 0; i < lsItemDay.Count && i < N; i++) lsItemDay[i].Init(this, dataGift.ListItem[i], IsNewReward(i));
    }

    /// <summary>
    /// Reads the remote day list of <paramref name="version"/> when remote configuration holds one that has not been
    /// read yet; true when it replaced the days. A list out of range is refused and logged (see
    /// <see cref="DailyGiftDatabase.GetData"/>).
    /// </summary>
    public bool GetDataDailyGift(int version)
    {
        string key = Constant.REMOTE_CONFIG_REWARD_DAILY_GIFT_V + version.ToString(CultureInfo.InvariantCulture);
        string? text = OrveltRemoteConfig.GetStringConfig(key);
        if (string.IsNullOrEmpty(text) || string.Equals(text, _daysFrom, StringComparison.Ordinal)) return false;
        _daysFrom = text;
        var gm = this.Game.Manager;
        var heroes = gm?.heroDatabase;
        if (dataGift.GetData(text, Log, gm?.itemDatabase, heroes == null ? null : id => heroes.GetDataHero(id) != null)) return true;
        Log.Error("Error get remote config " + key);
        return false;
    }

    /// <summary>
    /// A fetch brought remote values (main thread, frame loop): a new day list is read now. While the calendar is
    /// open it takes effect when the calendar next opens, so a claim never pays a day other than the one shown.
    /// </summary>
    private void OnRemoteConfigFetched()
    {
        if (!_initialized) return;
        if (SceneObject.ActiveSelf)
        {
            _daysDue = true;
            return;
        }
        if (!GetDataDailyGift(GetVersion())) return;
        FillDays();
        InitState();
        this.Game.Home?.m_MainMenuModal?.DailyDotAnimation(IsNewReward());
    }

    protected override void Awake()
    {
        base.Awake();
        ServiceClients.For(World).RemoteConfigFetched += OnRemoteConfigFetched;
    }

    protected override void OnDestroy()
    {
        ServiceClients.For(World).RemoteConfigFetched -= OnRemoteConfigFetched;
        base.OnDestroy();
    }

    public void ResetDay() => LWDataManager.StartCycle(N, Now, nextVersion: false);

    public void InitState()
    {
        if (TodayReward() >= N) ResetDay();
        UpdateUI();
    }

    // ---------------------------------------------------------------- the popup

    public void ShowDaily() => Show();

    /// <summary>
    /// Opens on the page of today's day while it waits, else of the next one (the last page once the last day
    /// is taken); each hero day borrows its hero's model for its cell.
    /// </summary>
    public override void Show()
    {
        bool opening = !SceneObject.ActiveSelf;
        if (opening && _daysDue)
        {
            _daysDue = false;
            if (GetDataDailyGift(GetVersion())) FillDays();
        }
        InitState();
        if (opening)
        {
            for (int i = 0; i < lsItemDay.Count && i < N; i++)
                if (dataGift.ListItem[i].IsHero()) lsItemDay[i].GetHeroById(dataGift.ListItem[i].heroID);
        }
        base.Show();
        UpdateUI();
        if (opening && scrollView != null) scrollView.SetIndex(OpeningPage(scrollView.maxScreens));
    }

    /// <summary>The page the popup opens on, of <paramref name="pages"/>.</summary>
    public int OpeningPage(int pages)
    {
        int day = TodayReward() + (IsNewReward() ? 0 : 1);
        return Math.Clamp(day / DaysPerPage, 0, Math.Max(0, pages - 1));
    }

    public override void ActionLateDoAppear()
    {
        base.ActionLateDoAppear();
        scrollView?.ActiveTab(true);
    }

    public override void ActionBeforeDoOff()
    {
        base.ActionBeforeDoOff();
        scrollView?.ActiveTab(false);
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (backObj != null) backObj.timeAnimClose = timeAnim;
    }

    public override void ActionLateDoOff()
    {
        base.ActionLateDoOff();
        foreach (var cell in lsItemDay) cell.RemoveHero();
        if (!IsNewReward()) this.Game.Home?.m_MainMenuModal?.DailyDotAnimation(false);
        (this.Game.Home?.m_PositionHeroManager ?? this.Game.HeroPositions)?.ResetPosHero();
    }

    /// <summary>Shows or hides the hero days' figures.</summary>
    public void ActiveHero(bool isActive)
    {
        foreach (var cell in lsItemDay) cell.SetActiveHero(isActive);
        isOnEffect = isActive;
        if (isActive) scrollView?.SetActiveEffect();
    }

    /// <summary>The pager's page hook; the days have no highlight of their own beyond their looks.</summary>
    public void SetActiveEffectDaily(int index, bool isActive)
    {
    }

    protected override void Update()
    {
        cooldownUpdate -= Time.UnscaledDeltaTime;
        if (cooldownUpdate > 0) return;
        cooldownUpdate = 1f;
        UpdateUI();
    }

    public void UpdateUI()
    {
        int t = TodayReward();
        bool todayTaken = t >= 0 && t < N && IsGetRewarded(t);
        for (int i = 0; i < lsItemDay.Count && i < N; i++)
        {
            var cell = lsItemDay[i];
            if (i < t || (i == t && todayTaken)) cell.UIRewared();
            else if (i == t) cell.UIRewaredToday();
            else if (i == t + 1 && todayTaken) cell.UIRewardLastDay();
            else cell.UICantReward();
        }
    }

    // ---------------------------------------------------------------- claims

    public void Claim() => ClaimReward(TodayReward());

    /// <summary>
    /// Takes day <paramref name="dayReward"/> when it can be taken now: its rewards (or its hero, or the gold that
    /// stands for a hero whose line is owned already) are credited and the claim recorded in one commit, then shown.
    /// </summary>
    public bool ClaimReward(int dayReward) => Claim(dayReward, price: null);

    /// <summary>Takes the day as <see cref="ClaimReward"/> does, its <paramref name="price"/> paid in the same commit.</summary>
    private bool Claim(int dayReward, Action<PlayerData>? price)
    {
        var player = Player;
        if (player == null || !IsClaimable(dayReward)) return false;
        var day = dataGift.ListItem[dayReward];
        var hub = this.Game.Home;
        // Taking a page's last day shows the next page, where the following day waits.
        if ((dayReward + 1) % DaysPerPage == 0) scrollView?.ScrollRight();
        if (scrollView != null) scrollView.isScroll = false;
        ActiveHero(false);
        hub?.ActiveEffect(false);
        var kind = day.isClaimX2 ? TypeTreasure.ALLCLAIMX2TOCLAIM : TypeTreasure.ONLYCLAIM;
        List<Int2>? shown = null;
        bool heroGranted = false;
        LWDataManager.RecordClaim(dayReward, Now, () =>
        {
            price?.Invoke(player);
            if (day.IsItem())
            {
                foreach (var reward in day.items) Grant(player, reward);
                shown = day.items;
            }
            else if (OwnsLine(player, this.Game.Manager?.heroDatabase, day.heroID))
            {
                player.AddGold(OwnedHeroGold, true, false);
                shown = [new Int2(0, (int)OwnedHeroGold)];
            }
            else heroGranted = GrantHero(player, day.heroID);
        });
        UpdateUI();
        if (!IsNewReward()) hub?.m_MainMenuModal?.DailyDotAnimation(false);
        if (hub != null && shown != null) hub.ShowRewards(kind, TypeClaim.DAILY_GIFT, shown, 2f, Restore);
        else if (hub != null && heroGranted)
        {
            var cell = dayReward < lsItemDay.Count ? lsItemDay[dayReward] : null;
            var holder = cell?.GetHero();
            hub.AddHero(day.heroID, holder, () =>
            {
                cell?.RevertHero();
                Restore();
            });
        }
        else Restore();
        return true;
    }

    /// <summary>After the claim's dialog has closed: swiping and the figures back, and the cells' looks refreshed.</summary>
    public void Restore()
    {
        if (scrollView != null) scrollView.isScroll = true;
        ActiveHero(true);
        this.Game.Home?.ActiveEffect(true);
        UpdateUI();
    }

    private void Grant(PlayerData player, Int2 reward)
    {
        switch (reward.x)
        {
            case 0:
                player.AddGold(reward.y, true, false);
                break;
            case 10:
                player.AddCrystal(reward.y, true);
                break;
            default:
                this.Game.Manager?.AddItem(reward);
                break;
        }
    }

    /// <summary>Whether the player owns a hero of the line of form <paramref name="heroId"/> (the form itself or any promoted one).</summary>
    public static bool OwnsLine(PlayerData player, HeroDatabase? db, int heroId)
    {
        if (player.GetHeroDataFromId(heroId) != null) return true;
        var line = db?.GetDataHero(heroId)?.originalHeroId;
        return line != null && player.heroes.Any(h => db!.GetDataHero(h.id)?.originalHeroId == line);
    }

    /// <summary>Adds form <paramref name="heroId"/> at level 1 from the built-in hero configuration; false when it is not listed.</summary>
    public bool GrantHero(PlayerData player, int heroId)
    {
        var text = World.Resources.LoadText(MainMenuUI.HeroConfigResource);
        var heroes = Gravenhold.Engine.Json.JNode.Parse(text)?["Heroes"];
        if (heroes == null) return false;
        foreach (var h in heroes.Children)
        {
            if (h["id"].AsInt != heroId) continue;
            var record = new HeroData { id = heroId, level = 1, type = h["type"].AsInt, price = h["price"].AsInt };
            for (int k = 0; k < 2 && k < h["itemSlotType"].Count; k++) record.itemSlotType[k] = h["itemSlotType"][k].AsInt;
            for (int k = 0; k < 2 && k < h["items"].Count; k++) record.items[k] = h["items"][k].AsInt;
            player.heroes.Add(record);
            player.SaveHeroes();
            return true;
        }
        Log.Error($"Calendar hero {heroId} is not in the hero configuration; it is not granted.");
        return false;
    }

    /// <summary>The next day for crystals (or gold): paid and taken when the player has enough, else the not-enough popup.</summary>
    public void ClaimNowSellCrystal() => Sell(isGold: false);

    public void ClaimNowSellGold() => Sell(isGold: true);

    private void Sell(bool isGold)
    {
        this.Game.Manager?.audioManager?.SpecialButtonClick();
        int next = TodayReward() + 1;
        var player = Player;
        if (player == null || !IsClaimable(next) || next == TodayReward()) return;
        long value = dataGift.ListItem[next].valueClaimNow;
        var hub = this.Game.Home;
        if ((isGold ? player.Gold : player.Crystal) < value)
        {
            // The figures stay hidden while the popup (or the shop it leads to) covers the calendar.
            if (isGold) hub?.ShowNotGold(5, () => ActiveHero(false), () => ActiveHero(true), false);
            else hub?.ShowNotCrystal(5, () => ActiveHero(false), () => ActiveHero(true), false);
            return;
        }
        Claim(next, p =>
        {
            if (isGold) p.AddGold(-value, false, false);
            else p.AddCrystal(-value, false);
        });
    }

    /// <summary>The next day for a video: the day is fixed when the video is asked for, and one finished video takes it once.</summary>
    public void ClaimNowVideo()
    {
        this.Game.Manager?.audioManager?.SpecialButtonClick();
        int day = TodayReward() + 1;
        if (!IsClaimable(day) || day == TodayReward()) return;
        Action<ShowResult> handler = null!;
        handler = result =>
        {
            if (!ReferenceEquals(_awaiting, handler)) return;
            _awaiting = null;
            HandleShowResult(result, day);
        };
        _awaiting = handler;
        if (!VideoOffer.Request(Constant.DAILY_CLAIM_NOW, handler, null, this.Game.Home)) _awaiting = null;
    }

    public void HandleShowResult(ShowResult result, int day) =>
        VideoOffer.HandleResult(result, Constant.DAILY_CLAIM_NOW, () => ClaimReward(day), Log, this.Game.Home);

    public string? GetIconDaily(int day) => dataGift.GetIconDaily(day);
}

/// <summary>
/// One day cell of the calendar: its title, its first reward (or its hero), and one of four looks: claimable
/// today, locked, claimed, or tomorrow's early-claim offer with its price buttons and the time left until midnight.
/// A hero day's hero stands on the cell's own small stand, off the field, filmed into the cell; the model is the
/// battlefield's, borrowed while the calendar is open and lent on to the reward-hero popup when the day is taken.
/// </summary>
public sealed class DailyGiftItem : Behaviour
{
    [NonSerialized] public DailyGift? dailyGift;
    [NonSerialized] public DailyGiftModal? owner;
    public Text? txtDaily;
    public SceneObject? item;
    public SceneObject? hero;
    public Image? iconDaily;
    public Text? txtValueItem;
    public Text? txtNameHero;

    /// <summary>Where the hero's model stands on the cell's stand.</summary>
    public Transform? posInsHero;

    /// <summary>The glow around the standing hero.</summary>
    public SceneObject? effectHero;

    /// <summary>The model standing in the cell; while it is lent to the reward-hero popup, <see cref="heroCurrent"/>.</summary>
    [NonSerialized] public SceneObject? heroObjectCurrent;

    [NonSerialized] public SceneObject? heroCurrent;
    public SceneObject? claimed;
    public SceneObject? claimNow;
    public Button? btnClaim;
    public Button? btnClaimNowCrystal;
    public Button? btnClaimNowGold;
    public Button? btnClaimNowVideo;
    public Text? txtValueClaimNowCrystal;
    public Text? txtValueClaimNowGold;
    public Text? txtTimeReset;
    public Image? bgItem;
    public Color spReward = new(1f, 0.86f, 0.42f, 1f);
    public Color spRewarded = new(1f, 0.96f, 0.86f, 1f);
    public SceneObject? effectIcon;

    public void Init(DailyGiftModal modal, DailyGift dataItem, bool isLastDay)
    {
        owner = modal;
        dailyGift = dataItem;
        if (txtDaily != null) txtDaily.Value = "DAY " + dataItem.Day_ID.ToString(CultureInfo.InvariantCulture);
        bool isHero = dataItem.IsHero();
        item?.SetActive(!isHero);
        hero?.SetActive(isHero);
        if (isHero)
        {
            var def = this.Game.Manager?.heroDatabase?.GetDataHero(dataItem.heroID);
            if (def != null && txtNameHero != null) txtNameHero.Value = GetNameHero(def.heroName);
        }
        else if (dataItem.items.Count > 0)
        {
            var first = dataItem.items[0];
            if (iconDaily != null) iconDaily.Sprite = modal.GetIconDaily(dataItem.Day_ID) == modal.dataGift.spOther
                ? this.Game.Manager?.GetItem(first.x)?.icon ?? modal.dataGift.spOther
                : modal.GetIconDaily(dataItem.Day_ID);
            if (txtValueItem != null) txtValueItem.Value = "+" + StringUtils.FormatNumber(first.y);
        }
        if (isLastDay) UIRewaredToday();
        else UICantReward();
    }

    /// <summary>A name of three words or more shows its first two.</summary>
    public static string GetNameHero(string nameHero)
    {
        var parts = nameHero.Split(' ');
        return parts.Length < 3 ? nameHero : string.Format(CultureInfo.InvariantCulture, "{0} {1}", parts[0], parts[1]);
    }

    public void UIRewaredToday() => Look(claimedOn: false, offer: false, claim: true, today: true);

    public void UICantReward() => Look(claimedOn: false, offer: false, claim: false, today: false);

    public void UIRewared() => Look(claimedOn: true, offer: false, claim: false, today: false);

    public void UIRewardLastDay()
    {
        Look(claimedOn: false, offer: true, claim: false, today: false);
        ShowButtomClaimNow();
        SetTimeReset();
    }

    private void Look(bool claimedOn, bool offer, bool claim, bool today)
    {
        claimed?.SetActive(claimedOn);
        claimNow?.SetActive(offer);
        btnClaim?.SceneObject.SetActive(claim);
        if (bgItem != null) bgItem.Color = today ? spReward : spRewarded;
        txtNameHero?.SceneObject.SetActive(!offer);
        effectIcon?.SetActive(!claimedOn);
        if (effectIcon == null) return;
        effectIcon.Transform.KillTweens();
        effectIcon.Transform.LocalRotation = Quaternion.Identity;
        if (today) effectIcon.Transform.LocalRotateBy(new Vector3(0f, 0f, -360f), 6f).SetLoops(-1).SetEase(Ease.Linear);
    }

    public void ShowButtomClaimNow()
    {
        var day = dailyGift;
        if (day == null) return;
        var kind = day.typeVlalueClaimNow;
        bool video = kind == TypeSellReward.Video;
        bool videoReady = video && InternetReachability.IsReachable && this.Game.Ads is { } ads && ads.IsReady();
        btnClaimNowCrystal?.SceneObject.SetActive(kind == TypeSellReward.Crystal || (video && !videoReady));
        btnClaimNowGold?.SceneObject.SetActive(kind == TypeSellReward.Gold);
        btnClaimNowVideo?.SceneObject.SetActive(videoReady);
        string price = StringUtils.FormatNumber(day.valueClaimNow);
        if (txtValueClaimNowCrystal != null) txtValueClaimNowCrystal.Value = price;
        if (txtValueClaimNowGold != null) txtValueClaimNowGold.Value = price;
    }

    public void SetTimeReset()
    {
        if (txtTimeReset != null) txtTimeReset.Value = TimeHelper.ShowTime(TimeHelper.TimeLeftPassTheDay(TrustedClock.Current.Now));
    }

    protected override void Update()
    {
        if (claimNow is { ActiveSelf: true }) SetTimeReset();
    }

    // ---------------------------------------------------------------- the hero figure

    /// <summary>Who lends the battlefield's hero models to the home screens.</summary>
    public PositionHeroManager? Lender => this.Game.Home?.m_PositionHeroManager ?? this.Game.HeroPositions;

    /// <summary>Borrows the model of form <paramref name="id"/> and stands it in the cell at the day's scale; null when there is none.</summary>
    public SceneObject? GetHeroById(int id)
    {
        var model = Lender?.GetHeroByID(id);
        if (model == null || posInsHero == null) return null;
        float scale = dailyGift?.scaleHero ?? 1f;
        model.Transform.SetParent(posInsHero, worldPositionStays: false);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
        model.Transform.LocalScale = new Vector3(scale);
        model.SetActive(true);
        heroObjectCurrent = model;
        return model;
    }

    /// <summary>
    /// Lends the standing model to the reward-hero popup's stage and gives the cell's hero holder (which the
    /// popup does not need); the cell shows no figure until <see cref="RevertHero"/>.
    /// </summary>
    public SceneObject? GetHero()
    {
        heroCurrent = heroObjectCurrent;
        var stage = (this.Game.Home?.m_RewardHeroModal as RewardHeroModal)?.m_PosHero;
        if (heroCurrent != null && stage != null)
        {
            heroCurrent.Transform.SetParent(stage, worldPositionStays: false);
            heroCurrent.Transform.LocalPosition = Vector3.Zero;
            heroCurrent.Transform.LocalRotation = Quaternion.Identity;
            heroCurrent.Transform.LocalScale = new Vector3(RewardHeroModal.FigureScale);
        }
        heroObjectCurrent = null;
        return hero;
    }

    /// <summary>Takes a lent model back onto the cell's stand at the day's scale.</summary>
    public void RevertHero()
    {
        var lent = heroCurrent;
        heroCurrent = null;
        if (lent == null || lent.IsDestroyed || posInsHero == null) return;
        lent.Transform.SetParent(posInsHero, worldPositionStays: false);
        lent.Transform.LocalPosition = Vector3.Zero;
        lent.Transform.LocalRotation = Quaternion.Identity;
        lent.Transform.LocalScale = new Vector3(dailyGift?.scaleHero ?? 1f);
        if (hero != null) heroObjectCurrent = lent;
    }

    /// <summary>Forgets the figure (the roster takes its models back when the calendar closes).</summary>
    public void RemoveHero()
    {
        heroObjectCurrent = null;
        heroCurrent = null;
    }

    /// <summary>Shows or hides the hero holder of a hero day.</summary>
    public void SetActiveHero(bool isActive)
    {
        if (hero != null && dailyGift != null && dailyGift.IsHero()) hero.SetActive(isActive);
    }
}

/// <summary>
/// Presents a hero the calendar has just added to the roster in a turning light: the hero's own model, lent by
/// its calendar cell to this popup's stage, or its portrait when no model was lent. The hero was granted when the
/// day was claimed; closing the popup in any way only runs the done action.
/// </summary>
public sealed class RewardHeroModal : BaseBox
{
    /// <summary>The scale of a model standing on the popup's stage.</summary>
    public const float FigureScale = 1f;

    public Image? heroIcon;
    public Text? heroName;
    public SceneObject? m_Effect;

    /// <summary>The stage spot a lent model stands on, and the image that films it.</summary>
    public Transform? m_PosHero;

    public SceneObject? m_HeroView;
    [NonSerialized] public int m_CurrentHeroID = -1;
    [NonSerialized] public Action? callDone;

    /// <summary>Whether a lent model stands on the stage.</summary>
    public bool HasFigure => m_PosHero != null && m_PosHero.Children.Any(c => c.SceneObject.ActiveSelf);

    public void InitCustom(int id, SceneObject? hero, Action? done)
    {
        _ = hero;
        m_CurrentHeroID = id;
        callDone = done;
        var def = this.Game.Manager?.heroDatabase?.GetDataHero(id);
        if (heroIcon != null) heroIcon.Sprite = def?.avatar ?? "";
        if (heroName != null) heroName.Value = def?.heroName ?? "";
        bool figure = HasFigure;
        m_HeroView?.SetActive(figure);
        heroIcon?.SceneObject.SetActive(!figure);
        Show();
        ShowEffect(true);
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (backObj != null) backObj.timeAnimClose = timeAnim;
    }

    public void ShowEffect(bool isActive)
    {
        if (m_Effect == null) return;
        m_Effect.SetActive(isActive);
        m_Effect.Transform.KillTweens();
        if (isActive) m_Effect.Transform.LocalRotateBy(new Vector3(0f, 0f, -360f), 5f).SetLoops(-1).SetEase(Ease.Linear);
    }

    public override void ActionLateDoOff()
    {
        base.ActionLateDoOff();
        ShowEffect(false);
        var done = callDone;
        callDone = null;
        done?.Invoke();
    }
}
