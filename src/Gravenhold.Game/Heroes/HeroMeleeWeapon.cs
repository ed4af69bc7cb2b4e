using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Physics;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Heroes;

/// <summary>
/// A contact damager on a collider of a hero's model (a blade, a skill collider, a fire wall): every unit that
/// starts touching it takes the hero's current damage times <see cref="scaleDmg"/>; with <see cref="dmgByTime"/>
/// the units that stay in contact are hit again every <see cref="_timeInterval"/> seconds of game time.
/// A unit is forgotten when its contact ends, when it dies and when it leaves the field.
/// </summary>
public sealed class HeroMeleeWeapon : Behaviour
{
    public float scaleDmg = 1f;
    public bool hasContactEffect = true;
    public bool hasSoundContactFx = true;
    public bool hasPhysicContact;
    public float _forceTime = 0.2f;
    public Hero? hero;
    public bool dmgByTime;
    public float _timeInterval = 0.5f;
    [NonSerialized] public float _curTimeInterval;
    [NonSerialized] public List<HumanBase> _listEn = new();

    protected override void OnEnable()
    {
        _listEn.Clear();
        _curTimeInterval = 0f;
    }

    protected override void OnTriggerEnter(Collider other) => OnContactBegin(other);

    protected override void OnTriggerExit(Collider other) => OnContactEnd(other);

    protected override void OnCollisionEnter(Collision collision) => OnContactBegin(collision.Collider);

    protected override void OnCollisionExit(Collision collision) => OnContactEnd(collision.Collider);

    /// <summary>The unit on the touched object, or on its parent when the object has none.</summary>
    private static HumanBase? UnitOf(Collider c)
    {
        var unit = c.SceneObject.GetComponent<HumanBase>();
        if (unit == null && c.Transform.Parent != null) unit = c.Transform.Parent.SceneObject.GetComponent<HumanBase>();
        return unit;
    }

    public void OnContactBegin(Collider c)
    {
        var u = UnitOf(c);
        // The player's side never hurts itself: heroes and summoned knights walk through each other's weapons.
        if (u is Hero) return;
        if (hasPhysicContact && u is Enemy { isBoss: false } en && hero != null)
        {
            var ep = en.Transform.Position;
            var hp = hero.Transform.Position;
            en.forceTime = _forceTime;
            en.outSideForce = MathX.NormalizedOrZero(ep - new Vector3(hp.X, ep.Y, hp.Z));
            en.StopMoving();
        }
        if (u == null) return;
        if (!_listEn.Contains(u)) _listEn.Add(u);
        if (hasContactEffect) Spark(c.Transform.Position);
        if (hero == null) return;
        if (hero is KnightDefender knight) knight.OnHitEffect(null, 0);
        PlayHitSound();
        hero.DealTo(u, HitDamage(), false);
    }

    public void OnContactEnd(Collider c)
    {
        var u = UnitOf(c);
        if (u != null) _listEn.Remove(u);
    }

    protected override void Update()
    {
        if (_listEn.Count == 0) return;
        // Units that died or left the field since they were touched are let go.
        for (int i = _listEn.Count - 1; i >= 0; i--)
        {
            var u = _listEn[i];
            if (u == null || u.IsDestroyed || !u.SceneObject.ActiveInHierarchy || u.CurrentStatus == HumanBase.HumanStatus.DIED)
                _listEn.RemoveAt(i);
        }
        if (!dmgByTime || _listEn.Count == 0) return;
        _curTimeInterval += Time.DeltaTime;
        if (_curTimeInterval <= _timeInterval) return;
        _curTimeInterval = 0f;
        for (int i = 0; i < _listEn.Count; i++)
        {
            var u = _listEn[i];
            if (u.CurrentStatus != HumanBase.HumanStatus.WAKE_UP) continue;
            if (hasContactEffect) Spark(u.Transform.Position);
            if (hero == null) continue;
            PlayHitSound();
            hero.DealTo(u, HitDamage(), false);
        }
    }

    private int HitDamage() => hero == null ? 0 : (int)(scaleDmg * hero.GetCurrentDamage());

    private void PlayHitSound()
    {
        if (hasSoundContactFx && hero?.actionSounds is { Length: > 0 } sounds) hero.PlayOnseShotSound(sounds[0]);
    }

    private void Spark(Vector3 at)
    {
        var pools = this.Game.Pools?.fxPool;
        if (pools == null || pools.Length <= PoolIndex.Fx.HitSpark) return;
        var fx = pools[PoolIndex.Fx.HitSpark]?.GetObject();
        if (fx == null) return;
        fx.Transform.Position = at + new Vector3(0f, 0.5f, 0f);
        fx.SetActive(true);
    }
}
