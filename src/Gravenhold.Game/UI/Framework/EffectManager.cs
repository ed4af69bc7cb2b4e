using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Input;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.UI.Framework;

/// <summary>
/// Presents rewards on the home screen: gold and crystals spring out as a spray of icons around where they came
/// from and fly one by one into the header's counters, which pulse and count as each icon lands; any other
/// reward rises as a blinking "+" label. It only presents: callers credit the rewards first. Every tween runs in
/// real time.
/// </summary>
public sealed class EffectManager : Behaviour
{
    private const int GoldId = 0;
    private const int CrystalId = 10;

    /// <summary>The currency icons under this object; their number caps the icons of one effect.</summary>
    public List<Transform> lsItemEffect = new();

    /// <summary>The label template: child 0 an image, child 1 a text.</summary>
    public SceneObject? itemObject;

    /// <summary>The label clones made so far; a hidden one is free.</summary>
    [NonSerialized] public List<SceneObject> pooledObjects = new();

    /// <summary>The header the icons fly into; the home panels' when empty.</summary>
    [NonSerialized] public ICurrencyCounters? m_Counters;

    [NonSerialized] private readonly List<Int2> _currencies = new();

    private ICurrencyCounters? Counters => m_Counters ?? BaseScenes.host?.Counters;

    protected override void Update()
    {
        // A keyboard check of the list effect; development starts only.
        if (World.Options.DevelopmentMode && World.Input.GetKeyDown(Key.Space))
            SetEffect([new Int2(GoldId, 100), new Int2(CrystalId, 30)], Transform, 10, 1f);
    }

    /// <summary>
    /// One reward from <paramref name="posStart"/>: <paramref name="numItem"/> icons (capped by the icons placed,
    /// at least one) for gold or crystals, <paramref name="finishAction"/> when the last of them lands; a label
    /// for anything else.
    /// </summary>
    public void SetEffect(Int2 itemData, Transform? posStart, int numItem, float size, Action? finishAction = null)
    {
        MoveRootTo(posStart);
        ResetAll();
        if (itemData.x == GoldId || itemData.x == CrystalId)
        {
            if (lsItemEffect.Count == 0)
            {
                finishAction?.Invoke();
                return;
            }
            int n = Math.Max(1, Math.Min(numItem, lsItemEffect.Count));
            bool isGold = itemData.x == GoldId;
            var sprite = SpriteOf(itemData.x);
            var target = TargetOf(isGold);
            for (int k = 1; k <= n; k++)
                ActionItem(lsItemEffect[k - 1], sprite, target, (k - 1) * 360f / n, size, k == n ? finishAction : null, isGold);
            return;
        }
        SetEffect(GetPooledObject(), itemData, 0f, null, posStart, size);
    }

    /// <summary>
    /// A list of rewards from <paramref name="posStart"/>: each non-currency reward a label, 0.5 s after the one
    /// before; the currencies share <paramref name="numItem"/> icons by their amounts.
    /// </summary>
    public void SetEffect(IReadOnlyList<Int2> lsRewards, Transform? posStart, int numItem, float size)
    {
        _currencies.Clear();
        long total = 0;
        MoveRootTo(posStart);
        ResetAll();
        int j = 0;
        foreach (var reward in lsRewards)
        {
            if (reward.x == GoldId || reward.x == CrystalId)
            {
                _currencies.Add(reward);
                total += reward.y;
                continue;
            }
            SetEffect(GetPooledObject(), reward, j * 0.5f, null, posStart, size);
            j++;
        }
        if (_currencies.Count == 0) return;
        if (_currencies.Count == 1)
        {
            var only = _currencies[0];
            bool gold = only.x == GoldId;
            int count = Math.Min(numItem, lsItemEffect.Count);
            for (int k = 1; k <= count; k++)
                ActionItem(lsItemEffect[k - 1], SpriteOf(only.x), TargetOf(gold), (k - 1) * 360f / numItem, size, null, gold);
            return;
        }
        int n = Math.Max(1, Math.Min(numItem, lsItemEffect.Count));
        int c = 0, u = 0;
        for (int k = 1; k <= n && k <= lsItemEffect.Count; k++)
        {
            int share = total > 0 ? (int)((double)_currencies[c].y / total * n) : 0;
            int quota = share >= n ? share - 1 : Math.Max(share, 1);
            if (u < quota)
            {
                u++;
            }
            else if (c + 1 < _currencies.Count)
            {
                c++;
                u = 1;
            }
            // Icons left over by the truncated quotas go to the last currency.
            var reward = _currencies[c];
            bool isGold = reward.x == GoldId;
            ActionItem(lsItemEffect[k - 1], SpriteOf(reward.x), TargetOf(isGold), (k - 1) * 360f / n, size, null, isGold);
        }
    }

    /// <summary>
    /// One icon: it grows and scatters for 1 s to a random point around the start, waits 0.25 to 0.75 s, flies to
    /// <paramref name="toPos"/> in 0.5 s, and on landing pulses the target, refreshes its counter, runs
    /// <paramref name="finishAction"/> and hides.
    /// </summary>
    public void ActionItem(Transform item, string? icon, Transform? toPos, float angle, float size, Action? finishAction, bool isGold)
    {
        item.SceneObject.SetActive(true);
        var image = item.SceneObject.GetComponent<Image>();
        if (image != null && icon != null) image.Sprite = icon;
        var random = World.Random;
        float r = random.Range(20f, 60f);
        float d = random.Range(0f, 0.5f);
        item.LocalScale = Vector3.Zero;
        item.ScaleTo(size, 1f).SetRealTime();
        float rad = angle * 0.017453292f;
        var scatter = new Vector3(r * MathF.Sin(rad), r * MathF.Cos(rad), 0f);
        item.LocalMoveTo(scatter, d + 0.5f).SetDelay(0.5f - d).SetRealTime().OnComplete(() =>
        {
            float wait = World.Random.Range(0.25f, 0.75f);
            var end = toPos != null ? toPos.Position : item.Position;
            item.MoveTo(end, 0.5f).SetDelay(wait).SetRealTime().OnComplete(() => Land(item, toPos, finishAction, isGold));
        });
    }

    private void Land(Transform item, Transform? target, Action? finish, bool isGold)
    {
        if (target != null)
        {
            target.CompleteTweens();
            target.PunchScale(new Vector3(0.2f), 0.1f, 10, 1f).SetRealTime();
        }
        var counters = Counters;
        if (isGold) counters?.SetEffectCoinValue();
        else counters?.SetEffectCrystalValue();
        finish?.Invoke();
        item.LocalScale = Vector3.Zero;
        item.SceneObject.SetActive(false);
    }

    /// <summary>
    /// One label for a reward: after <paramref name="delay"/> it grows, shows the reward's inline icon, "+" and the
    /// amount (a duration for speed and auto-battle time), rises, blinks three times, fades out while rising on,
    /// and hides again (about 2 s).
    /// </summary>
    public void SetEffect(SceneObject itemObjectPrefabs, Int2 rewardItem, float delay, string? spItem, Transform? posStart, float size)
    {
        MoveRootTo(posStart);
        var label = itemObjectPrefabs.Transform;
        var image = label.ChildCount > 0 ? label.GetChild(0).SceneObject.GetComponent<Image>() : null;
        var text = label.ChildCount > 1 ? label.GetChild(1).SceneObject.GetComponent<Text>() : null;
        itemObjectPrefabs.SetActive(true);
        label.KillTweens();
        label.LocalScale = Vector3.Zero;
        var seq = World.Tweens.Sequence(label);
        seq.AppendInterval(delay);
        seq.Append(label.ScaleTo(size, 0.1f));
        seq.AppendCallback(() =>
        {
            label.LocalPosition = Vector3.Zero;
            if (image != null)
            {
                image.SceneObject.SetActive(spItem != null);
                if (spItem != null)
                {
                    image.Transform.LocalPosition = Vector3.Zero;
                    image.Color = Color.White;
                    image.Sprite = spItem;
                }
            }
            if (text != null)
            {
                text.Color = Color.White;
                text.Value = LabelText(rewardItem);
            }
        });
        seq.Append(label.LocalMoveYTo(100f, 0.5f));
        seq.AppendInterval(0.15f);
        if (text != null) seq.Append(text.ColorTo(Color.White.WithAlpha(100f / 255f), 0.25f).SetLoops(3, LoopType.Restart));
        else seq.AppendInterval(0.75f);
        seq.Append(label.LocalMoveYTo(150f, 0.5f));
        if (text != null) seq.Join(text.FadeTo(0f, 0.5f));
        if (image != null) seq.Join(image.FadeTo(0f, 0.5f));
        seq.AppendCallback(() => itemObjectPrefabs.SetActive(false));
        seq.SetRealTime();
    }

    /// <summary>The label's text: the reward's inline icon, "+" and the amount.</summary>
    public static string LabelText(Int2 reward)
    {
        string name = reward.x.ToString(CultureInfo.InvariantCulture);
        string icon = BaseScenes.host?.IconOf(name) ?? $"<sprite name=\"{name}\"> ";
        string amount = reward.x is 11 or 12 ? TimeHelper.ShowTimeHour(reward.y) : StringUtils.FormatNumber((long)reward.y);
        return icon + "+" + amount;
    }

    /// <summary>A free label clone, or a new one when every clone is playing.</summary>
    public SceneObject GetPooledObject()
    {
        var free = FindAvailableObject(pooledObjects);
        if (free != null) return free;
        var template = itemObject ?? throw new InvalidOperationException("The reward effect has no label template.");
        var clone = World.Instantiate(template, Transform);
        clone.SetActive(false);
        pooledObjects.Add(clone);
        return clone;
    }

    public static SceneObject? FindAvailableObject(List<SceneObject> list)
    {
        foreach (var obj in list)
            if (!obj.IsDestroyed && !obj.ActiveInHierarchy) return obj;
        return null;
    }

    /// <summary>Every currency icon back to the centre, hidden at scale 0 (labels are left alone).</summary>
    public void ResetAll()
    {
        foreach (var icon in lsItemEffect)
        {
            icon.LocalPosition = Vector3.Zero;
            icon.LocalScale = Vector3.Zero;
        }
    }

    private void MoveRootTo(Transform? posStart)
    {
        if (posStart != null) Transform.Position = posStart.Position;
        else Transform.LocalPosition = Vector3.Zero;
    }

    private Transform? TargetOf(bool isGold) => isGold ? Counters?.GoldIcon : Counters?.GemIcon;

    private static string SpriteOf(int itemId)
    {
        var icon = BaseScenes.host?.ItemSprite(itemId);
        return string.IsNullOrEmpty(icon) ? itemId.ToString(CultureInfo.InvariantCulture) : icon;
    }
}
