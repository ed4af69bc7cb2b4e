using System.Globalization;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Json;
using Gravenhold.Game.Battle;

namespace Gravenhold.Game.Data;

/// <summary>
/// Loads and stores each hero line's promotion tree, identified by the line's first form id. The default tree is
/// the resource "Heroes/PromotionDatas/PROMOTION_HERO_{id}"; the player's tree is stored under
/// "PLAYER_HERO_PROMOTION_{id}". Each call reads its text anew.
/// </summary>
public sealed class HeroesDataManager : Behaviour
{
    public const string PromotionMember = "Promotion";

    /// <summary>The line's tree: the stored one, else the default resource's (which is not stored).</summary>
    public void LoadPromotionData(int _originalId, JNode? m_PromotionJsonData, List<PromotionNode> m_ListPromotionNode)
    {
        LoadHeroPromotion(_originalId, m_ListPromotionNode);
        if (m_ListPromotionNode.Count > 0) return;
        m_ListPromotionNode.Clear();
        m_ListPromotionNode.AddRange(DefaultTree(_originalId));
    }

    /// <summary>Clears the list and adds the stored tree's nodes, if any; a damaged stored tree adds none (logged).</summary>
    public void LoadHeroPromotion(int _originalId, List<PromotionNode> m_ListPromotionNode)
    {
        m_ListPromotionNode.Clear();
        string key = StoreKey(_originalId);
        string text = World.Store.GetString(key, "");
        if (text.Length == 0) return;
        if (JsonListText.TryRead<PromotionNode>(text, PromotionMember, out var nodes)) m_ListPromotionNode.AddRange(nodes);
        else Log.Error($"Stored '{key}' is damaged; the default tree is used. Its text was: {text}");
    }

    public void SaveHeroPromption(int _originalId, List<PromotionNode> m_ListPromotionNode)
    {
        World.Store.SetString(StoreKey(_originalId), JsonListText.Write(PromotionMember, m_ListPromotionNode));
        World.Store.Flush();
    }

    /// <summary>Whether the line's default tree has a promotion at all.</summary>
    public bool IsHavePromotion(int _originalId)
    {
        var root = JNode.Parse(World.Resources.LoadText(ResourcePath(_originalId)));
        if (root == null) return false;
        var nodes = root[PromotionMember];
        if (nodes.Count > 1) return true;
        if (nodes.Count == 1)
        {
            var parent = nodes[0]["ParentId"];
            return !parent.IsMissing && parent.AsInt != -1;
        }
        return false;
    }

    /// <summary>True when no node of the form's line names <paramref name="_idHero"/> as its parent: the form is last in its branch.</summary>
    public bool IsHavePromotionMax(int _idHero)
    {
        var hero = GameManager.instance?.GetHero(_idHero);
        if (hero == null) return true;
        foreach (var node in DefaultTree(hero.originalHeroId))
            if (node.ParentId == _idHero) return false;
        return true;
    }

    private List<PromotionNode> DefaultTree(int originalId)
    {
        string path = ResourcePath(originalId);
        string text = World.Resources.LoadText(path) ?? "";
        if (text.Length == 0) return new List<PromotionNode>();
        if (JsonListText.TryRead<PromotionNode>(text, PromotionMember, out var nodes)) return nodes;
        Log.Error($"Promotion tree '{path}' is damaged.");
        return new List<PromotionNode>();
    }

    public static string ResourcePath(int originalId) =>
        "Heroes/PromotionDatas/" + Constant.PRMOTION_HERO + originalId.ToString(CultureInfo.InvariantCulture);

    public static string StoreKey(int originalId) => Constant.PLAYER_HERO_PROMOTION_ + originalId.ToString(CultureInfo.InvariantCulture);
}
