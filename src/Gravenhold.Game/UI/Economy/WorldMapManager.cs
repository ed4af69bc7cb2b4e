using Gravenhold.Engine.Core;
using Gravenhold.Game.Data;

namespace Gravenhold.Game.UI.Economy;

/// <summary>The world map's colonies. The economy subsystem builds loading, conquest and income on this class.</summary>
public class WorldMapManager : Behaviour
{
    public static WorldMapManager? instance
    {
        get => WorldSlot<WorldMapManager>.Current;
        set => WorldSlot<WorldMapManager>.Current = value;
    }

    /// <summary>The chosen colony: its id and its position in <see cref="listColony"/>; one choice per world.</summary>
    public static int selectedColonyId
    {
        get => WorldSlot<ColonyChoice>.Current?.Id ?? 0;
        set => WorldSlot<ColonyChoice>.GetOrCreate(static _ => new ColonyChoice()).Id = value;
    }

    private sealed class ColonyChoice
    {
        public int Id;
    }

    public List<Colony> listColony = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public virtual void LoadColony() { }

    public virtual void WinBattleColony() { }
}
