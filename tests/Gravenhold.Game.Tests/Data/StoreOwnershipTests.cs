/*
 * Holds the game's compiled code and a played game's store against the ownership lists in
 * StoreKeyOwners. StoreUse reads the assembly once and gives the types that call the store, those
 * that take it from the world and the texts that types name. Three tests look for types outside
 * the lists, one keeps the lists themselves honest, and the last plays a battle to find stored
 * keys that no pattern covers. Strays are gathered before asserting, so one failure names them
 * together.
 */
using Gravenhold.Game.Data;
using Gravenhold.Game.Tests.UI.Home;

namespace Gravenhold.Game.Tests.Data;

/// <summary>
/// One owner per stored key: only the owner of a key calls the store with it, and only the owner names it. Read
/// from the compiled game, so a new shortcut to the store fails here whatever screen it is in.
/// </summary>
public sealed class StoreOwnershipTests
{
    /// <summary>
    /// Static and lazy, so the whole assembly's IL is read once and shared, although the test class
    /// is created anew for each test.
    /// </summary>
    private static readonly Lazy<StoreUse> Use = new(() => StoreUse.Of(typeof(PlayerData).Assembly));

    private static string Name(Type t) => t.FullName ?? t.Name;

    /// <summary>The text the code names for a key pattern: the pattern without its star.</summary>
    private static string Named(string pattern) => pattern.Replace("*", "", StringComparison.Ordinal);

    /// <summary>
    /// "PLAYER_HONOR_*" takes any key starting with "PLAYER_HONOR_", even the bare prefix. A suffix
    /// pattern needs at least one character in front: "*_KeyAmoutVideo" is 15 long, so a key must
    /// have more than 14 characters. A pattern without a star must match exactly.
    /// </summary>
    private static bool Matches(string pattern, string key) =>
        pattern.EndsWith('*') ? key.StartsWith(Named(pattern), StringComparison.Ordinal)
        : pattern.StartsWith('*') ? key.EndsWith(Named(pattern), StringComparison.Ordinal) && key.Length > pattern.Length - 1
        : key == pattern;

    [Fact]
    public void Only_the_owners_of_keys_call_the_store()
    {
        var owners = StoreKeyOwners.Owners.Select(o => o.Owner).ToHashSet();
        var strays = new List<string>();
        foreach (var (type, members) in Use.Value.StoreCallers)
        {
            if (owners.Contains(type) || StoreKeyOwners.Offenders.ContainsKey(type)) continue;
            // An inspector passes only while its calls stay within its listed members; one call to
            // a writing member makes it a stray.
            if (StoreKeyOwners.Inspectors.TryGetValue(type, out var allowed) && members.IsSubsetOf(allowed)) continue;
            strays.Add($"{Name(type)} calls the store ({string.Join(", ", members)})");
        }
        Assert.True(strays.Count == 0, "Code outside the keys' owners calls the store:\n" + string.Join("\n", strays));
    }

    [Fact]
    public void Only_the_owners_of_keys_take_the_store_from_the_world()
    {
        var allowed = StoreKeyOwners.Owners.Select(o => o.Owner)
            .Concat(StoreKeyOwners.Inspectors.Keys).Concat(StoreKeyOwners.StoreHolders).Concat(StoreKeyOwners.Offenders.Keys)
            .ToHashSet();
        // Sorted by name because a hash set promises no order, which keeps the failure message
        // stable.
        var strays = Use.Value.StoreGetters.Where(t => !allowed.Contains(t)).Select(Name).OrderBy(n => n, StringComparer.Ordinal).ToList();
        Assert.True(strays.Count == 0, "Code outside the keys' owners takes the world's store (to hand it on, or to call it):\n" + string.Join("\n", strays));
    }

    [Fact]
    public void A_key_is_named_only_by_its_owner()
    {
        var strays = new List<string>();
        foreach (var (owner, keys) in StoreKeyOwners.Owners)
            foreach (var key in keys)
            {
                // A key whose text appears nowhere in the code has no namer to judge, so it is
                // passed over.
                if (!Use.Value.Texts.TryGetValue(Named(key), out var namers)) continue;
                // The name table declares the keys' names; what counts is the code that loads them from it.
                foreach (var namer in namers)
                    if (namer != owner && namer != typeof(Constant) && !StoreKeyOwners.Offenders.ContainsKey(namer))
                        strays.Add($"{Name(namer)} names '{key}', a key of {owner.Name}");
            }
        Assert.True(strays.Count == 0, "Keys named outside their owner:\n" + string.Join("\n", strays));
    }

    [Fact]
    public void Every_listed_offender_still_offends_and_every_key_has_one_owner()
    {
        var use = Use.Value;
        var owned = StoreKeyOwners.Owners.SelectMany(o => o.Keys.Select(k => (Key: k, o.Owner))).ToList();
        foreach (var (type, _) in StoreKeyOwners.Offenders)
        {
            // True when the type owns at least one key. An owner may call the store, so for it
            // only naming another owner's key still counts as an offence.
            bool isOwner = !owned.TrueForAll(k => k.Owner != type);
            bool calls = (use.StoreCallers.ContainsKey(type) || use.StoreGetters.Contains(type)) && !isOwner;
            bool names = owned.Any(k => k.Owner != type && use.Texts.TryGetValue(Named(k.Key), out var namers) && namers.Contains(type));
            Assert.True(calls || names, $"{Name(type)} no longer reaches the store nor names a key: remove it from the offenders.");
        }
        // Grouped by the pattern's text alone, so a key listed twice under the same owner fails as
        // well.
        var repeated = owned.GroupBy(k => k.Key).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(repeated.Count == 0, "Keys listed with more than one owner: " + string.Join(", ", repeated));
        // Compares patterns of different owners only. "PLAYER_HONOR_*" also covers
        // "PLAYER_HONOR_STAR_*", which is allowed because both belong to one type.
        var overlapping = owned.SelectMany(a => owned.Where(b => a.Owner != b.Owner && a.Key != b.Key && Matches(a.Key, Named(b.Key)))
            .Select(b => $"{a.Key} ({a.Owner.Name}) takes in {b.Key} ({b.Owner.Name})")).ToList();
        Assert.True(overlapping.Count == 0, "Key families that take in another owner's keys:\n" + string.Join("\n", overlapping));
    }

    [Fact]
    public void Every_key_a_played_game_stores_has_an_owner()
    {
        using var s = new MainScene(store => store.SetInt(Constant.PLAYER_CURRENT_WAVE, 3));
        s.StartBattle();
        s.ClearTheField();
        s.Wait(3);
        s.Game.Store.Flush();
        // The check runs from stored keys to patterns, so it also catches keys built at run time
        // that the IL reading cannot see whole.
        var unowned = s.Game.Store.Keys()
            .Where(key => !StoreKeyOwners.Owners.Any(o => o.Keys.Any(pattern => Matches(pattern, key))))
            .ToList();
        Assert.True(unowned.Count == 0, "Stored keys without an owner: " + string.Join(", ", unowned));
    }
}
