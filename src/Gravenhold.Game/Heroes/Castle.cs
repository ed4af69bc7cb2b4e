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
}
