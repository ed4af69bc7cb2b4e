using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Rendering;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.UI.Framework;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.UI.Heroes;

/// <summary>One slot button of the team slot bar, drawn over its battlefield slot.</summary>
public sealed class HeroSlotIndex : Behaviour
{
    public int m_HeroSlotIndex;
    public Image? m_IconHeroType;
    public Image? m_Background;
    public bool m_IsHeroEquip;
    public bool m_IsLock = true;
    public int m_SlotType;
    [NonSerialized] public HeroSlot? m_HrSlot;
    [NonSerialized] public RectTransform? m_RectTransform;

    /// <summary>The slots without a raised platform; their buttons stand right at the slot.</summary>
    public List<int> m_SlotID = [4, 9, 10];

    /// <summary>
    /// Canvas units the button of a slot on the ground (<see cref="m_SlotID"/>) stands below its slot, in front of
    /// its hero's feet: the wall slots' buttons just behind stay clear of it however far back the home view stands.
    /// </summary>
    public float m_GroundDrop = 40f;

    /// <summary>Canvas units a slot's button stands below the slot's place: 38 on a platform of the wall.</summary>
    public float ButtonDrop(int index) => m_SlotID.Contains(index) ? m_GroundDrop : 38f;

    /// <summary>
    /// Places the button over a world object: its viewport point scaled to the canvas (measured from its centre),
    /// <see cref="ButtonDrop"/> units lower.
    /// </summary>
    public void WorldToCanvasPosition(Transform worldObj, RectTransform canvas, int index, Camera? cam)
    {
        m_RectTransform = SceneObject.Rect();
        cam ??= this.Game.Manager?.mainCam;
        if (cam == null) return;
        var screen = cam.WorldToScreenPoint(worldObj.Position);
        var size = cam.PixelSize;
        float vx = size.X > 0 ? screen.X / size.X : 0f;
        float vy = size.Y > 0 ? 1f - screen.Y / size.Y : 0f;
        float w = MathF.Truncate(canvas.Size.X), h = MathF.Truncate(canvas.Size.Y);
        float x = vx * w - MathF.Truncate(canvas.Size.X * 0.5f);
        float y = vy * h - MathF.Truncate(canvas.Size.Y * 0.5f);
        y -= ButtonDrop(index);
        m_RectTransform.AnchoredPosition = new Vector2(x, y);
    }

    public void SetSlotType(int t) => m_SlotType = t;
    public int GetSlotType() => m_SlotType;
    public void SetHeroSlotData(HeroSlot? s) => m_HrSlot = s;
    public HeroSlot? GetHeroSlotData() => m_HrSlot;
    public void SetHeroSlotIndex(int i) => m_HeroSlotIndex = i;
    public int GetHeroSlotIndex() => m_HeroSlotIndex;
    public void Unlock() => m_IsLock = false;
    public bool IsLock() => m_IsLock;

    public void SetBackgroundImage(string? img)
    {
        if (m_Background != null && !string.IsNullOrEmpty(img)) m_Background.Sprite = img;
    }

    public void SetIconHeroType(string? img)
    {
        if (m_IconHeroType != null && !string.IsNullOrEmpty(img)) m_IconHeroType.Sprite = img;
    }

    public void SetShowIcon(bool isShow) => m_IconHeroType?.SceneObject.SetActive(isShow);
}

/// <summary>
/// The team slot bar of the home screen: one button over every battlefield hero slot, hidden until the castle
/// level opens the slot; a tap opens the heroes screen for that slot. It is also the directory of the
/// battlefield's slots (by list position, which is the slot id, or by the hero standing there).
/// </summary>
public sealed class HeroSlotManagerUI : Singleton<HeroSlotManagerUI>
{
    public Transform? m_PanelChooseHero;
    public string m_UnlockHeroImg = "slot_open";
    public string m_LockHeroImg = "lock";
    public string m_SpriteTypeNear = "type_near";
    public string m_SpriteTypeFar = "type_far";
    public string m_SpriteTypeMachine = "type_machine";
    public SceneObject? m_HeroItemPrefabs;
    public HeroesModal? m_HeroesModal;
    public MainMenuModal? m_MainMenuModal;
    public UIPopup? m_Popup;
    public bool flag = true;
    [NonSerialized] public List<HeroSlotIndex> m_ListHeroSlotIndex = new();
    [NonSerialized] public List<HeroSlot> m_ListHeroSlot = new();
    [NonSerialized] public PlayerData? m_PlayerData;

    public void Init(PlayerData _data)
    {
        m_PlayerData = _data;
        m_ListHeroSlotIndex.Clear();
        m_ListHeroSlot.Clear();
        var gm = this.Game.Manager;
        var parent = gm?.heroSlotParent;
        if (parent == null || parent.ChildCount == 0 || m_HeroItemPrefabs == null || m_PanelChooseHero == null) return;
        var canvas = gm!.uiCanvas as RectTransform ?? m_PanelChooseHero as RectTransform;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var obj = World.Instantiate(m_HeroItemPrefabs, m_PanelChooseHero);
            obj.Name = "Slot" + i.ToString(CultureInfo.InvariantCulture);
            obj.SetActive(true);
            var button = obj.GetComponent<HeroSlotIndex>()!;
            if (canvas != null) button.WorldToCanvasPosition(child, canvas, i, null);
            var slot = child.SceneObject.GetComponent<HeroSlot>();
            if (slot != null) SetItemHero(slot, button);
        }
    }

    [NonSerialized] private Vector2 _placedFor;
    [NonSerialized] private Vector3 _placedFrom;
    [NonSerialized] private Quaternion _placedLooking;

    /// <summary>
    /// Each frame after the updates, at home: when the window's size or the camera's place changed since the
    /// buttons were placed (a resize, the camera coming home or stepping back for the open slots), every button is
    /// placed again over its slot, so that it stays at its hero's feet.
    /// </summary>
    protected override void LateUpdate()
    {
        var gm = this.Game.Manager;
        var cam = gm?.mainCam;
        if (gm == null || cam == null || gm.isPlaying || m_ListHeroSlotIndex.Count == 0) return;
        var size = World.Ui.ScreenSize;
        var pose = cam.Transform;
        if (size == _placedFor && pose.Position == _placedFrom && pose.Rotation == _placedLooking) return;
        _placedFor = size;
        _placedFrom = pose.Position;
        _placedLooking = pose.Rotation;
        PlaceButtons();
    }

    /// <summary>Every slot's button over its slot's place in the world, as the camera sees it now.</summary>
    public void PlaceButtons()
    {
        var gm = this.Game.Manager;
        var parent = gm?.heroSlotParent;
        var canvas = gm?.uiCanvas as RectTransform ?? m_PanelChooseHero as RectTransform;
        if (parent == null || canvas == null) return;
        for (int i = 0; i < m_ListHeroSlotIndex.Count && i < parent.ChildCount; i++)
            m_ListHeroSlotIndex[i].WorldToCanvasPosition(parent.GetChild(i), canvas, i, null);
    }

    public void SetCoin(double _coin) => m_MainMenuModal?.SetCoinValue((long)Math.Truncate(_coin));

    public void SetCrystal(double _crystal) => m_MainMenuModal?.SetCrystalValue((long)Math.Truncate(_crystal));

    private void SetItemHero(HeroSlot _heroSlot, HeroSlotIndex _heroSlotIndex)
    {
        if (_heroSlotIndex.GetComponent<Button>() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => OnClickButton(_heroSlot.heroId, _heroSlot.slotId));
        }
        _heroSlotIndex.SetIconHeroType(_heroSlot.type switch
        {
            0 => m_SpriteTypeFar,
            1 => m_SpriteTypeNear,
            _ => m_SpriteTypeMachine,
        });
        _heroSlotIndex.SetShowIcon(flag);
        _heroSlotIndex.SetSlotType(_heroSlot.type);
        _heroSlotIndex.SetHeroSlotIndex(_heroSlot.slotId);
        int castleLevel = m_PlayerData?.castleLevel ?? 0;
        if (castleLevel < _heroSlot.levelUnlock && _heroSlot.levelUnlock > 0) _heroSlotIndex.SceneObject.SetActive(false);
        else
        {
            _heroSlotIndex.Unlock();
            _heroSlotIndex.SceneObject.SetActive(true);
            this.Game.Castle?.UnlockSlot(_heroSlot.slotId, false);
            _heroSlotIndex.SetBackgroundImage(m_UnlockHeroImg);
        }
        _heroSlotIndex.SetHeroSlotData(_heroSlot);
        if (CheckSlotEquip(_heroSlot) is { } record)
        {
            _heroSlot.unlocked = true;
            _heroSlot.heroId = record.heroId;
        }
        m_ListHeroSlotIndex.Add(_heroSlotIndex);
        m_ListHeroSlot.Add(_heroSlot);
    }

    /// <summary>After a castle upgrade: slots above the castle level hidden, newly opened ones shown with their platform rising.</summary>
    public void UpdateUnlockHeroSlot()
    {
        int castleLevel = this.Game.Manager?.GetCurrentPlayerData()?.castleLevel ?? 0;
        foreach (var button in m_ListHeroSlotIndex)
        {
            var slot = button.GetHeroSlotData();
            if (slot == null) continue;
            if (castleLevel < slot.levelUnlock)
            {
                button.SceneObject.SetActive(false);
                continue;
            }
            if (!button.IsLock()) continue;
            button.Unlock();
            button.SceneObject.SetActive(true);
            this.Game.Castle?.UnlockSlot(button.m_HeroSlotIndex, true);
            button.SetBackgroundImage(m_UnlockHeroImg);
        }
    }

    /// <summary>A slot's tap: the heroes screen for that slot, or "Unlock at level N" while the castle is too low.</summary>
    public void OnClickButton(int _hrId, int _slotId)
    {
        this.Game.Manager?.audioManager?.NormalButtonClick();
        var slot = GetHeroByIndex(_slotId);
        if (slot == null) return;
        int castleLevel = this.Game.Manager?.GetCurrentPlayerData()?.castleLevel ?? 0;
        if (castleLevel >= slot.levelUnlock) m_HeroesModal?.ShowWithHeroIdAndSlotID(_hrId, _slotId);
        else m_Popup?.ShowErrorContent(string.Format(CultureInfo.InvariantCulture, StringConstant.s_UnlockAtLevel, slot.levelUnlock), false);
    }

    public HeroSlot? GetHeroByIndex(int _index) => _index >= 0 && _index < m_ListHeroSlot.Count ? m_ListHeroSlot[_index] : null;

    public HeroSlotIndex? GetHeroSlotByIndex(int _hrIndex) =>
        _hrIndex >= 0 && _hrIndex < m_ListHeroSlotIndex.Count ? m_ListHeroSlotIndex[_hrIndex] : null;

    public int GetItemHeroByIndex(int hrIndex) => GetHeroSlotByIndex(hrIndex)?.m_HeroSlotIndex ?? -1;

    public HeroSlot? GetHeroSlotById(int _hrId) => m_ListHeroSlot.Find(s => s.heroId == _hrId);

    public List<HeroSlot> GetListHeroSlot() => m_ListHeroSlot;

    public SlotHeroData? GetSlotHeroData(int _id) => m_PlayerData?.GetSlotHeroDataById(_id);

    public SlotHeroData? CheckSlotEquip(HeroSlot _hrSlot) => m_PlayerData?.slotHeroInfos.Find(s => s.id == _hrSlot.slotId);

    public bool SetUnLockItem(HeroSlot _data, int _castleLevel) => _castleLevel >= _data.levelUnlock || _data.levelUnlock <= 0;

    public void DisableButtonByIndex(int index, bool isInteractive)
    {
        if (GetHeroSlotByIndex(index)?.GetComponent<Button>() is { } b) b.Interactable = isInteractive;
    }

    /// <summary>-1: every button; otherwise only that one gets the flag and the others the opposite.</summary>
    public void DisableButtonByIndexTut(bool isInteractive, int index)
    {
        for (int i = 0; i < m_ListHeroSlotIndex.Count; i++)
            if (m_ListHeroSlotIndex[i].GetComponent<Button>() is { } b) b.Interactable = index == -1 || i == index ? isInteractive : !isInteractive;
    }

    public string GetState() => TutorialProgress.For(World).State == "BuyHero" ? "BuyHero" : "";

    public void CloseTutorialBuyHero() { }
}
