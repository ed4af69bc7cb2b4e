using System.Globalization;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.Heroes;

/// <summary>
/// One icon cell of the castle-skill page: the skill's icon, lock mark, selection frame (the cell's third
/// child) and level label. The castle-skill screen fills every cell when it opens; the fields are only a view
/// of the saved points.
/// </summary>
public sealed class CastleSkillElement : Behaviour
{
    private static readonly Color LockedTint = new(0.15f, 0.15f, 0.15f, 1f);

    public int unlockLv = 100;
    public int curLv;
    public int maxLv = 30;
    public int costPerLv = 1;
    public string descriptions = "";
    public int id;
    public Image? icon;
    public SceneObject? iconLock;
    public SceneObject? iconSelect;
    public Text? lvText;

    public void Init(int _id, int _maxLv, string? _icon, int _costPerLv, string _description, int _unlockLv, int _curLv)
    {
        id = _id;
        maxLv = _maxLv;
        costPerLv = _costPerLv;
        descriptions = _description;
        unlockLv = _unlockLv;
        curLv = _curLv;
        if (icon != null) icon.Sprite = _icon;
        bool locked = (this.Game.Manager?.GetCurrentPlayerData()?.PlayerLv ?? 0) < unlockLv;
        if (icon != null) icon.Color = locked ? LockedTint : Color.White;
        iconLock?.SetActive(locked);
        ShowLevel();
        lvText?.SceneObject.SetActive(curLv > 0);
        iconSelect?.SetActive(false);
    }

    /// <summary>Selects this cell and clears the selection frame of every other cell of the page.</summary>
    public void OnClickItem()
    {
        this.Game.Manager?.audioManager?.SoundButtonClick(0);
        iconSelect?.SetActive(true);
        var page = Transform.Parent;
        if (page == null) return;
        foreach (var cell in page.Children)
        {
            if (ReferenceEquals(cell, Transform) || cell.ChildCount < 3) continue;
            cell.GetChild(2).SceneObject.SetActive(false);
        }
    }

    /// <summary>Buys one level of this cell's skill with skill points.</summary>
    public void UpLevel()
    {
        var data = this.Game.Manager?.GetCurrentPlayerData();
        if (data == null || curLv >= maxLv || data.PlayerLv < unlockLv) return;
        if (!data.LearnCastleSkill(id, costPerLv)) return;
        curLv += 1;
        ShowLevel();
        lvText?.SceneObject.SetActive(true);
    }

    private void ShowLevel()
    {
        if (lvText != null) lvText.Value = curLv >= maxLv ? "Max" : curLv.ToString(CultureInfo.InvariantCulture);
    }
}
