using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;

namespace Gravenhold.Game.UI.Battle;

/// <summary>One reward cell of the victory panel: the item's icon and count, in a frame tinted by the item's grade.</summary>
public sealed class TreasureItem : Behaviour
{
    /// <summary>The visible content (icon and count), hidden until the flying copy lands.</summary>
    public Transform? content;
    public Image? icon;
    public Text? number;
    [NonSerialized] public ItemScriptableObject? itemData;
    public Image? frameGrade;

    /// <summary>Drawn instead of an item picture the window has no sprite for.</summary>
    public string fallbackIcon = "gift";

    public void Init(string? _icon, string _number, ItemScriptableObject? _itemData)
    {
        if (icon != null) icon.Sprite = DrawnSprite.Or(World, _icon, fallbackIcon);
        if (number != null) number.Value = _number;
        itemData = _itemData;
        if (frameGrade != null) frameGrade.Color = GradeColor(_itemData?.grade ?? Item.ItemGrade.COMMON);
    }

    /// <summary>The frame's colour by grade; common (and any unknown grade) is invisible.</summary>
    public static Color GradeColor(Item.ItemGrade grade) => grade switch
    {
        Item.ItemGrade.GREAT => new Color(0.61f, 1f, 0f, 1f),
        Item.ItemGrade.RARE => new Color(0f, 0.62f, 1f, 1f),
        Item.ItemGrade.EPIC => new Color(1f, 0.24f, 0.78f, 1f),
        Item.ItemGrade.LEGENDARY => new Color(1f, 1f, 0f, 1f),
        _ => new Color(1f, 1f, 1f, 0f),
    };
}
