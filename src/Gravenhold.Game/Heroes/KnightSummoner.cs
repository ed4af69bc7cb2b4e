using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Heroes;

/// <summary>
/// A hero that stays on the castle, has no attack of its own and casts the knight summon: a row of temporary
/// knights in front of the castle, who fight like any knight until their life time runs out.
/// </summary>
public class KnightSummoner : Hero
{
    [NonSerialized] public List<Hero> _listSummoned = new();
    public SceneObject? skillCircle;

    protected override void OnActivated()
    {
        base.OnActivated();
        skillCircle?.SetActive(false);
    }

    public override void Skill_Active()
    {
        base.Skill_Active();
        if (actionSounds is { Length: > 0 }) PlayOnseShotSound(actionSounds[0]);
        PlayAnimBySkillName();
    }

    public override void AutoSkill()
    {
        base.AutoSkill();
        PlayAnimBySkillName();
    }

    public override void PlayAnimBySkillName()
    {
        if (usingSkill == SkillName.KNIGHT_SUMMON) animator?.Play("Skill02");
    }

    public override void CastSkill()
    {
        base.CastSkill();
        CastSkillByName();
    }

    public override void CastSkillByName()
    {
        if (usingSkill == SkillName.KNIGHT_SUMMON) Knights_Summon((int)skillScaleDmgRate);
    }

    public override void EndCast() => base.EndCast();

    /// <summary>
    /// Calls <paramref name="_number"/> knights onto the field: a row across it, 2.5 units apart, centred on the
    /// castle's line, each 2 to 4 units in front of the castle.
    /// </summary>
    public void Knights_Summon(int _number)
    {
        if (skillCircle != null)
        {
            skillCircle.SetActive(false);
            skillCircle.SetActive(true);
        }
        if (_number <= 0) return;
        var pools = this.Game.Pools?.objPool;
        if (pools == null || pools.Length <= PoolIndex.Obj.SummonedKnight || pools[PoolIndex.Obj.SummonedKnight] == null) return;
        var castlePos = this.Game.Castle?.Transform.Position ?? Vector3.Zero;
        int half = (int)MathF.Floor(_number * 0.5f);
        for (int i = 0; i < _number; i++)
        {
            var obj = pools[PoolIndex.Obj.SummonedKnight].GetObject();
            var knight = obj?.GetComponent<KnightDefender>();
            if (obj == null || knight == null) continue;
            obj.Transform.LocalScale = Vector3.Zero;
            knight.isShowHpBar = false;
            this.Game.Heroes?.onLandHeroesList.Add(knight);
            int r = World.Random.Range(2, 5);
            obj.Transform.Position = castlePos + new Vector3(0f, 0f, 1f) * r + new Vector3(-1f, 0f, 0f) * (i - half) * 2.5f;
            knight.InitInfo(1000000, AttackSpeed, (int)(GetCurrentDamage() * 0.5f), 0.2f, 1.5f, 3f, 1.5f, true);
            knight.damageOwner = this;
            knight.scaleBodyRate = 1.5f;
            knight.detectEnemyRange = 17f;
            knight.lifeTime = skillDuration;
            knight.Enabled = true;
            obj.SetActive(true);
            knight.animator?.Play("Walk");
            knight.RotateScaleEffect();
            _listSummoned.Add(knight);
        }
    }

    public void SetActiveSummonedHero(bool _isActive)
    {
        foreach (var h in _listSummoned)
            if (h != null && !h.IsDestroyed) h.SceneObject.SetActive(_isActive);
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        SetActiveSummonedHero(false);
        _listSummoned.Clear();
    }
}
