using Gravenhold.Engine.Core;

namespace Gravenhold.Game.Heroes;

/// <summary>The base of every hero and archer troop. The heroes subsystem builds its behaviour on this class.</summary>
public class Hero : Behaviour
{
    /// <summary>How a hero skill is cast; a passive skill gets no battle button.</summary>
    public enum SkillType
    {
        JUST_ACTIVE = 0,
        SKILLSHOT = 1,
        POSITION_ON_MAP = 2,
        PASSIVE = 3,
    }
}
