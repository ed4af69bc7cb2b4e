/*
 * Plays endless battles in a MainScene whose store is filled before the scene starts, and checks
 * the skill charges, the purchase offer, the item drops and the best score. Seed supplies the
 * starting numbers, and StartEndless takes the scene from the home button to a running battle with
 * enemies. From there a test taps buttons or calls the game manager, and moves time on with Wait.
 * A charge count lives in three places, the player's endlessItem, the store and the text on the
 * button, so tests compare them separately. The battle runs while time passes, so expected numbers
 * depend on the order of taps and waits.
 */
using System.Globalization;
using Gravenhold.Engine.Storage;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Services;
using Gravenhold.Game.Tests.UI.Home;
using Gravenhold.Game.UI.Battle;

namespace Gravenhold.Game.Tests.UI.Battle;

public sealed class EndlessHudTests
{
    /// <summary>
    /// Returns an action and writes nothing itself; MainScene gets it as its constructor argument.
    /// Each charge has its own key, the prefix plus the index, so [2, 0, 0, 0] fills suffixes 0 to
    /// 3. The best score is a long stored as invariant text.
    /// </summary>
    private static Action<KeyValueStore> Seed(int[] charges, long best = 0) => s =>
    {
        s.SetInt(Constant.PLAYER_CURRENT_WAVE, 12);
        for (int i = 0; i < charges.Length; i++) s.SetInt(Constant.PLAYER_ENDLESS_ITEM + i.ToString(CultureInfo.InvariantCulture), charges[i]);
        s.SetString(Constant.PLAYER_ENDLESS_HIGHEST_DMG, best.ToString(CultureInfo.InvariantCulture));
    };

    private static EndlessUIManager Panel(MainScene w) => (EndlessUIManager)w.Hub.endlessUIManager!;

    /// <summary>An endless battle from the home button, the offer closed, and enemies on the field.</summary>
    private static EndlessUIManager StartEndless(MainScene w, bool closeOffer = true)
    {
        // The canvas group sits on a parent object, so the button that takes the tap is looked up
        // among its children.
        w.Tap(w.Modal.m_ButtonEndlessCanvasGroup!.SceneObject.GetComponentInChildren<Button>()!);
        Assert.True(w.Gm.isPlaying);
        Assert.Equal(GameManager.GameMode.ENDLESSS, w.Gm.currentGameMode);
        var panel = Panel(w);
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        // The offer needs this half second to open; IsOpen just below would be too early without
        // it.
        w.Wait(0.5);
        if (closeOffer)
        {
            Assert.True(w.IsOpen(panel.sellSkillPanel));
            panel.sellSkillPanel!.backObj!.DoOff();
        }
        // Two enemies at least, so that a check on every enemy covers more than one. With
        // closeOffer false the offer is still open here, which shows that enemies spawn behind it.
        Assert.True(w.Until(() => w.Gm.enemyManager!.enemyList.Count >= 2, 30), "no enemies came");
        return panel;
    }

    private static Button SkillButton(EndlessUIManager panel, int id) => panel.skillElementBtn[id].button!;

    /// <summary>
    /// Reads the store and not the player, so a test can tell a saved charge from one changed only
    /// in memory.
    /// </summary>
    private static int Stored(MainScene w, int id) => w.Game.Store.GetInt(Constant.PLAYER_ENDLESS_ITEM + id.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Follows two charges on one timeline: the first tap leaves 1, a tap at 5.9 s is refused, a
    /// tap at 11.4 s leaves 0, and one more at 21.9 s finds nothing to spend.
    /// </summary>
    [Fact]
    public void A_meteor_takes_every_enemy_s_health_after_a_short_fall_and_a_second_waits_out_its_ten_seconds()
    {
        using var w = new MainScene(Seed([2, 0, 0, 0]));
        var panel = StartEndless(w);
        // A copy of the list, so the later checks look at the enemies present at the tap, whatever
        // dies or spawns meanwhile.
        var enemies = w.Gm.enemyManager!.enemyList.ToList();
        w.Tap(SkillButton(panel, EndlessUIManager.Meteor));
        Assert.Equal(1, w.Player.endlessItem[0]);
        Assert.Equal(1, Stored(w, 0));
        Assert.Equal("1", panel.skillElementBtn[0].numberText!.Value);
        Assert.False(panel.skillElementBtn[0].canInteract);
        // The charge is spent at the tap but the damage comes later, so everyone is still alive at
        // this point.
        Assert.All(enemies, e => Assert.True(e.GetCurrentHealth() > 0));
        w.Wait(0.9);
        Assert.All(enemies, e => Assert.True(e.GetCurrentHealth() <= 0, $"{e.SceneObject.Name} kept {e.GetCurrentHealth()}"));

        // Refused while the overlay runs: nothing spent.
        w.Wait(5);
        w.Tap(SkillButton(panel, EndlessUIManager.Meteor));
        Assert.Equal(1, w.Player.endlessItem[0]);
        // 0.9 + 5 + 5.5 = 11.4 s since the first tap, which is past the ten seconds.
        w.Wait(5.5);
        Assert.True(panel.skillElementBtn[0].canInteract);
        w.Tap(SkillButton(panel, EndlessUIManager.Meteor));
        Assert.Equal(0, w.Player.endlessItem[0]);

        // No charge left: the button does nothing.
        w.Wait(10.5);
        w.Tap(SkillButton(panel, EndlessUIManager.Meteor));
        Assert.Equal(0, w.Player.endlessItem[0]);
        // The button is ready again, so it was the empty count and not the overlay that refused
        // the tap.
        Assert.True(panel.skillElementBtn[0].canInteract);
    }

    [Fact]
    public void Stun_holds_every_enemy_damage_buffs_every_hero_and_the_reset_readies_every_hero_s_skill()
    {
        // One charge for each skill but the meteor, so each tap below can work once.
        using var w = new MainScene(Seed([0, 1, 1, 1]));
        var panel = StartEndless(w);
        var roster = HeroesManager.instance!;
        var heroes = roster.onCastleHeroesList.Concat(roster.onLandHeroesList).ToList();
        Assert.NotEmpty(heroes);

        w.Tap(SkillButton(panel, EndlessUIManager.Stun));
        var enemies = w.Gm.enemyManager!.enemyList.ToList();
        Assert.All(enemies, e => Assert.Contains((int)BuffScriptableObject.BuffType.STUN, e.listBuff_Id));
        // The last buff in the list is the one just added, so its time is compared with the
        // skill's own constant.
        Assert.All(enemies, e => Assert.Equal(EndlessUIManager.StunSeconds, e.listBuff.Last().effectedTime));

        w.Tap(SkillButton(panel, EndlessUIManager.Damage));
        Assert.All(heroes, h => Assert.Contains((int)BuffScriptableObject.BuffType.DMG, h.listBuff_Id));
        Assert.All(heroes, h => Assert.Equal(EndlessUIManager.DamageSeconds, h.listBuff.Last().effectedTime));

        // Puts the skills at the start of their cooldown. A ready skill has _currentActCds equal
        // to activeSkillCooldowns, so without this the reset might have nothing visible to change.
        foreach (var h in heroes) h._currentActCds = 0f;
        w.Tap(SkillButton(panel, EndlessUIManager.CooldownReset));
        Assert.All(heroes, h => Assert.Equal(h.activeSkillCooldowns, h._currentActCds));
        // Three taps used up the three charges, and the meteor's count stayed at 0.
        Assert.Equal([0, 0, 0, 0], w.Player.endlessItem);
    }

    /// <summary>
    /// The comparison is strict: with a best of 500, damage of 500 drops nothing and 501 does. A
    /// best of 0 still needs at least 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(0, 1, true)]
    [InlineData(500, 500, false)]
    [InlineData(500, 501, true)]
    public void Enemies_drop_items_only_once_the_damage_is_above_the_best_score(long best, long damage, bool drops)
    {
        using var w = new MainScene(Seed([0, 0, 0, 0], best));
        var panel = StartEndless(w, closeOffer: false);
        Assert.Equal(best, panel._lastDmg);
        Assert.Contains("YOU CAN EARN GOLD FROM " + best.ToString(CultureInfo.InvariantCulture) + " OR HIGHER\n", panel.notifyText!.Value);
        // The battle has been running, so some damage may be counted already. Clearing the total
        // makes it exactly the amount added on the next line.
        w.Gm.totalDamageTaken = 0;
        w.Gm.CalculateTotalDamage(damage);
        Assert.Equal(damage.ToString(CultureInfo.InvariantCulture), panel.dmgText!.Value);
        Assert.Equal(drops, panel.CanReceiveItem());
        // The same answer has to come through the static BattleScreens.Current as from the panel
        // itself.
        Assert.Equal(drops, BattleScreens.Current.CanReceiveEndlessItem());
    }

    [Fact]
    public void A_purchase_adds_three_of_each_saved_closes_the_offer_and_the_counts_show_the_new_numbers()
    {
        using var w = new MainScene(Seed([0, 1, 2, 5]));
        var panel = StartEndless(w, closeOffer: false);
        Assert.Equal(["0", "1", "2", "5"], panel.skillElementBtn.Select(s => s.numberText!.Value));
        // Calls the hub's success handler directly and skips the store dialog, so only the effect
        // of a purchase is tested.
        w.Hub.BuySkillEndlessSucsess();
        Assert.Equal([3, 4, 5, 8], w.Player.endlessItem);
        // Read before any time passes, so the save must happen inside the purchase call and not
        // after the animation.
        Assert.Equal([3, 4, 5, 8], Enumerable.Range(0, 4).Select(i => Stored(w, i)));
        w.Wait(0.1);
        // The number is enlarged for a moment while it changes; a second later it must be back at
        // a scale of 1.
        Assert.True(panel.skillElementBtn[0].numberText!.Transform.LocalScale.X > 1f);
        w.Wait(1);
        Assert.False(w.IsOpen(panel.sellSkillPanel));
        Assert.Equal(["3", "4", "5", "8"], panel.skillElementBtn.Select(s => s.numberText!.Value));
        Assert.Equal(1f, panel.skillElementBtn[0].numberText!.Transform.LocalScale.X, 3);
        // The best-score notice comes up once the offer has closed.
        Assert.True(panel.notifyText!.Color.A > 0.9f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_offer_shows_the_store_price_and_its_buy_button_goes_through_the_store(bool confirm)
    {
        // Uneven starting charges show that three are added to each count, [1, 0, 0, 2] becoming
        // [4, 3, 3, 5], and that a cancelled purchase leaves them as they were.
        using var w = new MainScene(Seed([1, 0, 0, 2]));
        var panel = StartEndless(w, closeOffer: false);
        var offer = panel.sellSkillPanel!;
        Assert.True(w.IsOpen(offer));
        Assert.Equal("$1.99", offer.moneyText!.Value);

        // The search starts at the price label and goes up to the button around it.
        w.Tap(offer.moneyText.SceneObject.GetComponentInParent<Button>()!);
        // The cast is needed to reach the confirmation panel, which belongs to the local store
        // client.
        var store = (LocalStoreClient)ServiceClients.For(w.World).Store;
        Assert.NotNull(store.Panel);
        Assert.Equal("Buy Endless Skills for $1.99?", store.Panel!.question!.Value);
        w.Tap(confirm ? store.Panel.buyButton! : store.Panel.cancelButton!);
        w.Wait(1.5);

        int[] expected = confirm ? [4, 3, 3, 5] : [1, 0, 0, 2];
        Assert.Equal(expected, w.Player.endlessItem);
        Assert.Equal(expected, Enumerable.Range(0, 4).Select(i => Stored(w, i)));
        Assert.Equal(expected.Select(n => n.ToString(CultureInfo.InvariantCulture)), panel.skillElementBtn.Select(s => s.numberText!.Value));
        // A purchase closes the offer; a cancelled one leaves it open to try again.
        Assert.Equal(!confirm, w.IsOpen(offer));
    }

    [Fact]
    public void The_panel_goes_with_the_battle_and_the_best_score_is_kept()
    {
        using var w = new MainScene(Seed([0, 0, 0, 0], 10));
        var panel = StartEndless(w);
        // Starts the total from zero, so the damage added next makes it exactly 1234, above the
        // seeded best of 10.
        w.Gm.totalDamageTaken = 0;
        w.Gm.CalculateTotalDamage(1234);
        w.Gm.EndBattleLose();
        Assert.False(panel.SceneObject.ActiveInHierarchy);
        // Read straight after the defeat, so the best score is saved at once, before the four
        // seconds that follow.
        Assert.Equal("1234", w.Game.Store.GetString(Constant.PLAYER_ENDLESS_HIGHEST_DMG));
        w.Wait(4);
        // Whatever the ending does to the time scale, game time must run at normal speed again
        // afterwards.
        Assert.Equal(1f, w.World.Time.TimeScale);
    }

    [Fact]
    public void An_endless_run_goes_on_past_the_enemy_castle_until_the_players_castle_falls()
    {
        using var w = new MainScene(Seed([0, 0, 0, 0], 10));
        StartEndless(w);
        var spawner = w.Gm.enemySpawner!;
        // Straight to level 10, whose last wave brings the enemy castle.
        spawner.ReadJsonData(10);
        spawner.StartSpawnEnemy();
        var registry = w.Gm.enemyManager!;
        Gravenhold.Game.Units.Enemy? fort = null;
        // The condition also does the work: each time it is checked it kills the enemies on the
        // field and heals the player's castle, so waves pass quickly and the run can't end through
        // a defeat.
        bool passed = w.Until(() =>
        {
            // Remembers the first enemy castle seen, because it is killed on the next line and may
            // be gone from the list at the next check.
            fort ??= registry.enemyList.FirstOrDefault(e => e is Gravenhold.Game.Units.CastleEnemy);
            // Loops over a copy, since a death can change enemyList during the loop. One point
            // more than the current health is enough to kill.
            foreach (var e in registry.enemyList.ToArray()) e.ReceiveDamage(e.curHealth + 1, false);
            w.Castle.Heal(w.Castle.GetMaxHP());
            // Level 12 lies past the castle's level 10. The loop also stops if the battle ends, so
            // isPlaying is checked separately below.
            return spawner._playerWave >= 12 || !w.Gm.isPlaying;
        }, wallSeconds: 60);
        Assert.True(passed, $"the run stood at level {spawner._playerWave}");
        Assert.NotNull(fort);
        Assert.True(w.Gm.isPlaying, "the run ended with the enemy castle");
        Assert.False(spawner.isStopSpawn);
        // The seeded best is still stored although the run has already done more damage: the store
        // is not updated while the run goes on.
        Assert.Equal("10", w.Game.Store.GetString(Constant.PLAYER_ENDLESS_HIGHEST_DMG));

        // The player's castle falls: the run is over and its damage is the new best.
        long damage = w.Gm.GetTotalDamageTaken();
        Assert.True(damage > 10);
        w.Castle.ReceiveDamage(w.Castle.GetMaxHP() * 2);
        Assert.True(w.Until(() => !w.Gm.isPlaying, 5));
        Assert.Equal(damage.ToString(CultureInfo.InvariantCulture), w.Game.Store.GetString(Constant.PLAYER_ENDLESS_HIGHEST_DMG));
    }

    [Fact]
    public void The_best_score_notice_leaves_nothing_behind_once_it_has_faded()
    {
        using var w = new MainScene(Seed([0, 0, 0, 0], 10));
        var panel = StartEndless(w, closeOffer: false);
        var notice = panel.notifyPanel!.SceneObject;
        // Gives the highest alpha among graphics that are active in the scene, so one leftover box
        // is enough to fail. Max throws on an empty sequence, so at least one graphic must be
        // active.
        static float MostOpaque(Engine.Core.SceneObject o) => o.GetComponentsInChildren<Graphic>().Where(g => g.SceneObject.ActiveInHierarchy).Max(g => g.Color.A);
        // Nothing shows while the offer is open, the notice shows once it has closed, and then goes whole.
        Assert.True(MostOpaque(notice) < 0.01f);
        panel.sellSkillPanel!.backObj!.DoOff();
        w.Wait(1.5);
        Assert.True(panel.notifyText!.Color.A > 0.9f);
        // About 9.5 s after the offer was closed, when the fade must be complete for the
        // background as well as the text.
        w.Wait(8);
        Assert.True(MostOpaque(notice) < 0.01f, "a dark box stays over the lanes");
    }
}
