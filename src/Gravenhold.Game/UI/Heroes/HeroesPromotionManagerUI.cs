/*
 * Draws one hero's promotion tree and turns taps on it into promotions, reversions and level-ups.
 * Initialize loads the flat node list when it is empty, groups it into generations, instantiates
 * cells and arrows, and selects the cell of the hero's current form. A tap moves that selection,
 * and the button handlers read it when they are clicked. Promotion and reversion go through a
 * confirm box to PlayerData, whose commit runs a callback that updates the nodes' IsReached flags
 * and saves the tree; arrows, buttons and the modal are refreshed afterwards. ClearAllItem has to
 * empty the node list before another hero's line can be loaded.
 */
using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Audio;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Json;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Services;
using Gravenhold.Game.UI.Battle;
using Gravenhold.Game.UI.Framework;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.UI.Heroes;

/// <summary>
/// The promotion view of the heroes screen: the shown hero's line drawn as a small tree of forms joined by arrows.
/// A tapped form can be promoted to for crystals, an earlier form reverted to (nothing is refunded), and the hero
/// levelled up for gold without leaving the view. The tree's state is saved after every change.
/// </summary>
public sealed class HeroesPromotionManagerUI : Behaviour
{
    public Transform? m_HeroParent;
    public Transform? m_ArrowParent;
    public SceneObject? m_HeroPromotionItem;
    public SceneObject? m_HeroPromotionArrow;
    public HeroesModal? m_HeroesModal;
    public Text? m_HeroDescription;
    public Text? m_HeroPromotionPrice;
    public Text? m_HeroLevelUnlock;
    public CanvasGroup? m_ButtonPromotion;
    public CanvasGroup? m_ButtonRevert;
    public AudioClip? m_ErrorSoundEffect;
    public UIPopup? m_Popup;
    [NonSerialized] public JNode? m_PromotionJsonData;
    /// <summary>
    /// The flat tree, with the root at index 0. It outlives ClearCellsOnly, so the cells can be
    /// rebuilt without another load; ClearAllItem empties it.
    /// </summary>
    [NonSerialized] public List<PromotionNode> m_ListPromotionNode = new();
    [NonSerialized] public List<HeroesPromotionItemDetailUI> m_HeroesPromotionItemDetailUIs = new();
    [NonSerialized] public List<HeroesPromotionArrowUI> m_HeroesPromotionArrowUIs = new();
    /// <summary>
    /// Arrows keyed by the id of the form they point into. One key is enough because each node has
    /// a single parent and so a single incoming arrow.
    /// </summary>
    [NonSerialized] public Dictionary<int, HeroesPromotionArrowUI> m_ItemsDict = new();
    /// <summary>
    /// The root's cell; reference equality with it is how ShowNodeDetails recognises the root among
    /// the cells.
    /// </summary>
    [NonSerialized] public HeroesPromotionItemDetailUI? m_FisrtOfNode;
    /// <summary>
    /// Vertical distance between rows: the root sits at 40 + offset and the grandchildren at 40 -
    /// offset, so 170 gives rows at 210, 40 and -130.
    /// </summary>
    public int offset = 170;
    /// <summary>
    /// The selected cell, on which the promote and revert handlers act. It may differ from the
    /// hero's current form, which is m_CurrentHeroId.
    /// </summary>
    [NonSerialized] public HeroesPromotionItemDetailUI? m_CurrentItem;
    [NonSerialized] public int m_OriginalHeroId = -1;
    [NonSerialized] public int m_CurrentHeroId;
    /// <summary>
    /// Holds the hero's present level, against which each node's LvRequire is compared. A level-up
    /// in this view must update it, or newly unlocked forms would stay closed.
    /// </summary>
    [NonSerialized] public int m_CurrentHeroLevelRequired;
    [NonSerialized] public int m_HeroType;
    [NonSerialized] public List<PromotionNode> childrenNode = new();
    /// <summary>
    /// Forms whose parent is the root. Two entries make a fork in which reaching one closes the
    /// other.
    /// </summary>
    [NonSerialized] public List<PromotionNode> child1 = new();
    [NonSerialized] public List<PromotionNode> childLeft = new();
    /// <summary>
    /// Forms below the first generation: one form, two siblings, or a chain in which the second
    /// hangs under the first. Code that reads it tells the last two apart by comparing ParentId.
    /// </summary>
    [NonSerialized] public List<PromotionNode> childRight = new();
    [NonSerialized] public StringBuilderCustom m_StringBuilderCustom = new(64);
    /// <summary>
    /// Original hero ids whose single first-generation cell is drawn at height 70 instead of 40.
    /// </summary>
    public List<int> hero_config_data_id = [2, 4];
    /// <summary>
    /// Set to true when the promotion question opens and to false when the revert question opens.
    /// </summary>
    [NonSerialized] public bool isShowPromotionConfirm;

    /// <summary>The orange of a level the hero has not reached yet.</summary>
    public static readonly Color LockedLevelColor = Color.FromBytes(255, 108, 0);

    private GameManager? Gm => this.Game.Manager;
    private PlayerData? Player => Gm?.GetCurrentPlayerData();
    private MainMenuUI? Hub => this.Game.Home;
    /// <summary>
    /// Null while no tree is loaded, so callers have to test it or use it conditionally.
    /// </summary>
    private PromotionNode? Root => m_ListPromotionNode.Count > 0 ? m_ListPromotionNode[0] : null;

    // ---------------------------------------------------------------- building

    /// <summary>Builds the tree of the line <paramref name="_originalId"/> for the owned hero whose current form is <paramref name="_hrId"/>.</summary>
    public void Initialize(int _hrId, int _originalId, int _currentHeroLevelRequired, int heroType)
    {
        // The old cells go first because the selection and arrow lookups scan the cell list and
        // would otherwise find stale entries.
        ClearCellsOnly();
        m_OriginalHeroId = _originalId;
        m_CurrentHeroId = _hrId;
        m_CurrentHeroLevelRequired = _currentHeroLevelRequired;
        m_HeroType = heroType;
        // A list that is already filled is reused as it stands, whatever line was asked for; that
        // is why ClearAllItem must run before a change of line.
        if (m_ListPromotionNode.Count == 0) m_HeroesModal?.m_HeroesDataManager?.LoadPromotionData(_originalId, m_PromotionJsonData, m_ListPromotionNode);
        var root = Root;
        if (root == null) return;
        // Grouping must precede Layout, which picks positions from the sizes of the groups, and
        // the pulses need the arrows that Layout creates.
        Group(root);
        Layout(root);
        InitialPulses();
        // The root's cell has index 0, which GetIndexById does not search, hence the separate
        // case.
        int index = _hrId == _originalId ? 0 : GetIndexById(_hrId);
        SetActiveSelectedItem(index);
        if (m_CurrentItem != null)
        {
            // The action reads m_CurrentItem when the button is clicked, not when it is bound, so
            // a later selection is respected.
            ShowButtonLevelUp(true, m_CurrentItem.GetItemBase(), m_HeroesModal?.m_CurrentItemSelected?.LevelNumber ?? _currentHeroLevelRequired,
                () => OnLevelUpHeroInPromotionMode(m_CurrentItem));
            ShowNodeDetails(m_CurrentItem);
            CheckShowPromotionHero(m_CurrentItem.GetItemNodeDetail()!);
        }
    }

    /// <summary>
    /// Splits the flat list by ParentId. For root 1 with forms 2 (parent 1), 3 (parent 2) and 4
    /// (parent 3), child1 becomes [2] and childRight becomes [3, 4]. childrenNode keeps whatever
    /// fitted neither group.
    /// </summary>
    private void Group(PromotionNode root)
    {
        childrenNode.Clear();
        child1.Clear();
        childLeft.Clear();
        childRight.Clear();
        for (int i = 1; i < m_ListPromotionNode.Count; i++) childrenNode.Add(m_ListPromotionNode[i]);
        // Iterates over a copy because the loop removes entries from childrenNode, and changing a
        // list while enumerating it throws.
        foreach (var n in childrenNode.ToList())
            if (n.ParentId == root.Id)
            {
                child1.Add(n);
                childrenNode.Remove(n);
            }
        var rest = childrenNode.ToList();
        // A great-grandchild is recognised through childRight[0], so its parent has to come
        // earlier in the loaded list. In the chain 2, 3, 4, form 4 is accepted because form 3 has
        // just become childRight[0].
        foreach (var first in child1)
            foreach (var n in rest)
                if (n.ParentId == first.Id || (childRight.Count > 0 && n.ParentId == childRight[0].Id))
                {
                    childRight.Add(n);
                    childrenNode.Remove(n);
                }
    }

    /// <summary>
    /// Places cells according to the shape of the tree. The index given to each cell is also what
    /// its click handler passes to SetActiveSelectedItem, so indices must stay distinct within a
    /// tree. Each cell is added before its arrow, because AddArrow finds both ends by searching the
    /// cells already made.
    /// </summary>
    private void Layout(PromotionNode root)
    {
        int top = 40 + offset;
        var rootPos = new Vector2(0f, top);
        m_FisrtOfNode = AddCell(root, rootPos, 0, null);
        // A provisional selection that stands if SetActiveSelectedItem finds no cell with the
        // requested index.
        m_CurrentItem = m_FisrtOfNode;
        bool high = hero_config_data_id.Contains(m_OriginalHeroId);
        if (child1.Count == 1)
        {
            // The height of 70 evens out a four-form chain: with the root at 210 and later cells
            // at -80 and -225, the gaps are 140, 150 and 145.
            var c = AddCell(child1[0], new Vector2(0f, high ? 70f : 40f), 1, root);
            AddArrow(child1[0]);
            m_CurrentItem = c;
        }
        else if (child1.Count == 2)
        {
            AddCell(child1[0], new Vector2(70f, 40f), 1, root);
            AddArrow(child1[0]);
            AddCell(child1[1], new Vector2(-70f, 40f), 2, root);
            AddArrow(child1[1]);
        }
        if (childRight.Count == 1)
        {
            var n = childRight[0];
            // With two first-generation forms, indices 1 and 2 are taken, so this one gets 3.
            // Otherwise the last list position is used, for example 2 in a tree of three nodes.
            if (child1.Count == 2) AddCell(n, new Vector2(-70f, 40f - offset), 3, Find(n.ParentId));
            else AddCell(n, new Vector2(0f, 40f - offset), m_ListPromotionNode.Count - 1, Find(n.ParentId));
            AddArrow(n);
        }
        else if (childRight.Count == 2)
        {
            var a = childRight[0];
            var b = childRight[1];
            // A shared parent means a fork, drawn side by side on one row. Different parents are
            // handled node by node below.
            if (a.ParentId == b.ParentId)
            {
                AddCell(a, new Vector2(-70f, 40f - offset), child1.Count + 1, Find(a.ParentId));
                AddArrow(a);
                AddCell(b, new Vector2(70f, 40f - offset), child1.Count + 2, Find(b.ParentId));
                AddArrow(b);
            }
            else
            {
                for (int k = 0; k < 2; k++)
                {
                    var n = childRight[k];
                    // A form under the first generation goes to -80, and one under another
                    // childRight form goes lower, to -225. A node with neither parent gets no
                    // cell.
                    if (CheckParent(n.ParentId, child1))
                    {
                        AddCell(n, new Vector2(0f, -80f), child1.Count + k + 1, Find(n.ParentId));
                        AddArrow(n);
                    }
                    else if (CheckParent(n.ParentId, childRight))
                    {
                        AddCell(n, new Vector2(0f, -225f), child1.Count + k + 1, Find(n.ParentId));
                        AddArrow(n);
                    }
                }
            }
        }
    }

    private PromotionNode? Find(int id) => m_ListPromotionNode.Find(n => n.Id == id);

    /// <summary>
    /// Creates one cell and wires its tap. Returns null when the prefab or the parent transform is
    /// missing; nothing is registered then, so AddArrow also skips that node.
    /// </summary>
    private HeroesPromotionItemDetailUI? AddCell(PromotionNode node, Vector2 pos, int index, PromotionNode? parent)
    {
        if (m_HeroPromotionItem == null || m_HeroParent == null) return null;
        var obj = World.Instantiate(m_HeroPromotionItem, m_HeroParent);
        obj.SetActive(true);
        obj.Transform.LocalRotation = Quaternion.Identity;
        obj.Transform.LocalScale = Vector3.One;
        obj.Rect().AnchoredPosition = pos;
        var cell = obj.GetComponent<HeroesPromotionItemDetailUI>()!;
        var def = Gm?.heroDatabase?.GetDataHero(node.Id);
        string typeIcon = m_HeroType switch
        {
            0 => "type_far",
            1 => "type_near",
            _ => "type_machine",
        };
        // An unresolved parent falls back to the root unless the node is itself the root, whose
        // ParentId is -1 and whose parent stays null.
        cell.Initialize(def, node.Id, node, index, parent ?? (node.ParentId == -1 ? null : Root), DrawnSprite.Or(World, def?.avatar, typeIcon));
        // Cells off the centre line carry their name below; AddArrow then starts the outgoing
        // arrow lower to clear it.
        cell.PlaceName(below: pos.X != 0f);
        cell.StopAnimation();
        int id = node.Id;
        if (cell.m_Button != null)
        {
            // Listeners that came with the instantiated copy are dropped, so one tap runs
            // OnClickButton once.
            cell.m_Button.OnClick.RemoveAllListeners();
            cell.m_Button.OnClick.AddListener(() => OnClickButton(id, index));
        }
        m_HeroesPromotionItemDetailUIs.Add(cell);
        return cell;
    }

    /// <summary>Room left between a cell's rim and an arrow's end, and the shortest arrow drawn.</summary>
    private const float ArrowGap = 6f;
    private const float ShortestArrow = 24f;

    /// <summary>
    /// The arrow into a node's cell, from its parent's cell: laid between the two cells' rims (below the parent's
    /// name when that stands under it) and turned to point from the one to the other, so no cell hides it.
    /// </summary>
    private void AddArrow(PromotionNode node)
    {
        // The child is matched by node reference and the parent by id, since a node stores its
        // parent as an id. Without both cells there is nothing to join.
        var child = m_HeroesPromotionItemDetailUIs.FindLast(c => c.m_ItemNodeDetail == node);
        var parent = m_HeroesPromotionItemDetailUIs.Find(c => c.m_HeroId == node.ParentId);
        if (child == null || parent == null) return;
        var from = parent.SceneObject.Rect().AnchoredPosition;
        var to = child.SceneObject.Rect().AnchoredPosition;
        var d = to - from;
        float distance = d.Length();
        // Coinciding cells have no direction, and dividing by a distance near zero would give a
        // meaningless vector.
        if (distance < 1f) return;
        var along = d / distance;
        // Half the child's height plus the gap serves for both ends, which relies on the cells
        // being the same size.
        float rim = child.SceneObject.Rect().SizeDelta.Y * 0.5f + ArrowGap;
        float fromRim = rim + (parent.NameBelow ? HeroesPromotionItemDetailUI.NameBelowDepth : 0f);
        // For a straight drop of 170 between cells 80 high, rim is 46, so the arrow is 170 - 46 -
        // 46 = 78 long and its middle lies 46 + 39 = 85 below the parent's centre. With a name
        // below the parent, fromRim grows, which shortens the arrow and shifts it toward the
        // child.
        float length = MathF.Max(ShortestArrow, distance - fromRim - rim);
        var middle = from + along * (fromRim + length * 0.5f);
        // The arrow's picture points down: a positive turn swings its point toward +x.
        float turn = MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;
        // A child straight below gives a turn of 0 degrees; one that is 70 to the right and 170
        // down gives atan2(70, 170), about 22 degrees.
        AddArrow(node, middle, turn, (int)MathF.Round(length));
    }

    private void AddArrow(PromotionNode node, Vector2 pos, float turn, int height)
    {
        if (m_HeroPromotionArrow == null || m_ArrowParent == null) return;
        var obj = World.Instantiate(m_HeroPromotionArrow, m_ArrowParent);
        obj.SetActive(true);
        obj.Transform.LocalRotation = Quaternion.Identity;
        obj.Transform.LocalScale = Vector3.One;
        obj.Rect().AnchoredPosition = pos;
        var arrow = obj.GetComponent<HeroesPromotionArrowUI>()!;
        arrow.SetImage(node.IsReached == 1, turn, height);
        if (arrow.m_Shadow != null) arrow.m_Shadow.Alpha = 0f;
        m_HeroesPromotionArrowUIs.Add(arrow);
        // Registered under the child's id so that Arrow(n) can find it; the pulse and sprite
        // updates skip nodes that have no entry here.
        m_ItemsDict[node.Id] = arrow;
    }

    /// <summary>
    /// Sets the first pulses from level and reached flags. Price plays no part, so a pulsing arrow
    /// means the form is unlocked, not that the crystals suffice.
    /// </summary>
    private void InitialPulses()
    {
        int level = m_CurrentHeroLevelRequired;
        foreach (var n in child1)
            if (n.IsReached == 0 && level >= n.LvRequire) Arrow(n)?.PlayFade();
        // Runs after the loop above on purpose: once one side of the fork is reached, the pulse
        // just started on the other side has to stop.
        if (child1.Count == 2 && child1.Exists(n => n.IsReached == 1))
            foreach (var n in child1) Arrow(n)?.KillFade();
        foreach (var n in childRight)
        {
            // The parent may be a first-generation form or, in a chain, the earlier childRight
            // form. A deeper form pulses when that parent is reached.
            var parent = child1.Find(p => p.Id == n.ParentId) ?? childRight.Find(p => p.Id == n.ParentId);
            if (n.IsReached == 0 && level >= n.LvRequire && parent is { IsReached: 1 }) Arrow(n)?.PlayFade();
            else Arrow(n)?.KillFade();
        }
    }

    private HeroesPromotionArrowUI? Arrow(PromotionNode n) => m_ItemsDict.GetValueOrDefault(n.Id);

    // ---------------------------------------------------------------- marks

    /// <summary>The arrows' pulses and sprites for what can be bought now, seen from <paramref name="node"/>.</summary>
    public void CheckShowPromotionHero(PromotionNode node)
    {
        int level = m_CurrentHeroLevelRequired;
        // Seen from the root, the first generation is offered and the deeper arrows are kept
        // still.
        if (node.ParentId == -1)
        {
            if (child1.Count == 2)
            {
                foreach (var n in child1)
                    if (n.IsReached == 0 && level >= n.LvRequire) Arrow(n)?.PlayFade();
                if (child1.Exists(n => n.IsReached == 1))
                    foreach (var n in child1) Arrow(n)?.KillFade();
            }
            else if (child1.Count == 1)
            {
                var n = child1[0];
                if (n.IsReached == 1 || level < n.LvRequire) Arrow(n)?.KillFade();
                else Arrow(n)?.PlayFade();
            }
            foreach (var n in childRight) Arrow(n)?.KillFade();
            return;
        }
        // A lone first-generation arrow is drawn active here; in a fork the sprite follows whether
        // that form is reached.
        foreach (var n in child1) Arrow(n)?.ChangeImageActive(child1.Count != 2 || n.IsReached == 1);
        if (childRight.Count == 1)
        {
            var n = childRight[0];
            bool ready = n.IsReached == 0 && level >= n.LvRequire && CheckParentIsPromotion(n.ParentId, child1);
            if (ready) Arrow(n)?.PlayFade();
            else Arrow(n)?.KillFade();
        }
        else if (childRight.Count == 2)
        {
            bool sameParent = childRight[0].ParentId == childRight[1].ParentId;
            foreach (var n in childRight)
            {
                if (CheckParent(n.ParentId, child1))
                {
                    // In a second-generation fork with one form reached, the choice is made: both
                    // pulses stop and the sprites mark the branch taken.
                    if (sameParent && childRight.Exists(c => c.IsReached == 1))
                    {
                        Arrow(n)?.KillFade();
                        foreach (var c in childRight) Arrow(c)?.ChangeImageActive(c.IsReached == 1);
                    }
                    else if (n.IsReached == 0 && level >= n.LvRequire && CheckParentIsPromotion(n.ParentId, child1)) Arrow(n)?.PlayFade();
                    else Arrow(n)?.KillFade();
                }
                else
                {
                    var firstArrow = Arrow(childRight[0]);
                    firstArrow?.KillFade();
                    firstArrow?.ChangeImageActive(childRight[0].IsReached == 1);
                    if (!CheckParent(n.ParentId, childRight)) continue;
                    // The second form of a chain has its parent in childRight, so that list is
                    // searched for the reached parent instead of child1.
                    if (n.IsReached == 0 && level >= n.LvRequire && CheckParentIsPromotion(n.ParentId, childRight)) Arrow(n)?.PlayFade();
                    else Arrow(n)?.KillFade();
                }
            }
        }
    }

    // ---------------------------------------------------------------- taps

    /// <summary>A tap on a form: the screen shows it, and the promote, revert and level-up buttons say what can be done.</summary>
    public void OnClickButton(int id, int index)
    {
        Gm?.audioManager?.NormalButtonClick();
        m_HeroesModal?.HideAllArrowIcon();
        m_HeroesModal?.UpdateDisplayPromotionHeroChoosenData(Gm?.GetHero(id), id, m_CurrentHeroLevelRequired);
        // Must precede the read of m_CurrentItem, because this call moves the selection to the
        // tapped cell.
        SetActiveSelectedItem(index);
        var cell = m_CurrentItem;
        if (cell == null) return;
        // The comparison arrows are drawn when the tapped form differs from the hero's current
        // one; comparing a form with itself would show nothing useful.
        if (id != m_CurrentHeroId)
            m_HeroesModal?.ShowIconArrow(Gm?.GetHero(m_CurrentHeroId), Gm?.GetHero(id), m_HeroType, m_CurrentHeroLevelRequired);
        ShowNodeDetails(cell);
    }

    /// <summary>Description, level requirement, price and the three buttons for the selected form.</summary>
    private void ShowNodeDetails(HeroesPromotionItemDetailUI cell)
    {
        var n = cell.GetItemNodeDetail();
        var p = cell.GetParentNode();
        if (n == null) return;
        int level = m_CurrentHeroLevelRequired;
        if (m_HeroDescription != null)
        {
            // The previous description tween loops without end, so it has to be stopped before a
            // new one animates the same colour.
            m_HeroDescription.KillTweens();
            m_HeroDescription.Value = n.Description;
            m_HeroDescription.Color = m_HeroDescription.Color.WithAlpha(0.7f);
            m_HeroDescription.FadeTo(1f, 0.7f).SetLoops(-1, LoopType.Yoyo).SetRealTime();
        }
        // Zero tells SetLevelUnlockTextContent to clear the line, as a reached form has no
        // requirement left to show.
        SetLevelUnlockTextContent(n.IsReached == 0 ? n.LvRequire : 0);
        if (m_HeroPromotionPrice != null) m_HeroPromotionPrice.Value = (Gm?.GetIcon("10") ?? "") + StringUtils.FormatNumber((long)n.Price);
        bool isRoot = n.ParentId == -1;
        // A form can be promoted to when it is unreached, its level is met and no rule closes it.
        // A grandchild needs its first-generation parent reached; a first-generation form closes
        // once any of them is reached; a second-generation fork closes once one side is taken. In
        // the chain 1, 2, 3, 4, the first parent test misses form 4, since form 3 does not hang
        // under the root, so the last-item test demands form 3 instead.
        bool promote = !isRoot && n.IsReached == 0 && level >= n.LvRequire
            && !(p != null && n.ParentId == p.Id && p.IsReached == 0 && p.ParentId == Root?.Id)
            && !(CheckChild1() && n.ParentId == Root?.Id)
            && !(CheckChildHasReach() && p is { IsReached: 1 })
            && (!CheckIsLastItem(n) || p is { IsReached: 1 });
        EnableButtonInteractive(m_ButtonPromotion, promote ? 1 : 0);
        // Reverting makes sense when something later is reached: a first-generation form for the
        // root, or a reached child for any other form.
        bool revert = (ReferenceEquals(cell, m_FisrtOfNode) && CheckChildren(n.Id))
            || (n.IsReached == 1 && p != null && HasChildIsReached(n.Id))
            || (isRoot && CheckChild1());
        EnableButtonInteractive(m_ButtonRevert, revert ? 1 : 0);
        // The current form qualifies if it is reached, or if no reached first-generation form
        // without a reached child hangs under it. The second case serves a root whose own flag is
        // not set.
        bool levelUp = n.IsReached == 1 && n.Id == m_CurrentHeroId
            || (CheckChildrenShowButtonLevelUp(n.Id) && !isRoot)
            || (!CheckChildren(n.Id) && n.Id == m_CurrentHeroId);
        ShowButtonLevelUp(levelUp, Gm?.GetHero(m_CurrentHeroId), m_HeroesModal?.m_CurrentItemSelected?.LevelNumber ?? level,
            () => OnLevelUpHeroInPromotionMode(m_CurrentItem));
    }

    /// <summary>
    /// Shows the requirement for a positive level and clears the line for zero. The old tween is
    /// killed first, since its endless colour loop would overwrite the colour set here.
    /// </summary>
    public void SetLevelUnlockTextContent(int level)
    {
        var text = m_HeroLevelUnlock;
        if (text == null) return;
        m_StringBuilderCustom.Clear();
        text.KillTweens();
        text.Color = LockedLevelColor;
        if (level > 0)
        {
            m_StringBuilderCustom.Append("* Unlock at level ").Append(level);
            text.Value = m_StringBuilderCustom.ToString();
            text.Color = LockedLevelColor.WithAlpha(0f);
            // The loop between orange and white starts once the fade-in is complete, so the two
            // tweens do not drive the same colour together.
            text.FadeTo(1f, 0.3f).SetRealTime().OnComplete(() => text.ColorTo(Color.White, 1f).SetLoops(-1, LoopType.Yoyo).SetRealTime());
            return;
        }
        text.FadeTo(0f, 0.3f).SetRealTime();
        text.Value = "";
    }

    // ---------------------------------------------------------------- promoting

    public void PromotionOnClick()
    {
        var cell = m_CurrentItem;
        var n = cell?.GetItemNodeDetail();
        var data = Player;
        if (cell == null || n == null || data == null) return;
        // Checked before asking, so that a player who cannot pay gets the error at once;
        // PromotionClickConfirm checks again because the balance may differ by the time of the
        // answer.
        if (data.Crystal < n.Price)
        {
            m_HeroesModal?.ShowErrorNotEnoughCrystal();
            AnalyticsEvents.LogHero(AnalyticsEvents.EventName.HERO_PROMOTION_FAILED, data.Wave, m_CurrentHeroId, LevelOf(m_CurrentHeroId), data.heroes.Count);
            return;
        }
        isShowPromotionConfirm = true;
        Hub?.ShowConfirmYesNoBox(string.Format(CultureInfo.InvariantCulture, StringConstant.s_Promotion, n.Price), PromotionClickConfirm,
            () => AnalyticsEvents.LogHero(AnalyticsEvents.EventName.HERO_PROMOTION_NO, data.Wave, m_CurrentHeroId, LevelOf(m_CurrentHeroId), data.heroes.Count),
            StringConstant.s_U_Confirm);
    }

    /// <summary>
    /// The promotion itself. Everything it needs (the owned hero at the parent form, the new form's definition and
    /// the tree node) is looked up before the crystals are taken; when something is missing nothing is taken and
    /// the player is told.
    /// </summary>
    public void PromotionClickConfirm()
    {
        var cell = m_CurrentItem;
        var n = cell?.GetItemNodeDetail();
        var data = Player;
        if (cell == null || n == null || data == null) return;
        // An owned hero is found under the id of its present form, so this lookup succeeds when
        // the hero stands exactly on the parent of the selected form.
        var hero = data.GetHeroDataFromId(n.ParentId);
        var def = Gm?.GetHero(n.Id);
        if (hero == null || def == null || !m_ListPromotionNode.Contains(n))
        {
            Log.Error($"Promotion to form {n.Id} refused: " + (hero == null ? $"no owned hero at form {n.ParentId}" : $"no definition of form {n.Id}"));
            Hub?.ShowConfirmBox(StringConstant.s_PromotionUnavailable, null, "");
            return;
        }
        if (data.Crystal < n.Price)
        {
            m_HeroesModal?.ShowErrorNotEnoughCrystal();
            AnalyticsEvents.LogHero(AnalyticsEvents.EventName.HERO_PROMOTION_FAILED, data.Wave, m_CurrentHeroId, hero.level, data.heroes.Count);
            return;
        }
        int previous = n.ParentId;
        var tree = m_HeroesModal?.m_HeroesDataManager;
        // The crystals, the hero, its team slot and the tree commit as one: a crash keeps the whole promotion or none of it.
        if (!data.Promote(hero, n.Id, n.Price, () =>
            {
                n.IsReached = 1;
                tree?.SaveHeroPromption(m_OriginalHeroId, m_ListPromotionNode);
            }))
        {
            Log.Error($"Promotion to form {n.Id} refused: the form is owned already or the price cannot be paid.");
            Hub?.ShowConfirmBox(StringConstant.s_PromotionUnavailable, null, "");
            return;
        }
        Gm?.audioManager?.SpecialButtonClick();
        ShowFormOnSlot(data, n.Id);
        // The old form's model is looked up among the game's heroes first and in the home screen's
        // list second; when found, it is moved away from its place.
        var model = this.Game.Heroes?.GetModel(previous)?.SceneObject ?? Hub?.m_PositionHeroManager?.GetHeroInList(previous);
        if (model != null) model.Transform.Position = new Vector3(50f, 0f, 0f);
        m_HeroesModal?.UpdateItemHeroData(def, n.Id);
        m_HeroesModal?.UpdateDisplayPromotionHeroChoosenData(def, n.Id, hero.level);
        if (child1.Count > 1)
            foreach (var f in child1) Arrow(f)?.KillFade();
        if (Arrow(n) is { } arrow)
        {
            arrow.ChangeImageActive(true);
            arrow.KillFade();
        }
        // From here on the owned hero is found under the new id. The level-up action looks the
        // hero up through this field, so leaving the old id would make it return without effect.
        m_CurrentHeroId = n.Id;
        EnableButtonInteractive(m_ButtonPromotion, 0);
        EnableButtonInteractive(m_ButtonRevert, 0);
        m_HeroesModal?.ShowDotAnimation(false);
        // Runs after IsReached has been set, since the pulses for the next forms depend on this
        // one being reached.
        CheckShowPromotionHero(n);
        ShowButtonLevelUp(true, def, hero.level, () => OnLevelUpHeroInPromotionMode(m_CurrentItem));
        SetLevelUnlockTextContent(0);
        m_HeroesModal?.HideAllArrowIcon();
        AnalyticsEvents.LogHero(AnalyticsEvents.EventName.HERO_PROMOTION_SUCCESS, data.Wave, n.Id, hero.level, data.heroes.Count);
    }

    // ---------------------------------------------------------------- reverting

    public void RevertHeroPromotion()
    {
        if (m_CurrentItem == null) return;
        isShowPromotionConfirm = false;
        Hub?.ShowConfirmYesNoBox(StringConstant.s_AreYouSure, RevertClickConfirm, null, StringConstant.s_U_Confirm);
    }

    /// <summary>Back to the selected form: every later form of its branch becomes unreached; nothing is refunded.</summary>
    public void RevertClickConfirm()
    {
        var cell = m_CurrentItem;
        var n = cell?.GetItemNodeDetail();
        var root = Root;
        var data = Player;
        if (cell == null || n == null || root == null || data == null) return;
        Gm?.audioManager?.NormalButtonClick();
        // Null for the root and the first generation, whose later forms are cleared as a group.
        // For a deeper form it is the reached child to undo.
        var child = n.ParentId == -1 || child1.Contains(n) ? null : GetChildIdToRevert(n.Id);
        bool moves = n.ParentId == -1 || child1.Contains(n) || child != null;
        int to = n.ParentId == -1 ? root.Id : n.Id;
        // In the chain 1, 2, 3, 4 with form 4 current, selecting 3 gives child 4, so from is 4 and
        // to is 3. Selecting 2 gives no child, so from is m_CurrentHeroId, again 4, and to is 2.
        // When nothing moves, from equals to.
        int from = !moves ? to : child?.Id ?? m_CurrentHeroId;
        var tree = m_HeroesModal?.m_HeroesDataManager;
        // The hero, its team slot and the tree go back together in one commit.
        data.RevertPromotion(from, to, () =>
        {
            if (n.ParentId == -1)
                for (int i = 1; i < m_ListPromotionNode.Count; i++) m_ListPromotionNode[i].IsReached = 0;
            else if (child1.Contains(n))
                foreach (var c in childRight) c.IsReached = 0;
            else if (child != null) child.IsReached = 0;
            tree?.SaveHeroPromption(m_OriginalHeroId, m_ListPromotionNode);
        });
        if (moves)
        {
            ShowFormOnSlot(data, to);
            ResetHeroPosition(from);
        }
        if (n.ParentId == -1) HideAllActiveArrow();
        else if (child != null) Arrow(child)?.ChangeImageActive(false);
        EnableButtonInteractive(m_ButtonPromotion, 0);
        EnableButtonInteractive(m_ButtonRevert, 0);
        var def = Gm?.GetHero(n.Id);
        m_HeroesModal?.UpdateItemHeroData(def, n.Id);
        m_HeroesModal?.HideAllArrowIcon();
        m_CurrentHeroId = n.Id;
        // Read after the commit, when the owned hero is stored under the selected form; LevelOf
        // gives 1 for a form that is not owned.
        int level = LevelOf(n.Id);
        m_HeroesModal?.UpdateDisplayPromotionHeroChoosenData(def, n.Id, level);
        // The reset comes first and the sprites are then set again from the flags; in the other
        // order the reset would act on the sprites just set.
        ResetArrow();
        foreach (var node in m_ListPromotionNode)
            if (node.ParentId != -1) Arrow(node)?.ChangeImageActive(node.IsReached == 1);
        CheckShowPromotionHero(n);
        ShowButtonLevelUp(true, def, level, () => OnLevelUpHeroInPromotionMode(m_CurrentItem));
    }

    /// <summary>The battlefield slot that holds the form's team record shows the form.</summary>
    private void ShowFormOnSlot(PlayerData data, int form)
    {
        // Nothing happens when the form has no team record or the record's slot is not found, so a
        // hero outside the team needs no separate case.
        if (data.GetSlotHeroDataByHeroId(form) is { } record && this.Game.Home?.GetHeroSlotManager()?.GetHeroByIndex(record.id) is { } slot) slot.heroId = form;
    }

    public void ResetHeroPosition(int form)
    {
        var model = this.Game.Heroes?.GetModel(form);
        if (model != null) model.Transform.Position = new Vector3(100f, 0f, 0f);
    }

    // ---------------------------------------------------------------- levelling in the view

    public void OnLevelUpHeroInPromotionMode(HeroesPromotionItemDetailUI? cell)
    {
        var data = Player;
        var modal = m_HeroesModal;
        if (cell == null || data == null || modal == null) return;
        var hero = data.GetHeroDataFromId(m_CurrentHeroId);
        var def = Gm?.GetHero(m_CurrentHeroId);
        if (hero == null || def == null) return;
        // The level cap is tested before the price, so a hero at its maximum gets that notice even
        // when the gold is short too.
        if (hero.level >= def.maxLevel)
        {
            Hub?.ShowConfirmBox(StringConstant.s_NotiUpLevelMax, null, "");
            AnalyticsEvents.LogHero(AnalyticsEvents.EventName.HERO_LEVEL_UP_FAILED, data.Wave, hero.id, hero.level, data.heroes.Count);
            return;
        }
        modal.ShowDotAnimation(false);
        // The amount charged is the one the modal's button holds. It is read before levelling,
        // because ShowButtonLevelUp later replaces it with the next level's price.
        long price = modal.GetLevelUpButtonCost();
        if (data.Gold < price)
        {
            Gm?.audioManager?.PlayOneShot(m_ErrorSoundEffect);
            m_Popup?.OpenBuyModalFailed(0, StringConstant.s_NotEnoughCoin, null, null, true, false, 5f);
            AnalyticsEvents.LogHero(AnalyticsEvents.EventName.HERO_LEVEL_UP_FAILED, data.Wave, hero.id, hero.level, data.heroes.Count);
            return;
        }
        // A refusal ends the method before any sound, label or success event, leaving the screen
        // as it was except for the hidden dot.
        if (!data.LevelUpHero(hero, price, def.maxLevel)) return;
        Gm?.audioManager?.UsingGoldButtonClick();
        string lv = hero.level.ToString(CultureInfo.InvariantCulture);
        modal.SetHeroLevel(lv);
        if (modal.m_CurrentItemSelected is { } entry)
        {
            entry.SetActiveHeroLevel(hero.level);
            entry.SetLevel(lv);
            modal.ShowAbility(entry.m_HeroType, def, lv, hero.id);
        }
        // Stored before the marks are refreshed: going from level 19 to 20 lets a form with
        // LvRequire 20 pulse and become promotable straight away.
        m_CurrentHeroLevelRequired = hero.level;
        ShowButtonLevelUp(true, def, hero.level, () => OnLevelUpHeroInPromotionMode(m_CurrentItem));
        if (cell.GetItemNodeDetail() is { } node) CheckShowPromotionHero(node);
        modal.ShowLevelUpHero();
        modal.HideSkill();
        modal.ShowSkill(def, hero.level);
        if (modal.m_HeroScrollListUI?.CheckLevelRequiredPromotion(hero.id, hero.level) == true) modal.ShowDotAnimation(true);
        if (hero.level >= def.maxLevel)
        {
            modal.SetMaxLevelUpButton();
            modal.SetMaxLevelUpPromotionPrice();
            // At maximum level the buttons stay enabled while IsHavePromotionMax is false. Without
            // a data manager the answer counts as true, and both are disabled.
            bool more = !(modal.m_HeroesDataManager?.IsHavePromotionMax(hero.id) ?? true);
            modal.SetEnableLevelUpHeroButton(more);
            modal.SetEnableLevelUpPromotionButton(more);
        }
        else modal.SetEnableLevelUpHeroButton(true);
        // Evaluates the promote button and the requirement text again, since the new level may
        // have unlocked the selected form.
        if (m_CurrentItem != null) ShowNodeDetails(m_CurrentItem);
        AnalyticsEvents.LogHero(AnalyticsEvents.EventName.HERO_LEVEL_UP_SUCCESS, data.Wave, hero.id, hero.level, data.heroes.Count);
    }

    public void ShowButtonLevelUp(bool isShow, HeroBaseStatusScriptableObject? _base, int _level, Action _action)
    {
        m_HeroesModal?.ShowButtonLevelUpPromotionPanel(isShow);
        // The price is asked for the level being bought: a hero at level 7 shows the cost of level
        // 8.
        m_HeroesModal?.SetButtonLevelUpPromotionPrice(_base, _level + 1, _action);
    }

    // ---------------------------------------------------------------- back and clearing

    public void OnBackButtonClick()
    {
        Gm?.audioManager?.NormalButtonClick();
        var modal = m_HeroesModal;
        if (modal?.m_CurrentItemSelected is { } entry)
        {
            modal.UpdateDisplayData(entry);
            modal.GetHero(entry.itemId, false);
        }
        SetLevelUnlockTextContent(0);
        modal?.ShowButtonLevelUpPromotionPanel(false);
        modal?.HidePromotionPanel();
        // With no selection, the promote, revert and level-up handlers return early. The cells and
        // node list stay until Initialize or ClearAllItem runs.
        m_CurrentItem = null;
    }

    public void ClearAllItem()
    {
        EnableButtonInteractive(m_ButtonPromotion, 0);
        EnableButtonInteractive(m_ButtonRevert, 0);
        if (m_HeroPromotionPrice != null) m_HeroPromotionPrice.Value = "";
        m_FisrtOfNode = null;
        m_CurrentItem = null;
        m_OriginalHeroId = -1;
        m_HeroesModal?.HideAllArrowIcon();
        ClearCellsOnly();
        // An empty list is what makes the next Initialize load a tree, so this line is what allows
        // another hero to be shown.
        m_ListPromotionNode.Clear();
        SetLevelUnlockTextContent(0);
    }

    private void ClearCellsOnly()
    {
        // Objects are destroyed before the lists are cleared, because the lists supply the
        // references needed to destroy them.
        foreach (var c in m_HeroesPromotionItemDetailUIs) World.Destroy(c.SceneObject);
        foreach (var a in m_HeroesPromotionArrowUIs) World.Destroy(a.SceneObject);
        m_HeroesPromotionItemDetailUIs.Clear();
        m_HeroesPromotionArrowUIs.Clear();
        m_ItemsDict.Clear();
        childrenNode.Clear();
        child1.Clear();
        childLeft.Clear();
        childRight.Clear();
    }

    // ---------------------------------------------------------------- predicates

    public bool CheckParent(int parentId, List<PromotionNode> nodes) => nodes.Exists(n => n.Id == parentId);
    public bool CheckParentIsPromotion(int parentId, List<PromotionNode> nodes) => nodes.Exists(n => n.Id == parentId && n.IsReached == 1);
    public bool CheckChild1() => child1.Exists(n => n.IsReached == 1);
    public bool HasChildIsReached(int id) => childRight.Exists(n => n.ParentId == id && n.IsReached == 1);
    /// <summary>
    /// True when a reached first-generation form under this id has no reached child of its own, so
    /// the line has advanced exactly one step.
    /// </summary>
    public bool CheckChildren(int id) => child1.Exists(n => n.ParentId == id && n.IsReached == 1 && !HasChildIsReached(n.Id));

    /// <summary>
    /// True when two siblings form the second-generation fork and one is reached; a chain of two
    /// fails the ParentId comparison.
    /// </summary>
    public bool CheckChildHasReach() =>
        childRight.Count == 2 && childRight[0].ParentId == childRight[1].ParentId && childRight.Exists(n => n.IsReached == 1);

    /// <summary>
    /// Applies from four nodes upward. In smaller trees the parent tests in ShowNodeDetails are
    /// enough.
    /// </summary>
    public bool CheckIsLastItem(PromotionNode node) => m_ListPromotionNode.Count > 3 && ReferenceEquals(m_ListPromotionNode[^1], node);

    public bool CheckChildrenShowButtonLevelUp(int nodeId)
    {
        if (child1.Count == 1) return CheckChildren(nodeId);
        foreach (var n in child1)
        {
            if (n.ParentId != nodeId) continue;
            if (n.IsReached == 1 && childRight.Count == 0) return false;
            if (n.IsReached == 1 && !HasChildIsReached(n.Id)) return true;
        }
        return false;
    }

    /// <summary>
    /// True when a direct child of the given form is unreached and the level suffices; crystals are
    /// not considered.
    /// </summary>
    public bool CheckLevelRequiredPromotion(int id, int level) => m_ListPromotionNode.Exists(n => n.ParentId == id && n.IsReached == 0 && n.LvRequire <= level);

    /// <summary>
    /// Translates a form id to its cell's index. The list position stands in when the form has no
    /// cell, and 1 is returned when the id is not found after the root.
    /// </summary>
    public int GetIndexById(int id)
    {
        for (int i = m_ListPromotionNode.Count - 1; i >= 1; i--)
            if (m_ListPromotionNode[i].Id == id)
                return m_HeroesPromotionItemDetailUIs.Find(c => c.m_HeroId == id)?.m_CurrentIndex ?? i;
        return 1;
    }

    public PromotionNode? GetPromotionNodeById(int id) => Find(id);

    public HeroBaseStatusScriptableObject? GetItemHeroBase(int id) => m_HeroesPromotionItemDetailUIs.Find(c => c.m_HeroId == id)?.GetItemBase();

    /// <summary>
    /// Returns the first reached child in list order, or null when the line goes no further than
    /// this form.
    /// </summary>
    public PromotionNode? GetChildIdToRevert(int parentId) => m_ListPromotionNode.Find(n => n.ParentId == parentId && n.IsReached == 1);

    public List<PromotionNode> GetListPromotionNode() => m_ListPromotionNode;

    /// <summary>
    /// Selects by cell index and animates that cell alone. An unknown index stops every animation
    /// but leaves m_CurrentItem as it was.
    /// </summary>
    public void SetActiveSelectedItem(int _index)
    {
        foreach (var c in m_HeroesPromotionItemDetailUIs)
        {
            if (c.m_CurrentIndex == _index)
            {
                m_CurrentItem = c;
                c.ShowAnimation();
            }
            else c.StopAnimation();
        }
    }

    public void ResetArrow()
    {
        foreach (var a in m_HeroesPromotionArrowUIs) a.ResetAll();
    }

    public void HideAllActiveArrow()
    {
        foreach (var n in m_ListPromotionNode)
            if (n.ParentId != -1) Arrow(n)?.ChangeImageActive(false);
    }

    public void ShowRevertButton(int alpha) => EnableButtonInteractive(m_ButtonRevert, alpha);

    public void ShowPromotionButton(int alpha) => EnableButtonInteractive(m_ButtonPromotion, alpha);

    /// <summary>
    /// An alpha of 1 enables the button and any other value disables it. Input switches at once
    /// while the fade takes 0.1 seconds, so a button that is fading out no longer takes taps.
    /// Earlier tweens are killed so that two fades do not pull the alpha in opposite directions.
    /// </summary>
    public static void EnableButtonInteractive(CanvasGroup? group, int alpha)
    {
        if (group == null) return;
        group.KillTweens();
        group.FadeTo(alpha, 0.1f).SetRealTime();
        group.Interactable = alpha == 1;
        group.BlocksRaycasts = alpha == 1;
    }

    /// <summary>
    /// Reads the input flag rather than the alpha, so the answer is right even in the middle of a
    /// fade.
    /// </summary>
    public bool IsButtonOn(CanvasGroup? group) => group != null && group.Interactable;

    /// <summary>
    /// Falls back to level 1 when there is no player data or the form is not owned.
    /// </summary>
    private int LevelOf(int form) => Player?.GetHeroDataFromId(form)?.level ?? 1;
}
