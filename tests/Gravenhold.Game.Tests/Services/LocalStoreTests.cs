/*
 * Drives the local store client from InitiatePurchase through the panel's Buy to the grant
 * callback, the failure event and the pending list. Start wires a store to a Started recorder, and
 * the tests compare what was granted, what failed and what is still pending. The restart test
 * opens further worlds on one data directory, so purchases pass between starts only through what
 * was saved there. Other tests write the pending list, the granted list or a side file by hand
 * before calling Start, because such leftovers must be dealt with by the time it returns.
 */
using Gravenhold.Game.Services;

namespace Gravenhold.Game.Tests.Services;

public sealed class LocalStoreTests
{
    /// <summary>
    /// The only product offered by Start, so any other id is unknown to the store.
    /// </summary>
    private static readonly StoreProduct Pouch = new("com.orvelt.gravenhold.gold2", "Gold Pouch", "$0.99");

    private sealed class Started
    {
        public required LocalStoreClient Store { get; init; }
        public List<StorePurchase> Granted { get; } = new();
        public List<(string Product, PurchaseFailureReason Reason)> Failed { get; } = new();
        /// <summary>
        /// Read at each callback, so a test can turn it off between Start and Buy. While it is
        /// false the purchase is not added to Granted either, which keeps that list to accepted
        /// purchases.
        /// </summary>
        public bool Grant { get; set; } = true;
    }

    /// <summary>
    /// The recorder and the failure handler are in place before Initialize, because purchases left
    /// pending by an earlier start are granted through the callback and must already be in Granted
    /// when this returns.
    /// </summary>
    private static Started Start(ServiceWorld w)
    {
        var store = new LocalStoreClient(w.World, w.Clients);
        var s = new Started { Store = store };
        store.PurchaseFailed += (p, r) => s.Failed.Add((p, r));
        // The callback's answer decides the purchase's fate: true settles it, false leaves it
        // pending for the next start.
        store.Initialize([Pouch], p =>
        {
            if (s.Grant) s.Granted.Add(p);
            return s.Grant;
        }, ok => Assert.True(ok));
        return s;
    }

    [Theory]
    [InlineData("""{"purchaseFails": true}""", PurchaseFailureReason.PaymentDeclined)]
    [InlineData("""{"purchaseCancels": true}""", PurchaseFailureReason.UserCancelled)]
    public void In_development_mode_a_confirmed_purchase_can_be_made_to_fail_or_be_cancelled(string settings, PurchaseFailureReason reason)
    {
        using var w = new ServiceWorld(development: true);
        // Written before the store is built, so the switch is on disk whenever the store looks for
        // it.
        File.WriteAllText(Path.Combine(w.DataDirectory, ServiceDevSettings.FileName), settings);
        var s = Start(w);
        s.Store.InitiatePurchase(Pouch.Id, isSale: false);
        s.Store.Panel!.Buy();

        Assert.Empty(s.Granted);
        Assert.Equal([(Pouch.Id, reason)], s.Failed);
        // A failed purchase left in this list would be granted at the next start.
        Assert.Empty(s.Store.Pending);
    }

    [Fact]
    public void The_same_switches_do_nothing_outside_development_mode()
    {
        using var w = new ServiceWorld(development: false);
        // Both switches are on together, so if either took effect the purchase would land in
        // Failed and Granted would be empty.
        File.WriteAllText(Path.Combine(w.DataDirectory, ServiceDevSettings.FileName), """{"purchaseFails": true, "purchaseCancels": true}""");
        var s = Start(w);
        s.Store.InitiatePurchase(Pouch.Id, isSale: true);
        s.Store.Panel!.Buy();
        Assert.Equal([Pouch.Id], s.Granted.Select(p => p.ProductId));
        Assert.True(s.Granted[0].IsSale);
        Assert.Empty(s.Failed);
    }

    [Fact]
    public void A_purchase_the_game_could_not_grant_stays_pending_and_comes_back_at_the_next_start()
    {
        using var w = new ServiceWorld();
        var s = Start(w);
        // Turned off only after Start, so the store initializes normally and just this purchase is
        // turned down.
        s.Grant = false;
        s.Store.InitiatePurchase(Pouch.Id, isSale: true);
        s.Store.Panel!.Buy();
        Assert.Single(s.Store.Pending);
        // The store keeps the product, the sale flag, the transaction and the install, nothing of an account or a receipt.
        var text = w.World.Store.GetString(PurchaseLedger.PendingKey, "");
        Assert.Contains(Pouch.Id, text);
        Assert.Contains(s.Store.Pending[0].TransactionId, text);
        Assert.DoesNotContain("receipt", text, StringComparison.OrdinalIgnoreCase);
        // The pending purchase lives under PendingKey in the world's store; no side file is
        // written for it.
        Assert.False(File.Exists(s.Store.PendingPath));
        // The first world is still open when the second one reads the folder, so the entry has to
        // be flushed to disk here.
        w.World.Store.Flush();

        using var again = new ServiceWorld(dataDirectory: w.DataDirectory);
        var t = Start(again);
        // Grant is true by default in the new recorder, so the entry is granted during Start with
        // its sale flag intact.
        Assert.Equal([(Pouch.Id, true)], t.Granted.Select(p => (p.ProductId, p.IsSale)));
        Assert.Empty(t.Store.Pending);
        Assert.False(again.World.Store.HasKey(PurchaseLedger.PendingKey));
        Assert.True(t.Store.Ledger.IsGranted(t.Granted[0].TransactionId));

        // A third start finds nothing to grant.
        using var third = new ServiceWorld(dataDirectory: w.DataDirectory);
        // The second world was neither flushed nor disposed by the test, so the removal of the
        // entry must have reached the disk by itself.
        Assert.Empty(Start(third).Granted);
    }

    /// <summary>
    /// Arguments are inserted without JSON escaping, so they must not contain quotes or
    /// backslashes. The flag is spelled out because a C# bool would print as True, which is not
    /// valid JSON.
    /// </summary>
    private static string Entry(string product, string transaction, string install, bool sale = false) =>
        $$"""{"product":"{{product}}","sale":{{(sale ? "true" : "false")}},"transaction":"{{transaction}}","install":"{{install}}"}""";

    /// <summary>
    /// Pending entries the store did not take in this install (hand-written, copied from another folder, repeated,
    /// granted already, or far more than the store can leave) are refused and logged at the start, grant nothing, and
    /// leave the list; the one entry of this install is granted once.
    /// </summary>
    [Theory]
    [InlineData("another install", 0)]
    [InlineData("no transaction", 0)]
    [InlineData("repeated transaction", 1)]
    [InlineData("granted already", 0)]
    [InlineData("ten thousand", PurchaseLedger.MaxPending)]
    [InlineData("this install", 1)]
    public void Pending_entries_the_store_did_not_take_in_this_install_are_refused_and_grant_nothing(string entries, int grants)
    {
        using var w = new ServiceWorld();
        // The identifier belongs to the data directory, so an entry carrying it counts as taken by
        // this install.
        string me = Gravenhold.Game.Data.DeviceIdentifier.Get(w.DataDirectory);
        // "granted already" and "this install" give the same list; only the granted key set below
        // tells them apart. The ten thousand entries carry distinct transactions t0 to t9999, so
        // it is the cap, not the duplicate check, that limits them to MaxPending.
        string list = entries switch
        {
            "another install" => Entry(Pouch.Id, "t1", "someone-else"),
            "no transaction" => Entry(Pouch.Id, "", me),
            "repeated transaction" => Entry(Pouch.Id, "t1", me) + "," + Entry(Pouch.Id, "t1", me),
            "granted already" => Entry(Pouch.Id, "t1", me),
            "ten thousand" => string.Join(",", Enumerable.Range(0, 10_000).Select(i => Entry(Pouch.Id, "t" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), me))),
            _ => Entry(Pouch.Id, "t1", me),
        };
        w.World.Store.SetString(PurchaseLedger.PendingKey, "[" + list + "]");
        if (entries == "granted already") w.World.Store.SetString(PurchaseLedger.GrantedKey, """["t1"]""");

        var watch = System.Diagnostics.Stopwatch.StartNew();
        var s = Start(w);
        watch.Stop();

        Assert.Equal(grants, s.Granted.Count);
        // As many distinct transactions as grants means that none was granted twice.
        Assert.Equal(grants, s.Granted.Select(p => p.TransactionId).Distinct().Count());
        Assert.Empty(s.Store.Pending);
        Assert.False(w.World.Store.HasKey(PurchaseLedger.PendingKey));
        // The refusal is logged even where something was granted: "repeated transaction" grants
        // the first t1 and refuses the second.
        Assert.Equal(entries != "this install", w.Logged(Gravenhold.Engine.Logging.LogLevel.Error, "Pending store purchases refused"));
        // Bounded: the store's start does not grow with what was written into the list.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"the start took {watch.Elapsed}");
    }

    [Fact]
    public void A_side_file_left_by_an_older_version_is_refused_logged_grants_nothing_and_goes()
    {
        using var w = new ServiceWorld();
        var path = Path.Combine(w.DataDirectory, LocalStoreClient.PendingFileName);
        // The entries have no install field and share one transaction; the logged count is still
        // 100 because it counts entries, not distinct transactions.
        File.WriteAllText(path, "[" + string.Join(",", Enumerable.Repeat("""{"product":"com.orvelt.gravenhold.gold2","sale":false,"transaction":"t1"}""", 100)) + "]");

        var s = Start(w);

        Assert.Empty(s.Granted);
        Assert.False(File.Exists(path));
        Assert.True(w.Logged(Gravenhold.Engine.Logging.LogLevel.Error, "store_pending.json from an older version is refused: 100 purchase(s)"));
    }

    [Fact]
    public void Unknown_products_a_second_purchase_and_a_store_not_started_fail_with_their_reasons()
    {
        using var w = new ServiceWorld();
        // This store is never initialized, so it has no price to give and refuses a purchase even
        // of a real product.
        var idle = new LocalStoreClient(w.World, w.Clients);
        var failures = new List<PurchaseFailureReason>();
        idle.PurchaseFailed += (_, r) => failures.Add(r);
        idle.InitiatePurchase(Pouch.Id, false);
        Assert.Null(idle.GetLocalizedPrice(Pouch.Id));

        var s = Start(w);
        s.Store.InitiatePurchase("com.orvelt.gravenhold.nothing", false);
        s.Store.InitiatePurchase(Pouch.Id, false);
        // The purchase before this one opened the panel and nobody confirmed it, so a second for
        // the same product is refused while the first panel stays open.
        s.Store.InitiatePurchase(Pouch.Id, false);
        w.Host.Tick(2);

        Assert.Equal([PurchaseFailureReason.PurchasingUnavailable], failures);
        Assert.Equal([PurchaseFailureReason.ProductUnavailable, PurchaseFailureReason.ExistingPurchasePending], s.Failed.Select(f => f.Reason));
        Assert.Equal("$0.99", s.Store.GetLocalizedPrice(Pouch.Id));
        Assert.NotNull(s.Store.Panel);
    }
}
