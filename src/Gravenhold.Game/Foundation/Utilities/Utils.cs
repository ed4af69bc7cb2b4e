using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Services;

namespace Gravenhold.Game.Foundation.Utilities;

/// <summary>
/// The end times of the two bought boosts (battle speed-up and auto battle), kept in the store, and a few
/// hierarchy helpers. A boost runs while its end time is later than the trusted clock's now.
/// </summary>
public static class Utils
{
    /// <summary>When the battle speed-up time runs out. Setting it stores and flushes at once.</summary>
    public static DateTime SpeedTimeValue
    {
        get => ReadEndTime(Constant.GAME_SPEED_TIME_COUNT_DOWN_VALUE);
        set => WriteEndTime(Constant.GAME_SPEED_TIME_COUNT_DOWN_VALUE, value);
    }

    /// <summary>When the auto-battle time runs out. Setting it stores and flushes at once.</summary>
    public static DateTime AutoTimeValue
    {
        get => ReadEndTime(Constant.GAME_AUTO_SPEED_VALUE);
        set => WriteEndTime(Constant.GAME_AUTO_SPEED_VALUE, value);
    }

    /// <summary>
    /// The most boost time a player can hold ahead: far more than the packs give at once (a day at most), so a stack
    /// of them is kept whole. An end time further ahead (a clock that was set far forward, a damaged value) would
    /// keep a boost running for ever.
    /// </summary>
    public static readonly TimeSpan MaxBoostAhead = TimeSpan.FromDays(7);

    /// <summary>
    /// The stored end time (a date-time's packed 64-bit form in decimal). With nothing usable stored, now is
    /// written (not flushed) and returned, so a boost never bought reads as already over. An end time more than
    /// <see cref="MaxBoostAhead"/> ahead of the trusted now is logged and held to that, written back.
    /// </summary>
    private static DateTime ReadEndTime(string key)
    {
        var world = AmbientWorld.Get();
        var store = world.Store;
        string text = store.GetString(key, "");
        if (text.Length > 0)
        {
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long packed))
            {
                try
                {
                    var end = DateTime.FromBinary(packed);
                    var latest = TrustedClock.Current.Now + MaxBoostAhead;
                    if (end.ToUniversalTime() <= latest.ToUniversalTime()) return end;
                    world.Log.Warning($"Stored boost end time '{key}' ({end.ToString("o", CultureInfo.InvariantCulture)}) lies more than {MaxBoostAhead.TotalDays.ToString(CultureInfo.InvariantCulture)} days ahead; it is held to {latest.ToString("o", CultureInfo.InvariantCulture)}.");
                    store.SetString(key, Pack(latest));
                    return latest;
                }
                catch (ArgumentException)
                {
                    // Out of the calendar's range: treated as nothing stored.
                }
            }
            world.Log.Error($"Stored boost end time '{key}' is damaged ('{text}'); the boost counts as over.");
        }
        store.SetString(key, Pack(TrustedClock.Current.Now));
        return TrustedClock.Current.Now;
    }

    private static void WriteEndTime(string key, DateTime value)
    {
        var store = AmbientWorld.Get().Store;
        store.SetString(key, Pack(value));
        store.Flush();
    }

    private static string Pack(DateTime time) => time.ToBinary().ToString(CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- hierarchy helpers

    /// <summary>Removes every child of <paramref name="t"/>, first child first: detached now, destroyed at the end of the frame.</summary>
    public static void DestroyChildren(Transform t)
    {
        var world = t.WorldOrNull;
        while (t.ChildCount > 0)
        {
            var child = t.GetChild(0).SceneObject;
            if (world != null)
            {
                child.Transform.SetParent(null, worldPositionStays: true);
                world.Destroy(child);
            }
            else
            {
                child.Transform.SetParent(null, worldPositionStays: false);
            }
        }
    }

    /// <summary>Parents <paramref name="child"/> under <paramref name="parent"/> with a zero local placement and unit scale.</summary>
    public static void SetParentNormal(Transform child, Transform parent)
    {
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = Vector3.Zero;
        child.LocalRotation = Quaternion.Identity;
        child.LocalScale = Vector3.One;
        if (child is RectTransform rect) rect.AnchoredPosition = Vector2.Zero;
    }

    public static void SetParentNormal(SceneObject child, SceneObject parent) => SetParentNormal(child.Transform, parent.Transform);

    public static void SetParentNormal(SceneObject child, Transform parent) => SetParentNormal(child.Transform, parent);

    public static void SetParentNormal(Transform child, SceneObject parent) => SetParentNormal(child, parent.Transform);

    /// <summary>Anchors an interface element at the top-left corner with its pivot at the left middle.</summary>
    public static void SetLeft(Transform t) => Anchor(t, new Vector2(0f, 1f), new Vector2(0f, 0.5f));

    public static void SetLeft(SceneObject t) => SetLeft(t.Transform);

    /// <summary>Anchors an interface element at the top-left corner with its pivot there too.</summary>
    public static void SetLeftTop(Transform t) => Anchor(t, new Vector2(0f, 1f), new Vector2(0f, 1f));

    public static void SetLeftTop(SceneObject t) => SetLeftTop(t.Transform);

    public static void SetleftTop(RectTransform t) => SetLeftTop(t);

    /// <summary>Anchors an interface element at the top middle with its pivot there too.</summary>
    public static void SetTop(Transform t) => Anchor(t, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));

    public static void SetTop(SceneObject t) => SetTop(t.Transform);

    private static void Anchor(Transform t, Vector2 anchor, Vector2 pivot)
    {
        if (t is not RectTransform rect) return;
        rect.SetAnchors(anchor, anchor);
        rect.Pivot = pivot;
    }

    /// <summary>Moves each element once to a random place before the last position.</summary>
    public static void RandomSort<T>(List<T> list)
    {
        var random = AmbientWorld.Get().Random;
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            list.RemoveAt(i);
            list.Insert(random.Range(0, list.Count), item);
        }
    }

    /// <summary>Every <typeparamref name="T"/> on the descendants of <paramref name="t"/> (not on it), depth first.</summary>
    public static List<T> GetComponentsInChildrens<T>(SceneObject t) where T : class
    {
        var list = new List<T>();
        foreach (var child in t.Transform.Children) child.SceneObject.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}
