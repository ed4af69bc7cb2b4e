using System.Text.Json;
using Gravenhold.Engine.Core;

namespace Gravenhold.Game.Services;

/// <summary>
/// The local in-app purchase store. It sells the products it was started with (and those <see cref="UpdateProducts"/>
/// hands it later) at their own price texts and asks the player in a small confirm panel of its own
/// (<see cref="StoreConfirmPanel"/>) before it "charges"; this build takes no payment, and the panel says so. A
/// confirmed purchase gets a random transaction id and is committed to the progress store's pending list
/// (<see cref="PurchaseLedger"/>) before the game's handler grants it; the grant, its removal from the list and the
/// record of its transaction then commit together, so a purchase cut off by a crash is granted at the next start,
/// once. Only purchases this store took in this install are granted: anything else on the list is refused and
/// logged. A "store_pending.json" left by an older version is refused the same way and removed. Only product ids,
/// the sale flag, the transaction id and the install id are kept: there is no account, key or receipt. In
/// development mode "dev_services.json" can make every confirmed purchase fail ("purchaseFails") or be cancelled
/// ("purchaseCancels").
/// <para>Main thread: the panel's buttons and the scheduler deliver every outcome.</para>
/// </summary>
public sealed class LocalStoreClient : IStoreClient
{
    /// <summary>The side file an older version kept its pending purchases in; never trusted, refused when found.</summary>
    public const string PendingFileName = "store_pending.json";

    private readonly World _world;
    private readonly ServiceClients _clients;
    private readonly Dictionary<string, StoreProduct> _products = new(StringComparer.Ordinal);
    private Func<StorePurchase, bool>? _process;
    private StoreConfirmPanel? _panel;

    public LocalStoreClient(World world, ServiceClients clients)
    {
        _world = world;
        _clients = clients;
        PendingPath = Path.Combine(world.Options.DataDirectory, PendingFileName);
        Ledger = new PurchaseLedger(world, Data.DeviceIdentifier.Get(world.Options.DataDirectory));
    }

    public string PendingPath { get; }

    /// <summary>The purchases taken and granted, in the progress store.</summary>
    public PurchaseLedger Ledger { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>The confirm panel now open, if any.</summary>
    public StoreConfirmPanel? Panel => _panel is { IsDestroyed: false } p ? p : null;

    /// <summary>Purchases taken and not yet granted.</summary>
    public IReadOnlyList<StorePurchase> Pending => Ledger.Pending();

    public event Action<string, PurchaseFailureReason>? PurchaseFailed;

    public void Initialize(IReadOnlyList<StoreProduct> products, Func<StorePurchase, bool> processPurchase, Action<bool> done)
    {
        SetProducts(products);
        _process = processPurchase;
        IsInitialized = true;
        _world.Log.Info($"Store started with {_products.Count} products (local store: no payment is taken).");
        RefuseOldPendingFile();
        var due = Ledger.Review();
        done(true);
        // Purchases an earlier run took and never saw granted go through the same grant, once.
        foreach (var purchase in due) Deliver(purchase);
    }

    public void UpdateProducts(IReadOnlyList<StoreProduct> products)
    {
        SetProducts(products);
        _world.Log.Info($"Store now sells {_products.Count} products.");
    }

    private void SetProducts(IReadOnlyList<StoreProduct> products)
    {
        _products.Clear();
        foreach (var p in products)
            if (!string.IsNullOrEmpty(p.Id)) _products[p.Id] = p;
    }

    public string? GetLocalizedPrice(string productId) =>
        IsInitialized && _products.TryGetValue(productId, out var p) && !string.IsNullOrEmpty(p.PriceText) ? p.PriceText : null;

    public void InitiatePurchase(string productId, bool isSale)
    {
        if (!IsInitialized)
        {
            FailNextFrame(productId, PurchaseFailureReason.PurchasingUnavailable);
            return;
        }
        if (!_products.TryGetValue(productId, out var product))
        {
            FailNextFrame(productId, PurchaseFailureReason.ProductUnavailable);
            return;
        }
        if (Panel != null)
        {
            FailNextFrame(productId, PurchaseFailureReason.ExistingPurchasePending);
            return;
        }
        var panel = StoreConfirmPanel.Open(_world, product);
        panel.Answered = buy => OnAnswered(product, isSale, buy);
        _panel = panel;
    }

    private void OnAnswered(StoreProduct product, bool isSale, bool buy)
    {
        _panel = null;
        if (!buy)
        {
            Fail(product.Id, PurchaseFailureReason.UserCancelled);
            return;
        }
        var development = _clients.Development;
        if (development.SimulatePurchaseCancel)
        {
            Fail(product.Id, PurchaseFailureReason.UserCancelled);
            return;
        }
        if (development.SimulatePurchaseFailure)
        {
            Fail(product.Id, PurchaseFailureReason.PaymentDeclined);
            return;
        }
        var purchase = new StorePurchase(product.Id, isSale, Guid.NewGuid().ToString("N"));
        Ledger.Add(purchase);
        Deliver(purchase);
    }

    /// <summary>
    /// Hands a taken purchase to the game; the grant, its removal from the pending list and the record of its
    /// transaction commit together, and only when the game has granted it.
    /// </summary>
    private void Deliver(StorePurchase purchase)
    {
        bool granted;
        try
        {
            granted = Ledger.Settle(purchase, () => _process?.Invoke(purchase) ?? false);
        }
        catch (Exception e)
        {
            _world.Log.Error($"The purchase of {purchase.ProductId} could not be granted: {e.Message}");
            granted = false;
        }
        if (!granted) _world.Log.Warning($"The purchase of {purchase.ProductId} stays pending; it is delivered again at the next start.");
    }

    private void Fail(string productId, PurchaseFailureReason reason)
    {
        _world.Log.Info($"Purchase of {productId} failed: {reason}");
        PurchaseFailed?.Invoke(productId, reason);
    }

    private void FailNextFrame(string productId, PurchaseFailureReason reason) => _world.Scheduler.NextFrame(() => Fail(productId, reason));

    /// <summary>
    /// A pending list an older version left in its side file: nothing in it is granted (a hand-written file could
    /// name any number of packs), it is logged with the number of entries and removed.
    /// </summary>
    private void RefuseOldPendingFile()
    {
        if (!File.Exists(PendingPath)) return;
        string count = "its";
        try
        {
            using var stream = File.OpenRead(PendingPath);
            if (stream.Length <= 1 << 20)
            {
                using var doc = JsonDocument.Parse(stream);
                if (doc.RootElement.ValueKind == JsonValueKind.Array) count = doc.RootElement.GetArrayLength().ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // What it holds does not matter: none of it is granted.
        }
        _world.Log.Error($"{PendingFileName} from an older version is refused: {count} purchase(s) in it are not granted; the store keeps its purchases in the progress store.");
        try
        {
            File.Delete(PendingPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.Warning($"{PendingFileName} could not be removed: {e.Message}");
        }
    }
}
