using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Rendering;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.UI.Economy;

namespace Gravenhold.Game.UI.Heroes;

/// <summary>
/// The inventory's preview of the hero selected in its column: name, level, the hero's model borrowed from the
/// battlefield and filmed off screen, its fighting stats with what it wears, and its two equipment slots.
/// </summary>
public sealed class HeroPreviewManager : Behaviour
{
    public Text? m_HeroName;
    public Text? m_HeroLevel;
    public List<InventoryEquipmentSlot> m_InventoryEquipmentSlots = new();
    public SceneObject? m_Items;

    /// <summary>The stat rows, with the bonus of the worn items.</summary>
    public HeroesAbilityManagerUI? m_HeroesAbilityManagerUI;

    /// <summary>Where the borrowed model stands, in front of the off-screen camera.</summary>
    public Transform? m_PosHero;

    public InventoryUI? m_InventoryUI;

    [NonSerialized] private SceneObject? _model;

    /// <summary>The model now shown, or null.</summary>
    public SceneObject? CurrentModel => _model is { IsDestroyed: false } m ? m : null;

    public void Init(ItemHeroInventoryUI? _item)
    {
        if (_item == null) return;
        var definition = _item.GetHeroBase();
        SetHeroName(definition?.heroName ?? "");
        SetHeroLevel(_item.GetHeroLevel().ToString(CultureInfo.InvariantCulture));
        GetHero(_item.GetItemId(), true);
        EnableItemEquip(definition != null && definition.skills.Length > 0);
        SetSlotType(_item.GetItemSlotType());
        ShowHeroAbility(_item.GetHeroType(), definition, _item.GetHeroLevel(), _item.GetItemId());
    }

    public void SetHeroName(string name)
    {
        if (m_HeroName != null) m_HeroName.Value = name;
    }

    public void SetHeroLevel(string level)
    {
        if (m_HeroLevel != null) m_HeroLevel.Value = "Level " + level;
    }

    /// <summary>Borrows the hero's model and stands it on the preview spot at its menu scale.</summary>
    public void GetHero(int id, bool isShow)
    {
        var definition = this.Game.Manager?.heroDatabase?.GetDataHero(id);
        var lender = MainMenuUIHeroes();
        var model = lender?.GetHeroAndReset(id);
        _model = model;
        // The holder plays the special idle of the model a tap lands on: the one shown here.
        this.Game.Rotator?.SetCurrentModel(model);
        if (model == null || m_PosHero == null) return;
        model.Transform.SetParent(m_PosHero, worldPositionStays: false);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
        model.Transform.LocalScale = new Vector3(definition?.scaleOnUI ?? 1f);
        model.SetActive(true);
        if (isShow) lender!.ShowHero(model.Transform);
    }

    private PositionHeroManager? MainMenuUIHeroes() => this.Game.Home?.m_PositionHeroManager ?? this.Game.HeroPositions;

    public void EnableItemEquip(bool isEnable) => m_Items?.SetActive(isEnable);

    public void SetSlotType(int[] _slotType)
    {
        for (int k = 0; k < _slotType.Length && k < m_InventoryEquipmentSlots.Count; k++)
        {
            m_InventoryEquipmentSlots[k].SetEquipmentType(_slotType[k]);
            m_InventoryEquipmentSlots[k].SetIconSprite(_slotType[k]);
        }
    }

    /// <summary>The stats panel shows the form at the hero's level with what the hero wears.</summary>
    public void ShowHeroAbility(int _hrType, HeroBaseStatusScriptableObject? _base, int level, int _hrId) =>
        m_HeroesAbilityManagerUI?.Init(_hrType, _base, level.ToString(CultureInfo.InvariantCulture), _hrId);

    /// <summary>The hero's worn items in the two slots; an empty or unknown entry shows the slot's placeholder.</summary>
    public void LoadItemEquip(HeroData hero)
    {
        var player = this.Game.Manager?.GetCurrentPlayerData();
        for (int k = 0; k < hero.items.Length && k < m_InventoryEquipmentSlots.Count; k++)
        {
            var slot = m_InventoryEquipmentSlots[k];
            RemoveItem(slot);
            var item = hero.items[k] != 0 ? player?.GetItemByUniqueId(hero.items[k]) : null;
            if (item != null) AddItem(item, slot);
            slot.m_ItemDefault?.SetActive(item == null);
        }
    }

    public void RemoveItem(InventoryEquipmentSlot slot)
    {
        slot.SetActiveFrame(false);
        var parent = slot.tfItem ?? slot.Transform;
        foreach (var child in parent.Children.ToArray())
        {
            if (child.GetComponent<InventoryItemData>() == null) continue;
            child.SceneObject.SetActive(false);
            World.Destroy(child.SceneObject);
        }
    }

    /// <summary>A cell of the worn item in the slot: the grade frame, or a potion's count.</summary>
    public void AddItem(Item item, InventoryEquipmentSlot slot)
    {
        RemoveItem(slot);
        var grid = m_InventoryUI ?? this.Game.Inventory;
        var cell = grid?.MakeCell(item, slot.tfItem ?? slot.Transform);
        if (cell == null) return;
        if (item.itemId is 1 or 2)
        {
            slot.SetActiveFrame(false);
            cell.amount = Math.Max(0, item.number);
            cell.UpdateAmountText();
            return;
        }
        var definition = this.Game.Manager?.GetItem(item.itemId);
        slot.SetActiveFrame(true);
        if (definition != null) slot.SetTypeItem(definition.grade);
        cell.amount = 1;
    }
}

/// <summary>
/// Keeps the off-screen camera's texture the size of the image that shows it (times the canvas scale), and
/// films only while the image is shown.
/// </summary>
public sealed class RenderTextureConsumer : Behaviour
{
    public Camera? m_OffscreenCam;
    public RawImage? m_Image;
    public RectTransform? m_Rect;

    [NonSerialized] private Vector2 _size;

    protected override void OnEnable() => UpdateSize();

    protected override void LateUpdate()
    {
        var rect = m_Rect ?? SceneObject.Rect();
        if (rect.Rect.Size != _size) UpdateSize();
    }

    protected override void OnDisable()
    {
        if (m_OffscreenCam != null) m_OffscreenCam.Enabled = false;
    }

    public void UpdateSize()
    {
        m_Image ??= GetComponent<RawImage>();
        m_Rect ??= SceneObject.Rect();
        if (m_OffscreenCam == null || m_Image == null) return;
        _size = m_Rect.Rect.Size;
        float scale = m_Rect.Canvas?.ScaleFactor ?? 1f;
        int w = Math.Max(1, (int)(_size.X * scale)), h = Math.Max(1, (int)(_size.Y * scale));
        if (m_OffscreenCam.TargetTexture == null || m_OffscreenCam.TargetTexture.Width != w || m_OffscreenCam.TargetTexture.Height != h)
            m_OffscreenCam.TargetTexture = new RenderTexture(w, h);
        m_OffscreenCam.Enabled = true;
        m_Image.Texture = m_OffscreenCam.TargetTexture;
    }
}

/// <summary>
/// A tap on the previewed model plays its special idle through the model holder; a drag across it hands the
/// positions to the holder, which turns nothing. The model is filmed off screen, so the tap is the image's own
/// pointer event rather than a ray from the home camera.
/// </summary>
public sealed class HeroesDragPreview : Behaviour, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public HeroPreviewManager? m_Preview;
    [NonSerialized] public Vector2 m_StartingPosition;
    [NonSerialized] private HeroesRotator? m_HeroesRotator;

    private HeroesRotator? Rotator => m_HeroesRotator is { IsDestroyed: false } r ? r : m_HeroesRotator = this.Game.Rotator;

    public void OnPointerClick(PointerEventData e)
    {
        m_StartingPosition = e.PressPosition;
        Rotator?.BeginDrag();
    }

    public void OnBeginDrag(PointerEventData e)
    {
        m_StartingPosition = e.PressPosition;
        Rotator?.BeginDrag();
    }

    public void OnDrag(PointerEventData e) => Rotator?.DragRotation(m_StartingPosition.X, e.Position.X);

    public void OnEndDrag(PointerEventData e) => Rotator?.EndDrag(m_StartingPosition.X, e.Position.X);
}
