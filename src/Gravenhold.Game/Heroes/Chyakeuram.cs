using Gravenhold.Engine.Physics;

namespace Gravenhold.Game.Heroes;

/// <summary>
/// The moon-blade hero: a knight with crescent blades whose colliders strike only while a skill is cast. Both
/// skills bare the blades at their cast event; a strike or the end of a cast sheathes them again.
/// </summary>
public sealed class Chyakeuram : KnightDefender
{
    public BoxCollider?[] weaponsCol = [];

    protected override void OnActivated()
    {
        base.OnActivated();
        ShowHideWeapon(false);
        foreach (var c in weaponsCol)
            if (c?.SceneObject.GetComponent<HeroMeleeWeapon>() is { } weapon) weapon.scaleDmg = skillScaleDmgRate;
    }

    public void ShowHideWeapon(bool _isShow)
    {
        foreach (var c in weaponsCol)
            if (c != null) c.Enabled = _isShow;
    }

    public override void PlayAnimBySkillName()
    {
        switch (usingSkill)
        {
            case SkillName.MOON_1: animator?.SetTrigger("Skill03"); break;
            case SkillName.MOON_2: animator?.SetTrigger("Skill01"); break;
        }
    }

    public override void CastSkillByName()
    {
        switch (usingSkill)
        {
            case SkillName.MOON_1: Moon_1(); break;
            case SkillName.MOON_2: Moon_2(); break;
        }
    }

    public void Moon_1() => BareBlades();

    public void Moon_2() => BareBlades();

    private void BareBlades()
    {
        if (actionSounds is { Length: > 1 }) PlayOnseShotSound(actionSounds[1]);
        ShowHideWeapon(true);
    }

    public override void AutoAttack()
    {
        base.AutoAttack();
        ShowHideWeapon(false);
    }

    public override void EndCast()
    {
        base.EndCast();
        ShowHideWeapon(false);
    }
}
