using Gravenhold.Engine.Core;

namespace Gravenhold.Game.Heroes;

/// <summary>The castle. The heroes subsystem builds its health, mana, potions and upgrades here.</summary>
public class Castle : Behaviour
{
    public static Castle? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Rebuilds health, mana and regeneration from the level and the castle skills.</summary>
    public virtual void UpdateCastleData() { }

    /// <summary>Full health and mana for a new battle.</summary>
    public void Init() { }

    /// <summary>A blow on the castle. Until the castle has hit points nothing is taken.</summary>
    public void ReceiveDamage(int _amount) { }

    /// <summary>The castle's current hit points; a castle without hit points yet always stands.</summary>
    public int GetCurHP() => 1;
}
