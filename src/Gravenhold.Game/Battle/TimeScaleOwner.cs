using Gravenhold.Engine.Core;
using Gravenhold.Game.Data;

namespace Gravenhold.Game.Battle;

/// <summary>
/// The one writer of the world's time scale. The player chooses a battle speed (<see cref="Choose"/>); anything
/// that must slow or stop the game (the pause popup, a hero's aimed skill, the tutorial, a popup) asks for a hold
/// with <see cref="Hold"/> and gives it back with <see cref="Release"/>. The time scale is the slowest hold while
/// any is held, otherwise the chosen speed during a battle and 1 outside one, so releasing the last hold, in
/// whatever order the holds were taken, always brings back what the player chose. The chosen speed is read from the
/// settings once, when the owner is made, and saved there by <see cref="Choose"/>: it is the only copy the game
/// keeps, the speed button shows it and asks for the next one.
/// <code>
/// var speed = TimeScaleOwner.For(World);
/// speed.Hold(this);      // the game stands still
/// ...
/// speed.Release(this);   // back to the player's speed (or to the next hold still held)
/// </code>
/// </summary>
public sealed class TimeScaleOwner
{
    private readonly struct Entry(object holder, float scale, bool untilBattleEnds)
    {
        public readonly object Holder = holder;
        public readonly float Scale = scale;
        public readonly bool UntilBattleEnds = untilBattleEnds;
    }

    private readonly World _world;
    private readonly List<Entry> _holds = new(4);

    private TimeScaleOwner(World world)
    {
        _world = world;
        ChosenSpeed = GameSettings.For(world).BattleSpeed;
    }

    /// <summary>The owner of <paramref name="world"/>'s time scale.</summary>
    public static TimeScaleOwner For(World world) => WorldSlot<TimeScaleOwner>.GetOrCreate(world, static w => new TimeScaleOwner(w));

    /// <summary>The running world's owner, or null without a running world.</summary>
    public static TimeScaleOwner? Current => World.Current is { } w ? For(w) : null;

    /// <summary>The battle speed the player chose (1, 1.5 or 2), as saved in the settings.</summary>
    public float ChosenSpeed { get; private set; }

    /// <summary>True between a battle's start and its end: the chosen speed applies only then.</summary>
    public bool BattleRunning { get; private set; }

    /// <summary>The time scale the world runs at now.</summary>
    public float Scale
    {
        get
        {
            float scale = BattleRunning ? ChosenSpeed : 1f;
            foreach (var hold in _holds) scale = MathF.Min(scale, hold.Scale);
            return scale;
        }
    }

    public int HoldCount => _holds.Count;

    public bool IsHeld => _holds.Count > 0;

    /// <summary>Whether <paramref name="holder"/> holds the time scale now.</summary>
    public bool IsHeldBy(object holder) => IndexOf(holder) >= 0;

    /// <summary>
    /// The player's speed, saved at once; it applies at once during a battle, otherwise from the next battle's start.
    /// </summary>
    public void Choose(float speed)
    {
        ChosenSpeed = float.IsFinite(speed) && speed > 0f ? speed : 1f;
        GameSettings.For(_world).SaveBattleSpeed(ChosenSpeed);
        Apply();
    }

    /// <summary>A battle starts: the chosen speed applies.</summary>
    public void BeginBattle()
    {
        BattleRunning = true;
        Apply();
    }

    /// <summary>A battle ends: back to 1, and holds taken only for the battle (a hero's aim) are let go.</summary>
    public void EndBattle()
    {
        BattleRunning = false;
        _holds.RemoveAll(static h => h.UntilBattleEnds);
        Apply();
    }

    /// <summary>
    /// <paramref name="holder"/> holds the game at <paramref name="scale"/> at most (0: it stands still) until it
    /// releases. Holding again replaces that holder's own hold. A hold <paramref name="untilBattleEnds"/> belongs to
    /// the running battle: it is let go when the battle ends, and refused (false, nothing changes) when no battle runs,
    /// so none can outlive its battle, whoever asks and whenever (a tap between the last kill and the victory panel).
    /// </summary>
    public bool Hold(object holder, float scale = 0f, bool untilBattleEnds = false)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (untilBattleEnds && !BattleRunning) return false;
        var entry = new Entry(holder, float.IsFinite(scale) && scale > 0f ? scale : 0f, untilBattleEnds);
        int i = IndexOf(holder);
        if (i >= 0) _holds[i] = entry;
        else _holds.Add(entry);
        Apply();
        return true;
    }

    /// <summary>Gives <paramref name="holder"/>'s hold back; false when it held nothing.</summary>
    public bool Release(object holder)
    {
        int i = IndexOf(holder);
        if (i < 0) return false;
        _holds.RemoveAt(i);
        Apply();
        return true;
    }

    private int IndexOf(object holder)
    {
        for (int i = 0; i < _holds.Count; i++)
        {
            if (ReferenceEquals(_holds[i].Holder, holder)) return i;
        }
        return -1;
    }

    private void Apply() => _world.Time.TimeScale = Scale;
}
