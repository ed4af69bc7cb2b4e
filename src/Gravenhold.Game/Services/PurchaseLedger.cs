using System.Text.Json;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Storage;

namespace Gravenhold.Game.Services;

/// <summary>
/// The store purchases of this data folder, kept in the progress store: the purchases the local store has taken and
/// not yet seen granted ("STORE_PENDING_PURCHASES"), and the transactions already granted
/// ("STORE_GRANTED_TRANSACTIONS"). It is the only code that reads or writes those keys.
/// <para>
/// A purchase is granted exactly once: <see cref="Settle"/> runs the grant, takes the purchase off the pending list
/// and records its transaction in one store commit, so a crash leaves either all three or none, and a transaction
/// already recorded is never granted again. Only entries the local store wrote in this install count: each carries
/// the install's id, and an entry of another install, without a transaction id, repeating one, or past
/// <see cref="MaxPending"/> is refused and logged, and grants nothing.
/// </para>
/// Main thread only.
/// </summary>
public sealed class PurchaseLedger
{
    public const string PendingKey = "STORE_PENDING_PURCHASES";
    public const string GrantedKey = "STORE_GRANTED_TRANSACTIONS";

    /// <summary>
    /// The most purchases pending at once. The store takes one purchase at a time and settles it at once, so more
    /// than one is left only by crashes; a longer list was not written by it.
    /// </summary>
    public const int MaxPending = 4;

    /// <summary>The granted transactions remembered, the latest ones: far more than can ever be pending again.</summary>
    public const int GrantedKept = 500;

    /// <summary>One pending purchase as stored: the purchase and the install that took it.</summary>
    public readonly record struct Entry(StorePurchase Purchase, string Install);

    private readonly World _world;

    public PurchaseLedger(World world, string installId)
    {
        _world = world;
        InstallId = installId;
    }

    /// <summary>The id of this install (the data folder's device id), written with each purchase it takes.</summary>
    public string InstallId { get; }

    private KeyValueStore Store => _world.Store;

    /// <summary>The pending purchases as stored, in the order taken; a list that does not read is logged and counts as none.</summary>
    public IReadOnlyList<Entry> Entries()
    {
        var entries = new List<Entry>();
        string text = Store.GetString(PendingKey, "");
        if (Store.TypeOf(PendingKey) is not (StoredType.None or StoredType.Text))
        {
            _world.Log.Error($"Stored '{PendingKey}' is not a list of purchases; no pending purchase is granted.");
            return entries;
        }
        if (text.Length == 0) return entries;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("not a list");
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) continue;
                string product = Text(e, "product"), transaction = Text(e, "transaction"), install = Text(e, "install");
                bool sale = e.TryGetProperty("sale", out var s) && s.ValueKind == JsonValueKind.True;
                entries.Add(new Entry(new StorePurchase(product, sale, transaction), install));
            }
        }
        catch (JsonException e)
        {
            _world.Log.Error($"Stored '{PendingKey}' does not read ({e.Message}); no pending purchase is granted. Its text was: {text}");
            entries.Clear();
        }
        return entries;
    }

    private static string Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    /// <summary>The purchases pending in this install and not yet granted.</summary>
    public IReadOnlyList<StorePurchase> Pending() =>
        Entries().Where(e => e.Install == InstallId && !IsGranted(e.Purchase.TransactionId)).Select(e => e.Purchase).ToList();

    /// <summary>A purchase the store has just taken, committed before anything is granted for it.</summary>
    public void Add(StorePurchase purchase)
    {
        var entries = Entries().ToList();
        entries.Add(new Entry(purchase, InstallId));
        WritePending(entries);
        Store.Flush();
    }

    /// <summary>Whether <paramref name="transactionId"/> has been granted.</summary>
    public bool IsGranted(string transactionId) => transactionId.Length > 0 && Granted().Contains(transactionId);

    /// <summary>
    /// Looks at every stored entry once, at the store's start: the ones this install may grant are returned in the
    /// order taken; every other one (another install's, without or repeating a transaction id, already granted, past
    /// <see cref="MaxPending"/>) is taken off the list and logged with why, and grants nothing.
    /// </summary>
    public IReadOnlyList<StorePurchase> Review()
    {
        var entries = Entries();
        var granted = Granted();
        var keep = new List<Entry>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var refused = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            string? why = entry.Install != InstallId ? "not taken by the store of this install"
                : entry.Purchase.TransactionId.Length == 0 || entry.Purchase.ProductId.Length == 0 ? "without a product or a transaction"
                : !seen.Add(entry.Purchase.TransactionId) ? "repeating a transaction"
                : granted.Contains(entry.Purchase.TransactionId) ? "granted already"
                : keep.Count >= MaxPending ? $"past the {MaxPending} the store can leave pending"
                : null;
            if (why == null) keep.Add(entry);
            else refused[why] = refused.GetValueOrDefault(why) + 1;
        }
        if (refused.Count > 0)
        {
            _world.Log.Error($"Pending store purchases refused, nothing granted for them: {string.Join(", ", refused.Select(r => $"{r.Value} {r.Key}"))}.");
            WritePending(keep);
            Store.Flush();
        }
        return keep.Select(e => e.Purchase).ToList();
    }

    /// <summary>
    /// Grants <paramref name="purchase"/> once: in one store commit, <paramref name="grant"/> runs, the purchase leaves
    /// the pending list and its transaction is recorded. A transaction already recorded only leaves the pending list
    /// (logged) and is not granted again. False, with the purchase left pending, when the grant returns false.
    /// </summary>
    public bool Settle(StorePurchase purchase, Func<bool> grant)
    {
        using (Store.Batch())
        {
            var granted = Granted();
            bool already = purchase.TransactionId.Length > 0 && granted.Contains(purchase.TransactionId);
            if (already) _world.Log.Warning($"The purchase of {purchase.ProductId} ({purchase.TransactionId}) was granted already; it is not granted again.");
            else if (!grant()) return false;
            WritePending(Entries().Where(e => e.Purchase.TransactionId != purchase.TransactionId).ToList());
            if (!already && purchase.TransactionId.Length > 0)
            {
                granted.Add(purchase.TransactionId);
                if (granted.Count > GrantedKept) granted.RemoveRange(0, granted.Count - GrantedKept);
                Store.SetString(GrantedKey, JsonSerializer.Serialize(granted));
            }
            return true;
        }
    }

    private List<string> Granted()
    {
        string text = Store.GetString(GrantedKey, "");
        if (text.Length == 0) return new List<string>();
        try
        {
            return JsonSerializer.Deserialize<List<string>>(text)?.Where(t => !string.IsNullOrEmpty(t)).ToList() ?? new List<string>();
        }
        catch (JsonException e)
        {
            // Without the record a pending purchase could be granted twice; the pending ones are refused instead.
            _world.Log.Error($"Stored '{GrantedKey}' does not read ({e.Message}); pending purchases are not granted until it does.");
            return Entries().Select(en => en.Purchase.TransactionId).ToList();
        }
    }

    private void WritePending(List<Entry> entries)
    {
        if (entries.Count == 0)
        {
            Store.DeleteKey(PendingKey);
            return;
        }
        Store.SetString(PendingKey, JsonSerializer.Serialize(entries.Select(e => new Dictionary<string, object>
        {
            ["product"] = e.Purchase.ProductId,
            ["sale"] = e.Purchase.IsSale,
            ["transaction"] = e.Purchase.TransactionId,
            ["install"] = e.Install,
        })));
    }
}
