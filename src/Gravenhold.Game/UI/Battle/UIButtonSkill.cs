using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Heroes;

namespace Gravenhold.Game.UI.Battle;

/// <summary>
/// One hero skill button of the battle panel, with a cooldown mask. The roster assigns it to a hero at battle start;
/// a press (on the way down, not on release) punches the button and asks the hero to cast, and the hero decides.
/// The mask runs whenever the hero's skill really goes off, by the player's press or by the hero itself. The
/// button also shows what a cast costs, and greys its avatar while the castle's mana is short of it.
/// </summary>
public sealed class UIButtonSkill : Behaviour, ISkillButton, IPointerDownHandler
{
    /// <summary>The hero's avatar.</summary>
    public Image? icon;

    /// <summary>The cooldown mask (filled): seconds left over the cooldown.</summary>
    public Image? cooldownMask;

    /// <summary>Drawn instead of a hero picture the window has no sprite for.</summary>
    public string fallbackIcon = "skill";

    /// <summary>The mana a cast costs, on a small chip at the button's foot.</summary>
    public Text? manaCostText;

    /// <summary>The tint of the avatar while the castle has less mana than a cast costs.</summary>
    public static readonly Color ShortOfManaTint = new(0.45f, 0.45f, 0.5f, 1f);

    [NonSerialized] public float manaCost;

    [NonSerialized] public float cooldownTime = 2f;
    [NonSerialized] public float _timer;
    [NonSerialized] public Action? useButtonEvent;

    public void Init(string? _icon, float _time, Action _act)
    {
        if (icon != null) icon.Sprite = DrawnSprite.Or(World, _icon, fallbackIcon);
        cooldownTime = _time;
        _timer = 0f;
        if (cooldownMask != null) cooldownMask.FillAmount = 0f;
        useButtonEvent = _act;
    }

    public void OnPointerDown(PointerEventData e)
    {
        World.Tweens.Complete(Transform);
        Transform.PunchScale(new Vector3(-0.2f), 0.3f, 10, 1f);
        useButtonEvent?.Invoke();
    }

    public void ShowManaCost(float mana)
    {
        manaCost = mana;
        if (manaCostText != null) manaCostText.Value = ((int)MathF.Ceiling(mana)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The hero's skill went off: the mask starts full.</summary>
    public void UsingSkill() => _timer = cooldownTime;

    /// <summary>Each frame the mask unwinds by the game's frame time (it stands still while the game is paused).</summary>
    protected override void Update()
    {
        // Greyed while the castle cannot pay for a cast: a press would only bring the low-mana notice.
        if (icon != null && this.Game.Castle is { } castle)
            icon.Color = castle.GetMp() >= manaCost ? Color.White : ShortOfManaTint;
        if (cooldownMask == null) return;
        if (_timer > 0f)
        {
            _timer -= Time.DeltaTime;
            cooldownMask.FillAmount = cooldownTime > 0f ? MathF.Max(_timer, 0f) / cooldownTime : 0f;
        }
        else cooldownMask.FillAmount = 0f;
    }
}
