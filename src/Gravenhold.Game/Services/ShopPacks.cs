using System.Globalization;
using Gravenhold.Engine.Resources;
using Gravenhold.Engine.Storage;
using Gravenhold.Game.Data;
using Gravenhold.Game.Data.DataItem;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Services;

/// <summary>How a pack is paid: through the store, or with a number of rewarded videos.</summary>
public enum TypeBuy
{
    IAP = 0,
    VIDEO = 1,
}

/// <summary>A pack's kind, which is also its shop tab.</summary>
public enum TypeItem
{
    HOT = 0,
    GOLD = 1,
    CRYSTAL = 2,
    AUTO = 3,
    SPEED = 4,
    MP_HP = 5,
    SKILL_ENDLESS = 6,
}

#pragma warning disable IDE1006 // the packs' field names are also the keys of the shop documents

/// <summary>
/// One pack of the shop: what it grants (reward pairs of item id and count), how it is paid and how its tile
/// looks. A video-paid pack also keeps, in the store, the videos watched toward it.
/// </summary>
public sealed class InfoPackInapp
{
    public string m_Name = "";
    public TypeBuy m_TypeBuy;

    /// <summary>The store's product kind; carried for the store, not read by the game.</summary>
    public int m_ProductType;

    /// <summary>The short id ("gold2"); the store product id is the package name, a dot and the short id.</summary>
    public string m_InappID = "";

    public TypeItem m_TypeProduct;

    /// <summary>A video-paid pack: the videos needed. Zero or less grants nothing.</summary>
    public int m_Price;

    public List<Int2> items = new();
    public string m_Description = "";
    public bool m_HaveSale;

    /// <summary>The discount as a fraction (0.3 shows "30%").</summary>
    public float m_DiscountPercent;

    public bool m_BestValue;

    /// <summary>The price text shown when the store gives none.</summary>
    public string m_CostBase = "";

    /// <summary>Purchase limit: read from the data, not enforced.</summary>
    public bool m_IsLimitedBuy;
    public int m_NumMaxTurnBuy = 1;

    /// <summary>The store product id.</summary>
    public string ID => ShopPacks.ProductId(m_InappID);

    public bool m_IsSkillEndless => m_TypeProduct == TypeItem.SKILL_ENDLESS;

    public bool IsIAP => m_TypeBuy == TypeBuy.IAP;

    /// <summary>
    /// A finished video toward this pack: the count goes up, and at the pack's price <paramref name="grant"/> runs and
    /// the count starts again from 0, all in one commit, so a crash never grants without the count going back or
    /// keeps a full count without the grant. True when it granted.
    /// </summary>
    public bool AddVideo(Action grant)
    {
        using (ShopPacks.Store.Batch())
        {
            int count = m_AmoutVideo + 1;
            bool due = count >= m_Price;
            if (due)
            {
                grant();
                count = 0;
            }
            m_AmoutVideo = count;
            return due;
        }
    }

    /// <summary>
    /// Videos watched toward this pack (the short id followed by "_KeyAmoutVideo"); written without a commit. A
    /// stored count of another type or outside 0..<see cref="ShopPacks.MaxVideos"/> is logged and held to that range.
    /// </summary>
    public int m_AmoutVideo
    {
        get => ShopPacks.ReadCount(m_InappID + "_KeyAmoutVideo", ShopPacks.MaxVideos);
        set => ShopPacks.Store.SetInt(m_InappID + "_KeyAmoutVideo", value);
    }
}

/// <summary>
/// One sale offer: a pack shown for a limited time in its own popup and behind the home sale button. Its run
/// (first showing, popup and button counts, bought) is kept in the store under its short id and survives restarts.
/// </summary>
public sealed class InfoPackInappSale
{
    public const string KeyTimeStartShow = "Inapp_ID_Sale_Time_Start_Show";
    public const string KeyTimeShowPopupLate = "Inapp_ID_Sale_Time_Start_Show_Late";
    public const string KeyShowed = "Inapp_ID_Sale_Showed";
    public const string KeyBuyed = "Inapp_ID_Sale_Buyed";
    public const string KeyAmountShowIcon = "Inapp_ID_Sale_Amount_Show_Icon";
    public const string KeyAmountShowPopup = "Inapp_ID_Sale_Amount_Show_Popup";

    public string m_Name = "";
    public string m_InappID = "";
    public int m_ProductType;
    public TypeItem m_TypeProduct;
    public List<Int2> items = new();
    public string m_Description = "";
    public bool m_HaveSale;
    public float m_DiscountPercent;
    public bool m_BestValue;
    public string m_CostBase = "";

    /// <summary>Seconds the offer runs from its first showing.</summary>
    public float m_TimeShow;

    public bool m_IsShowIcon;
    public bool m_IsLimitedShowIcon;
    public int m_NumMaxTurnShowIcon = 1;
    public bool m_IsShowPopup;
    public bool m_IsLimitedShowPopup;
    public int m_NumMaxTurnShowPopup = 1;

    /// <summary>Least seconds between two popups that open by themselves.</summary>
    public float m_TimeDelayShowPopup;

    public string ID => ShopPacks.ProductId(m_InappID);

    private static KeyValueStore Store => ShopPacks.Store;

    private static DateTime Now => ShopPacks.Now;

    /// <summary>When the offer was first shown; missing, now (written back without a commit).</summary>
    public DateTime m_TimeStartShow
    {
        get => ReadDate(KeyTimeStartShow + m_InappID, static (_, now) => now);
        set => WriteDate(KeyTimeStartShow + m_InappID, value);
    }

    /// <summary>When the popup last opened; missing, now minus the popup delay, so the delay has passed.</summary>
    public DateTime m_TimeShowPopupLate
    {
        get => ReadDate(KeyTimeShowPopupLate + m_InappID, static (pack, now) => ShopPacks.AddSecondsClamped(now, -pack.m_TimeDelayShowPopup));
        set => WriteDate(KeyTimeShowPopupLate + m_InappID, value);
    }

    public bool m_IsShowed
    {
        get => ShopPacks.ReadCount(KeyShowed + m_InappID, 1) == 1;
        set => WriteInt(KeyShowed + m_InappID, value ? 1 : 0);
    }

    public bool m_IsBuyed
    {
        get => ShopPacks.ReadCount(KeyBuyed + m_InappID, 1) == 1;
        set => WriteInt(KeyBuyed + m_InappID, value ? 1 : 0);
    }

    public int m_AmountShowIcon
    {
        get => ReadInt(KeyAmountShowIcon + m_InappID);
        set => WriteInt(KeyAmountShowIcon + m_InappID, value);
    }

    public int m_AmountShowPopup
    {
        get => ReadInt(KeyAmountShowPopup + m_InappID);
        set => WriteInt(KeyAmountShowPopup + m_InappID, value);
    }

    /// <summary>When the offer runs out: its first showing plus its running time.</summary>
    public DateTime EndTime => ShopPacks.AddSecondsClamped(m_TimeStartShow, m_TimeShow);

    /// <summary>The offer starts over, its button count included.</summary>
    public void ResetSaleShopFull()
    {
        ResetSaleShop();
        m_AmountShowIcon = 0;
    }

    /// <summary>The offer starts over: not bought, not shown, no popups, the popup delay counted from now.</summary>
    public void ResetSaleShop()
    {
        m_IsBuyed = false;
        m_IsShowed = false;
        m_AmountShowPopup = 0;
        m_TimeShowPopupLate = Now;
    }

    /// <summary>
    /// Whether the popup may open by itself: allowed and not bought; a first showing always; then within the popup
    /// limit (a maximum of N lets it open N + 1 times in all), while the offer runs, once the delay since the last
    /// popup has passed.
    /// </summary>
    public bool CheckShowPopup()
    {
        if (!m_IsShowPopup || m_IsBuyed) return false;
        if (!m_IsShowed) return true;
        if (m_IsLimitedShowPopup && m_AmountShowPopup > m_NumMaxTurnShowPopup) return false;
        var now = Now;
        if (EndTime <= now) return false;
        return ShopPacks.AddSecondsClamped(m_TimeShowPopupLate, m_TimeDelayShowPopup) <= now;
    }

    /// <summary>Whether the home sale button may show the offer: allowed and not bought; a first showing always; then within the button limit while the offer runs.</summary>
    public bool CheckShowIcon()
    {
        if (!m_IsShowIcon || m_IsBuyed) return false;
        if (!m_IsShowed) return true;
        if (m_IsLimitedShowIcon && m_AmountShowIcon > m_NumMaxTurnShowIcon) return false;
        return EndTime > Now;
    }

    private static int ReadInt(string key) => ShopPacks.ReadCount(key, int.MaxValue);

    private static void WriteInt(string key, int value)
    {
        var store = Store;
        store.SetInt(key, value);
        store.Flush();
    }

    /// <summary>
    /// A stored time of the offer; missing or unreadable, the <paramref name="missing"/> value, written back. A time
    /// ahead of the trusted now (left by a clock set far ahead, which would run the offer or hold its popup back for
    /// ever) is logged and held to now, written back.
    /// </summary>
    private DateTime ReadDate(string key, Func<InfoPackInappSale, DateTime, DateTime> missing)
    {
        var store = Store;
        var now = Now;
        if (TimeHelper.TryParseStoredDate(store.GetString(key, ""), out var time))
        {
            if (time.ToUniversalTime() <= now.ToUniversalTime()) return time;
            ServiceClients.Current.World.Log.Warning($"Stored '{key}' ({store.GetString(key, "")}) lies ahead of the trusted time; it is held to now.");
            store.SetString(key, TimeHelper.FormatStoredDate(now));
            return now;
        }
        var value = missing(this, now);
        store.SetString(key, TimeHelper.FormatStoredDate(value));
        return value;
    }

    private static void WriteDate(string key, DateTime value)
    {
        var store = Store;
        store.SetString(key, TimeHelper.FormatStoredDate(value));
        store.Flush();
    }
}

#pragma warning restore IDE1006

/// <summary>The shop's packs: the store-paid list and the video-paid list, built in and replaced by remote configuration.</summary>
public sealed class InappPurchaseDatabase : DataAsset
{
    /// <summary>The built-in packs, in the form of the remote shop document.</summary>
    public const string BuiltInResource = "Configs/ShopPacks";

#pragma warning disable IDE1006
    public List<InfoPackInapp> m_InappList = new();
    public List<InfoPackInapp> m_NotInappList = new();
#pragma warning restore IDE1006

    /// <summary>The built-in packs from the resources; empty lists when the resource is missing or unreadable.</summary>
    public static InappPurchaseDatabase LoadBuiltIn(ResourceLibrary resources, Engine.Logging.Log log)
    {
        var db = new InappPurchaseDatabase { name = "InappPurchaseDatabase" };
        var text = resources.LoadText(BuiltInResource);
        string? error = null;
        if (text == null || !db.TryGetData(text, out error)) log.Error($"The built-in shop packs could not be read: {error ?? "missing"}");
        return db;
    }

    public InfoPackInapp? GetInfoIAP(string? id) => m_InappList.Find(p => p.m_InappID == id);

    public InfoPackInapp? GetInfoNotIAP(string? id) => m_NotInappList.Find(p => p.m_InappID == id);

    /// <summary>The store-paid packs first, then the video-paid ones.</summary>
    public InfoPackInapp? GetInfo(string? id) => GetInfoIAP(id) ?? GetInfoNotIAP(id);

    /// <summary>Replaces both lists from a shop document; a document that is not wholly readable or in range changes nothing and throws.</summary>
    public void GetData(string json, ItemDatabase? items = null)
    {
        if (!TryGetData(json, out var error, items) && error != null) throw new FormatException(error);
    }

    /// <summary>
    /// Reads a shop document into new lists and puts them in place only when all of it read and every pack is in
    /// range (<see cref="ShopPacks.ReadPack"/>). No document (damaged text) leaves the lists as they were with no
    /// error; a document with a damaged part or a pack out of range gives the error.
    /// </summary>
    public bool TryGetData(string json, out string? error, ItemDatabase? items = null)
    {
        error = null;
        var doc = Engine.Json.JNode.Parse(json);
        if (doc == null) return false;
        var elements = ShopPacks.Elements(doc, ShopPacks.ShopArrays, out error);
        if (error != null) return false;
        var store = new List<InfoPackInapp>();
        var video = new List<InfoPackInapp>();
        foreach (var element in elements)
        {
            var pack = ShopPacks.ReadPack(element, out error, items);
            if (pack == null) return false;
            (pack.m_TypeBuy == TypeBuy.IAP ? store : video).Add(pack);
        }
        m_InappList = store;
        m_NotInappList = video;
        return true;
    }
}

/// <summary>The sale offers: the pack list, the custom offer's id from remote configuration, and the stored automatic offer's id.</summary>
public sealed class InappPurchaseSaleDatabase : DataAsset
{
    public const string BuiltInResource = "Configs/SaleShopPacks";
    public const string KeyInappIDSale = "Inapp_ID_Sale";

#pragma warning disable IDE1006
    /// <summary>The short id of the custom offer; null when remote configuration names none.</summary>
    public string? m_IDSaleInapp;

    public List<InfoPackInappSale> m_InappList = new();

    /// <summary>The short id of the automatic offer (empty: none), written without a commit.</summary>
    public string m_InappIDSale
    {
        get
        {
            var store = ShopPacks.Store;
            if (!store.HasKey(KeyInappIDSale)) store.SetString(KeyInappIDSale, "");
            return store.GetString(KeyInappIDSale, "");
        }
        set => ShopPacks.Store.SetString(KeyInappIDSale, value ?? "");
    }
#pragma warning restore IDE1006

    public static InappPurchaseSaleDatabase LoadBuiltIn(ResourceLibrary resources, Engine.Logging.Log log)
    {
        var db = new InappPurchaseSaleDatabase { name = "InappPurchaseSaleDatabase" };
        var text = resources.LoadText(BuiltInResource);
        string? error = null;
        if (text == null || !db.TryGetData(text, out error)) log.Error($"The built-in sale offers could not be read: {error ?? "missing"}");
        return db;
    }

    /// <summary>The custom offer's pack: the first whose short id equals the custom id (an absent id matches an empty one).</summary>
    public InfoPackInappSale? GetInfoIAPSaleCustom() => m_InappList.Find(p => (p.m_InappID ?? "") == (m_IDSaleInapp ?? ""));

    /// <summary>The automatic offer's pack; none while no automatic offer is stored.</summary>
    public InfoPackInappSale? GetInfoIAPSale()
    {
        var id = m_InappIDSale;
        return id.Length == 0 ? null : m_InappList.Find(p => p.m_InappID == id);
    }

    public InfoPackInappSale? GetInfo(string? id) => m_InappList.Find(p => p.m_InappID == id);

    public bool CheckShowPopupPackSaleCustom() => GetInfoIAPSaleCustom()?.CheckShowPopup() ?? false;

    public bool CheckShowIconPackSaleCustom() => GetInfoIAPSaleCustom()?.CheckShowIcon() ?? false;

    public bool CheckShowPopupPackSale() => GetInfoIAPSale()?.CheckShowPopup() ?? false;

    public bool CheckShowIconPackSale() => GetInfoIAPSale()?.CheckShowIcon() ?? false;

    /// <summary>Replaces the sale packs from a sale document; a document that is not wholly readable or in range changes nothing and throws.</summary>
    public void GetData(string json, ItemDatabase? items = null)
    {
        if (!TryGetData(json, out var error, items) && error != null) throw new FormatException(error);
    }

    public bool TryGetData(string json, out string? error, ItemDatabase? items = null)
    {
        error = null;
        var doc = Engine.Json.JNode.Parse(json);
        if (doc == null) return false;
        var elements = ShopPacks.Elements(doc, ShopPacks.SaleArrays, out error);
        if (error != null) return false;
        var list = new List<InfoPackInappSale>();
        foreach (var element in elements)
        {
            var pack = ShopPacks.ReadSalePack(element, out error, items);
            if (pack == null) return false;
            list.Add(pack);
        }
        m_InappList = list;
        return true;
    }
}

/// <summary>What the pack records share: product ids, the store and clock they keep their state with, and the readers of the shop documents.</summary>
public static class ShopPacks
{
    /// <summary>The arrays of a shop document, in reading order.</summary>
    public static readonly string[] ShopArrays = ["Hot", "Crystal", "Gold", "Auto", "Speed", "Item", "Other"];

    /// <summary>The arrays of a sale document (it has no "Other").</summary>
    public static readonly string[] SaleArrays = ["Hot", "Crystal", "Gold", "Auto", "Speed", "Item"];

    /// <summary>The store product id of a short id: the package name, a dot and the short id.</summary>
    public static string ProductId(string? shortId) => string.Format(CultureInfo.InvariantCulture, "{0}.{1}", Constant.PACKAGE_NAME, shortId);

    /// <summary>The short id of a store product id: the text after its last dot.</summary>
    public static string ShortId(string? productId)
    {
        if (string.IsNullOrEmpty(productId)) return "";
        int dot = productId.LastIndexOf('.');
        return dot < 0 ? productId : productId[(dot + 1)..];
    }

    internal static KeyValueStore Store => ServiceClients.Current.World.Store;

    /// <summary>
    /// A stored count from 0 to <paramref name="max"/>: missing, 0 is written (without a commit); of another type or
    /// out of range, it is logged and held to the range, written back.
    /// </summary>
    internal static int ReadCount(string key, int max)
    {
        var store = Store;
        var type = store.TypeOf(key);
        int count = type == StoredType.Int ? store.GetInt(key, 0) : 0;
        if (type == StoredType.Int && count >= 0 && count <= max) return count;
        int held = Math.Clamp(count, 0, max);
        if (type != StoredType.None)
        {
            string shown = store.TryGetText(key, out var text, out var kind) ? kind + " " + text : "missing";
            ServiceClients.Current.World.Log.Warning($"Stored '{key}' ({shown}) is no count of 0..{max.ToString(CultureInfo.InvariantCulture)}; it is held to {held.ToString(CultureInfo.InvariantCulture)}.");
        }
        store.SetInt(key, held);
        return held;
    }

    internal static DateTime Now => ServiceClients.Current.Clock.Now;

    /// <summary>Adds seconds to a time, held within the calendar's range (an offer of any length never throws).</summary>
    public static DateTime AddSecondsClamped(DateTime time, double seconds)
    {
        if (double.IsNaN(seconds)) return time;
        double ticks = seconds * TimeSpan.TicksPerSecond;
        double max = (DateTime.MaxValue - time).Ticks;
        double min = -(double)(time - DateTime.MinValue).Ticks;
        if (ticks >= max) return DateTime.SpecifyKind(DateTime.MaxValue, time.Kind);
        if (ticks <= min) return DateTime.SpecifyKind(DateTime.MinValue, time.Kind);
        return time.AddTicks((long)ticks);
    }

    /// <summary>The elements of the named arrays in order; a missing array counts as empty, anything else that is not an array of objects is an error.</summary>
    internal static List<Engine.Json.JNode> Elements(Engine.Json.JNode doc, string[] arrays, out string? error)
    {
        error = null;
        var found = new List<Engine.Json.JNode>();
        if (!doc.IsObject)
        {
            error = "the document is not an object";
            return found;
        }
        foreach (var name in arrays)
        {
            var array = doc[name];
            if (array.IsMissing || array.IsNull) continue;
            if (!array.IsArray)
            {
                error = $"\"{name}\" is not a list";
                return [];
            }
            foreach (var element in array.Children)
            {
                if (!element.IsObject)
                {
                    error = $"an entry of \"{name}\" is not an object";
                    return [];
                }
                found.Add(element);
            }
        }
        return found;
    }

    /// <summary>The videos a video-paid pack may ask for.</summary>
    public const int MaxVideos = 100;

    /// <summary>The rewards one pack may give.</summary>
    public const int MaxRewards = 6;

    /// <summary>The longest a sale offer may run, or wait between two popups: thirty days, in seconds.</summary>
    public const float MaxOfferSeconds = 30 * 24 * 3600;

    /// <summary>
    /// A shop pack from its document entry; every key is read, a missing one giving 0, false or no text. Null, with
    /// the error, for a pack out of range: a payment other than 0 (store) or 1 (videos), an unknown kind, a price
    /// of videos outside 0..<see cref="MaxVideos"/>, a discount outside 0..1, a negative purchase limit, or more
    /// than <see cref="MaxRewards"/> rewards or one outside <see cref="ContentRanges"/>.
    /// </summary>
    internal static InfoPackInapp? ReadPack(Engine.Json.JNode e, out string? error, ItemDatabase? itemDatabase = null)
    {
        error = null;
        int typeBuy = e["m_TypeBuy"].AsInt;
        if (!ReadKind(e, out var kind, out error) || !ReadItems(e, itemDatabase, out var items, out error)) return null;
        string id = e["m_InappID"].Value;
        error = typeBuy is not (0 or 1) ? $"pack \"{id}\" is paid in the unknown way {typeBuy}"
            : OutOf(e, "m_Price", 0, MaxVideos) ?? Fraction(e, "m_DiscountPercent") ?? OutOf(e, "m_NumMaxTurnBuy", 0, int.MaxValue);
        if (error != null) return null;
        return new InfoPackInapp
        {
            m_Name = e["m_Name"].Value,
            m_TypeBuy = typeBuy == 0 ? TypeBuy.IAP : TypeBuy.VIDEO,
            m_ProductType = e["m_ProductType"].AsInt,
            m_InappID = e["m_InappID"].Value,
            m_TypeProduct = kind,
            m_Price = e["m_Price"].AsInt,
            items = items,
            m_Description = e["m_Description"].Value,
            m_HaveSale = e["m_HaveSale"].AsBool,
            m_DiscountPercent = e["m_DiscountPercent"].AsFloat,
            m_BestValue = e["m_BestValue"].AsBool,
            m_CostBase = e["m_CostBase"].Value,
            m_IsLimitedBuy = e["m_IsLimitedBuy"].AsBool,
            m_NumMaxTurnBuy = e["m_NumMaxTurnBuy"].AsInt,
        };
    }

    /// <summary>
    /// A sale pack from its document entry, read and held to its ranges the same way; its running time and popup
    /// delay lie in 0..<see cref="MaxOfferSeconds"/>, its showing limits are 0 or more.
    /// </summary>
    internal static InfoPackInappSale? ReadSalePack(Engine.Json.JNode e, out string? error, ItemDatabase? itemDatabase = null)
    {
        if (!ReadKind(e, out var kind, out error) || !ReadItems(e, itemDatabase, out var items, out error)) return null;
        error = Fraction(e, "m_DiscountPercent") ?? OutOf(e, "m_TimeShow", 0, MaxOfferSeconds) ?? OutOf(e, "m_TimeDelayShowPopup", 0, MaxOfferSeconds)
            ?? OutOf(e, "m_NumMaxTurnShowIcon", 0, int.MaxValue) ?? OutOf(e, "m_NumMaxTurnShowPopup", 0, int.MaxValue);
        if (error != null) return null;
        return new InfoPackInappSale
        {
            m_Name = e["m_Name"].Value,
            m_InappID = e["m_InappID"].Value,
            m_ProductType = e["m_ProductType"].AsInt,
            m_TypeProduct = kind,
            items = items,
            m_Description = e["m_Description"].Value,
            m_HaveSale = e["m_HaveSale"].AsBool,
            m_DiscountPercent = e["m_DiscountPercent"].AsFloat,
            m_BestValue = e["m_BestValue"].AsBool,
            m_CostBase = e["m_CostBase"].Value,
            m_TimeShow = e["m_TimeShow"].AsFloat,
            m_IsShowIcon = e["m_IsShowIcon"].AsBool,
            m_IsLimitedShowIcon = e["m_IsLimitedShowIcon"].AsBool,
            m_NumMaxTurnShowIcon = e["m_NumMaxTurnShowIcon"].AsInt,
            m_IsShowPopup = e["m_IsShowPopup"].AsBool,
            m_IsLimitedShowPopup = e["m_IsLimitedShowPopup"].AsBool,
            m_NumMaxTurnShowPopup = e["m_NumMaxTurnShowPopup"].AsInt,
            m_TimeDelayShowPopup = e["m_TimeDelayShowPopup"].AsFloat,
        };
    }

    private static bool ReadKind(Engine.Json.JNode e, out TypeItem kind, out string? error)
    {
        int value = e["m_TypeProduct"].AsInt;
        kind = (TypeItem)value;
        error = null;
        if (value >= (int)TypeItem.HOT && value <= (int)TypeItem.SKILL_ENDLESS) return true;
        error = $"pack \"{e["m_InappID"].Value}\" has the unknown kind {value}";
        return false;
    }

    /// <summary>Null when the number under <paramref name="key"/> (missing: 0) lies in min..max, else the error.</summary>
    private static string? OutOf(Engine.Json.JNode e, string key, double min, double max)
    {
        var value = e[key];
        double number = value.AsDouble;
        if ((value.IsMissing || value.IsNull || value.IsNumber || value.IsBool) && number >= min && number <= max) return null;
        return $"pack \"{e["m_InappID"].Value}\" has {key} = {value.Value}, outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}";
    }

    private static string? Fraction(Engine.Json.JNode e, string key) => OutOf(e, key, 0, 1);

    private static bool ReadItems(Engine.Json.JNode e, ItemDatabase? itemDatabase, out List<Int2> items, out string? error)
    {
        items = new List<Int2>();
        error = null;
        var list = e["items"];
        if (list.IsMissing || list.IsNull) return true;
        if (!list.IsArray)
        {
            error = $"the rewards of pack \"{e["m_InappID"].Value}\" are not a list";
            return false;
        }
        foreach (var pair in list.Children)
        {
            if (!pair.IsObject)
            {
                error = $"a reward of pack \"{e["m_InappID"].Value}\" is not a pair";
                return false;
            }
            if (ContentRanges.CheckReward(pair["x"].AsInt, pair["y"].AsLong, itemDatabase) is { } why)
            {
                error = $"a reward of pack \"{e["m_InappID"].Value}\" {why}";
                return false;
            }
            items.Add(new Int2(pair["x"].AsInt, pair["y"].AsInt));
        }
        if (items.Count > MaxRewards)
        {
            error = $"pack \"{e["m_InappID"].Value}\" gives {items.Count} rewards, more than {MaxRewards}";
            return false;
        }
        return true;
    }
}
