/*
 * Exercises the hero screen's item popup and its promotion tree through the HeroesScreen fixture.
 * The first test wears, levels and sells bows; the others promote a hero along a straight line,
 * revert it, have a promotion refused, and take one side of a fork. Each acts by tapping or by
 * calling the handler directly, then compares the player's data with the widgets and, in places,
 * with a freshly loaded save. A promotion changes the id inside the same hero record, so a
 * reference taken earlier stays valid while a lookup by the old id does not.
 */
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;

namespace Gravenhold.Game.Tests.UI.Heroes;

public sealed class HeroItemAndPromotionTests
{
    /// <summary>Two bows (item 14, the first at level 1, the second at level 3) and a ring (24), owned.</summary>
    private static void GiveItems(PlayerData p)
    {
        // Needs the game manager's instance, so it can run only after a HeroesScreen has been
        // built.
        var db = Gravenhold.Game.Battle.GameManager.instance!;
        foreach (var (id, level) in new[] { (14, 1), (14, 3), (24, 1) })
        {
            var def = db.GetItem(id)!;
            // The option table is indexed from 0 while item levels start at 1, so the level 3 bow
            // reads index 2.
            p.AddItem(id, 1, level, def.type, def.GetAllOpt(level - 1));
        }
    }

    [Fact]
    public void Tapping_an_item_wears_it_and_an_item_another_hero_wears_moves_over_and_cannot_be_sold()
    {
        using var h = new HeroesScreen(s => s.SetLong(Constant.PLAYER_GOLD, 100_000));
        GiveItems(h.Player);
        // Keeps the order in which the bows were given: bows[0] is at level 1 and bows[1] at level
        // 3.
        var bows = h.Player.items.Where(i => i.itemId == 14).ToList();
        var archer = h.Player.GetHeroDataFromId(0)!;
        // The hunter, whose first slot takes bows too, wears the second bow.
        h.Player.heroes.Add(new HeroData { id = 19, type = 0, level = 1, itemSlotType = [4, 17], items = [bows[1].uniqueId, 0] });
        // The record went straight into the list, past any method that would save it, so it is
        // saved here.
        h.Player.SaveHeroes();

        h.OpenSlot(0);
        string before = h.Modal.m_HeroesAbilityManagerUI!.m_ListItemAbility[0].m_AbilityValue!.Value;
        h.Tap(h.Buttons.m_Item0!.m_Button!);
        Assert.True(h.Scene.IsOpen(h.ItemPopup));
        Assert.Equal(2, h.ItemPopup.m_ListItemDetail.Count);
        // Nothing worn in the slot: the first bow is highlighted, the slot stays empty until a tap.
        Assert.Same(bows[0], h.ItemPopup.m_CurrentItemSelected!.GetItemBase());
        Assert.Equal(0, archer.items[0]);
        Assert.True(h.ItemPopup.m_ButtonSell!.IsEnabled);

        // Both bows share item id 14, so the cell is found by its item object.
        var worn = h.ItemPopup.m_ListItemDetail.Single(c => c.GetItemBase() == bows[1]);
        h.Tap(worn.m_Button!);
        Assert.Equal(bows[1].uniqueId, archer.items[0]);
        // An item slot holds the item's unique id, and 0 stands for an empty one; the hunter's
        // slot must be emptied or two heroes would wear the same bow.
        Assert.Equal(0, h.Player.GetHeroDataFromId(19)!.items[0]);
        Assert.NotEqual(before, h.Modal.m_HeroesAbilityManagerUI.m_ListItemAbility[0].m_AbilityValue!.Value);
        Assert.Contains("<color=", h.Modal.m_HeroesAbilityManagerUI.m_ListItemAbility[0].m_AbilityValue!.Value);
        Assert.Equal(bows[1].uniqueId, h.Scene.Game.LoadPlayer().GetHeroDataFromId(0)!.items[0]);

        // Worn now: no sale.
        Assert.False(h.ItemPopup.m_ButtonSell.IsEnabled);
        long gold = h.Player.Gold;
        // Despite its name this is the sell handler. It is called directly because the button is
        // disabled, and must itself keep the bow and the gold as they are.
        h.ItemPopup.OnSellItemLevelUp();
        Assert.Contains(bows[1], h.Player.items);
        Assert.Equal(gold, h.Player.Gold);

        // Levelling the worn bow pays the shown price and the stat rows follow.
        string worn3 = h.Modal.m_HeroesAbilityManagerUI.m_ListItemAbility[0].m_AbilityValue!.Value;
        long price = h.ItemPopup.m_ButtonLevelUp!.GetPrice();
        // The argument is the level being bought: the bow is at 3, so the price is that of level
        // 4.
        Assert.Equal(h.Scene.Gm.GetItem(14)!.CalculateLevelUpPrice(4), price);
        h.Tap(h.ItemPopup.m_ButtonLevelUp.m_Button!);
        Assert.Equal(4, bows[1].level);
        Assert.Equal(gold - price, h.Player.Gold);
        Assert.NotEqual(worn3, h.Modal.m_HeroesAbilityManagerUI.m_ListItemAbility[0].m_AbilityValue!.Value);

        // The first bow, not worn, sells for its price and leaves no selection.
        var free = h.ItemPopup.m_ListItemDetail.Single(c => c.GetItemBase() == bows[0]);
        // The selection is set by hand because a tap on the cell would wear the bow, and a worn
        // bow cannot be sold.
        h.ItemPopup.m_CurrentItemSelected = free;
        long sell = h.Scene.Gm.GetItem(14)!.CalculateSellPrice(1);
        h.ItemPopup.SetButtonPrice(free, h.ItemPopup.m_ButtonSell, 1, h.ItemPopup.OnSellItemLevelUp);
        h.ItemPopup.OnSellItemLevelUp();
        Assert.DoesNotContain(bows[0], h.Player.items);
        // The running total covers both deals: the level-up price is taken off once and the sale
        // price of the level 1 bow is added once.
        Assert.Equal(gold - price + sell, h.Player.Gold);
        Assert.Null(h.ItemPopup.m_CurrentItemSelected);
        Assert.Equal(bows[1].uniqueId, archer.items[0]);
    }

    [Fact]
    public void A_straight_line_is_promoted_for_crystals_and_reverted_to_its_root_without_a_refund()
    {
        using var h = new HeroesScreen(s =>
        {
            s.SetLong(Constant.PLAYER_CRYSTAL, 150);
            s.SetLong(Constant.PLAYER_GOLD, 0);
        });
        var archer = h.Player.GetHeroDataFromId(0)!;
        // Raised before the slot opens, so that the promotion dot and the tree are built from
        // level 20.
        archer.level = 20;
        h.OpenSlot(0);
        Assert.True(h.Buttons.IsDotShown);
        h.Tap(h.Buttons.m_ButtonPromotion!);
        h.Scene.Wait(0.4);
        Assert.Equal(1f, h.Modal.GetPromotionPanelAlpha(), 2);
        var tree = h.Tree;
        Assert.Equal([0, 6, 7, 13], tree.m_HeroesPromotionItemDetailUIs.Select(c => c.m_HeroId));
        // On a straight line the child has no sideways offset; the fork test below expects 70 to
        // either side.
        Assert.Equal(new System.Numerics.Vector2(0f, 40f), tree.m_HeroesPromotionItemDetailUIs[1].SceneObject.Rect().AnchoredPosition);
        // Form 6 pulses because its parent is reached and the hero's level suffices; form 7 still
        // waits for form 6.
        Assert.True(tree.m_ItemsDict[6].IsPulsing);
        Assert.False(tree.m_ItemsDict[7].IsPulsing);
        Assert.False(tree.IsButtonOn(tree.m_ButtonRevert));

        var child = tree.m_HeroesPromotionItemDetailUIs[1];
        h.Tap(child.m_Button!);
        Assert.True(tree.IsButtonOn(tree.m_ButtonPromotion));
        Assert.Equal("<sprite name=\"10\"> 30", tree.m_HeroPromotionPrice!.Value);
        // The grandchild needs its parent first.
        tree.OnClickButton(7, 2);
        Assert.False(tree.IsButtonOn(tree.m_ButtonPromotion));
        Assert.Equal("* Unlock at level 40", tree.m_HeroLevelUnlock!.Value);

        tree.OnClickButton(6, 1);
        // The tap opens the confirmation, and the confirm handler is then called in place of the
        // modal's own button. The price of 30 leaves 150 - 30 = 120 crystals.
        h.Tap(tree.m_ButtonPromotion!.GetComponent<Button>()!);
        Assert.True(h.Scene.IsOpen(h.Scene.Hub.m_ConfirmModal));
        tree.PromotionClickConfirm();
        Assert.Equal(120L, h.Player.Crystal);
        Assert.Equal(6, archer.id);
        // The 0 here is the slot's id, not the hero's, so the lookup still works after the hero
        // has become form 6. The slot record and the bar each keep their own hero id and must both
        // follow.
        Assert.Equal(6, h.Player.GetSlotHeroDataById(0)!.heroId);
        Assert.Equal(6, h.Bar.GetHeroByIndex(0)!.heroId);
        Assert.Equal(1, tree.m_ListPromotionNode[1].IsReached);
        Assert.True(tree.m_ItemsDict[6].IsActive);
        // The saved hero is now found under id 6 and has kept its level of 20.
        Assert.Equal(20, h.Scene.Game.LoadPlayer().GetHeroDataFromId(6)!.level);
        // The tree's progress is stored as JSON under a key made from the root form's id, 0, even
        // though the hero itself is now form 6.
        Assert.Contains("{\"IsReached\":1,\"ParentId\":0,\"Id\":6,", h.Scene.Game.Store.GetString(HeroesDataManager.StoreKey(0)));

        // Back at the root, the revert puts the hero, its team record and its slot back; the crystals stay spent.
        tree.OnClickButton(0, 0);
        Assert.True(tree.IsButtonOn(tree.m_ButtonRevert));
        tree.RevertClickConfirm();
        Assert.Equal(0, archer.id);
        Assert.Equal(0, h.Player.GetSlotHeroDataById(0)!.heroId);
        Assert.Equal(0, h.Bar.GetHeroByIndex(0)!.heroId);
        // The root node is skipped because only the forms after it lose their reached mark.
        Assert.All(tree.m_ListPromotionNode.Skip(1), n => Assert.Equal(0, n.IsReached));
        Assert.Equal(120L, h.Player.Crystal);

        // Leaving the view prices the level-up button for the hero shown again.
        tree.OnBackButtonClick();
        h.Scene.Wait(0.8);
        // The hero is still at level 20 after the revert, so the button must show the cost of
        // level 21.
        Assert.Equal((long)h.Scene.Gm.GetHero(0)!.GetUpgradeCost(21), h.Modal.GetLevelUpButtonCost());
        Assert.Equal(0f, h.Modal.GetPromotionPanelAlpha(), 2);
    }

    [Fact]
    public void A_promotion_whose_hero_is_missing_takes_nothing_and_says_so()
    {
        // With 500 crystals and level 20 neither price nor level can be the cause of the refusal.
        using var h = new HeroesScreen(s => s.SetLong(Constant.PLAYER_CRYSTAL, 500));
        h.Player.GetHeroDataFromId(0)!.level = 20;
        h.OpenSlot(0);
        h.Tap(h.Buttons.m_ButtonPromotion!);
        // Form 6 is selected while the hero still has id 0; changing the id afterwards makes the
        // confirm handler look for a hero that is no longer there.
        h.Tree.OnClickButton(6, 1);
        // The hero leaves its root form behind the tree's back (a second screen, a stale save).
        h.Player.GetHeroDataFromId(0)!.id = 13;
        h.Tree.PromotionClickConfirm();
        Assert.Equal(500L, h.Player.Crystal);
        Assert.Equal(0, h.Tree.m_ListPromotionNode[1].IsReached);
        Assert.True(h.Scene.IsOpen(h.Scene.Hub.m_ConfirmModal));
        Assert.True(h.Scene.Game.LoggedError("Promotion to form 6 refused"));
    }

    [Fact]
    public void A_fork_once_taken_leaves_the_other_branch_closed()
    {
        using var h = new HeroesScreen(s =>
        {
            s.SetLong(Constant.PLAYER_CRYSTAL, 1000);
            s.SetLong(Constant.PLAYER_GOLD, 10_000);
        });
        h.Player.heroes.Add(new HeroData { id = 1, type = 0, level = 20, itemSlotType = [19, 7] });
        // Slot 0 starts with the archer, so the hero record, the slot record and the bar's entry
        // are all switched to hero 1 before the modal opens; they have to agree.
        h.Player.slotHeroInfos.RemoveAll(r => r.id == 0);
        h.Player.slotHeroInfos.Add(new SlotHeroData { id = 0, heroId = 1, originalHeroId = 1 });
        h.Bar.GetHeroByIndex(0)!.heroId = 1;
        h.Modal.ShowWithHeroIdAndSlotID(1, 0);
        h.Scene.Wait(0.5);
        h.Modal.ShowPromotionPanel();
        var tree = h.Tree;
        Assert.Equal(new System.Numerics.Vector2(70f, 40f), tree.m_HeroesPromotionItemDetailUIs[1].SceneObject.Rect().AnchoredPosition);
        // The two sides of the fork stand at x = 70 and x = -70, and this node is also one
        // tree.offset lower than the first.
        Assert.Equal(new System.Numerics.Vector2(-70f, 40f - tree.offset), tree.m_HeroesPromotionItemDetailUIs[3].SceneObject.Rect().AnchoredPosition);
        tree.OnClickButton(8, 1);
        tree.PromotionClickConfirm();
        // The id has just changed, so the hero is found by its type and level instead.
        Assert.Equal(8, h.Player.heroes.Single(x => x.type == 0 && x.level == 20).id);
        tree.OnClickButton(9, 2);
        // Level and crystals would still allow a promotion, so it is the branch already taken that
        // keeps the button off.
        Assert.False(tree.IsButtonOn(tree.m_ButtonPromotion));
        Assert.False(tree.m_ItemsDict[8].IsPulsing);
        Assert.False(tree.m_ItemsDict[9].IsPulsing);
    }
}
