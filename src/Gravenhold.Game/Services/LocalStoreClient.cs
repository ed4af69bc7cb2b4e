using System.Text.Json;
using Gravenhold.Engine.Core;

namespace Gravenhold.Game.Services;

/// <summary>
/// The local in-app purchase store. It sells the products it was started with at their own price texts and asks
/// the player in a small confirm panel of its own (<see cref="StoreConfirmPanel"/>) before it "charges"; this build
/// takes no payment, and the panel says so. A confirmed purchase is written to "store_pending.json" in the data
/// folder before the game's handler grants it, and removed once the handler has returned true, so a purchase cut
/// off by a crash is delivered again at the next start. Only product ids, the sale flag and a random transaction
/// id are kept: there is no account, key or receipt. In development mode "dev_services.json" can make every
/// confirmed purchase fail ("purchaseFails") or be cancelled ("purchaseCancels").
/// <para>Main thread: the panel's buttons and the scheduler deliver every outcome.</para>
/// </summary>
public sealed class LocalStoreClient : IStoreClient
{
    public const string PendingFileName = "store_pending.json";

    private readonly World _world;
    private readonly ServiceClients _clients;
    private readonly Dictionary<string, StoreProduct> _products = new(StringComparer.Ordinal);
    private readonly List<StorePurchase> _pending = new();
    private Func<StorePurchase, bool>? _process;
    private StoreConfirmPanel? _panel;

    public LocalStoreClient(World world, ServiceClients clients)
    {
        _world = world;
        _clients = clients;
        PendingPath = Path.Combine(world.Options.DataDirectory, PendingFileName);
    }

    public string PendingPath { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>The confirm panel now open, if any.</summary>
    public StoreConfirmPanel? Panel => _panel is { IsDestroyed: false } p ? p : null;

    /// <summary>Purchases taken and not yet granted.</summary>
    public IReadOnlyList<StorePurchase> Pending => _pending;

    public event Action<string, PurchaseFailureReason>? PurchaseFailed;

    public void Initialize(IReadOnlyList<StoreProduct> products, Func<StorePurchase, bool> processPurchase, Action<bool> done)
    {
        SetProducts(products);
        _process = processPurchase;
        IsInitialized = true;
        _world.Log.Info($"Store started with {_products.Count} products (local store: no payment is taken).");
        LoadPending();
        done(true);
        // Purchases an earlier run took and never granted go through the same grant.
        foreach (var purchase in _pending.ToArray()) Deliver(purchase);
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
        _pending.Add(purchase);
        if (!SavePending())
        {
            _pending.Remove(purchase);
            Fail(product.Id, PurchaseFailureReason.PurchasingUnavailable);
            return;
        }
        Deliver(purchase);
    }

    /// <summary>Hands a taken purchase to the game; it leaves the pending list only when the game has granted it.</summary>
    private void Deliver(StorePurchase purchase)
    {
        bool granted;
        try
        {
            granted = _process?.Invoke(purchase) ?? false;
        }
        catch (Exception e)
        {
            _world.Log.Error($"The purchase of {purchase.ProductId} could not be granted: {e.Message}");
            granted = false;
        }
        if (!granted)
        {
            _world.Log.Warning($"The purchase of {purchase.ProductId} stays pending; it is delivered again at the next start.");
            return;
        }
        _pending.Remove(purchase);
        SavePending();
    }

    private void Fail(string productId, PurchaseFailureReason reason)
    {
        _world.Log.Info($"Purchase of {productId} failed: {reason}");
        PurchaseFailed?.Invoke(productId, reason);
    }

    private void FailNextFrame(string productId, PurchaseFailureReason reason) => _world.Scheduler.NextFrame(() => Fail(productId, reason));

    private void LoadPending()
    {
        _pending.Clear();
        try
        {
            if (!File.Exists(PendingPath)) return;
            using var doc = JsonDocument.Parse(File.ReadAllText(PendingPath));
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("not a list");
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) continue;
                var product = e.TryGetProperty("product", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() : null;
                if (string.IsNullOrEmpty(product)) continue;
                bool sale = e.TryGetProperty("sale", out var s) && s.ValueKind == JsonValueKind.True;
                var transaction = e.TryGetProperty("transaction", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() ?? "" : "";
                _pending.Add(new StorePurchase(product, sale, transaction));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            _world.Log.Error($"{PendingFileName} could not be read ({e.Message}); no pending purchase is delivered.");
        }
    }

    /// <summary>Writes the pending list through a temporary file, so a crash leaves the old list or the new one.</summary>
    private bool SavePending()
    {
        try
        {
            if (_pending.Count == 0)
            {
                if (File.Exists(PendingPath)) File.Delete(PendingPath);
                return true;
            }
            var text = JsonSerializer.Serialize(_pending.Select(p => new Dictionary<string, object>
            {
                ["product"] = p.ProductId,
                ["sale"] = p.IsSale,
                ["transaction"] = p.TransactionId,
            }));
            var temp = PendingPath + ".tmp";
            File.WriteAllText(temp, text);
            File.Move(temp, PendingPath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.Error($"{PendingFileName} could not be written: {e.Message}");
            return false;
        }
    }
}
