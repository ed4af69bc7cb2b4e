using Gravenhold.Engine.Resources;

namespace Gravenhold.Game.Data.DataItem;

/// <summary>The hero definitions; a hero form id is a position in <see cref="ListHero"/>.</summary>
public sealed class HeroDatabase : DataAsset
{
    public List<HeroBaseStatusScriptableObject?> ListHero = new();

    /// <summary>The form's definition; null for -1 or an empty entry.</summary>
    public HeroBaseStatusScriptableObject? GetDataHero(int IDHero)
    {
        if (IDHero < 0 || IDHero >= ListHero.Count) return null;
        return ListHero[IDHero];
    }
}
