using System.Globalization;
using System.Text;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.UI.Heroes;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.DevTools;

/// <summary>
/// How a steady player spends between battles, for the autoplay's balance runs: promotions first whenever the
/// crystals and the level allow, then always the cheapest of the useful gold purchases (the castle, the archers,
/// a level of a hero in the team, a hero for an open slot), and the strongest owned hero in every open slot. Every
/// purchase goes through the screens' own operations: the home screen's upgrade buttons, and the heroes screen
/// opened on the slot, its list, its buttons and its promotion tree, so a run pays what a player would.
/// <para>One step per call: a step that opens the heroes screen leaves it closing, and the caller waits for the
/// home screen to be still again before the next step.</para>
/// </summary>
public sealed class AutoplaySpending
{
    /// <summary>Steps a visit home may take at most (a guard, far above what gold allows).</summary>
    public int maxSteps = 400;

    /// <summary>A hero bought for an occupied slot must be this much stronger than the weakest hero of its kind standing.</summary>
    public float replaceFactor = 1.15f;

    /// <summary>How a castle or archer level is weighed against a hero level of the same price.</summary>
    public float castleWeight = 0.5f;

    public float archerWeight = 0.7f;

    private int _steps;

    public void BeginVisit() => _steps = 0;

    /// <summary>Takes one spending step; false when nothing more is worth buying now.</summary>
    public bool Step(MainMenuUI hub, GameManager gm)
    {
        var player = gm.GetCurrentPlayerData();
        var bar = hub.GetHeroSlotManager();
        var modal = hub.m_HeroesModal as HeroesModal;
        if (player == null || bar == null || modal == null || _steps++ >= maxSteps) return false;
        if (TryPromote(player, modal, gm)) return true;
        if (TryEquipBest(player, bar, modal, gm)) return true;

        // A hero for an open slot that nobody can fill comes first: the steady player saves for it.
        var fill = Purchases(player, bar, gm).Where(p => p.Empty).OrderBy(p => p.Entry.price).FirstOrDefault();
        if (fill.Entry != null)
        {
            if (fill.Entry.price > player.Gold) return false;
            Buy(modal, bar, fill.Slot, fill.Entry.id);
            return true;
        }

        long bestCost = long.MaxValue;
        Action? best = null;
        // The castle's walls and the troops are worth more per gold than a hero's level: they are weighed lighter.
        void Offer(long cost, Action act, float weight = 1f)
        {
            long weighed = (long)(cost * weight);
            if (cost <= 0 || cost > player.Gold || weighed >= bestCost) return;
            bestCost = weighed;
            best = act;
        }
        if (player.castleLevel < Constant.LEVEL_CASTILE_MAX && gm.Game.Castle is { } castle)
            Offer(castle.GetUpgradeCost(), hub.OnUpdateCastle, castleWeight);
        if (player.archerLevel < Constant.LEVEL_ARCHER_MAX && gm.Game.Archers is { } archers)
            Offer((long)archers.CalculateUpgradeMoney(), hub.OnUpdateArcher, archerWeight);
        foreach (var record in player.slotHeroInfos.ToList())
        {
            var hero = player.GetHeroDataFromId(record.heroId);
            var def = gm.GetHero(record.heroId);
            if (hero == null || def == null || hero.level >= def.maxLevel) continue;
            int slot = record.id;
            int form = record.heroId;
            Offer((long)def.GetUpgradeCost(hero.level + 1), () => LevelUp(modal, slot, form));
        }
        foreach (var (slot, entry, _) in Purchases(player, bar, gm))
        {
            int s = slot;
            int form = entry.id;
            Offer(entry.price, () => Buy(modal, bar, s, form));
        }
        if (best == null) return false;
        best();
        return true;
    }

    /// <summary>The saved team as "SLOT:FORM:LEVEL,..." in slot order.</summary>
    public static string Team(PlayerData player) =>
        Team(player.slotHeroInfos.Select(r => (r.id, r.heroId, player.GetHeroDataFromId(r.heroId)?.level ?? 0)));

    /// <summary>A team of (slot, form, level) as "SLOT:FORM:LEVEL,..." in slot order; "none" when empty.</summary>
    public static string Team(IEnumerable<(int slot, int form, int level)> team)
    {
        var sb = new StringBuilder();
        foreach (var (slot, form, level) in team.OrderBy(r => r.slot))
        {
            if (sb.Length > 0) sb.Append(',');
            sb.Append(string.Create(CultureInfo.InvariantCulture, $"{slot}:{form}:{level}"));
        }
        return sb.Length == 0 ? "none" : sb.ToString();
    }

    /// <summary>A rough strength of a form at a level: damage per second with crits, and for near heroes their health.</summary>
    public static float Power(HeroBaseStatusScriptableObject def, int level, int type)
    {
        float dps = def.CalculateDamage(level) / MathF.Max(0.2f, def.CalculateAttackSpeed(level));
        dps *= 1f + MathF.Min(1f, def.CalculateCritRate(level)) * MathF.Max(0f, def.CalculateCritDmg(level) - 1f);
        return type == 1 ? dps + def.CalculateHealth(level) / 25f : dps;
    }

    private static IEnumerable<HeroSlot> OpenSlots(PlayerData player, HeroSlotManagerUI bar) =>
        bar.GetListHeroSlot().Where(s => s.levelUnlock <= 0 || player.castleLevel >= s.levelUnlock);

    private static List<HeroConfigEntry> Config(MainMenuUI? hub) =>
        HeroConfigEntry.Parse(hub?.jsonConfigHeroes is { Length: > 0 } t ? t : hub?.Game.Manager?.World.Resources.LoadText(MainMenuUI.HeroConfigResource));

    /// <summary>Heroes worth buying: for an open slot with nobody free to stand there, or clearly stronger than the weakest of their kind in the team.</summary>
    private IEnumerable<(int Slot, HeroConfigEntry Entry, bool Empty)> Purchases(PlayerData player, HeroSlotManagerUI bar, GameManager gm)
    {
        var config = Config(gm.Game.Home);
        foreach (var group in OpenSlots(player, bar).GroupBy(s => s.type))
        {
            int type = group.Key;
            var notOwned = config.Where(e => e.type == type && !OwnsLine(player, gm, e.id)).OrderBy(e => e.price).ToList();
            if (notOwned.Count == 0) continue;
            var empty = group.FirstOrDefault(s => s.heroId < 0 || player.GetHeroDataFromId(s.heroId) == null);
            bool spare = player.heroes.Exists(h => h.type == type && player.GetSlotHeroDataByHeroId(h.id) == null);
            if (empty != null && !spare)
            {
                yield return (empty.slotId, notOwned[0], true);
                continue;
            }
            if (empty != null) continue;
            var weakest = group.Select(s => (Slot: s, Hero: player.GetHeroDataFromId(s.heroId)))
                .Where(x => x.Hero != null && gm.GetHero(x.Hero.id) != null)
                .OrderBy(x => Power(gm.GetHero(x.Hero!.id)!, x.Hero!.level, type)).FirstOrDefault();
            if (weakest.Hero == null) continue;
            float weak = Power(gm.GetHero(weakest.Hero.id)!, weakest.Hero.level, type);
            var candidate = notOwned.FirstOrDefault(e => gm.GetHero(e.id) is { } d && Power(d, 1, type) > weak * replaceFactor);
            if (candidate != null) yield return (weakest.Slot.slotId, candidate, false);
        }
    }

    private static bool OwnsLine(PlayerData player, GameManager gm, int baseForm) =>
        player.heroes.Exists(h => h.id == baseForm || gm.GetHero(h.id)?.originalHeroId == baseForm);

    /// <summary>Stands the strongest free owned hero in each open slot where it beats the one standing there.</summary>
    private static bool TryEquipBest(PlayerData player, HeroSlotManagerUI bar, HeroesModal modal, GameManager gm)
    {
        foreach (var slot in OpenSlots(player, bar))
        {
            var current = player.GetHeroDataFromId(slot.heroId);
            float now = current != null && gm.GetHero(current.id) is { } cd ? Power(cd, current.level, slot.type) : -1f;
            var better = player.heroes
                .Where(h => h.type == slot.type && player.GetSlotHeroDataByHeroId(h.id) == null && gm.GetHero(h.id) != null)
                .OrderByDescending(h => Power(gm.GetHero(h.id)!, h.level, slot.type)).FirstOrDefault();
            if (better == null || Power(gm.GetHero(better.id)!, better.level, slot.type) <= now) continue;
            modal.ShowWithHeroIdAndSlotID(slot.heroId, slot.slotId);
            var list = modal.m_HeroScrollListUI!;
            if (list.GetItemBySlotIndex(better.id) is { } cell)
            {
                list.OnItemPressClick(cell);
                modal.EquipHero();
            }
            modal.backObj?.DoOff();
            return true;
        }
        return false;
    }

    /// <summary>Promotes a team hero to the first form its level and the crystals allow, through its promotion tree.</summary>
    private static bool TryPromote(PlayerData player, HeroesModal modal, GameManager gm)
    {
        var manager = modal.m_HeroesDataManager;
        if (manager == null) return false;
        foreach (var record in player.slotHeroInfos.OrderBy(r => r.id).ToList())
        {
            var hero = player.GetHeroDataFromId(record.heroId);
            var def = gm.GetHero(record.heroId);
            if (hero == null || def == null) continue;
            var nodes = new List<PromotionNode>();
            manager.LoadPromotionData(def.originalHeroId, null, nodes);
            var next = nodes.Find(n => n.ParentId == hero.id && n.IsReached == 0 && n.LvRequire <= hero.level && n.Price <= player.Crystal);
            if (next == null) continue;
            modal.ShowWithHeroIdAndSlotID(record.heroId, record.id);
            modal.ShowPromotionPanel();
            var tree = modal.m_HeroesPromotionManagerUI!;
            var cell = tree.m_HeroesPromotionItemDetailUIs.Find(c => c.m_HeroId == next.Id);
            bool done = false;
            if (cell != null)
            {
                tree.OnClickButton(next.Id, cell.m_CurrentIndex);
                if (tree.IsButtonOn(tree.m_ButtonPromotion))
                {
                    tree.PromotionClickConfirm();
                    done = player.GetHeroDataFromId(next.Id) != null;
                }
            }
            modal.backObj?.DoOff();
            if (done) return true;
        }
        return false;
    }

    private static void LevelUp(HeroesModal modal, int slot, int form)
    {
        modal.ShowWithHeroIdAndSlotID(form, slot);
        var list = modal.m_HeroScrollListUI!;
        if (list.GetCurrentItemSelected() is { } cell && cell.itemId == form) list.OnLevelUpHero(cell);
        modal.backObj?.DoOff();
    }

    private static void Buy(HeroesModal modal, HeroSlotManagerUI bar, int slot, int form)
    {
        modal.ShowWithHeroIdAndSlotID(bar.GetHeroByIndex(slot)?.heroId ?? -1, slot);
        var list = modal.m_HeroScrollListUI!;
        if (list.GetItemBySlotIndex(form) is { } cell)
        {
            list.OnItemPressClick(cell);
            list.BuyHero(cell);
        }
        modal.backObj?.DoOff();
    }
}
