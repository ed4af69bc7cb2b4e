using Gravenhold.Engine.Mathematics;
using Gravenhold.Game.Data;

namespace Gravenhold.Game.UI.Economy;

/// <summary>The colours every item cell, frame and name takes from the item's grade.</summary>
public static class ItemGradeColors
{
    public static readonly Color Great = new(0.61f, 1f, 0f, 1f);
    public static readonly Color Rare = new(0f, 0.62f, 1f, 1f);
    public static readonly Color Epic = new(1f, 0.24f, 0.78f, 1f);
    public static readonly Color Legendary = new(1f, 1f, 0f, 1f);

    /// <summary>A common item's name, on the panel where the grade background stays hidden.</summary>
    public static readonly Color CommonName = new(1f, 0.97f, 0.92f, 1f);

    /// <summary>The frame of a cell: transparent for common items and any unknown grade.</summary>
    public static Color Frame(Item.ItemGrade grade) => grade switch
    {
        Item.ItemGrade.GREAT => Great,
        Item.ItemGrade.RARE => Rare,
        Item.ItemGrade.EPIC => Epic,
        Item.ItemGrade.LEGENDARY => Legendary,
        _ => new Color(1f, 1f, 1f, 0f),
    };
}
