using System.Numerics;
using Gravenhold.Engine.Animation;
using Gravenhold.Engine.Core;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Units;

/// <summary>
/// A flying enemy. When it dies it glides down to the ground below it over <see cref="landOffTime"/> seconds of
/// game time, without gravity, and pays its experience and drops when its corpse time ends.
/// </summary>
public class FlyMonster : Enemy
{
    public float landOffTime = 1f;
    [NonSerialized] public float _startLandOffTime;

    public override void Die()
    {
        _startLandOffTime = (float)Time.Time;
        base.Die();
        if (_rig != null) _rig.UseGravity = false;
    }

    protected override void Tick()
    {
        if (CurrentStatus != HumanStatus.DIED) return;
        if (_curDeadTime > 0f)
        {
            _curDeadTime -= Time.DeltaTime;
            var p = Transform.Position;
            float k = landOffTime > 0f ? Math.Min(1f, ((float)Time.Time - _startLandOffTime) / landOffTime) : 1f;
            Transform.Position = Vector3.Lerp(p, new Vector3(p.X, 0f, p.Z), k);
            return;
        }
        PayAndRemove();
    }
}

/// <summary>A flying enemy that fights up close, with the melee timer and blow; its swing reaches the blow by its own event.</summary>
public class MeleeFlyEnemy : FlyMonster
{
    protected override void Tick()
    {
        base.Tick();
        MeleeEnemy.MeleeStep(this);
    }

    public override void AutoAttack() => MeleeEnemy.MeleeBlow(this);

    public void MeleeAttack()
    {
        if (curHealth <= 0) return;
        animator?.Play("Attack");
        _isEndAttack = false;
    }

    /// <summary>Animation event: the swing lands.</summary>
    public void DealDamage() => AutoAttack();
}

/// <summary>
/// An enemy castle on the field, creeping up it until the player's wall is in its reach, and setting the heroes its
/// walls reach on its way before its gate. Its fall ends its level (the spawning stops, or an endless run moves on to
/// the next level) and deals every other enemy listed at that moment a blow of its own current health, so a battle is
/// won once none is left.
/// </summary>
public class CastleEnemy : Enemy
{
    public string unitFileId = "";

    [NonSerialized] private readonly List<Enemy> _victims = new();

    protected override void OnActivated()
    {
        base.OnActivated();
        CurrentActionMode = ActionMode.IDLE;
        CurrentMovement = MovementStatus.STOP;
        Transform.Position = new Vector3(0f, 0f, 7.5f);
    }

    /// <summary>Half the castle's width and depth, towers included, about its middle.</summary>
    public const float HalfWidth = 3.6f, HalfDepth = 1.5f;

    /// <summary>How far before its front face a hero is set when the castle's creep reaches him.</summary>
    public const float FaceClearance = 0.6f;

    /// <summary>
    /// Each frame, on game time: the castle creeps up the field through the heroes (it does not stop for them), and
    /// a hero its walls reach is set just before its front face, where he fights on and the camera still sees him;
    /// inside its walls he would vanish for the rest of the fight.
    /// </summary>
    protected override void Tick()
    {
        base.Tick();
        if (curHealth > 0) ClearItsFootprint();
    }

    private void ClearItsFootprint()
    {
        var registry = this.Game.Enemies;
        if (registry == null) return;
        var me = Transform.Position;
        float front = me.Z - HalfDepth - FaceClearance;
        foreach (var hero in registry.GetHeroesOnField())
        {
            if (hero == null || hero.IsDestroyed || !hero.SceneObject.ActiveInHierarchy) continue;
            var p = hero.Transform.Position;
            if (p.Z <= front || p.Z > me.Z + HalfDepth || MathF.Abs(p.X - me.X) > HalfWidth) continue;
            hero.Transform.Position = new Vector3(p.X, p.Y, front);
        }
    }

    public override void Die()
    {
        bool first = CurrentStatus != HumanStatus.DIED;
        base.Die();
        if (!first) return;
        this.Game.Spawner?.KeeperFell(this);
        var registry = this.Game.Enemies;
        if (registry == null) return;
        _victims.Clear();
        _victims.AddRange(registry.enemyList);
        foreach (var e in _victims)
        {
            if (ReferenceEquals(e, this) || !registry.enemyList.Contains(e)) continue;
            e.ReceiveDamage(e.curHealth, false);
        }
        _victims.Clear();
    }
}

/// <summary>
/// A spider egg laid by the spider boss: shown until it hatches, then its explosion plays, its hider returns it to
/// its pool, and (while the mother lives and a battle runs) a small spider walks from it to the castle.
/// </summary>
public class SpiderEgg : Behaviour
{
    public HideAfterTime? _hide;
    public SceneObject? explosionObj;
    public SceneObject? proton;
    [NonSerialized] public int dmg;
    [NonSerialized] public int health;
    [NonSerialized] public Vector3 targetPos;

    /// <summary>The spider boss that laid the egg.</summary>
    [NonSerialized] public Enemy? motherSpider;

    /// <summary>An egg taken off the field mid-jump (a defeat, a quit) never lands: its jump ends with it.</summary>
    protected override void OnDisable() => WorldOrNull?.Tweens.Kill(Transform);

    public void Init(int _dmg, int _hp, Vector3 _targetPos)
    {
        explosionObj?.SetActive(false);
        proton?.SetActive(true);
        dmg = _dmg;
        health = _hp;
        targetPos = _targetPos;
        if (_hide != null) _hide.Enabled = false;
    }

    /// <summary>Hatching.</summary>
    public void Active()
    {
        proton?.SetActive(false);
        explosionObj?.SetActive(true);
        if (_hide != null)
        {
            _hide._curTime = 0f;
            _hide.Enabled = true;
        }
        if (motherSpider == null || motherSpider.CurrentStatus != HumanBase.HumanStatus.WAKE_UP) return;
        if (this.Game.Manager is not { isPlaying: true }) return;
        var pools = this.Game.Pools?.enemyPool;
        var registry = this.Game.Enemies;
        if (pools == null || pools.Length <= PoolIndex.Enemy.SmallSpider || registry == null) return;
        var obj = pools[PoolIndex.Enemy.SmallSpider].GetObject();
        var spider = obj?.GetComponent<Enemy>();
        if (obj == null || spider == null) return;
        spider.Enabled = false;
        obj.Transform.LocalScale = Vector3.One;
        spider.Init(health, 1f, dmg, 0f, 0f, 3f, 1.5f, true, false, [new Int2(0, 10)], 10f);
        spider.CurrentActionMode = HumanBase.ActionMode.IDLE;
        spider.CurrentStatus = HumanBase.HumanStatus.WAKE_UP;
        spider.CurrentMovement = HumanBase.MovementStatus.WALK;
        var p = Transform.Position;
        obj.Transform.Position = new Vector3(p.X, 0f, p.Z);
        spider.mainTarget = registry.castle;
        registry.enemyList.Add(spider);
        obj.SetActive(true);
        spider.startPos = obj.Transform.Position;
        spider.Enabled = true;
        var from = spider.Transform.Position;
        var dir = new Vector3(targetPos.X, 0f, targetPos.Z) - from;
        int layer = Engine.Physics.Layers.NameToLayer(BattleLayers.Castle);
        if (layer >= 0 && dir.LengthSquared() > 1e-8f
            && World.Physics.Raycast(new Engine.Mathematics.Ray(from, dir), out var hit, float.PositiveInfinity,
                Engine.Physics.Layers.MaskOf(layer), includeTriggers: true))
            spider.targetPos = hit.Point;
        spider.StartWalking();
    }
}

/// <summary>The attack state's behaviour of the monsters' animators; it has nothing to do.</summary>
public sealed class Monster_AttackBehavior : StateBehaviour { }
