using Gravenhold.Engine.Core;
using Gravenhold.Game.Data;

namespace Gravenhold.Game.UI.Economy;

/// <summary>
/// The chest screen's state: the progress record's own three chest records. The economy subsystem builds the
/// countdowns and openings on this class.
/// </summary>
public class ChestManager : Behaviour
{
    public ChestInfo[] chestData = [];

    /// <summary>Takes the progress record's chest array itself (not a copy).</summary>
    public virtual void Init(ChestInfo[] _chestData) => chestData = _chestData;

    public ChestInfo? GetChestInfo(int _num) => _num >= 0 && _num < chestData.Length ? chestData[_num] : null;
}
