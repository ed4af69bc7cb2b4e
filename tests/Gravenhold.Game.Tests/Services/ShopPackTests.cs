/*
 * Checks how shop documents are sorted into lists of packs by the way they are paid, and how sale
 * offers decide when their popup and button show. Pack writes the JSON of one pack, and Sale
 * builds an offer that has the id gold3 each time. A sale keeps its times in the store under keys
 * ending in that id, so a second Sale() reads what the first one wrote. Sales find the clock and
 * the store without being handed them, so a test must build its ServiceWorld before it touches
 * one.
 */
using System.Globalization;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Services;

namespace Gravenhold.Game.Tests.Services;

public sealed class ShopPackTests
{
    /// <summary>
    /// A typeBuy of 0 is paid through the store and 1 by watching a video. The extra text is pasted
    /// right after the items array, so it must begin with its own comma, as in ,"m_Price":7.
    /// </summary>
    private static string Pack(string id, int typeBuy, int kind = 1, string extra = "") =>
        $$"""{"m_InappID":"{{id}}","m_TypeBuy":{{typeBuy}},"m_TypeProduct":{{kind}},"m_Name":"{{id}} name","items":[{"x":0,"y":100}]{{extra}}}""";

    [Fact]
    public void A_shop_document_sorts_packs_by_how_they_are_paid_whatever_array_holds_them_and_reads_missing_keys_as_nothing()
    {
        using var w = new ServiceWorld();
        var db = new InappPurchaseDatabase();
        db.GetData($$"""{"Hot":[{{Pack("hot1", 1)}}, {{Pack("hot2", 0)}}], "Other":[{{Pack("skillendless", 0, 6)}}], "Gold":[{{Pack("hot1", 0, 1, ",\"m_Price\":7")}}]}""");

        // hot2 comes from Hot, hot1 from Gold and skillendless from Other. Gold is therefore read
        // before Other, although the document holds them the other way round.
        Assert.Equal(["hot2", "hot1", "skillendless"], db.m_InappList.Select(p => p.m_InappID));
        Assert.Equal(["hot1"], db.m_NotInappList.Select(p => p.m_InappID));
        // A store pack and a video pack share the id: the store-paid list is looked at first.
        Assert.Equal(TypeBuy.IAP, db.GetInfo("hot1")!.m_TypeBuy);
        Assert.Equal(TypeBuy.VIDEO, db.GetInfoNotIAP("hot1")!.m_TypeBuy);
        Assert.Null(db.GetInfo("gold9"));
        // What the document leaves out is 0, false or no text, not the constructor's limit of 1.
        var pack = db.GetInfoIAP("hot2")!;
        Assert.Equal(0, pack.m_NumMaxTurnBuy);
        Assert.False(pack.m_BestValue);
        Assert.Equal("", pack.m_CostBase);
        // Each item's x and y become one Int2, so {"x":0,"y":100} reads as (0, 100).
        Assert.Equal([new Int2(0, 100)], pack.items);
        Assert.Equal("com.orvelt.gravenhold.hot2", pack.ID);
        // Pack writes no key for this flag, so it has to follow from the pack's other values.
        Assert.True(db.GetInfoIAP("skillendless")!.m_IsSkillEndless);
    }

    [Fact]
    public void Two_store_packs_with_one_id_give_the_first_in_list_order()
    {
        using var w = new ServiceWorld();
        var db = new InappPurchaseDatabase();
        // The two packs differ only in kind, 0 in Hot and 1 in Gold, so the kind of the pack
        // returned tells which one was found.
        db.GetData($$"""{"Hot":[{{Pack("gold2", 0, 0)}}], "Gold":[{{Pack("gold2", 0, 1)}}]}""");
        Assert.Equal(TypeItem.HOT, db.GetInfoIAP("gold2")!.m_TypeProduct);
    }

    /// <summary>
    /// Two packs are loaded beforehand. The empty object is a valid document and leaves 0. Each
    /// other row breaks one thing: the syntax, an array that is a number, items that are not
    /// objects, an unknown kind, or a string in place of a pack. Those keep the 2 old packs, even
    /// where a readable hot1 comes before the damage.
    /// </summary>
    [Theory]
    [InlineData("{}", true, 0)]
    [InlineData("not json at all", false, 2)]
    [InlineData("""{"Hot":[{"m_InappID":"hot1"}], "Gold": 5}""", false, 2)]
    [InlineData("""{"Hot":[{"m_InappID":"hot1","items":[1,2]}]}""", false, 2)]
    [InlineData("""{"Hot":[{"m_InappID":"hot1","m_TypeProduct":42}]}""", false, 2)]
    [InlineData("""{"Hot":[{"m_InappID":"hot1"}, "a string"]}""", false, 2)]
    public void A_shop_document_replaces_the_packs_only_when_every_part_of_it_reads(string document, bool replaced, int packsAfter)
    {
        using var w = new ServiceWorld();
        var db = new InappPurchaseDatabase();
        // One video pack and one store pack, so that the count after the read covers both lists.
        db.GetData($$"""{"Gold":[{{Pack("gold1", 1)}}, {{Pack("gold2", 0)}}]}""");

        bool ok = db.TryGetData(document, out var error);

        Assert.Equal(replaced, ok);
        Assert.Equal(packsAfter, db.m_InappList.Count + db.m_NotInappList.Count);
        if (!replaced && document.StartsWith('{')) Assert.NotNull(error);
    }

    [Fact]
    public void A_damaged_remote_shop_document_is_logged_and_the_built_in_packs_stay()
    {
        // Config_Shop is a string that itself holds JSON, hence the escaped quotes. Its Gold part
        // reads well, but the number under Hot spoils the whole document.
        using var w = new ServiceWorld(remoteDocument: """{"Config_Shop": "{\"Gold\": [{\"m_InappID\": \"gold1\"}], \"Hot\": 3}", "Config_SaleShop": "{}"}""");
        // The remote values can be read only after the fetch, so GetDataShopConfig has to come
        // after this wait.
        w.StartAndWaitForAds();
        var shop = new Gravenhold.Engine.Core.SceneObject("Shop").AddComponent<IAPController>();
        w.World.Scenes.ActiveScene.Add(shop.SceneObject);

        shop.GetDataShopConfig();

        Assert.True(w.Logged(Gravenhold.Engine.Logging.LogLevel.Error, "Error get remote config Config_Shop"));
        Assert.NotNull(shop.Packs.GetInfoIAP("gold2"));
        // The damaged document names gold1 alone, so finding all four shows that nothing was
        // replaced.
        Assert.Equal(4, new[] { "gold1", "gold2", "gold3", "gold4" }.Count(id => shop.Packs.GetInfo(id) != null));
        // An empty sale document read whole empties the sale packs.
        Assert.Empty(shop.SalePacks.m_InappList);
    }

    /// <summary>
    /// Pack ids are the tab name and a number from 1: auto with 3 tiles means auto1 to auto3, and
    /// auto4 must not exist.
    /// </summary>
    public static TheoryData<string, int> TabTiles => new()
    {
        { "hot", 4 }, { "crystal", 4 }, { "gold", 4 }, { "auto", 3 }, { "speed", 3 }, { "item", 2 },
    };

    [Theory]
    [MemberData(nameof(TabTiles))]
    public void The_built_in_packs_fill_every_tile_of_each_tab_with_a_price_and_contents(string tab, int tiles)
    {
        using var w = new ServiceWorld();
        var db = InappPurchaseDatabase.LoadBuiltIn(w.World.Resources, w.Log);
        for (int k = 1; k <= tiles; k++)
        {
            // GetInfo looks through both lists, since a tile may hold a store pack or one paid in
            // another way.
            var pack = db.GetInfo(tab + k);
            Assert.NotNull(pack);
            Assert.NotEmpty(pack!.items);
            Assert.NotEmpty(pack.m_Name);
            // A store pack carries its price as text such as "$…", the others as a number that
            // must be above zero.
            if (pack.IsIAP) Assert.StartsWith("$", pack.m_CostBase);
            else Assert.True(pack.m_Price > 0);
        }
        Assert.Null(db.GetInfo(tab + (tiles + 1)));
        Assert.True(db.GetInfoIAP("skillendless")!.m_IsSkillEndless);
    }

    [Fact]
    public void Every_built_in_sale_pack_is_sold_as_a_store_pack_of_the_same_id()
    {
        using var w = new ServiceWorld();
        var packs = InappPurchaseDatabase.LoadBuiltIn(w.World.Resources, w.Log);
        var sales = InappPurchaseSaleDatabase.LoadBuiltIn(w.World.Resources, w.Log);
        Assert.NotEmpty(sales.m_InappList);
        // The lookup covers store-paid packs only, so an id that exists just as a video pack would
        // fail here. The showing time must be above zero because an offer ends once that time has
        // passed.
        Assert.All(sales.m_InappList, s =>
        {
            Assert.NotNull(packs.GetInfoIAP(s.m_InappID));
            Assert.True(s.m_TimeShow > 0);
            Assert.NotEmpty(s.items);
        });
    }

    // ---------------------------------------------------------------- sale offers

    private static InfoPackInappSale Sale(bool popup = true, bool icon = true, float time = 7200f, float delay = 3600f, bool limited = false,
        int max = 1) => new()
        {
            m_InappID = "gold3",
            m_IsShowPopup = popup,
            m_IsShowIcon = icon,
            m_TimeShow = time,
            m_TimeDelayShowPopup = delay,
            m_IsLimitedShowPopup = limited,
            m_NumMaxTurnShowPopup = max,
            m_IsLimitedShowIcon = limited,
            m_NumMaxTurnShowIcon = max,
        };

    [Fact]
    public void With_no_automatic_offer_stored_there_is_no_automatic_pack_and_neither_check_passes()
    {
        using var w = new ServiceWorld();
        var db = new InappPurchaseSaleDatabase { m_InappList = [Sale()] };
        Assert.Equal("", db.m_InappIDSale);
        Assert.Null(db.GetInfoIAPSale());
        Assert.False(db.CheckShowPopupPackSale());
        Assert.False(db.CheckShowIconPackSale());

        db.m_InappIDSale = "gold3";
        // The offer is found by its id, and the list's own object is returned, not a copy.
        Assert.Same(db.m_InappList[0], db.GetInfoIAPSale());
        // No custom id and a pack without one match each other.
        db.m_InappList.Add(new InfoPackInappSale());
        Assert.Same(db.m_InappList[1], db.GetInfoIAPSaleCustom());
    }

    [Fact]
    public void A_sale_never_shown_reads_its_last_popup_as_one_delay_ago_and_shows_popup_and_button_at_once()
    {
        using var w = new ServiceWorld();
        var sale = Sale(delay: 3600f);
        var now = w.Clients.Clock.Now;
        // With nothing stored, the last popup reads as now minus the delay, here 3600 s ago. One
        // full delay has then passed already, which is why the popup is due at once.
        Assert.Equal(now.AddSeconds(-3600), sale.m_TimeShowPopupLate);
        Assert.True(sale.CheckShowPopup());
        Assert.True(sale.CheckShowIcon());
        // The popup and the button have separate switches, and each one turned off blocks its own
        // check.
        Assert.False(Sale(popup: false).CheckShowPopup());
        Assert.False(Sale(icon: false).CheckShowIcon());
    }

    /// <summary>
    /// Both limits count from the exact second: the popup is due at 3600, not 3599, and the offer
    /// is over at 7200, not 7199. At 9000 the delay has long passed, but the end of the offer wins.
    /// </summary>
    public static TheoryData<int, bool, bool> PopupTimes => new()
    {
        // seconds after the first showing, popup due, button shown (offer of 2 h, popups an hour apart)
        { 0, false, true },
        { 3599, false, true },
        { 3600, true, true },
        { 7199, true, true },
        { 7200, false, false },
        { 9000, false, false },
    };

    [Theory]
    [MemberData(nameof(PopupTimes))]
    public void A_shown_sale_reopens_its_popup_one_delay_after_the_last_and_never_once_it_has_run_out(int seconds, bool popup, bool button)
    {
        using var w = new ServiceWorld();
        var sale = Sale(time: 7200f, delay: 3600f);
        var start = w.Clients.Clock.Now;
        // Sets the state a first showing leaves behind: shown, with the start and the last popup
        // at the same moment.
        sale.m_IsShowed = true;
        sale.m_TimeStartShow = start;
        sale.m_TimeShowPopupLate = start;

        w.Clock.Advance(TimeSpan.FromSeconds(seconds));

        Assert.Equal(popup, sale.CheckShowPopup());
        Assert.Equal(button, sale.CheckShowIcon());
    }

    /// <summary>
    /// The count may equal the limit and still pass: 1 against 1 is allowed, 2 against 1 is not.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_limit_of_one_lets_the_popup_and_button_show_twice_in_all(int shownBefore, bool allowed)
    {
        using var w = new ServiceWorld();
        // A delay of 0 and a start of now leave neither the wait nor the end of the offer as a
        // reason to refuse, so the counts alone decide.
        var sale = Sale(limited: true, max: 1, delay: 0f);
        sale.m_IsShowed = true;
        sale.m_TimeStartShow = w.Clients.Clock.Now;
        sale.m_AmountShowPopup = shownBefore;
        sale.m_AmountShowIcon = shownBefore;
        Assert.Equal(allowed, sale.CheckShowPopup());
        Assert.Equal(allowed, sale.CheckShowIcon());
    }

    [Fact]
    public void A_bought_sale_never_shows_again_and_a_reset_starts_it_over_keeping_the_button_count_unless_full()
    {
        using var w = new ServiceWorld();
        var sale = Sale();
        sale.m_IsShowed = true;
        // Different counts, 2 and 3, let the checks after the reset tell which of them was
        // cleared.
        sale.m_AmountShowPopup = 2;
        sale.m_AmountShowIcon = 3;
        sale.m_IsBuyed = true;
        Assert.False(sale.CheckShowPopup());
        Assert.False(sale.CheckShowIcon());

        sale.ResetSaleShop();
        Assert.False(sale.m_IsBuyed);
        Assert.False(sale.m_IsShowed);
        Assert.Equal(0, sale.m_AmountShowPopup);
        Assert.Equal(3, sale.m_AmountShowIcon);
        // After a reset the last popup reads as now, unlike a sale never shown, which reads one
        // delay ago.
        Assert.Equal(w.Clients.Clock.Now, sale.m_TimeShowPopupLate);

        sale.ResetSaleShopFull();
        Assert.Equal(0, sale.m_AmountShowIcon);
    }

    [Fact]
    public void Sale_times_are_stored_in_the_invariant_round_trip_form_and_survive_a_restart()
    {
        using var first = new ServiceWorld();
        // Five minutes back, so the stored start cannot be mistaken for the current time.
        var start = first.Clients.Clock.Now.AddMinutes(-5);
        // Each Sale() is a new object, so the value read later can come only from the store.
        Sale().m_TimeStartShow = start;
        string stored = first.World.Store.GetString(InfoPackInappSale.KeyTimeStartShow + "gold3");
        Assert.Equal(start, DateTime.ParseExact(stored, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).ToLocalTime());

        // Opens the same folder as a restart would. This world does not own the folder, and being
        // declared last it is disposed first, before the first world deletes the data.
        using var second = new ServiceWorld(dataDirectory: first.DataDirectory);
        Assert.Equal(start, Sale().m_TimeStartShow);
    }

    [Fact]
    public void A_sale_time_in_an_older_culture_form_is_read_and_an_unreadable_one_falls_back_to_its_default()
    {
        using var w = new ServiceWorld();
        var store = w.World.Store;
        var old = new DateTime(2024, 3, 1, 9, 30, 0);
        // Written as 03/01/2024 09:30:00, without fractions of a second or a time zone. It must
        // read back as the same clock time, not shifted by a zone.
        store.SetString(InfoPackInappSale.KeyTimeStartShow + "gold3", old.ToString(CultureInfo.InvariantCulture));
        store.SetString(InfoPackInappSale.KeyTimeShowPopupLate + "gold3", "last Tuesday");
        var sale = Sale(delay: 60f);

        Assert.Equal(old, sale.m_TimeStartShow);
        var now = w.Clients.Clock.Now;
        // The unreadable text gives the same default as a missing value, one delay (60 s) ago, and
        // reading it also removes that text from the store.
        Assert.Equal(now.AddSeconds(-60), sale.m_TimeShowPopupLate);
        Assert.NotEqual("last Tuesday", store.GetString(InfoPackInappSale.KeyTimeShowPopupLate + "gold3"));
    }
}
