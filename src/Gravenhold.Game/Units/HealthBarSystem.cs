namespace Gravenhold.Game.Units;

/// <summary>
/// A health or mana amount with a maximum and change events: used by the head bars and by the castle for its hit
/// points and mana. The events are raised synchronously, inside the change.
/// </summary>
public sealed class HealthBarSystem
{
    public event EventHandler? OnDamaged;
    public event EventHandler? OnHealed;

    public float healthAmount;
    public float healthAmountMax;

    public HealthBarSystem(float healthAmount)
    {
        this.healthAmount = healthAmount;
        healthAmountMax = healthAmount;
    }

    /// <summary>Full again at a new maximum of <paramref name="healthAmount"/>; no event is raised.</summary>
    public void Refill(float healthAmount)
    {
        this.healthAmount = healthAmount;
        healthAmountMax = healthAmount;
    }

    /// <summary>Current over maximum (0 when the maximum is 0).</summary>
    public float GetHealthNormalized() => healthAmountMax != 0f ? healthAmount / healthAmountMax : 0f;

    /// <summary>Raises the amount, never above the maximum, then <see cref="OnHealed"/>.</summary>
    public void Heal(float amount)
    {
        healthAmount = MathF.Min(healthAmountMax, healthAmount + amount);
        OnHealed?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>Lowers the amount, never below 0, then <see cref="OnDamaged"/>.</summary>
    public void Damaged(float amount)
    {
        healthAmount = MathF.Max(0f, healthAmount - amount);
        OnDamaged?.Invoke(this, EventArgs.Empty);
    }
}
