namespace Gravenhold.Game.Services;

/// <summary>Why a purchase did not complete.</summary>
public enum PurchaseFailureReason
{
    PurchasingUnavailable = 0,
    ExistingPurchasePending = 1,
    ProductUnavailable = 2,
    SignatureInvalid = 3,
    UserCancelled = 4,
    PaymentDeclined = 5,
    DuplicateTransaction = 6,
    Unknown = 7,
}

/// <summary>A product the store sells: its id, the title it shows and its price text.</summary>
public readonly record struct StoreProduct(string Id, string Title, string PriceText);

/// <summary>A purchase the store has taken: the product, and whether it was bought from the sale offer.</summary>
public readonly record struct StorePurchase(string ProductId, bool IsSale, string TransactionId);

/// <summary>
/// The in-app purchase store. It starts with the products the game sells and a handler for completed purchases;
/// a purchase is started for a product id and ends either in the handler or in a failure with its reason. The
/// handler grants what was bought and returns true; only then does the store consider the purchase done. A
/// purchase whose handler returned false (or that was interrupted) stays pending and is delivered again at the
/// next start. Results arrive on the main thread.
/// </summary>
public interface IStoreClient
{
    bool IsInitialized { get; }

    /// <summary>
    /// Starts the store for <paramref name="products"/> with the handler of completed purchases; <paramref name="done"/>
    /// reports whether it started. Purchases still pending from an earlier run go to the handler once it has started.
    /// </summary>
    void Initialize(IReadOnlyList<StoreProduct> products, Func<StorePurchase, bool> processPurchase, Action<bool> done);

    /// <summary>
    /// The products the game sells have changed since <see cref="Initialize"/> (remote configuration added packs,
    /// turned a video pack into a store pack, or changed a price): the store sells exactly these from now on.
    /// </summary>
    void UpdateProducts(IReadOnlyList<StoreProduct> products);

    /// <summary>The store's price text of a product, or null when the store does not know or offer it.</summary>
    string? GetLocalizedPrice(string productId);

    /// <summary>Starts the purchase of a product; the outcome comes through the handler or <see cref="PurchaseFailed"/>.</summary>
    void InitiatePurchase(string productId, bool isSale);

    /// <summary>A purchase that did not complete: the product and the reason.</summary>
    event Action<string, PurchaseFailureReason>? PurchaseFailed;
}
