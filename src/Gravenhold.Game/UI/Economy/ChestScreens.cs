using System.Collections;
using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Timing;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Economy;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.UI.Economy;

/// <summary>One chest button of the chest list: the free look ("FREE x" and its count) or the waiting look (the countdown and the gold price).</summary>
public sealed class ChestElement : Behaviour
{
    public const string OpenNowText = "Open to get \n equipment now!";
    public const string WaitText = "Get for free in:\n";
    private static readonly Color Grey = new(0.54f, 0.54f, 0.54f, 1f);

    public Text? priceText;
    public Text? timeText;
    public int _elementId;

    /// <summary>The button's colours: 0 the free look, 1 the waiting look.</summary>
    public Color[] openBtnColors = [Color.FromBytes(0x52, 0xc4, 0x3c), Color.FromBytes(0xff, 0x9a, 0x2e)];

    public Image? openBtn;

    /// <summary>The countdown's colour: the card's own ink, since white letters cannot be read on its cream.</summary>
    public Color waitTextColor = Color.White;

    [NonSerialized] public bool _canOpen;
    [NonSerialized] public bool _looksSet;

    public ChestManager? Manager => this.Game.Manager?.chestManager;

    /// <summary>The button: a free chest opens at once; otherwise for its gold price, when the player has it.</summary>
    public void OnClickOpen()
    {
        var manager = Manager;
        var chest = manager?.GetChestInfo(_elementId);
        var player = this.Game.Manager?.GetCurrentPlayerData();
        if (manager == null || chest == null || player == null) return;
        bool paid = !manager.HasFreeChest(_elementId);
        if (paid && player.Gold < chest.price)
        {
            this.Game.Home?.ShowNotGold(10, null, null, true);
            return;
        }
        OnOpenSuccess(manager, paid);
    }

    private void OnOpenSuccess(ChestManager manager, bool paid)
    {
        var open = manager.openChestPanel;
        if (!manager.OnClickOpenChest(_elementId, paid)) return;
        this.Game.Home?.chestPanel?.CloseCurrentBox();
        if (open != null) open.boxId = _elementId;
        open?.Show();
    }

    public bool CanOpen() => _canOpen;

    public void SetTime(double _time)
    {
        if (_canOpen || timeText == null) return;
        var span = TimeSpan.FromSeconds(Math.Max(0, Math.Floor(_time)));
        timeText.Value = WaitText + string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", span.Hours, span.Minutes, span.Seconds);
    }

    public void SetPrice(string _price)
    {
        if (priceText != null) priceText.Value = _price;
    }

    public void SetToOpen()
    {
        if (_canOpen && _looksSet) return;
        _canOpen = true;
        _looksSet = true;
        if (openBtn != null) openBtn.Color = openBtnColors[0];
        if (timeText != null)
        {
            timeText.Value = OpenNowText;
            timeText.Color = Grey;
        }
    }

    public void SetToWait()
    {
        if (!_canOpen && _looksSet) return;
        _canOpen = false;
        _looksSet = true;
        if (openBtn != null) openBtn.Color = openBtnColors[1];
        if (timeText != null) timeText.Color = waitTextColor;
    }
}

/// <summary>The chest list: one element per chest kind, refreshed every frame while it is open.</summary>
public sealed class ChestPanel : BaseBox
{
    public ChestElement[] chestElements = [];

    protected override void OnStart()
    {
        base.OnStart();
        if (backObj != null) backObj.timeAnimClose = timeAnim;
        ReUpdatePriceText();
    }

    protected override void Update() => Refresh(false);

    /// <summary>Rewrites every element's price text: the gold price while waiting, "FREE x" and the stock when free.</summary>
    public void ReUpdatePriceText() => Refresh(true);

    private void Refresh(bool prices)
    {
        var manager = this.Game.Manager?.chestManager;
        if (manager == null) return;
        foreach (var element in chestElements)
        {
            var chest = manager.GetChestInfo(element._elementId);
            if (chest == null) continue;
            if (chest.number <= 0)
            {
                element.SetToWait();
                element.SetTime(manager.GetTime(element._elementId));
                if (prices) element.SetPrice((this.Game.Manager?.GetIcon("0") ?? "") + chest.price.ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                bool turned = !element.CanOpen();
                element.SetToOpen();
                if (prices || turned) element.SetPrice("FREE x" + chest.number.ToString(CultureInfo.InvariantCulture));
            }
        }
    }
}

/// <summary>
/// The opening: the chest drops in, shakes, bursts and reveals the item on its grade's colour; the claim button then
/// sends the item up and brings the chest list back. A roll that granted nothing shows an empty card, never the item
/// of an earlier opening.
/// </summary>
public sealed class OpenChestPanel : BaseBox
{
    public int boxId;
    public SceneObject[] boxAnimObj = [];
    public SceneObject[] explosionParticles = [];
    public SceneObject? itemObj;
    public Image? itemIcon;
    public Image? itemBg;
    public Text? itemName;

    /// <summary>Which heroes the drawn item fits, under its name.</summary>
    public Text? itemFit;

    public SceneObject? claimButton;

    /// <summary>Played when the chest bursts open.</summary>
    public string openSound = "reward";

    protected override void OnStart()
    {
        base.OnStart();
        if (backObj != null) backObj.timeAnimClose = timeAnim;
        if (itemObj != null)
        {
            itemObj.Transform.KillTweens();
            itemObj.Transform.LocalScale = Vector3.One;
            itemObj.Transform.LocalPosition = Vector3.Zero;
            itemObj.SetActive(false);
        }
        if (claimButton != null)
        {
            claimButton.Transform.KillTweens();
            claimButton.Transform.LocalScale = Vector3.Zero;
            claimButton.SetActive(false);
        }
        foreach (var box in boxAnimObj) box.SetActive(false);
        foreach (var effect in explosionParticles) effect.SetActive(false);
        StartRoutine(OpenBox());
    }

    public IEnumerator OpenBox()
    {
        var model = boxId >= 0 && boxId < boxAnimObj.Length ? boxAnimObj[boxId] : null;
        if (model != null)
        {
            model.Transform.KillTweens();
            model.Transform.LocalPosition = new Vector3(0f, 600f, 0f);
        }
        yield return new WaitSeconds(0.5f);
        if (model != null)
        {
            model.SetActive(true);
            model.Transform.LocalMoveYTo(0f, 0.3f).SetEase(Ease.OutBounce);
            model.Transform.ShakeRotation(3.5f, new Vector3(0f, 0f, 8f), 12, 90f);
        }
        yield return new WaitSeconds(4f);
        model?.SetActive(false);
        if (boxId >= 0 && boxId < explosionParticles.Length)
        {
            var burst = explosionParticles[boxId].Transform;
            burst.SceneObject.SetActive(true);
            burst.LocalScale = Vector3.One * 0.2f;
            burst.ScaleTo(1.4f, 0.6f).SetEase(Ease.OutQuad);
        }
        World.Audio.PlayOneShot(World.Audio.GetClip(openSound));
        if (itemObj == null) yield break;
        itemObj.SetActive(true);
        itemObj.Transform.PunchScale(new Vector3(0.3f, 0.3f, 0.3f), 2f, 1, 1f).OnComplete(() =>
        {
            if (claimButton == null) return;
            claimButton.SetActive(true);
            claimButton.Transform.ScaleTo(1f, 0.3f);
        });
    }

    public void OnclickClaim()
    {
        if (itemObj == null)
        {
            Close();
            return;
        }
        itemObj.Transform.KillTweens();
        itemObj.Transform.MoveYTo(itemObj.Transform.Position.Y + 2f, 0.5f).OnComplete(Close);
        claimButton?.Transform.ScaleTo(0f, 0.3f);
    }

    public override void ActionBeforeDoOff()
    {
        base.ActionBeforeDoOff();
        StopAllRoutines();
        this.Game.Home?.OpenChestPanel();
    }

    /// <summary>The item drawn, or null for none: the card then shows nothing rather than an earlier item.</summary>
    public void InitItem(ItemScriptableObject? item)
    {
        if (itemIcon != null)
        {
            itemIcon.Sprite = item?.icon ?? "";
            itemIcon.Color = item == null ? new Color(1f, 1f, 1f, 0f) : Color.White;
        }
        if (itemBg != null) itemBg.Color = item == null ? new Color(1f, 1f, 1f, 0f) : ItemGradeColors.Frame(item.grade);
        if (itemName != null) itemName.Value = item?.itemName ?? "";
        if (itemFit != null) itemFit.Value = item != null && Item.IsEquipment(item.type) ? FitLine(item.type) : "";
    }

    private string FitLine(Item.ItemType type)
    {
        var game = this.Game;
        if (game.Progress is not { } player) return "";
        var heroes = game.Manager?.heroDatabase;
        return ItemFit.Line(ItemFit.OwnedWearers(player, heroes, type), ItemFit.LineWearers(game.Home?.m_HeroConfigs, heroes, type));
    }
}
