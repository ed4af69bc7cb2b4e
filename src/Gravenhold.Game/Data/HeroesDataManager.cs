using System.Globalization;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Json;

namespace Gravenhold.Game.Data;

/// <summary>
/// Loads and stores each hero line's promotion tree, identified by the line's first form id. The default tree is
/// the resource "Heroes/PromotionDatas/PROMOTION_HERO_{id}"; the player's tree is stored under
/// "PLAYER_HERO_PROMOTION_{id}". Each call reads the stored text anew; the default tree's resource is read once.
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

    /// <summary>
    /// Clears the list and adds the stored tree, if any, held to the line's own tree: the nodes, their parents,
    /// prices, level requirements and descriptions are always the resource's, and the store gives only which of
    /// them are reached. A stored node the tree lacks, a repeat, a flag other than 0 or 1, a reached node whose
    /// parent is not reached, or a second reached branch of one fork is not taken; each replaced value is logged
    /// once per load. A stored text that does not read, or of another type, adds none (logged), so the default
    /// tree is used.
    /// </summary>
    public void LoadHeroPromotion(int _originalId, List<PromotionNode> m_ListPromotionNode)
    {
        m_ListPromotionNode.Clear();
        string key = StoreKey(_originalId);
        var type = World.Store.TypeOf(key);
        if (type == Engine.Storage.StoredType.None) return;
        string text = World.Store.GetString(key, "");
        if (type != Engine.Storage.StoredType.Text)
        {
            World.Store.TryGetText(key, out var shown, out var kind);
            Log.Error($"Stored '{key}' ({kind} {shown}) is no promotion tree; the default tree is used.");
            return;
        }
        if (text.Length == 0) return;
        if (!JsonListText.TryReadEach<PromotionNode>(text, PromotionMember, out var stored))
        {
            Log.Error($"Stored '{key}' is damaged; the default tree is used. Its text was: {text}");
            return;
        }
        var tree = DefaultTree(_originalId);
        var replaced = new List<string>();
        m_ListPromotionNode.AddRange(HoldToTree(stored, tree, replaced));
        if (replaced.Count > 0)
            Log.Warning($"Stored '{key}' differs from the line's tree ({string.Join("; ", replaced)}); the tree's own values are used.");
    }

    /// <summary>The line's own tree with the reached flags <paramref name="stored"/> may give it; what it may not give goes into <paramref name="replaced"/>.</summary>
    internal static List<PromotionNode> HoldToTree(List<PromotionNode?> stored, List<PromotionNode> tree, List<string> replaced)
    {
        var byId = new Dictionary<int, PromotionNode>();
        foreach (var node in tree) byId.TryAdd(node.Id, node);
        var reached = new Dictionary<int, bool>();
        foreach (var node in stored)
        {
            if (node == null)
            {
                replaced.Add("an empty node");
                continue;
            }
            string name = "node " + node.Id.ToString(CultureInfo.InvariantCulture);
            if (!byId.TryGetValue(node.Id, out var own))
            {
                replaced.Add(name + " is not in the tree");
                continue;
            }
            if (reached.ContainsKey(node.Id))
            {
                replaced.Add(name + " repeats");
                continue;
            }
            if (node.Price != own.Price) replaced.Add($"{name} price {node.Price.ToString(CultureInfo.InvariantCulture)}");
            if (node.LvRequire != own.LvRequire) replaced.Add($"{name} level {node.LvRequire.ToString(CultureInfo.InvariantCulture)}");
            if (node.ParentId != own.ParentId) replaced.Add($"{name} parent {node.ParentId.ToString(CultureInfo.InvariantCulture)}");
            if (node.Description != own.Description) replaced.Add(name + " description");
            if (node.IsReached is not (0 or 1)) replaced.Add($"{name} reached flag {node.IsReached.ToString(CultureInfo.InvariantCulture)}");
            reached[node.Id] = node.IsReached == 1;
        }
        int missing = tree.Count(own => !reached.ContainsKey(own.Id));
        if (missing > 0 && stored.Count > 0) replaced.Add($"{missing.ToString(CultureInfo.InvariantCulture)} node(s) of the tree missing");
        var result = new List<PromotionNode>(tree.Count);
        foreach (var own in tree)
        {
            bool isReached = reached.TryGetValue(own.Id, out var flag) ? flag : own.IsReached == 1;
            result.Add(new PromotionNode
            {
                IsReached = isReached ? 1 : 0,
                ParentId = own.ParentId,
                Id = own.Id,
                Price = own.Price,
                LvRequire = own.LvRequire,
                Description = own.Description,
            });
        }
        // A node is reached only below a reached parent, and a fork keeps one reached branch, the first in tree
        // order; a node dropped here may unreach its own children, so the pass runs until nothing changes.
        var nodes = new Dictionary<int, PromotionNode>();
        foreach (var node in result) nodes.TryAdd(node.Id, node);
        bool settled;
        do
        {
            settled = true;
            var branchTaken = new HashSet<int>();
            foreach (var node in result)
            {
                if (node.IsReached != 1 || !nodes.TryGetValue(node.ParentId, out var parent)) continue;
                bool secondBranch = !branchTaken.Add(node.ParentId);
                if (parent.IsReached == 1 && !secondBranch) continue;
                node.IsReached = 0;
                replaced.Add($"node {node.Id.ToString(CultureInfo.InvariantCulture)} reached " + (secondBranch ? "beside another branch" : "below an unreached one"));
                settled = false;
            }
        } while (!settled);
        return result;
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
        var hero = this.Game.Manager?.GetHero(_idHero);
        if (hero == null) return true;
        foreach (var node in DefaultTree(hero.originalHeroId))
            if (node.ParentId == _idHero) return false;
        return true;
    }

    // The default trees' texts by line, as read from the resources.
    [NonSerialized] private readonly Dictionary<int, string> _treeTexts = new();

    internal List<PromotionNode> DefaultTree(int originalId)
    {
        string path = ResourcePath(originalId);
        // Resources do not change while the game runs: the file is read once, its nodes made anew at every call
        // (the callers mark them reached).
        if (!_treeTexts.TryGetValue(originalId, out var text)) _treeTexts[originalId] = text = World.Resources.LoadText(path) ?? "";
        if (text.Length == 0) return new List<PromotionNode>();
        if (JsonListText.TryRead<PromotionNode>(text, PromotionMember, out var nodes)) return nodes;
        Log.Error($"Promotion tree '{path}' is damaged.");
        return new List<PromotionNode>();
    }

    public static string ResourcePath(int originalId) =>
        "Heroes/PromotionDatas/" + Constant.PRMOTION_HERO + originalId.ToString(CultureInfo.InvariantCulture);

    public static string StoreKey(int originalId) => Constant.PLAYER_HERO_PROMOTION_ + originalId.ToString(CultureInfo.InvariantCulture);
}
