using Gravenhold.Engine.Core;

namespace Gravenhold.Game.UI.Framework;

/// <summary>
/// The header's currency counters as the reward effect reaches them: the icons the coins and crystals fly into,
/// and the counting refresh each landing icon starts.
/// </summary>
public interface ICurrencyCounters
{
    /// <summary>The gold counter's icon.</summary>
    Transform? GoldIcon { get; }

    /// <summary>The crystal counter's icon.</summary>
    Transform? GemIcon { get; }

    /// <summary>The gold counter counts from the shown amount to the player's gold (real time).</summary>
    void SetEffectCoinValue();

    /// <summary>The crystal counter counts from the shown amount to the player's crystals (real time).</summary>
    void SetEffectCrystalValue();
}
