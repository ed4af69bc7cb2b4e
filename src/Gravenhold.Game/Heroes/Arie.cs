using System.Numerics;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Heroes;

/// <summary>
/// The healer: her wish restores a share of the castle's hit points, or of its hit points and mana. In auto play
/// she waits until the castle lacks at least what her wish would give; a wish cast by the player has no such wait.
/// </summary>
public sealed class Arie : Archer
{
    public override void PlayAnimBySkillName()
    {
        PlaySound(skillSound);
        if (usingSkill is SkillName.WISH or SkillName.WISH_HP_MP) animator?.Play("Skill01");
    }

    public override void CastSkill()
    {
        base.CastSkill();
        if (usingSkill == SkillName.WISH_HP_MP) WishHpMP();
        else if (usingSkill == SkillName.WISH) WishHp();
    }

    public void WishHp()
    {
        var castle = this.Game.Castle;
        if (castle == null) return;
        Glow(PoolIndex.Fx.HealthWish, castle.Transform.Position + new Vector3(0f, 4f, 0f));
        HealCastle(castle);
    }

    public void WishHpMP()
    {
        var castle = this.Game.Castle;
        if (castle == null) return;
        Glow(PoolIndex.Fx.HealthManaWish, castle.Transform.Position + new Vector3(0f, 1f, 0f));
        HealCastle(castle);
        castle.OnIncreaseMp((int)(skillScaleDmgRate * castle.mp));
    }

    /// <summary>Restores the wish's share of the castle's hit points; what it restored counts as what she gave.</summary>
    private void HealCastle(Castle castle)
    {
        float before = castle.healthSystem?.healthAmount ?? 0f;
        castle.Heal((int)(skillScaleDmgRate * castle.health));
        this.Game.Heroes?.damageMeter.Give(this, (long)((castle.healthSystem?.healthAmount ?? 0f) - before));
    }

    private void Glow(int id, Vector3 at)
    {
        if (this.Game.Pools?.fxPool is not { } fx || id >= fx.Length || fx[id]?.GetObject() is not { } glow) return;
        glow.Transform.Position = at;
        glow.SetActive(true);
    }

    /// <summary>The automatic wish: cast only when the castle lacks at least what it would restore; otherwise tried again later.</summary>
    public override void AutoSkill()
    {
        _isSkilling = true;
        _isEndAttack = true;
        if (ShouldWish()) PlayAnimBySkillName();
        else _isSkilling = false;
    }

    /// <summary>Whether the castle lacks enough for the wish to be worth casting.</summary>
    public bool ShouldWish()
    {
        var castle = this.Game.Castle;
        if (castle == null) return false;
        int missing = castle.health - castle.curHealth;
        bool hp = skillScaleDmgRate * castle.health <= missing;
        return usingSkill switch
        {
            SkillName.WISH => hp,
            SkillName.WISH_HP_MP => hp && castle.mp - castle.curMp >= castle.mp * skillScaleDmgRate,
            _ => true,
        };
    }
}
