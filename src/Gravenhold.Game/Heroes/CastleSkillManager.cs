using Gravenhold.Engine.Core;
using Gravenhold.Game.Data;

namespace Gravenhold.Game.Heroes;

/// <summary>
/// The castle-skill definitions, bought with skill points. Each skill's levels add to options that strengthen
/// the castle (0 to 4), the archer troops (5 to 8 and 15) or the heroes (9 to 14); each of those three readers
/// walks the learned skills through <see cref="OptionValues"/>. The definition at index i must have id i.
/// </summary>
public sealed class CastleSkillManager : Behaviour
{
    /// <summary>The thread's world's CastleSkillManager, for callers outside the world's objects; a behaviour reads it through its own world.</summary>
    public static CastleSkillManager? instance => WorldSlot<CastleSkillManager>.Current;

    public SkillScriptableObject[] skills = [];

    protected override void Awake() => WorldSlot<CastleSkillManager>.Set(World, this);

    protected override void OnDestroy()
    {
        WorldSlot<CastleSkillManager>.Release(WorldOrNull, this);
    }

    /// <summary>The option values of a learned skill at its level, in option order; null when it is not learned.</summary>
    public float[]? GetIndexOfSkill(int _skillId)
    {
        var data = this.Game.Manager?.GetCurrentPlayerData();
        if (data == null) return null;
        foreach (var pair in data.skillPoints)
        {
            var s = Definition(pair.x);
            if (s == null || s.id != _skillId) continue;
            var values = new float[s.options.Length];
            for (int i = 0; i < values.Length; i++) values[i] = s.GetIndexByLv((int)s.options[i].curOption, pair.y);
            return values;
        }
        return null;
    }

    /// <summary>
    /// Every option of every learned skill with its value at the skill's level: the skills in the order they were
    /// first learned, each skill's options in array order. A value is that of the skill's first option of the
    /// same kind.
    /// </summary>
    public IEnumerable<(CastleSkillOption.SkillOption option, float value)> OptionValues(PlayerData data)
    {
        foreach (var pair in data.skillPoints)
        {
            var s = Definition(pair.x);
            if (s == null) continue;
            foreach (var opt in s.options)
                yield return (opt.curOption, s.GetIndexByLv((int)opt.curOption, pair.y));
        }
    }

    private SkillScriptableObject? Definition(int index)
    {
        if (index >= 0 && index < skills.Length && skills[index] != null) return skills[index];
        WorldOrNull?.Log.Error($"No castle skill at index {index}; its points are ignored.");
        return null;
    }
}
