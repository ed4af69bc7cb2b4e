using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Rendering;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Heroes;

/// <summary>
/// The crystal machine: a castle hero with neither skill nor attack animation. It keeps a beam on the nearest enemy
/// within its range, turns toward it, hurts it at a steady pace and slows each enemy it newly locks on to. It keeps
/// its target while the target lives, even out of range. Its own frame replaces the hero's entirely.
/// </summary>
public sealed class CrystalMachine : Hero
{
    public Transform? beamStart;
    public Transform? beamEnd;
    public LineRenderer? beam;

    /// <summary>The beam's wide glow, a child of the beam's object: it runs along the same two points.</summary>
    public LineRenderer? beamGlow;
    public float dmgInterval = 0.5f;
    public float slowAmount = 0.5f;
    [NonSerialized] public Enemy? _lastestEn;

    private SceneObject? BeamObject => beam?.SceneObject;

    protected override void Tick()
    {
        var gm = this.Game.Manager;
        if (gm == null || !gm.isPlaying) return;
        if (!Alive(_targetEnemy))
        {
            // A slowed enemy that fell to someone else may come back from its pool as a new one: it is slowed anew.
            if (!Alive(_lastestEn)) _lastestEn = null;
            _targetEnemy = this.Game.Enemies?.FindClosestEnemy(Transform.Position, attackRange);
        }

        var target = _targetEnemy;
        if (target == null)
        {
            if (BeamObject is { ActiveSelf: true }) ShowBeam(false);
            return;
        }

        var pos = Transform.Position;
        TurnToward(target.Transform.Position);

        var body = (target.bodyEn ?? target.Transform).Position;
        if (beam != null && BeamObject is { ActiveSelf: false })
        {
            beamStart?.SceneObject.SetActive(true);
            beamEnd?.SceneObject.SetActive(true);
            SetBeam(0, firePoint?.Position ?? pos);
            SetBeam(1, body);
            BeamObject.SetActive(true);
        }
        if (!ReferenceEquals(target, _lastestEn))
        {
            target.SetMoveSpeedBonusPercent(-slowAmount);
            _lastestEn = target;
        }
        SetBeam(0, firePoint?.Position ?? pos);
        SetBeam(1, body);
        if (beamEnd != null) beamEnd.Position = body;
        DealDmg();
        if (target.GetCurrentHealth() <= 0) _lastestEn = null;
    }

    private static bool Alive(Enemy? e) => e != null && !e.IsDestroyed && e.SceneObject.ActiveInHierarchy && e.GetCurrentHealth() > 0;

    private void SetBeam(int index, Vector3 point)
    {
        if (beam != null && beam.Points.Count > index) beam.Points[index] = point;
        if (beamGlow != null && beamGlow.Points.Count > index) beamGlow.Points[index] = point;
    }

    /// <summary>
    /// The hit timer runs while the machine attacks and has a target; each time the interval is reached the
    /// target takes the current damage. What the frame ran past the interval counts toward the next hit, so the
    /// pace is the same at any frame rate.
    /// </summary>
    public void DealDmg()
    {
        if (CurrentActionMode != ActionMode.ATTACKING) return;
        float dt = Time.DeltaTime;
        _curAutoAttackCooldown += dt;
        if (_curAutoAttackCooldown < dmgInterval) return;
        var target = _targetEnemy;
        if (target == null || target.IsDestroyed || !target.SceneObject.ActiveInHierarchy || target.GetCurrentHealth() <= 0) return;
        DealTo(target, GetCurrentDamage(), false);
        _curAutoAttackCooldown = Math.Clamp(_curAutoAttackCooldown - dmgInterval, 0f, dt);
    }

    private void ShowBeam(bool show)
    {
        beamStart?.SceneObject.SetActive(show);
        beamEnd?.SceneObject.SetActive(show);
        BeamObject?.SetActive(show);
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        ShowBeam(false);
    }
}
