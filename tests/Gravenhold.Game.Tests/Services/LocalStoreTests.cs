using Gravenhold.Game.Services;

namespace Gravenhold.Game.Tests.Services;

public sealed class LocalStoreTests
{
    private static readonly StoreProduct Pouch = new("com.orvelt.gravenhold.gold2", "Gold Pouch", "$0.99");

    private sealed class Started
    {
        public required LocalStoreClient Store { get; init; }
        public List<StorePurchase> Granted { get; } = new();
        public List<(string Product, PurchaseFailureReason Reason)> Failed { get; } = new();
        public bool Grant { get; set; } = true;
    }

    private static Started Start(ServiceWorld w)
    {
        var store = new LocalStoreClient(w.World, w.Clients);
        var s = new Started { Store = store };
        store.PurchaseFailed += (p, r) => s.Failed.Add((p, r));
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
        File.WriteAllText(Path.Combine(w.DataDirectory, ServiceDevSettings.FileName), settings);
        var s = Start(w);
        s.Store.InitiatePurchase(Pouch.Id, isSale: false);
        s.Store.Panel!.Buy();

        Assert.Empty(s.Granted);
        Assert.Equal([(Pouch.Id, reason)], s.Failed);
        Assert.False(File.Exists(s.Store.PendingPath));
    }

    [Fact]
    public void The_same_switches_do_nothing_outside_development_mode()
    {
        using var w = new ServiceWorld(development: false);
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
        s.Grant = false;
        s.Store.InitiatePurchase(Pouch.Id, isSale: true);
        s.Store.Panel!.Buy();
        Assert.Single(s.Store.Pending);
        Assert.True(File.Exists(s.Store.PendingPath));
        // The file keeps the product and the sale flag, nothing of an account or a receipt.
        var text = File.ReadAllText(s.Store.PendingPath);
        Assert.Contains(Pouch.Id, text);
        Assert.DoesNotContain("receipt", text, StringComparison.OrdinalIgnoreCase);

        using var again = new ServiceWorld(dataDirectory: w.DataDirectory);
        var t = Start(again);
        Assert.Equal([(Pouch.Id, true)], t.Granted.Select(p => (p.ProductId, p.IsSale)));
        Assert.Empty(t.Store.Pending);
        Assert.False(File.Exists(t.Store.PendingPath));
    }

    [Fact]
    public void Unknown_products_a_second_purchase_and_a_store_not_started_fail_with_their_reasons()
    {
        using var w = new ServiceWorld();
        var idle = new LocalStoreClient(w.World, w.Clients);
        var failures = new List<PurchaseFailureReason>();
        idle.PurchaseFailed += (_, r) => failures.Add(r);
        idle.InitiatePurchase(Pouch.Id, false);
        Assert.Null(idle.GetLocalizedPrice(Pouch.Id));

        var s = Start(w);
        s.Store.InitiatePurchase("com.orvelt.gravenhold.nothing", false);
        s.Store.InitiatePurchase(Pouch.Id, false);
        s.Store.InitiatePurchase(Pouch.Id, false);
        w.Host.Tick(2);

        Assert.Equal([PurchaseFailureReason.PurchasingUnavailable], failures);
        Assert.Equal([PurchaseFailureReason.ProductUnavailable, PurchaseFailureReason.ExistingPurchasePending], s.Failed.Select(f => f.Reason));
        Assert.Equal("$0.99", s.Store.GetLocalizedPrice(Pouch.Id));
        Assert.NotNull(s.Store.Panel);
    }
}
