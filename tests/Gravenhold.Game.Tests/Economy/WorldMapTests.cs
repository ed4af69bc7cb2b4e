/*
 * Plays the world map through the running game: attacking a colony, developing it, collecting its
 * income and loading it again after a restart. Home starts a scene with given gold and stored
 * colonies, OpenColony walks through the home button and the map to a colony's popup, and the
 * tests then act by tapping or by calling the static manager instance. State is checked in the
 * manager's list, in the stored text and in what the map and popup show. The income tests set the
 * manager's counters by hand before they count ticks.
 */
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Economy;
using Gravenhold.Game.Tests.UI;
using Gravenhold.Game.Tests.UI.Home;
using Gravenhold.Game.UI.Economy;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Tests.Economy;

/// <summary>The world map in the running game: colonies attacked, conquered, developed, paying and kept across a restart.</summary>
public sealed class WorldMapTests
{
    /// <summary>
    /// With colonies left null the key is never written, which is the state of a first run.
    /// </summary>
    private static MainScene Home(long gold = 0, string? colonies = null, string? dataDirectory = null) =>
        new(s =>
        {
            s.SetInt(Constant.PLAYER_CURRENT_WAVE, 15);
            s.SetLong(Constant.PLAYER_GOLD, gold);
            if (colonies != null) s.SetString(Constant.PLAYER_COLONIS, colonies);
        }, dataDirectory: dataDirectory);

    /// <summary>
    /// Looked up on every use, so after a restart it gives the new scene's manager and not the one
    /// before.
    /// </summary>
    private static WorldMapManager Manager => WorldMapManager.instance!;

    private static WorldMapModal Map(MainScene w) => (WorldMapModal)w.Hub.m_WorldMapModal!;

    private static WorldMapSelectPopup Popup(MainScene w) => Map(w).selectMapPopUp!;

    /// <summary>
    /// A key that was never written reads as an empty text, which is how the tests see that nothing
    /// was saved.
    /// </summary>
    private static string Stored(MainScene w) => w.Game.Store.GetString(Constant.PLAYER_COLONIS, "") ?? "";

    /// <summary>
    /// Builds the text for six colonies of which only the given one is conquered. It serves both as
    /// input and as the expected stored text, so its member order and spacing must match what
    /// WorldMapManager.Write gives.
    /// </summary>
    private static string Conquered(int id, int lv = 0) =>
        "{\"Colonies\":[" + string.Join(",", Enumerable.Range(0, 6).Select(i =>
            $"{{\"id\":{i},\"lv\":{(i == id ? lv : 0)},\"isDefeated\":{(i == id ? "true" : "false")}}}")) + "]}";

    /// <summary>
    /// A colony's castle is found by using its id as the child index. Each tap is followed by a
    /// wait, because the next button can only be tapped once its window is open.
    /// </summary>
    private static void OpenColony(MainScene w, int id)
    {
        w.Tap(w.Modal.m_ButtonWorldMap!.SceneObject.GetComponentInChildren<Button>()!);
        w.Wait(0.6);
        Assert.True(w.IsOpen(Map(w)));
        w.Tap(Map(w).castleContent!.GetChild(id).SceneObject.GetComponent<Button>()!);
        w.Wait(0.6);
        Assert.True(w.IsOpen(Popup(w)));
    }

    private static Transform Castle(MainScene w, int id) => Map(w).castleContent!.GetChild(id);

    /// <summary>
    /// Child 0 of a castle is the label with the defending power, so the markers are counted from
    /// child 1.
    /// </summary>
    private static int ShownMarkers(Transform castle) => Enumerable.Range(1, castle.ChildCount - 1).Count(k => castle.GetChild(k).SceneObject.ActiveSelf);

    [Fact]
    public void A_fresh_game_reads_the_first_run_colonies_and_writes_nothing_until_something_changes()
    {
        using var w = Home();
        Assert.Equal(6, Manager.listColony.Count);
        Assert.All(Manager.listColony, c => Assert.False(c.isDefeated));
        Assert.Equal(Enumerable.Range(0, 6), Manager.listColony.Select(c => c.id));
        // Loading the first-run colonies must not save them.
        Assert.Equal("", Stored(w));
        Assert.Equal(Manager.listColony.Count, Manager.mapScriptableObjs.Count);
        // The definitions are looked up by colony id, so each one's position has to equal its id.
        Assert.All(Manager.mapScriptableObjs.Select((d, i) => (d, i)), p => Assert.Equal(p.i, p.d.id));
    }

    [Theory]
    // An older text: True/False capitalised and a comma before the closing bracket.
    [InlineData("{\"Colonies\":[{\"id\":0,\"lv\":2,\"isDefeated\":True},{\"id\":1,\"lv\":0,\"isDefeated\":False},]}", 2, true)]
    [InlineData("{\"Colonies\":[{\"id\":0,\"lv\":1,\"isDefeated\":true},{\"id\":1,\"lv\":0,\"isDefeated\":false}]}", 1, true)]
    [InlineData("{\"Colonies\":[]}", -1, false)]
    public void Stored_colonies_load_from_old_and_new_texts_and_are_written_back_as_valid_json(string text, int lv, bool defeated)
    {
        var colonies = new List<Colony>();
        Assert.True(WorldMapManager.TryParse(text, colonies));
        // The level -1 marks the row with an empty list, which has no first colony to read. An
        // empty list is still a valid text, so TryParse returns true for it.
        if (lv < 0)
        {
            Assert.Empty(colonies);
            Assert.Equal("{\"Colonies\":[]}", WorldMapManager.Write(colonies));
            return;
        }
        Assert.Equal(2, colonies.Count);
        Assert.Equal((0, lv, defeated), (colonies[0].id, colonies[0].lv, colonies[0].isDefeated));
        Assert.False(colonies[1].isDefeated);
        string written = WorldMapManager.Write(colonies);
        Assert.Equal($"{{\"Colonies\":[{{\"id\":0,\"lv\":{lv},\"isDefeated\":true}},{{\"id\":1,\"lv\":0,\"isDefeated\":false}}]}}", written);
        // This parser refuses capitalised True and trailing commas by default, so the old forms
        // must be gone from the written text.
        using var strict = System.Text.Json.JsonDocument.Parse(written);
        Assert.Equal(2, strict.RootElement.GetProperty("Colonies").GetArrayLength());
    }

    /// <summary>
    /// Three kinds of damage: a text cut off in the middle, one that is no JSON, and valid JSON
    /// with a number where the list belongs.
    /// </summary>
    [Theory]
    [InlineData("{\"Colonies\":[{\"id\":0,")]
    [InlineData("not json")]
    [InlineData("{\"Colonies\":7}")]
    public void A_damaged_stored_map_starts_over_from_the_first_run_colonies(string damaged)
    {
        using var w = Home(colonies: damaged);
        Assert.Equal(6, Manager.listColony.Count);
        Assert.All(Manager.listColony, c => Assert.False(c.isDefeated));
    }

    [Fact]
    public void A_colony_is_attacked_from_its_popup_conquered_by_the_win_and_the_map_reopens_on_it()
    {
        using var w = Home();
        OpenColony(w, 2);
        var popup = Popup(w);
        Assert.Equal("Greywatch", popup.headerText!.Value);
        Assert.True(popup.battleBtn!.ActiveSelf);
        Assert.False(popup.developBtn!.ActiveSelf);
        Assert.Equal("4500", popup.defendPowerText!.Value);
        Assert.True(popup.defendPowerText.SceneObject.ActiveSelf);
        // The figures in the description carry colour tags, which would break the comparison if
        // they were left in.
        Assert.EndsWith(" 100 gold every 60 seconds.", RichText.StripTags(popup.descriptionText!.Value));
        Assert.Equal("4500", Castle(w, 2).GetChild(0).SceneObject.GetComponentInChildren<Text>()!.Value);

        w.Tap(popup.battleBtn.GetComponent<Button>()!);
        Assert.True(w.Gm.isPlaying);
        Assert.Equal(GameManager.GameMode.ATTACK, w.Gm.currentGameMode);
        Assert.Equal(2, WorldMapManager.selectedColonyId);
        // In an attack the spawner works with the colony's id, not with the stored wave 15.
        Assert.Equal(2, w.Gm.enemySpawner!._playerWave);
        // By now the home windows must have left the scene stack, so that nothing lies over the
        // battle.
        w.Wait(1.1);
        Assert.Equal(0, BaseScenes.Count);

        w.ClearTheField();
        // The conquest is recorded and stored as soon as the field is cleared, before the player
        // presses Continue.
        Assert.True(Manager.GetColony(2)!.isDefeated);
        Assert.Equal(Conquered(2), Stored(w));
        Assert.True(w.Until(() => w.Victory.IsContinueShown, 20));
        w.Victory.OnClickContinue();
        // Nothing is tapped after Continue: the map and the popup of the attacked colony have to
        // come back by themselves.
        Assert.True(w.Until(() => w.IsOpen(Popup(w)), 20));
        Assert.True(w.IsOpen(Map(w)));
        Assert.False(popup.battleBtn.ActiveSelf);
        Assert.True(popup.developBtn.ActiveSelf);
        Assert.False(popup.defendPowerText.SceneObject.ActiveSelf);
        // The level is shown one higher than it is stored: lv 0 reads "Lv 1".
        Assert.Equal("Lv 1", popup.levelText!.Value);
        Assert.Equal("100", popup.goldText!.Value);
        Assert.Equal("60", popup.timeText!.Value);
        Assert.EndsWith("2500", popup.devGoldText!.Value);

        // Back on the map, the conquered castle fades and shows its first marker.
        w.PressBack();
        w.Wait(0.6);
        Assert.Equal(WorldMapModal.ConqueredTint, Castle(w, 2).SceneObject.GetComponent<Image>()!.Color);
        Assert.False(Castle(w, 2).GetChild(0).SceneObject.ActiveSelf);
        // A conquered castle shows lv + 1 markers, here one; at lv 4 there are five.
        Assert.Equal(1, ShownMarkers(Castle(w, 2)));
    }

    // The figures of a colony's description once came in plain yellow, which cannot be read on the card's cream.
    [Fact]
    public void Every_colonys_description_reads_on_its_card_figures_included()
    {
        using var w = Home(colonies: Conquered(0));
        var card = Gravenhold.Game.Scenes.Widgets.UiKit.CreamDeep;
        foreach (var data in Manager.mapScriptableObjs)
        {
            var text = WorldMapSelectPopup.Describe(data, data.goldAmount[0]);
            // Sprites and blank runs are left out, since they have no letters whose contrast could
            // be measured.
            var runs = RichText.Parse(text).Where(r => !r.IsSprite && r.Text.Trim().Length > 0).ToList();
            // Makes sure the gold figure really is a coloured run of its own; otherwise the loop
            // below could pass without testing its colour.
            Assert.Contains(runs, r => r.HasColor && r.Text.Trim() == data.goldAmount[0].ToString(System.Globalization.CultureInfo.InvariantCulture));
            foreach (var run in runs)
            {
                // A run without its own colour is drawn in the text's colour, so that one is
                // measured instead.
                var color = run.HasColor ? run.Color : Popup(w).descriptionText!.Color;
                Assert.True(UiGeometry.Contrast(color, card) >= 3f, $"{data.stringHeader}: '{run.Text}' at {UiGeometry.Contrast(color, card):F2}:1");
            }
        }
    }

    [Fact]
    public void Developing_pays_the_price_raises_the_yield_and_is_refused_without_the_gold()
    {
        // Developing from lv 0 costs 2,500, so 3,000 gold pays for one step and leaves 500, short
        // of the 5,000 for the next.
        using var w = Home(gold: 3000, colonies: Conquered(2));
        OpenColony(w, 2);
        var popup = Popup(w);
        w.Tap(popup.developBtn!.GetComponent<Button>()!);
        Assert.Equal(500, w.Player.Gold);
        Assert.Equal(1, Manager.GetColony(2)!.lv);
        Assert.Equal(Conquered(2, 1), Stored(w));
        // The gold is saved together with the level; if only one were stored, a restart would give
        // a free level or lose the price.
        Assert.Equal(500, w.Game.Store.GetLong(Constant.PLAYER_GOLD));
        Assert.Equal("Lv 2", popup.levelText!.Value);
        Assert.Equal("150", popup.goldText!.Value);
        Assert.EndsWith("5000", popup.devGoldText!.Value);
        Assert.Contains(" 150 gold", RichText.StripTags(popup.descriptionText!.Value));
        Assert.Equal(2, Enumerable.Range(0, popup.flagIcon!.ChildCount).Count(k => popup.flagIcon.GetChild(k).SceneObject.ActiveSelf));

        // 5000 for the next level: not enough.
        w.Tap(popup.developBtn.GetComponent<Button>()!);
        Assert.True(w.IsOpen(w.Hub.m_PopUpError));
        Assert.Equal(500, w.Player.Gold);
        Assert.Equal(1, Manager.GetColony(2)!.lv);
    }

    [Fact]
    public void At_the_last_level_the_develop_button_stays_hidden()
    {
        // Level 3 is the last but one: the button still shows, and one tap for 20,000 gold brings
        // the colony to the last level, 4.
        using var w = Home(gold: 1_000_000, colonies: Conquered(2, 3));
        OpenColony(w, 2);
        var popup = Popup(w);
        Assert.True(popup.developBtn!.ActiveSelf);
        w.Tap(popup.developBtn.GetComponent<Button>()!);
        Assert.Equal(4, Manager.GetColony(2)!.lv);
        Assert.False(popup.developBtn.ActiveSelf);
        Assert.Equal("330", popup.goldText!.Value);
        w.PressBack();
        w.Wait(0.6);
        Assert.Equal(5, ShownMarkers(Castle(w, 2)));
        // Opens the popup afresh, because the button must also stay hidden when the popup is
        // filled anew and not only right after the tap.
        w.Tap(Castle(w, 2).SceneObject.GetComponent<Button>()!);
        w.Wait(0.6);
        Assert.False(popup.developBtn.ActiveSelf);
        Assert.Equal(1_000_000 - 20_000, w.Player.Gold);
    }

    [Fact]
    public void A_conquered_colony_pays_on_its_interval_within_each_cycle_and_more_once_developed()
    {
        using var w = Home(colonies: Conquered(2));
        long gold = w.Player.Gold;
        // Starting the scene may already have counted some ticks, so the counter is set to 0 to
        // make the tick numbers below exact.
        Manager._timeInSecond = 0;
        var paid = new List<long>();
        for (int tick = 1; tick <= WorldMapManager.TickCycle; tick++)
        {
            long before = w.Player.Gold;
            // Tick is called directly, so one call is one counted second and no frames have to
            // run.
            Manager.Tick();
            if (w.Player.Gold != before) paid.Add(tick);
        }
        Assert.Equal([60, 120, 180, 240, 300, 360, 420, 480], paid);
        // Eight payments of 100 fall into the cycle. The counter then returns to 0, so the next
        // payment is due a full 60 ticks later.
        Assert.Equal(gold + 800, w.Player.Gold);
        Assert.Equal(0, Manager._timeInSecond);

        // At lv 1 the yield is 150, so one more payment brings the total from 800 to 950.
        Manager.GetColony(2)!.lv = 1;
        for (int tick = 1; tick <= 60; tick++) Manager.Tick();
        Assert.Equal(gold + 950, w.Player.Gold);
        Assert.Equal(gold + 950, w.Game.Store.GetLong(Constant.PLAYER_GOLD));
    }

    [Fact]
    public void The_income_runs_on_game_time_and_nothing_pays_without_a_gold_table_or_a_conquest()
    {
        using var w = Home(colonies: Conquered(0));
        long gold = w.Player.Gold;
        Manager._timeInSecond = 29;
        // Clears the fraction of a second already gathered, so that 1.05 s of game time hold
        // exactly one tick, the one from 29 to 30.
        Manager._countTime = 0f;
        // Colony 0 pays every 30 s: one second of game time brings the 30th tick.
        w.Wait(1.05);
        Assert.Equal(gold + 60, w.Player.Gold);

        // Tick 60 would be a pay day for colony 0, but with no amounts to read it must pay nothing
        // and must not throw.
        Manager.mapScriptableObjs[0].goldAmount = [];
        Manager._timeInSecond = 59;
        Manager.Tick();
        Assert.Equal(gold + 60, w.Player.Gold);

        // An empty map stops the timer.
        Manager.listColony.Clear();
        // More than two seconds of game time follow, so a timer still running would have moved the
        // counter.
        long ticks = Manager._timeInSecond;
        w.Wait(2.5);
        Assert.Equal(ticks, Manager._timeInSecond);
    }

    [Fact]
    public void Conquests_and_levels_are_kept_across_a_restart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "gravenhold-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var w = Home(gold: 10_000, dataDirectory: folder))
            {
                // WinBattleColony takes the colony from this static field, so setting it conquers
                // colony 4 without a battle.
                WorldMapManager.selectedColonyId = 4;
                Manager.WinBattleColony();
                OpenColony(w, 4);
                w.Tap(Popup(w).developBtn!.GetComponent<Button>()!);
            }
            // This scene gets no prepared values, so the colonies and the gold can only come from
            // the folder.
            using (var w = new MainScene(dataDirectory: folder))
            {
                var colony = Manager.GetColony(4)!;
                Assert.True(colony.isDefeated);
                Assert.Equal(1, colony.lv);
                // Developing colony 4 cost 7,000 of the 10,000 gold.
                Assert.Equal(3000, w.Player.Gold);
                Assert.Equal(1, Manager.listColony.Count(c => c.isDefeated));
            }
        }
        finally
        {
            // The folder may be missing if the first scene failed early; deleting it unchecked
            // would then throw and hide the real failure.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
