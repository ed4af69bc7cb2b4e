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

/// <summary>
/// The prize wheel of the home screen: eight pieces, one rewarded video a turn. A finished video turns the wheel
/// for five seconds; it stops on a prize picked by weight, the prize is credited and saved at once, and two
/// seconds later the single-reward popup shows it; closing that popup closes the wheel too. During a turn the
/// back key and the close button are locked, so the wheel cannot be left half-turned. The wheel's own video gate
/// (a daily cap and a cool-down on the trusted clock) decides whether the home screen offers it at all.
/// </summary>
public class LuckySpinModal : BaseBox, IVideoCounted
{
    public const int NUMBER_PIECE_OF_WHEEL = WheelPrizeMainMenuDatabase.Pieces;
    public const int NUMBER_ROTATE_AROUND = 5;

    /// <summary>Degrees one piece spans.</summary>
    public const float PieceAngle = 360f / NUMBER_PIECE_OF_WHEEL;

    private const int GoldId = 0;

    /// <summary>The prizes counted in seconds: battle-speed time and auto-battle time.</summary>
    private const int SpeedTimeId = 11, AutoTimeId = 12;

    /// <summary>Where the prize list is read from at scene start.</summary>
    public const string DatabaseResource = "DataItem/WheelPrizeMainMenuDatabase";

    public WheelPrizeMainMenuDatabase _database = new();
    public Transform? _spin;

    /// <summary>The easing of the turn: fast at first, slowing to a gentle stop.</summary>
    [NonSerialized] public Func<float, float> curveSpin = EaseOutSpin;

    public List<Image> slots = new();
    public List<Text> valueSlots = new();
    public SceneObject? select;
    public Button? btnGO;
    public Image? imgLight;

    /// <summary>Seconds a turn lasts.</summary>
    public float rotateTime = 5f;

    [NonSerialized] public int _currentPointer;
    [NonSerialized] public Tween? _rotateTween;
    [NonSerialized] public float _angleSpin;

    [NonSerialized] private ScreenVideoGate? _gate;
    [NonSerialized] private bool _filled;

    /// <summary>The remote prize text last read, whether it was taken or refused.</summary>
    [NonSerialized] private string? _prizesFrom;

    /// <summary>A fetch came while the wheel was open: its prizes are read when the wheel next opens.</summary>
    [NonSerialized] private bool _prizesDue;

    /// <summary>The handler of the video now awaited; a result for any other (or a second one) turns nothing.</summary>
    [NonSerialized] private Action<ShowResult>? _awaiting;

    /// <summary>The prize of the turn now running, until it has been credited.</summary>
    [NonSerialized] private bool _prizeDue;

    [NonSerialized] private ScheduledCall? _closeRoutine;

    /// <summary>Raised once per turn, after the prize has been credited and saved.</summary>
    [NonSerialized] public Action<int>? PrizeCredited;

    public ScreenVideoGate Gate => _gate ??= new ScreenVideoGate(VideoGateSettings.LuckySpin, ServiceClients.For(World));

    /// <summary>A turn is running (from the finished video to the prize popup).</summary>
    public bool IsSpinning { get; private set; }

#pragma warning disable IDE1006 // the gate's names as the home screen reads them
    public int m_Max_Watch_Video { get => Gate.m_Max_Watch_Video; set => Gate.m_Max_Watch_Video = value; }
    public float m_Time_Delay_Watch_video { get => Gate.m_Time_Delay_Watch_video; set => Gate.m_Time_Delay_Watch_video = value; }
#pragma warning restore IDE1006

    VideoCounters IVideoCounted.Counters => Gate.Counters;

    /// <summary>Cubic ease-out: the wheel leaves at speed and creeps the last pieces.</summary>
    public static float EaseOutSpin(float t)
    {
        float u = 1f - Math.Clamp(t, 0f, 1f);
        return 1f - u * u * u;
    }

    // ---------------------------------------------------------------- configuration and gate

    /// <summary>The gate's cap and cool-down from remote configuration, then the remote prize list.</summary>
    public void GetDataRemoteConfig()
    {
        Gate.GetDataRemoteConfig();
        GetDataLuckySpin();
    }

    /// <summary>
    /// Replaces the prizes from remote configuration when it holds a list; a damaged list, or one with a prize out
    /// of range, keeps the prizes in use and is logged. A prize list already read is not read again.
    /// </summary>
    public void GetDataLuckySpin()
    {
        try
        {
            var text = OrveltRemoteConfig.GetStringConfig(Constant.REMOTE_CONFIG_REWARD_LUCKY_SPIN);
            if (string.IsNullOrEmpty(text) || string.Equals(text, _prizesFrom, StringComparison.Ordinal)) return;
            _prizesFrom = text;
            if (_database.GetData(text, this.Game.Manager?.itemDatabase, Log)) _filled = false;
        }
        catch (Exception e)
        {
            Log.Error("Error get remote config " + Constant.REMOTE_CONFIG_REWARD_LUCKY_SPIN + ": " + e.Message);
        }
    }

    /// <summary>
    /// A fetch brought remote values (main thread, frame loop): the gate and the prizes are read again. While the
    /// wheel is open the prizes wait until it next opens, so a turn always pays the prize it shows.
    /// </summary>
    private void OnRemoteConfigFetched()
    {
        Gate.GetDataRemoteConfig();
        if (SceneObject.ActiveSelf || IsSpinning) _prizesDue = true;
        else GetDataLuckySpin();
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

    public bool IsReadyAds() => Gate.IsReadyAds();

    // ---------------------------------------------------------------- opening and closing

    public override void ActionBeforeDoAppear()
    {
        base.ActionBeforeDoAppear();
        if (_prizesDue && !IsSpinning)
        {
            _prizesDue = false;
            GetDataLuckySpin();
        }
        if (!_filled) Init();
        Gate.Counters.ResetDay();
        btnGO?.SceneObject.SetActive(true);
        if (select != null && !IsSpinning) select.SetActive(false);
        BlinkLight(withCurve: false);
    }

    public override void ActionBeforeDoOff()
    {
        base.ActionBeforeDoOff();
        _closeRoutine?.Cancel();
        _closeRoutine = null;
    }

    public override void ActionLateDoOff() => base.ActionLateDoOff();

    /// <summary>Fills the pieces with the prizes' icons and amounts.</summary>
    public void Init()
    {
        _filled = true;
        var items = this.Game.Manager?.itemDatabase;
        var prizes = _database.itemSlotList;
        for (int i = 0; i < prizes.Count && i < slots.Count; i++)
        {
            var prize = prizes[i];
            slots[i].Sprite = items?.GetItem(prize.additionItem.x)?.icon;
            if (i < valueSlots.Count) valueSlots[i].Value = StringUtils.FormatNumber(prize.additionItem.y);
            slots[i].SceneObject.SetActive(true);
        }
    }

    // ---------------------------------------------------------------- the video

    /// <summary>The spin button.</summary>
    public void OnclickSpin()
    {
        if (IsSpinning || _awaiting != null) return;
        select?.SetActive(false);
        ShowVideo();
    }

    public void ShowVideo()
    {
        this.Game.Manager?.audioManager?.SpecialButtonClick();
        Action<ShowResult> handler = null!;
        handler = result =>
        {
            // One video, one turn: only the first result of the video asked for here is taken.
            if (!ReferenceEquals(_awaiting, handler)) return;
            _awaiting = null;
            HandleShowResult(result);
        };
        _awaiting = handler;
        if (InternetReachability.IsReachable && this.Game.Ads is { IsDestroyed: false } ads && ads.IsReady())
            LockClosing(true);
        if (!VideoOffer.Request(VideoGateSettings.LuckySpin.Placement, handler, Gate, this.Game.Home))
        {
            _awaiting = null;
            LockClosing(false);
        }
    }

    /// <summary>The service never runs the opened handler; kept for the video flow's shape.</summary>
    public void HandleAdsOpen() => this.Game.Home?.ShowWaiting(5f);

    public void HandleShowResult(ShowResult result)
    {
        if (result != ShowResult.Finished) LockClosing(false);
        VideoOffer.HandleResult(result, VideoGateSettings.LuckySpin.Placement, () =>
        {
            if (_rotateTween is { IsActive: true }) _rotateTween.Kill();
            StartSpin();
        }, Log, this.Game.Home);
    }

    /// <summary>While a video plays or the wheel turns, the popup cannot be closed and the spin button is away.</summary>
    private void LockClosing(bool locked)
    {
        BaseScenes.isLockEscape = locked;
        if (backObj?.closeBtn != null) backObj.closeBtn.Interactable = !locked;
        btnGO?.SceneObject.SetActive(!locked);
    }

    // ---------------------------------------------------------------- the turn

    /// <summary>Picks the prize and turns the wheel to it.</summary>
    public virtual void StartSpin()
    {
        int i = GetPrizeIndex();
        _currentPointer = i;
        _prizeDue = true;
        IsSpinning = true;
        var wheel = _spin;
        if (wheel == null)
        {
            OnCompleteSpin();
            return;
        }
        _angleSpin = wheel.LocalEulerAngles.Z;
        BlinkLight(withCurve: true);
        _rotateTween = wheel.LocalRotateTo(CalculateAngle(i), rotateTime, RotateMode.Full)
            .SetEase(curveSpin)
            .OnUpdate(PlaySpinSound)
            .OnComplete(OnCompleteSpin);
    }

    /// <summary>A roll over the whole weight, then the prize it falls on.</summary>
    public int GetPrizeIndex()
    {
        float total = _database.GetWeight();
        return GetPrizeIndex(_database.itemSlotList, World.Random.Range(0f, total));
    }

    /// <summary>
    /// The first prize whose share of the weight holds <paramref name="roll"/>: prize i wins rolls from the weights
    /// before it up to (not including) that sum plus its own weight. A roll at the very top, or a list of zero
    /// weights, wins the first prize.
    /// </summary>
    public static int GetPrizeIndex(IReadOnlyList<WheelItemPrize> prizes, float roll)
    {
        float before = 0f;
        for (int i = 0; i < prizes.Count; i++)
        {
            if (roll < before + prizes[i].maxWeight) return i;
            before += prizes[i].maxWeight;
        }
        return 0;
    }

    /// <summary>The wheel's end angle for prize <paramref name="indexPrize"/>: five whole turns back, then the prize under the marker.</summary>
    public static Vector3 CalculateAngle(int indexPrize) =>
        new(0f, 0f, indexPrize * PieceAngle - NUMBER_ROTATE_AROUND * 360f);

    /// <summary>A tick each time the wheel has passed a piece.</summary>
    public void PlaySpinSound()
    {
        if (_spin == null) return;
        float angle = _spin.LocalEulerAngles.Z;
        if (MathF.Abs(angle - _angleSpin) < PieceAngle) return;
        this.Game.Manager?.audioManager?.SoundButtonClick(5);
        _angleSpin = angle;
    }

    /// <summary>The wheel has stopped: the prize is credited and saved, then presented two seconds later.</summary>
    public void OnCompleteSpin()
    {
        BlinkLight(withCurve: false);
        select?.SetActive(true);
        var prizes = _database.itemSlotList;
        var pair = _currentPointer >= 0 && _currentPointer < prizes.Count ? prizes[_currentPointer].additionItem : new Int2(GoldId, 0);
        string? icon = this.Game.Manager?.GetItem(pair.x)?.icon;
        if (_prizeDue)
        {
            _prizeDue = false;
            Credit(pair);
            PrizeCredited?.Invoke(_currentPointer);
        }
        _closeRoutine = Invoke(() => IEDoOffSpin(pair, icon), 2f);
    }

    /// <summary>Gold, crystals or an item at level 1, committed in one write before anything shows it.</summary>
    private void Credit(Int2 pair)
    {
        var gm = this.Game.Manager;
        gm?.GetCurrentPlayerData()?.CreditPrize(pair, gm.AddItem);
    }

    /// <summary>The end of a turn: the wheel may be closed again, and the prize popup closes it when it goes.</summary>
    public void IEDoOffSpin(Int2 itemData, string? spIcon)
    {
        _closeRoutine = null;
        IsSpinning = false;
        btnGO?.SceneObject.SetActive(false);
        BaseScenes.isLockEscape = false;
        if (backObj?.closeBtn != null) backObj.closeBtn.Interactable = true;
        this.Game.Home?.ShowRewardsModal(itemData, spIcon, () => backObj?.DoOff(), Won(itemData, this.Game.Manager?.GetItem(itemData.x)));
        SetBackGround();
        ScaleContent();
    }

    /// <summary>What the spin gave, in words: "You won 2,000 Gold!", "You won 10 minutes of Auto Battle Time!".</summary>
    public static string Won(Int2 prize, ItemScriptableObject? definition)
    {
        string name = definition?.itemName ?? "";
        if (name.Length == 0) return "";
        string amount = StringUtils.FormatNumber(prize.y);
        string what = prize.x is SpeedTimeId or AutoTimeId
            ? (prize.y % 60 == 0 ? Plural(prize.y / 60, "minute") : Plural(prize.y, "second")) + " of " + name
            : Item.IsEquipment(definition!.type) && prize.y == 1 ? "a " + name
            : amount + " " + (prize.y == 1 || name == "Gold" || name.EndsWith('s') ? name : name + "s");
        return "You won " + what + "!";
    }

    private static string Plural(int n, string unit) => StringUtils.FormatNumber(n) + " " + unit + (n == 1 ? "" : "s");

    /// <summary>The prize popup takes over the wheel's dimmer as it is, so the screen behind does not flicker as the wheel shrinks.</summary>
    public void SetBackGround()
    {
        if (this.Game.Home?.m_RewardsModal is not { backGround: { } dimmer }) return;
        dimmer.KillTweens();
        dimmer.Color = backGround?.Color ?? dimmer.Color.WithAlpha(1f);
    }

    public void ScaleContent() => mainPanel?.ScaleTo(0f, 0.5f).SetRealTime();

    /// <summary>The light over the wheel fades out and comes back, for as long as the popup is open.</summary>
    private void BlinkLight(bool withCurve)
    {
        if (imgLight == null) return;
        imgLight.KillTweens();
        imgLight.Color = Color.White;
        var fade = imgLight.FadeTo(0f, 1f).SetLoops(-1);
        if (withCurve) fade.SetEase(curveSpin);
    }
}
