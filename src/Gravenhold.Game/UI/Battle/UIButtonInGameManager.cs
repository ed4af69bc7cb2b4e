using Gravenhold.Engine.Core;
using Gravenhold.Game.Data;

namespace Gravenhold.Game.UI.Battle;

/// <summary>
/// The battle panel's controls: the health and mana potion buttons, the speed button and the parent of the hero
/// skill buttons (the roster fills those at each battle start). It finds the player's potions at every battle
/// start, spends them one at a time from the last stack and saves the item list after each use.
/// </summary>
public sealed class UIButtonInGameManager : Behaviour
{
    public const int HealthPotionId = 1;
    public const int ManaPotionId = 2;

    /// <summary>Seconds of game time a potion button cools down after a use.</summary>
    public const float PotionCooldown = 10f;

    public UIButtonInGame? m_ButtonHealth;
    public UIButtonInGame? m_ButtonMP;
    public UIButtonSpeedInGame? m_ButtonSpeed;

    /// <summary>Its children are the skill buttons, in order.</summary>
    public Transform? skillBtnParent;

    [NonSerialized] public PlayerData? m_PlayerData;

    /// <summary>The health-potion stacks: the player's own item records, not copies.</summary>
    [NonSerialized] public List<Item> _health = new();
    [NonSerialized] public List<Item> _mp = new();
    [NonSerialized] public int _healthCount;
    [NonSerialized] public int _mpCount;

    /// <summary>Keeps the progress record (once, when the main scene starts).</summary>
    public void InitializeData() => m_PlayerData = this.Game.Manager?.GetCurrentPlayerData();

    /// <summary>Re-reads both kinds of potion and sets up their buttons (after each battle start).</summary>
    public void Init()
    {
        GetListItemHP();
        GetListItemMP();
    }

    public void GetListItemHP()
    {
        _health.Clear();
        _healthCount = 0;
        _health = m_PlayerData?.GetItemUseIngame(HealthPotionId) ?? new List<Item>();
        _healthCount = Sum(_health);
        InitilizeButtonHealth(_health, UseHealthItem);
    }

    public void GetListItemMP()
    {
        _mp.Clear();
        _mpCount = 0;
        _mp = m_PlayerData?.GetItemUseIngame(ManaPotionId) ?? new List<Item>();
        _mpCount = Sum(_mp);
        InitilizeButtonMP(_mp, UseMPItem);
    }

    public void InitilizeButtonHealth(List<Item> health, Action action) => SetUpButton(m_ButtonHealth, Sum(health), action);

    public void InitilizeButtonMP(List<Item> mp, Action action) => SetUpButton(m_ButtonMP, Sum(mp), action);

    private static void SetUpButton(UIButtonInGame? button, int sum, Action action)
    {
        if (button == null) return;
        button.m_IsCountItem = true;
        button.SetCount(sum);
        button.m_ItemCount = sum;
        button.ShowOrHideShadowCountDown(false);
        button.m_UseButtonEvent = action;
        button.m_IsCountDown = false;
    }

    private static int Sum(List<Item> stacks)
    {
        int sum = 0;
        foreach (var stack in stacks) sum += stack.number;
        return sum;
    }

    /// <summary>
    /// The health potion's tap: outside a battle nothing at all; with potions and a castle below full health the
    /// potion sound, a 10 s cooldown, the castle healed to full and one potion spent. Every tap in a battle clicks.
    /// </summary>
    public void UseHealthItem()
    {
        var gm = this.Game.Manager;
        if (gm is not { isPlaying: true }) return;
        var castle = this.Game.Castle;
        if (_healthCount > 0 && castle != null)
        {
            if ((float)castle.GetCurHP() >= castle.GetMaxHP())
            {
                gm.audioManager?.NormalButtonClick();
                return;
            }
            gm.audioManager?.SoundButtonClick(1);
            m_ButtonHealth?.SetCountDownTime(PotionCooldown);
            m_ButtonHealth?.SetUseItem(true);
            castle.UsingHpPotion();
            UseItemHP();
        }
        gm.audioManager?.NormalButtonClick();
    }

    /// <summary>The mana potion's tap, as the health potion's with the castle's mana.</summary>
    public void UseMPItem()
    {
        var gm = this.Game.Manager;
        if (gm is not { isPlaying: true }) return;
        var castle = this.Game.Castle;
        if (_mpCount > 0 && castle != null)
        {
            if (castle.GetMp() >= castle.GetMaxMP())
            {
                gm.audioManager?.NormalButtonClick();
                return;
            }
            gm.audioManager?.SoundButtonClick(2);
            m_ButtonMP?.SetCountDownTime(PotionCooldown);
            m_ButtonMP?.SetUseItem(true);
            castle.UsingMpPotion();
            UseItemMP();
        }
        gm.audioManager?.NormalButtonClick();
    }

    /// <summary>One health potion from the last stack; an emptied stack leaves the list (its record stays, at 0).</summary>
    public void UseItemHP() => TakeOne(_health, ref _healthCount);

    public void UseItemMP() => TakeOne(_mp, ref _mpCount);

    private void TakeOne(List<Item> stacks, ref int count)
    {
        if (stacks.Count == 0) return;
        var last = stacks[^1];
        if (last.number > 0)
        {
            last.number--;
            count--;
        }
        if (last.number <= 0) stacks.RemoveAt(stacks.Count - 1);
        if (count <= 0) count = 0;
        SaveItemUse();
    }

    public void SetHealthCount(int count) => m_ButtonHealth?.SetCount(count);

    public void SetMpCount(int count) => m_ButtonMP?.SetCount(count);

    public void ShowButtonHealth(int alpha) => m_ButtonHealth?.EnableObject(alpha);

    public void ShowButtonMP(int alpha) => m_ButtonMP?.EnableObject(alpha);

    public void ShowButtonSpeed(int alpha) => m_ButtonSpeed?.EnableObject(alpha);

    public void DisableButtonUsingHP(bool isShow) => m_ButtonHealth?.DisableButton(isShow);

    public void DisableButtonUsingMP(bool isShow) => m_ButtonMP?.DisableButton(isShow);

    public void DisableButtonUsingSpeed(bool isShow) => m_ButtonSpeed?.DisableButton(isShow);

    public void SaveItemUse() => m_PlayerData?.SaveItem();

    /// <summary>The speed button applies the saved speed (at each battle start, in every mode).</summary>
    public void SetUI() => m_ButtonSpeed?.Init();

    /// <summary>Both potion counts re-read and relabelled, and the speed button's boost time (after a visit to the shop).</summary>
    public void RefeshUI()
    {
        _healthCount = Sum(_health = m_PlayerData?.GetItemUseIngame(HealthPotionId) ?? new List<Item>());
        _mpCount = Sum(_mp = m_PlayerData?.GetItemUseIngame(ManaPotionId) ?? new List<Item>());
        SetHealthCount(_healthCount);
        SetMpCount(_mpCount);
        m_ButtonSpeed?.RefeshUI();
    }
}
