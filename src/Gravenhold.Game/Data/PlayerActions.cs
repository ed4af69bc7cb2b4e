using Gravenhold.Game.Data.DataItem;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Data;

/// <summary>
/// The player's actions on the record. Each one pays and delivers in a single store commit, its honor progress
/// included: a crash keeps the whole action or nothing of it, and a replay never counts it twice. An action that
/// cannot be done (short of the price, at a cap, on something the player no longer has) changes nothing and
/// returns false. Screens call these and show the outcome from <see cref="Changed"/> and the record's state; they
/// never write the store themselves. Inside an action the gold is paid last, so a <see cref="Changed"/> listener
/// already sees what was bought. Main thread only.
/// </summary>
public sealed partial class PlayerData
{
    /// <summary>
    /// Everything written until the returned scope ends commits as one transaction (scopes nest; the outermost one
    /// commits). The record's actions use it, and so does a battle, whose victory credits several records at once.
    /// </summary>
    public IDisposable OneCommit() => Store.Batch();

    /// <summary>Whether written progress still waits for its commit (a battle commits on its own pace).</summary>
    public bool HasUncommittedChanges => Store.HasPendingChanges;

    /// <summary>Deletes every saved key of every record, committed at once (a tester's reset; the next start is a first run).</summary>
    public void DeleteEverySavedKey()
    {
        Store.DeleteAll();
        Store.Flush();
    }

    /// <summary>Whether a price can be paid from <paramref name="have"/>: a price below 0 never can (it would pay the player).</summary>
    private bool Affords(long have, long price, string what)
    {
        if (price < 0)
        {
            Log.Error($"{what} priced at {price}; refused.");
            return false;
        }
        return have >= price;
    }

    /// <summary>The castle one level up for <paramref name="cost"/> gold, with the castle-upgrade honor.</summary>
    public bool UpgradeCastle(long cost)
    {
        if (castleLevel >= Constant.LEVEL_CASTILE_MAX || !Affords(gold, cost, "A castle upgrade")) return false;
        using (OneCommit())
        {
            this.Game.Honor?.AddHonorIndex(5, 1);
            UpCastleLevel();
            AddGold(-cost, false, true);
        }
        return true;
    }

    /// <summary>
    /// One archer upgrade for <paramref name="price"/> gold: the troop in cell (<paramref name="row"/>,
    /// <paramref name="col"/>) takes level <paramref name="level"/>, the archer level rises, with the archer honor.
    /// </summary>
    public bool UpgradeArcher(float price, int row, int col, int level)
    {
        long cost = (long)price;
        if (archerLevel >= Constant.LEVEL_ARCHER_MAX || !Affords(gold, cost, "An archer upgrade")) return false;
        using (OneCommit())
        {
            this.Game.Honor?.AddHonorIndex(4, 1);
            Store.SetFloat(Constant.ARCHER_UPGRADE_COST, price);
            int index = archers.FindIndex(a => a.row == row && a.col == col && a.lv == level - 1);
            if (index >= 0) archers.RemoveAt(index);
            archers.Add(new ArcherData(row, col, level));
            UpArcherLevel();
            AddGold(-cost, false, true);
        }
        return true;
    }

    /// <summary>
    /// A hero not yet owned, bought for <paramref name="price"/> gold. <paramref name="alsoInThisCommit"/> runs once the
    /// hero is owned, inside the purchase's commit: the screen stands the new hero in its team slot there.
    /// </summary>
    public bool BuyHero(HeroData hero, long price, Action? alsoInThisCommit = null)
    {
        if (GetHeroDataFromId(hero.id) != null || !Affords(gold, price, $"Hero {hero.id}")) return false;
        using (OneCommit())
        {
            heroes.Add(hero);
            SaveHeroes();
            AddGold(-price, false, true);
            alsoInThisCommit?.Invoke();
        }
        return true;
    }

    /// <summary>
    /// Stands an owned form in team slot <paramref name="slot"/> of line <paramref name="line"/>: it leaves any other
    /// slot and takes the place of whoever stood there, in one commit. False for a form the player does not own.
    /// </summary>
    public bool PlaceInTeam(int slot, int form, int line)
    {
        if (GetHeroDataFromId(form) == null) return false;
        slotHeroInfos.RemoveAll(s => s.heroId == form || s.id == slot);
        slotHeroInfos.Add(new SlotHeroData { originalHeroId = line, id = slot, heroId = form });
        SaveSlotInfo();
        return true;
    }

    /// <summary>An owned hero one level up for <paramref name="cost"/> gold, below <paramref name="maxLevel"/>, with the hero-level honor.</summary>
    public bool LevelUpHero(HeroData hero, long cost, int maxLevel)
    {
        if (!heroes.Contains(hero) || hero.level >= maxLevel || !Affords(gold, cost, $"A level of hero {hero.id}")) return false;
        using (OneCommit())
        {
            hero.level += 1;
            this.Game.Honor?.SetHonorIndex(3, hero.level);
            SaveHeroes();
            AddGold(-cost, false, true);
        }
        return true;
    }

    /// <summary>Empties the team slot of <paramref name="record"/>, saved at once.</summary>
    public void TakeOutOfTeam(SlotHeroData record)
    {
        if (!slotHeroInfos.Remove(record)) return;
        SaveSlotInfo();
    }

    /// <summary>
    /// An owned hero promoted to form <paramref name="toForm"/> for <paramref name="crystals"/>: the hero record, the
    /// team slot that holds it and the line's tree (<paramref name="saveTree"/>, run inside the commit) change together.
    /// </summary>
    public bool Promote(HeroData hero, int toForm, long crystals, Action saveTree)
    {
        if (!heroes.Contains(hero) || GetHeroDataFromId(toForm) != null || !Affords(crystal, crystals, $"The promotion to form {toForm}")) return false;
        using (OneCommit())
        {
            MoveForm(hero, toForm);
            saveTree();
            AddCrystal(-crystals, false);
        }
        return true;
    }

    /// <summary>
    /// A promotion taken back, without a refund: the owned hero at form <paramref name="from"/> and its team slot go
    /// back to form <paramref name="to"/>, with the line's tree (<paramref name="saveTree"/>), in one commit.
    /// </summary>
    public void RevertPromotion(int from, int to, Action saveTree)
    {
        using (OneCommit())
        {
            if (from != to && GetHeroDataFromId(from) is { } hero && GetHeroDataFromId(to) == null) MoveForm(hero, to);
            saveTree();
        }
    }

    private void MoveForm(HeroData hero, int toForm)
    {
        if (GetSlotHeroDataByHeroId(hero.id) is { } slot)
        {
            slot.heroId = toForm;
            SaveSlotInfo();
        }
        hero.id = toForm;
        SaveHeroes();
    }

    /// <summary>
    /// Opens a chest of kind <paramref name="kind"/>: a free one from the stock, or (<paramref name="paid"/>) one for
    /// the chest's gold price with the stock left alone. With no free chest left its countdown starts again from
    /// <paramref name="now"/>. <paramref name="drop"/> is the item the roll drew (null for none), granted in the same commit.
    /// </summary>
    public bool OpenChest(int kind, bool paid, DateTime now, ItemScriptableObject? drop)
    {
        if (kind < 0 || kind >= chests.Length || chests[kind] is not { } chest) return false;
        if (paid ? !Affords(gold, chest.price, $"Chest {kind}") : chest.number <= 0) return false;
        using (OneCommit())
        {
            if (!paid) chest.number--;
            if (chest.number <= 0)
            {
                chest.canOpen = 0;
                chest.timeToOpen = Foundation.TimeHelper.FormatStoredDate(now.AddSeconds(chest.intervalTime));
            }
            SaveChests();
            if (drop != null) AddItem(drop.id, 1, 1, drop.type, drop.GetAllOpt(0));
            if (paid) AddGold(-chest.price, false, true);
        }
        return true;
    }

    /// <summary>
    /// Sells an owned item no hero wears for <paramref name="price"/> gold; <paramref name="counted"/> lets the header
    /// count the gold up instead of showing it at once.
    /// </summary>
    public bool SellItem(Item item, long price, bool counted)
    {
        if (!items.Contains(item) || !HeroItemSlots.CanSell(this, item.uniqueId) || price < 0) return false;
        using (OneCommit())
        {
            items.Remove(item);
            SaveItem();
            AddGold(price, counted, false);
        }
        return true;
    }

    /// <summary>
    /// An owned item one level up, below its definition's cap, for the definition's price; <paramref name="flyUp"/>
    /// shows the amount over the counter. <paramref name="alsoInThisCommit"/> runs after the level, inside the same
    /// commit: the heroes screen has the item worn in the slot it serves there.
    /// </summary>
    public bool LevelUpItem(Item item, ItemScriptableObject definition, bool flyUp, Action? alsoInThisCommit = null)
    {
        if (!items.Contains(item) || item.level >= definition.maxLevel) return false;
        long price = definition.CalculateLevelUpPrice(item.level + 1);
        if (!Affords(gold, price, $"A level of item {item.uniqueId}")) return false;
        using (OneCommit())
        {
            item.options = definition.GetAllOpt(item.level);
            item.level += 1;
            SaveItem();
            AddGold(-price, false, flyUp);
            alsoInThisCommit?.Invoke();
        }
        return true;
    }

    /// <summary>One more inventory slot in <paramref name="database"/>'s capacity for <paramref name="price"/> gold.</summary>
    public bool BuyInventorySlot(ItemDatabase database, long price)
    {
        if (!Affords(gold, price, "An inventory slot")) return false;
        using (OneCommit())
        {
            database.m_AmoutItemMax = database.m_AmoutItemMax + 1;
            AddGold(-price, false, false);
        }
        return true;
    }

    /// <summary>A castle skill one level up for <paramref name="points"/> castle-skill points.</summary>
    public bool LearnCastleSkill(int skillId, int points)
    {
        if (points < 0 || currentSkillpPoint < points) return false;
        using (OneCommit())
        {
            available_SkillPoint = currentSkillpPoint - points;
            AddSkillPoint(skillId);
        }
        return true;
    }

    /// <summary>A prize (gold, crystals, or an item at level 1 through <paramref name="grantItem"/>) credited in one commit.</summary>
    public void CreditPrize(Int2 prize, Action<Int2> grantItem)
    {
        using (OneCommit())
        {
            if (prize.x == 0) AddGold(prize.y, true, false);
            else if (prize.x == 10) AddCrystal(prize.y, true);
            else grantItem(prize);
        }
    }

    /// <summary>
    /// Pays <paramref name="price"/> gold, or crystals with <paramref name="inCrystals"/>, for what
    /// <paramref name="deliver"/> gives, which runs inside the payment's commit (the pay-to-claim box's purchase).
    /// </summary>
    public bool PayFor(long price, bool inCrystals, Action deliver)
    {
        if (!Affords(inCrystals ? crystal : gold, price, "A purchase")) return false;
        using (OneCommit())
        {
            if (inCrystals) AddCrystal(-price, false);
            else AddGold(-price, false, false);
            deliver();
        }
        return true;
    }

    /// <summary>Several rewards, each credited through <paramref name="grant"/>, in one commit: never some of them without the rest.</summary>
    public void CreditAll<T>(IEnumerable<T> rewards, Action<T> grant)
    {
        using (OneCommit())
            foreach (var reward in rewards) grant(reward);
    }

    /// <summary><paramref name="each"/> more charges of every endless skill, in one commit.</summary>
    public void AddEndlessSkills(int each)
    {
        using (OneCommit())
            for (int i = 0; i < endlessItem.Length; i++)
            {
                endlessItem[i] = (int)Math.Min(int.MaxValue, (long)endlessItem[i] + each);
                SaveEndlessItem(i);
            }
    }

    /// <summary>Spends one charge of endless skill <paramref name="id"/>; false when it has none.</summary>
    public bool UseEndlessSkill(int id)
    {
        if (id < 0 || id >= endlessItem.Length || endlessItem[id] <= 0) return false;
        endlessItem[id] -= 1;
        SaveEndlessItem(id);
        return true;
    }
}
