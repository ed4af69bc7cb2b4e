/*
 * Plays the shop in a running MainScene: switching tabs, buying packs through the local store's
 * confirm panel, and collecting packs paid for with videos. A purchase goes from a tile or BuyItem
 * to the store panel, then through ProcessEventSuccess to the player's balance and the saved
 * store, and leaves the pending list once granted. Several tests check the balance again later or
 * repeat a result, since a grant must happen only once. Tests about restarts run two scenes one
 * after the other on the same data folder. Cool-downs follow Game.Clock, which Wait doesn't move.
 */
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Services;
using Gravenhold.Game.Tests.Services;
using Gravenhold.Game.Tests.UI.Home;
using Gravenhold.Game.UI.Economy;

namespace Gravenhold.Game.Tests.UI.Economy;

/// <summary>The shop in the running game: tabs, tiles, buying through the local store and collecting a video pack.</summary>
public sealed class ShopScreenTests
{
    private static ShopModal Shop(MainScene w) => (ShopModal)w.Hub.m_ShopModal!;

    /// <summary>
    /// The tab manager belongs to the shop modal; tabs are addressed by index, and index 2 is gold.
    /// </summary>
    private static ShopUIManager Tabs(MainScene w) => Shop(w).m_ShopUIManager!;

    private static LocalStoreClient Store(MainScene w) => (LocalStoreClient)ServiceClients.For(w.World).Store;

    private static string PriceText(ShopItemUI tile) => tile.m_PriceButton!.m_Cost!.Value;

    /// <summary>
    /// Reads the text the player sees in the confirm popup, through the label's Text component.
    /// </summary>
    private static string Message(MainScene w) => w.Hub.m_ConfirmModal!.messageLabel!.GetComponent<Text>()!.Value;

    private static void OpenOn(MainScene w, int tab)
    {
        w.Hub.OnOpenShopModal(tab);
        w.Wait(0.8);
        Assert.True(w.IsOpen(Shop(w)));
    }

    /// <summary>
    /// The key is the tab's index and the prices are in tile order, so reordering packs in the shop
    /// data breaks these rows. "Free" stands for a pack paid for with videos.
    /// </summary>
    public static TheoryData<int, string[]> TabPrices => new()
    {
        { 0, ["$1.99", "$4.99", "Free", "$9.99"] },
        { 1, ["Free", "$0.99", "$4.99", "$9.99"] },
        { 2, ["Free", "$0.99", "$4.99", "$9.99"] },
        { 3, ["Free", "$1.99", "$4.99"] },
        { 4, ["Free", "$1.99", "$4.99"] },
        { 5, ["$1.99", "Free"] },
    };

    [Theory]
    [MemberData(nameof(TabPrices))]
    public void Each_tab_touched_shows_its_tiles_with_store_prices_or_free_videos(int tab, string[] prices)
    {
        using var w = new MainScene();
        // The shop is opened on some other tab first, 2 when testing 0 and otherwise 0, so that
        // the touch has to make the switch.
        OpenOn(w, tab == 0 ? 2 : 0);
        w.Tap(Tabs(w).m_UIToggleButtons[tab]);
        w.Wait(0.6);

        var tiles = Tabs(w).TilesOf(tab);
        Assert.Equal(prices, tiles.Select(PriceText));
        Assert.All(tiles, t => Assert.NotEmpty(t.m_ItemName!.Value));
        // The video icon must agree with the way the pack is bought: shown on video packs and
        // hidden on those with a store price.
        Assert.All(tiles, t => Assert.Equal(t.m_ItemData!.m_TypeBuy == TypeBuy.VIDEO, t.iconAds!.SceneObject.ActiveSelf));
        Assert.Equal(1f, Tabs(w).ContentOf(tab)!.Alpha);
        // The contents of all six tabs exist at once and are told apart by their alpha, so the
        // other five must be fully transparent.
        Assert.All(Enumerable.Range(0, 6).Where(i => i != tab), i => Assert.Equal(0f, Tabs(w).ContentOf(i)!.Alpha));
    }

    [Fact]
    public void Opening_on_the_gold_tab_fills_the_gold_packs_and_slides_their_content_in_then_fades_it()
    {
        using var w = new MainScene();
        // OpenOn is not used here because its wait would skip the slide; the content has to be
        // seen at its start, 1920 to the side.
        w.Hub.OnOpenShopModal(2);
        var tabs = Tabs(w);
        var content = tabs.ContentOf(2)!;
        Assert.Same(tabs.m_UIToggleButtons[2], tabs.m_SelectedButton);
        Assert.Equal(["gold1", "gold2", "gold3", "gold4"], tabs.m_ContentGold.Select(t => t.m_ItemData!.m_InappID));
        Assert.Equal(1920f, content.SceneObject.Rect().LocalPosition.X, 1f);

        w.Wait(0.25);
        // After a quarter second the slide is over but the fade is not. At 0.6 seconds in all the
        // content is fully opaque.
        Assert.Equal(0f, content.SceneObject.Rect().AnchoredPosition.X, 1f);
        Assert.True(content.Alpha < 1f);
        w.Wait(0.35);
        Assert.Equal(1f, content.Alpha);
        // Discount and best-value badges follow the pack.
        Assert.Equal("30%", tabs.m_ContentGold[2].m_DiscountValue!.Value);
        Assert.Equal(1f, tabs.m_ContentGold[2].m_DiscountCanvasGroup!.Alpha);
        Assert.Equal(1f, tabs.m_ContentGold[3].m_BestValueCanvasGroup!.Alpha);
        Assert.Equal(0f, tabs.m_ContentGold[1].m_BestValueCanvasGroup!.Alpha);
    }

    [Fact]
    public void Short_of_gold_the_not_enough_coin_popup_leads_to_the_gold_tab()
    {
        // With no gold the castle upgrade can't be paid for, which is what brings up the error
        // popup.
        using var w = new MainScene(s =>
        {
            s.SetLong(Constant.PLAYER_GOLD, 0);
            s.SetInt(Constant.PLAYER_CURRENT_WAVE, 3);
        });
        w.Tap(w.Modal.m_ButtonUpgradeCastle!);
        w.Wait(0.5);
        Assert.True(w.IsOpen(w.Hub.m_PopUpError));

        w.Tap(w.Hub.m_PopUpError!.m_Button!);
        w.Wait(0.8);
        Assert.True(w.IsOpen(Shop(w)));
        // The popup's button must land on the gold tab, index 2, and not just open the shop.
        Assert.Equal(2, Tabs(w).CurrentTab);
    }

    [Fact]
    public void A_second_tab_touch_within_the_lock_is_ignored()
    {
        using var w = new MainScene();
        OpenOn(w, 0);
        var tabs = Tabs(w);
        w.Tap(tabs.m_UIToggleButtons[1]);
        // Three ticks are shorter than the lock that a tab touch starts, so the touch on tab 4 is
        // dropped, not queued; after another quarter second the same touch works.
        w.Tick(3);
        w.Tap(tabs.m_UIToggleButtons[4]);
        Assert.Equal(1, tabs.CurrentTab);
        w.Wait(0.25);
        w.Tap(tabs.m_UIToggleButtons[4]);
        Assert.Equal(4, tabs.CurrentTab);
    }

    [Fact]
    public void A_gold_pack_bought_through_the_confirm_panel_grants_its_gold_once_and_saves_it()
    {
        using var w = new MainScene();
        long before = w.Player.Gold;
        OpenOn(w, 2);
        var gold2 = Tabs(w).m_ContentGold[1];

        w.Tap(gold2.m_ButtonBuy!);
        var panel = Store(w).Panel;
        Assert.NotNull(panel);
        Assert.Equal("Buy Gold Pouch for $0.99?", panel!.question!.Value);
        Assert.Contains("no payment", StoreConfirmPanel.NoPaymentText);

        w.Tap(panel.buyButton!);
        // The grant is checked right after the tap, with no wait in between: balance and saved
        // value must not depend on the coin animation.
        Assert.Null(Store(w).Panel);
        Assert.Equal(before + 25_000, w.Player.Gold);
        Assert.Equal(before + 25_000, w.Game.Store.GetLong(Constant.PLAYER_GOLD, 0));
        // The purchase leaves nothing behind: no pending entry, no ledger key in the store, and no
        // remembered click that a later result could be matched to.
        Assert.Empty(Store(w).Pending);
        Assert.False(w.Game.Store.HasKey(PurchaseLedger.PendingKey));
        Assert.Equal("", IAPController.Instance!.IDIAP_ClickBuy);
        Assert.Contains(w.Analytics.Events, e => e.Name == "INAPP_SUCCESSED_");
        Assert.Contains(w.Analytics.Events, e => e.Name == "CLICK_INAPP_");

        // The flight and the header settle; nothing more arrives.
        w.Wait(3);
        Assert.Equal(before + 25_000, w.Player.Gold);
    }

    [Fact]
    public void A_cancelled_purchase_grants_nothing_and_says_so()
    {
        using var w = new MainScene();
        long before = w.Player.Gold;
        OpenOn(w, 2);
        // The last gold pack is used here; cancelling closes the store's panel, and the shop then
        // explains the outcome in its own popup.
        w.Tap(Tabs(w).m_ContentGold[3].m_ButtonBuy!);
        w.Tap(Store(w).Panel!.cancelButton!);
        w.Wait(0.5);

        Assert.Equal(before, w.Player.Gold);
        Assert.True(w.IsOpen(w.Hub.m_ConfirmModal));
        Assert.Equal(IAPController.CancelledText, Message(w));
        Assert.Contains(w.Analytics.Events, e => e.Name == "INAPP_FAILD_");
        Assert.Empty(Store(w).Pending);
    }

    [Fact]
    public void A_purchase_left_pending_by_an_earlier_run_is_granted_at_start_through_the_same_grant_once()
    {
        // A folder with a unique name lets both runs share one set of saved data without touching
        // that of other tests.
        var folder = Path.Combine(Path.GetTempPath(), "gravenhold-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // The pending entry carries the install id of this same folder, so it reads as a
            // purchase made on this installation.
            string install = DeviceIdentifier.Get(folder);
            void Pending(Engine.Storage.KeyValueStore s) => s.SetString(PurchaseLedger.PendingKey,
                $$"""[{"product":"com.orvelt.gravenhold.crystal2","sale":false,"transaction":"t1","install":"{{install}}"}]""");
            using (var w = new MainScene(s =>
            {
                s.SetLong(Constant.PLAYER_CRYSTAL, 5);
                Pending(s);
            }, dataDirectory: folder))
            {
                // The pack adds 80 crystals to the 5 set above. Both the balance and the saved
                // value are checked, as the grant happens during start, before any screen is used.
                Assert.Equal(85, w.Player.Crystal);
                Assert.Equal(85, w.Game.Store.GetLong(Constant.PLAYER_CRYSTAL, 0));
                Assert.Empty(Store(w).Pending);
                Assert.True(Store(w).Ledger.IsGranted("t1"));
            }
            // The same entry written back by hand is refused: its transaction was granted.
            using (var w = new MainScene(Pending, dataDirectory: folder))
            {
                Assert.Equal(85, w.Game.Store.GetLong(Constant.PLAYER_CRYSTAL, 0));
                Assert.True(w.Game.Log.Contains(Engine.Logging.LogLevel.Error, "1 granted already"));
            }
        }
        finally
        {
            // A file still in use makes the delete fail with an IOException, which is swallowed so
            // that cleaning up can't fail the test or hide its real error.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void The_pack_granted_is_the_one_of_the_product_the_store_reports()
    {
        using var w = new MainScene();
        var shop = IAPController.Instance!;
        long gold = w.Player.Gold;
        // Clicking gold2 and cancelling leaves it as the last product clicked, which is exactly
        // the wrong answer for the report below.
        shop.BuyItem("gold2", false);
        Store(w).Panel!.Cancel();

        // The store reports another product than the one clicked last: that product's pack is granted.
        Assert.True(shop.ProcessEventSuccess("com.orvelt.gravenhold.gold3", isSale: false));
        Assert.Equal(gold + 150_000, w.Player.Gold);
        // A sale purchase grants the sale pack of the product's id, offer on or not.
        Assert.True(shop.ProcessEventSuccess("com.orvelt.gravenhold.gold3", isSale: true));
        // 150,000 from the regular pack and 300,000 from the sale pack make 450,000, so the isSale
        // flag decides between two packs with the same product id.
        Assert.Equal(gold + 450_000, w.Player.Gold);
        Assert.True(shop.SalePacks.GetInfo("gold3")!.m_IsBuyed);
        // A product no pack has is not reported as granted, so the store keeps it.
        Assert.False(shop.ProcessEventSuccess("com.orvelt.gravenhold.nothing", isSale: false));
        Assert.Equal(gold + 450_000, w.Player.Gold);
    }

    [Fact]
    public void The_endless_skills_pack_adds_three_of_each_skill_and_saves_them()
    {
        using var w = new MainScene();
        // The counts are copied first; a reference to the live list would change along with the
        // grant and the comparison would prove nothing.
        var before = w.Player.endlessItem.ToArray();
        Assert.True(IAPController.Instance!.ProcessEventSuccess("com.orvelt.gravenhold.skillendless", false));
        Assert.Equal(before.Select(n => n + 3), w.Player.endlessItem);
        // Each skill is saved under its own key, the prefix followed by its index; the third one
        // is taken as a sample.
        Assert.Equal(before[2] + 3, w.Game.Store.GetInt(Constant.PLAYER_ENDLESS_ITEM + "2", 0));
    }

    [Fact]
    public void A_video_pack_collects_its_videos_across_a_restart_and_grants_at_the_last()
    {
        var folder = Path.Combine(Path.GetTempPath(), "gravenhold-tests", Guid.NewGuid().ToString("N"));
        try
        {
            long gold;
            // The first scene is disposed before the second one starts, so the progress of one
            // video out of two can only come from what was saved in the folder.
            using (var w = new MainScene(prepare: UseScriptedVideos, dataDirectory: folder))
            {
                gold = w.Player.Gold;
                WatchGold1(w, finish: true);
                Assert.Equal(1, w.Game.Store.GetInt("gold1_KeyAmoutVideo", -1));
                Assert.Equal("1/2 videos", Tabs(w).m_ContentGold[0].m_VideoProgress!.Value);
                // The tile waits out the shop's cool-down.
                Assert.False(Tabs(w).m_ContentGold[0].m_ButtonBuy!.Interactable);
            }
            using (var w = new MainScene(prepare: g =>
            {
                UseScriptedVideos(g);
                // 1800 seconds is the shop's cool-down, passed before the second scene starts, so
                // that the tile is ready again at once.
                g.Clock.Advance(TimeSpan.FromSeconds(1800));
            }, dataDirectory: folder))
            {
                // A skipped video in between counts nothing.
                WatchGold1(w, finish: false);
                Assert.Equal(1, w.Game.Store.GetInt("gold1_KeyAmoutVideo", -1));
                // The skipped video started a cool-down of its own even though it counted nothing,
                // so the full wait has to pass again.
                w.Game.Clock.Advance(TimeSpan.FromSeconds(1800));
                WatchGold1(w, finish: true);
                // The second video completes the pack: the counter goes back to 0 for the next
                // round and the 2,500 gold are paid out. The default of -1 tells this 0 from a
                // missing key.
                Assert.Equal(0, w.Game.Store.GetInt("gold1_KeyAmoutVideo", -1));
                Assert.Equal(gold + 2_500, w.Player.Gold);

                // A second hand-back of that video grants nothing more.
                IAPController.Instance!.HandleShowResult(ShowResult.Finished);
                Assert.Equal(gold + 2_500, w.Player.Gold);
                Assert.Equal(0, w.Game.Store.GetInt("gold1_KeyAmoutVideo", -1));
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>The built-in shop document with gold1 made a store pack and gold2 repriced, and a new store pack hot5.</summary>
    private static string RemoteShop(GameWorld g)
    {
        var doc = System.Text.Json.Nodes.JsonNode.Parse(g.World.Resources.LoadText(InappPurchaseDatabase.BuiltInResource)!)!;
        var gold = doc["Gold"]!.AsArray();
        var gold1 = gold.First(p => (string?)p!["m_InappID"] == "gold1")!;
        // Type 0 is a pack bought in the store, and the items below replace the old contents with
        // 7,777 of item 0, an amount no other pack here grants.
        gold1["m_TypeBuy"] = 0;
        gold1["m_CostBase"] = "$0.49";
        gold1["items"] = new System.Text.Json.Nodes.JsonArray(new System.Text.Json.Nodes.JsonObject { ["x"] = 0, ["y"] = 7_777 });
        gold.First(p => (string?)p!["m_InappID"] == "gold2")!["m_CostBase"] = "$1.29";
        // The new pack is a deep copy, because a JSON node can have only one parent and adding the
        // original a second time would throw.
        var hot5 = doc["Hot"]!.AsArray()[0]!.DeepClone();
        hot5["m_InappID"] = "hot5";
        hot5["items"] = new System.Text.Json.Nodes.JsonArray(new System.Text.Json.Nodes.JsonObject { ["x"] = 10, ["y"] = 55 });
        doc["Hot"]!.AsArray().Add(hot5);
        // The shop document is sent as a string value under its key, so it is turned to text first
        // and then escaped by the outer serialization.
        return System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["Config_Shop"] = doc.ToJsonString() });
    }

    /// <summary>
    /// Remote configuration arrives after the store has started: a video pack it turns into a store pack, and a
    /// store pack it adds, can be bought, each granted once into the store, and the tiles show the remote prices.
    /// </summary>
    [Fact]
    public void A_store_pack_that_remote_configuration_adds_or_makes_is_bought_through_the_shop_at_its_remote_price()
    {
        using var w = new MainScene(prepare: g =>
        {
            UseScriptedVideos(g);
            File.WriteAllText(Path.Combine(g.DataDirectory, LocalRemoteConfigClient.FileName), RemoteShop(g));
        });
        Assert.True(w.Until(() => RewardedAds.s_Instance is { IsInitialized: true }), "the fetch did not complete");
        w.Wait(0.1);
        long gold = w.Player.Gold, crystals = w.Player.Crystal;

        OpenOn(w, 2);
        var tiles = Tabs(w).m_ContentGold;
        // The first two prices come from the remote document and the last two are unchanged, which
        // shows that the rest of the tab survives the replacement.
        Assert.Equal(["$0.49", "$1.29", "$4.99", "$9.99"], tiles.Select(PriceText));
        w.Tap(tiles[0].m_ButtonBuy!);
        Assert.Equal("Buy Handful of Gold for $0.49?", Store(w).Panel!.question!.Value);
        w.Tap(Store(w).Panel!.buyButton!);
        Assert.Equal(gold + 7_777, w.Game.Store.GetLong(Constant.PLAYER_GOLD, 0));
        Assert.Empty(Store(w).Pending);

        // The pack added to the hot tab is bought through the controller by its id, without
        // opening that tab; the confirm panel and the grant are the same as for a tile.
        IAPController.Instance!.BuyItem("hot5", false);
        w.Tap(Store(w).Panel!.buyButton!);
        Assert.Equal(crystals + 55, w.Game.Store.GetLong(Constant.PLAYER_CRYSTAL, 0));
        // After three seconds the saved values are read again to catch a second grant that comes
        // late.
        w.Wait(3);
        Assert.Equal(gold + 7_777, w.Game.Store.GetLong(Constant.PLAYER_GOLD, 0));
        Assert.Equal(crystals + 55, w.Game.Store.GetLong(Constant.PLAYER_CRYSTAL, 0));
        // The store must know both products although they arrived after it started; one it had not
        // learned of would leave this reason in the log.
        Assert.DoesNotContain(w.Game.Log.Recent(), e => e.Message.Contains(nameof(PurchaseFailureReason.ProductUnavailable), StringComparison.Ordinal));
    }

    [Fact]
    public void A_video_pack_s_video_leaves_the_store_tiles_of_the_tab_as_they_were()
    {
        using var w = new MainScene(prepare: UseScriptedVideos);
        OpenOn(w, 2);
        var tiles = Tabs(w).m_ContentGold;
        // ToList takes the prices now. Left as a lazy query, they would be read after the video,
        // and the tiles compared with themselves.
        var prices = tiles.Select(PriceText).ToList();
        WatchGold1(w, finish: true);

        Assert.Equal("1/2 videos", tiles[0].m_VideoProgress!.Value);
        Assert.Equal(prices.Skip(1), tiles.Skip(1).Select(PriceText));
        Assert.All(tiles.Skip(1), t => Assert.Equal("", t.m_VideoProgress!.Value));
        // The progress of a video must be stored for gold1 only; a counter key for a store pack
        // would mean that the whole tab had been counted.
        Assert.All(tiles.Skip(1), t => Assert.False(w.Game.Store.HasKey(t.m_ItemData!.m_InappID + "_KeyAmoutVideo")));
    }

    // Any video, on any screen, starts a wait before the next: a shop video pack is greyed for it, and its tile says
    // so and counts the wait down, then gives the button back.
    [Fact]
    public void A_video_pack_greyed_by_the_wait_after_any_video_says_why_on_its_tile_until_it_is_over()
    {
        using var w = new MainScene(prepare: UseScriptedVideos);
        Assert.True(w.Until(() => RewardedAds.s_Instance!.IsReady()), "no video became ready");
        // The video is shown for another screen and without callbacks, so the shop takes no part
        // in it and has only the service's own wait to react to.
        RewardedAds.s_Instance!.Show(null, null, "LuckySpin");
        OpenOn(w, 2);
        var tile = Tabs(w).m_ContentGold[0];
        Assert.False(tile.m_ButtonBuy!.Interactable);
        // The wait is 300 seconds, read as 5:00 while the clock stands still. Only the video tile
        // carries the text; the store packs beside it stay free to buy.
        Assert.Equal("Next video in 5:00\n(a wait follows every video)", tile.m_VideoWait!.Value);
        Assert.All(Tabs(w).m_ContentGold.Skip(1), t => Assert.Equal("", t.m_VideoWait!.Value));

        // 300 less 61 is 239 seconds, shown as 3:59. The wait after it only gives the tile time to
        // redraw.
        w.Game.Clock.Advance(TimeSpan.FromSeconds(61));
        w.Wait(1.1);
        Assert.Equal("Next video in 3:59\n(a wait follows every video)", tile.m_VideoWait.Value);
        // 61 and 240 make 301 seconds, just past the wait, so the button must come back by itself,
        // without the tab being opened again.
        w.Game.Clock.Advance(TimeSpan.FromSeconds(240));
        Assert.True(w.Until(() => tile.m_ButtonBuy.Interactable), "the button did not come back after the wait");
        Assert.Equal("", tile.m_VideoWait.Value);
    }

    /// <summary>
    /// Has to be called from a scene's prepare callback, as WatchGold1 casts the scene's video
    /// client to this type.
    /// </summary>
    private static void UseScriptedVideos(GameWorld g) => ServiceClients.For(g.World).Video = new ScriptedVideoClient();

    /// <summary>
    /// Plays one video for the gold1 tile, to its end or skipped. The caller must have let the
    /// shop's cool-down pass first, since the tile has to be enabled for the tap.
    /// </summary>
    private static void WatchGold1(MainScene w, bool finish)
    {
        var video = (ScriptedVideoClient)ServiceClients.For(w.World).Video;
        Assert.True(w.Until(() => RewardedAds.s_Instance!.IsReady()), "no video became ready");
        if (!w.IsOpen(Shop(w))) OpenOn(w, 2);
        else
        {
            // With the shop already open, the gold tab is set up again so that its tiles pick up
            // the clock's new time; otherwise the tile could still be greyed.
            Tabs(w).Initialized(2);
            w.Wait(0.6);
        }
        var tile = Tabs(w).m_ContentGold[0];
        Assert.True(tile.m_ButtonBuy!.Interactable);
        w.Tap(tile.m_ButtonBuy);
        Assert.Equal("SHOPGOLD1", video.Shown[^1]);
        video.Open();
        // As with a real video, the reward precedes the close, and leaving it out makes the result
        // a skip, which the pack doesn't count.
        if (finish) video.Reward();
        video.Close();
        w.Wait(finish ? 0.5 : 5.5);
    }
}
