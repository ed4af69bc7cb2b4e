namespace Gravenhold.Game.Heroes;

/// <summary>
/// What a hero needs of its in-battle skill button: the roster sets it up at battle start with the skill's icon,
/// the cooldown it shows and the press action, and the hero starts its cooldown display when a cast starts.
/// The display does not gate the hero's own cooldown. The battle screen's skill buttons implement it.
/// </summary>
public interface ISkillButton
{
    void Init(string? _icon, float _time, Action _act);

    void UsingSkill();

    /// <summary>The castle mana a cast costs, shown on the button (nothing by default).</summary>
    void ShowManaCost(float mana) { }
}
