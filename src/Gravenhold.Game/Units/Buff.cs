using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Units;

/// <summary>
/// A timed effect on one unit: a pooled object of its own that sits on the unit's body, applies its effect when it
/// starts (<see cref="Init"/>), counts its time down each frame on game time and undoes its effect when it ends.
/// Buffs never merge: every attachment is a new buff that applies and undoes its own share, and the tint of a kind
/// (its <see cref="id"/>) goes back to grey only when the last buff of that kind on the unit ends.
/// </summary>
public class Buff : Behaviour
{
    [NonSerialized] public HumanBase? target;
    public float effectedTime;

    /// <summary>Index in the effect pools of an effect shown where the buff ends; -1 for none.</summary>
    public int hideBuffFxId = -1;

    [NonSerialized] public float _curEffectedTime;
    public float intervalTime;
    public float amount;
    public bool isChangeColor = true;
    [NonSerialized] public float _currentInterval;
    public int id;
    [NonSerialized] public bool _isLastestBuff;
    public HideAfterTime? curEffectObj;
    public Color effectColor = Color.White;
    [NonSerialized] public bool _isRemoved;
    [NonSerialized] public PooledObject? pooledObject;

    protected override void Start() => pooledObject = GetComponent<PooledObject>();

    protected override void Update() => Tick();

    /// <summary>
    /// Attaches a buff of <paramref name="definition"/> to <paramref name="unit"/>: taken from its buff pool, listed
    /// on the unit, parented to it at <paramref name="position"/>, initialised and activated. Null when there is no
    /// such pool.
    /// </summary>
    public static Buff? Attach(BuffScriptableObject definition, HumanBase unit, Transform? at, float? duration = null)
    {
        var pools = unit.Game.Pools?.buffPool;
        if (pools == null || definition.effectId < 0 || definition.effectId >= pools.Length) return null;
        var obj = pools[definition.effectId].GetObject();
        var buff = obj?.GetComponent<Buff>();
        if (obj == null || buff == null) return null;
        buff.amount = definition.amount;
        buff.effectedTime = duration ?? definition.effectedTime;
        buff.id = (int)definition.buffType;
        unit.listBuff.Add(buff);
        unit.listBuff_Id.Add(buff.id);
        obj.Transform.SetParent(unit.Transform, worldPositionStays: true);
        obj.Transform.Position = (at ?? unit.Transform).Position;
        buff.target = unit;
        buff.Init();
        obj.SetActive(true);
        return buff;
    }

    public virtual void Init()
    {
        _currentInterval = 0f;
        _isRemoved = false;
        _curEffectedTime = effectedTime;
        BuffEffect();
    }

    public virtual void AddTime(float _time)
    {
        _curEffectedTime += _time;
        if (curEffectObj != null) curEffectObj.time += _time;
    }

    /// <summary>Each frame: the time runs down, and the first frame at or below 0 removes the buff.</summary>
    protected virtual void Tick()
    {
        if (target == null) return;
        if (_curEffectedTime > 0f) _curEffectedTime -= Time.DeltaTime;
        else RemoveBuff();
    }

    public virtual void BuffEffectByTime() { }

    /// <summary>The start of the effect: the unit is tinted with the buff's colour.</summary>
    public virtual void BuffEffect()
    {
        _isLastestBuff = false;
        if (target != null && isChangeColor) SetTint(effectColor);
    }

    /// <summary>Ends the buff once: its effect is undone, its entry leaves the unit's lists, it goes back to its pool.</summary>
    public virtual void RemoveBuff()
    {
        if (_isRemoved) return;
        _isRemoved = true;
        RemoveBuffEffect();
        if (hideBuffFxId >= 0 && this.Game.Pools?.fxPool is { } fx && hideBuffFxId < fx.Length)
        {
            var effect = fx[hideBuffFxId].GetObject();
            if (effect != null)
            {
                effect.Transform.Position = Transform.Position;
                effect.SetActive(true);
            }
        }
        if (target != null)
        {
            int index = target.listBuff.IndexOf(this);
            if (index >= 0)
            {
                target.listBuff.RemoveAt(index);
                if (index < target.listBuff_Id.Count) target.listBuff_Id.RemoveAt(index);
            }
        }
        target = null;
        var pool = (pooledObject ?? GetComponent<PooledObject>())?.pool;
        if (pool != null) pool.ReturnObject(SceneObject);
        else SceneObject.SetActive(false);
    }

    /// <summary>
    /// The end of the effect's tint: only the last buff of its kind on the unit puts the neutral grey back. The
    /// kinds undo their own effect after this, whatever it decided.
    /// </summary>
    public virtual void RemoveBuffEffect()
    {
        if (target == null) return;
        int count = 0;
        foreach (int buffId in target.listBuff_Id)
            if (buffId == id) count++;
        if (count == 1) _isLastestBuff = true;
        else if (!_isLastestBuff) return;
        if (isChangeColor) SetTint(HumanBase.NeutralGrey);
    }

    private void SetTint(Color color)
    {
        if (target == null) return;
        foreach (var r in target.renderers)
            r?.SetColor(Engine.Rendering.ModelRenderer.ColorProperty, color);
    }
}

/// <summary>Every <see cref="Buff.intervalTime"/> seconds a blow of <see cref="Buff.amount"/> × the unit's maximum hit points.</summary>
public class BurningBuff : Buff
{
    protected override void Tick()
    {
        base.Tick();
        if (_curEffectedTime > 0f)
        {
            _currentInterval += Time.DeltaTime;
            if (_currentInterval >= intervalTime)
            {
                _currentInterval = 0f;
                BuffEffectByTime();
            }
        }
    }

    public override void BuffEffectByTime()
    {
        if (target != null && target.curHealth > 0) target.ReceiveDamage((int)(amount * target.Health), false);
    }
}

/// <summary>Burns like <see cref="BurningBuff"/> and weakens the unit's blows by <see cref="Buff.amount"/> while it lasts.</summary>
public class PoisonBuff : BurningBuff
{
    public override void BuffEffect()
    {
        base.BuffEffect();
        if (target != null) target._bonusDmgbyPercent -= amount;
    }

    public override void RemoveBuffEffect()
    {
        base.RemoveBuffEffect();
        if (target != null) target._bonusDmgbyPercent += amount;
    }
}

/// <summary>An amount of exactly 1 stuns the unit; any other amount slows it by that fraction while it lasts.</summary>
public class FrozenBuff : Buff
{
    public override void BuffEffect()
    {
        base.BuffEffect();
        if (target == null) return;
        if (amount == 1f) target.Stun();
        else target.SetMoveSpeedBonusPercent(-amount);
    }

    public override void RemoveBuffEffect()
    {
        base.RemoveBuffEffect();
        if (target == null) return;
        if (amount != 1f) target.SetMoveSpeedBonusPercent(amount);
        else if (_isLastestBuff) target.RemoveStun();
    }
}

/// <summary>Strengthens the unit's blows by <see cref="Buff.amount"/> while it lasts.</summary>
public class DmgBuff : Buff
{
    public override void BuffEffect()
    {
        base.BuffEffect();
        if (target != null) target._bonusDmgbyPercent += amount;
    }

    public override void RemoveBuffEffect()
    {
        base.RemoveBuffEffect();
        if (target != null) target._bonusDmgbyPercent -= amount;
    }
}

/// <summary>
/// The pumpkin curse: the unit loses <see cref="Buff.amount"/> of its base speed as a flat amount and, while it
/// still lives, its body is hidden; both come back at the end. It does not tint.
/// </summary>
public class PumpkinBuff : Buff
{
    [NonSerialized] public float _curTargetSpeed;

    public override void BuffEffect()
    {
        if (target == null) return;
        _curTargetSpeed = target.MoveSpeed * amount;
        target.SetMoveSpeedBonus(-_curTargetSpeed);
        if (target.curHealth > 0)
            foreach (var r in target.renderers)
                if (r != null) r.Visible = false;
    }

    public override void RemoveBuffEffect()
    {
        if (target == null) return;
        target.SetMoveSpeedBonus(_curTargetSpeed);
        foreach (var r in target.renderers)
            if (r != null) r.Visible = true;
    }
}
