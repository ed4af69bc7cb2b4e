using Gravenhold.Engine.Core;
using Gravenhold.Game.Data;
using Gravenhold.Game.UI.Heroes;

namespace Gravenhold.Game.Heroes;

/// <summary>
/// Honor: six long-term categories (gold spent, enemies killed, battles won, highest hero level, archer
/// upgrades, castle upgrades), each climbing tiers that grant permanent bonuses. Progress and stars live in the
/// store only, and this class is the only code that reads or writes their keys. Every change is flushed: inside a
/// player action's commit (the record's actions, a victory) it commits with that action, so honor is never counted
/// for an action that was lost, nor twice for one replayed. The hero screens build the honor popup on this class.
/// </summary>
public class HonorManager : Behaviour
{
    public const int CategoryCount = 6;

    /// <summary>The highest progress that adding can reach.</summary>
    public const int ProgressCap = 10000000;

    /// <summary>The thread's world's HonorManager, for callers outside the world's objects; a behaviour reads it through its own world.</summary>
    public static HonorManager? instance => WorldSlot<HonorManager>.Current;

    [NonSerialized] private HonorScriptableObject?[] _honorArray = new HonorScriptableObject?[CategoryCount];

    /// <summary>The popup that lists the categories.</summary>
    public HonorPopup? honorPopup;

    protected override void Awake() => WorldSlot<HonorManager>.Set(World, this);

    protected override void OnDestroy()
    {
        WorldSlot<HonorManager>.Release(WorldOrNull, this);
    }

    /// <summary>Loads the six category definitions ("HonorData/0" to "HonorData/5").</summary>
    public void Init()
    {
        for (int i = 0; i < CategoryCount; i++)
        {
            _honorArray[i] = World.Resources.LoadAsset<HonorScriptableObject>("HonorData/" + i);
            if (_honorArray[i] == null) Log.Error($"Honor category {i} has no definition.");
        }
    }

    public HonorScriptableObject? GetHonor(int _num) => _num >= 0 && _num < _honorArray.Length ? _honorArray[_num] : null;

    /// <summary>
    /// Adds to a category's progress (added in 64 bits, clamped at <see cref="ProgressCap"/>), gains at most one
    /// star when the tier being worked on is complete, and flushes.
    /// </summary>
    public void AddHonorIndex(int _num, long _amount)
    {
        var d = GetHonor(_num);
        if (d == null) return;
        var store = World.Store;
        long p = store.GetInt(ProgressKey(d), 0);
        long next = Math.Clamp(p + _amount, int.MinValue, ProgressCap);
        store.SetInt(ProgressKey(d), (int)next);
        RaiseStar(d, (int)next);
        store.Flush();
    }

    /// <summary>Raises a category's progress to <paramref name="_amount"/> when that is higher (no cap).</summary>
    public void SetHonorIndex(int _num, long _amount)
    {
        var d = GetHonor(_num);
        if (d == null) return;
        var store = World.Store;
        int p = store.GetInt(ProgressKey(d), 0);
        if (p >= _amount) return;
        int next = (int)Math.Min(_amount, int.MaxValue);
        store.SetInt(ProgressKey(d), next);
        RaiseStar(d, next);
        store.Flush();
    }

    /// <summary>
    /// The category's permanent bonus: the reward of the highest of the first five tiers whose condition the
    /// progress strictly exceeds; 0 when none.
    /// </summary>
    public int CheckinngAndApplyHonor(int _num)
    {
        var d = GetHonor(_num);
        if (d == null) return 0;
        int p = World.Store.GetInt(ProgressKey(d), 0);
        for (int k = Math.Min(4, d.listHonor.Length - 1); k >= 0; k--)
            if (d.listHonor[k].conditionAmount < p) return d.listHonor[k].amountReward;
        return 0;
    }

    /// <summary>A category's stored progress, 0 when none.</summary>
    public int GetProgress(int _num) => GetHonor(_num) is { } d ? World.Store.GetInt(ProgressKey(d), 0) : 0;

    /// <summary>A category's stars gained, as stored (0 when none).</summary>
    public int GetStars(int _num) => GetHonor(_num) is { } d ? World.Store.GetInt(StarKey(d), 0) : 0;

    /// <summary>The condition of the tier the category is working on.</summary>
    public int GetCondition(int _num)
    {
        var d = GetHonor(_num);
        if (d == null || d.listHonor.Length == 0) return 0;
        int s = Math.Clamp(World.Store.GetInt(StarKey(d), 0), 0, d.listHonor.Length - 1);
        return d.listHonor[s].conditionAmount;
    }

    /// <summary>The honor button's tap: the honor popup.</summary>
    public virtual void OnclickHonorBtn()
    {
        if (honorPopup == null) return;
        honorPopup.SceneObject.SetActive(true);
        honorPopup.Show();
    }

    private void RaiseStar(HonorScriptableObject d, int progress)
    {
        var store = World.Store;
        int s = store.GetInt(StarKey(d), 0);
        if (s < 0 || s >= d.listHonor.Length || s >= d.maxStar) return;
        if (progress >= d.listHonor[s].conditionAmount) store.SetInt(StarKey(d), s + 1);
    }

    private static string ProgressKey(HonorScriptableObject d) => Constant.PLAYER_HONOR + d.id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string StarKey(HonorScriptableObject d) => Constant.PLAYER_HONOR_STAR + d.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
