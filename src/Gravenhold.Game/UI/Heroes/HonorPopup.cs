using System.Globalization;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.UI.Heroes;

/// <summary>
/// The honor popup: one row per category, in category order, refilled from the store each time it opens. A row
/// shows the tier being worked on (its goal, reward and what comes next), the progress toward it and one lit
/// star per tier completed.
/// </summary>
public sealed class HonorPopup : BaseBox
{
    [NonSerialized] public Action? callBackEnd;
    public HonorItem[] honorItemArray = [];

    protected override void OnStart()
    {
        base.OnStart();
        if (backObj != null) backObj.timeAnimClose = timeAnim;
        InitData();
    }

    /// <summary>Fills every row from its category's definition, progress and stars.</summary>
    public void InitData()
    {
        var manager = this.Game.Honor;
        if (manager == null) return;
        for (int i = 0; i < honorItemArray.Length; i++)
        {
            var d = manager.GetHonor(i);
            if (d == null || d.listHonor.Length == 0) continue;
            int p = manager.GetProgress(i);
            int s = manager.GetStars(i);
            // A category whose every tier is done keeps showing its last tier, full.
            var t = d.listHonor[Math.Clamp(s, 0, d.listHonor.Length - 1)];
            float fill = t.conditionAmount <= 0 ? 1f : Math.Clamp((float)p / t.conditionAmount, 0f, 1f);
            honorItemArray[i].Init(d.name, d.icon, t.condition, t.reward, t.nextString,
                p.ToString(CultureInfo.InvariantCulture) + "/" + t.conditionAmount.ToString(CultureInfo.InvariantCulture), fill, s);
        }
    }
}

/// <summary>One honor row: title, icon, the tier's texts, the progress bar with its count and the stars.</summary>
public sealed class HonorItem : Behaviour
{
    public Text? title;
    public Image? icon;
    public Text? conditionText;
    public Text? rewardText;
    public Text? nextText;
    public Text? numberProgressText;
    public Image? innerProgressBar;

    /// <summary>The stars; a lit star shows its first child.</summary>
    public Image[] stars = [];

    public void Init(string _title, string _icon, string _condition, string _reward, string _nextText, string _numberText, float _amount, int _starNum)
    {
        if (title != null) title.Value = _title;
        if (icon != null) icon.Sprite = _icon;
        if (conditionText != null) conditionText.Value = _condition;
        if (rewardText != null) rewardText.Value = _reward;
        if (nextText != null) nextText.Value = _nextText;
        if (numberProgressText != null) numberProgressText.Value = _numberText;
        if (innerProgressBar != null) innerProgressBar.FillAmount = Math.Clamp(_amount, 0f, 1f);
        for (int k = 0; k < stars.Length; k++)
            if (stars[k].Transform.ChildCount > 0) stars[k].Transform.GetChild(0).SceneObject.SetActive(k < _starNum);
    }

    public void OnClickStar() { }
}
