/*
 * Builds the demonstration's interface in code on a canvas laid out for 1280 by 720, and animates
 * its two moving parts. Build creates the header and the battle controls from the helpers Counter,
 * IconButton, Badge, Panel and Label, then BuildPopup adds the reward popup on top. The gold total
 * lives in DemoBattle; the popup is given the header's label so that a claim can change the number
 * and its text together. DemoPopup cycles through waiting, open and closing by itself, on unscaled
 * time, while DemoCooldown loops on game time.
 */
using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Rendering;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.Scenes;

/// <summary>
/// The demonstration's interface: the header with the currencies and the wave, the battle controls with their
/// cooldowns, and a reward popup (rich text with inline icons, the hero preview, a button) that opens over the
/// battle and can be claimed.
/// </summary>
public static class DemoInterface
{
    public static readonly Color Cream = Color.FromBytes(0xff, 0xf4, 0xdc);
    public static readonly Color Ink = Color.FromBytes(0x3a, 0x22, 0x14);
    public static readonly Color Orange = Color.FromBytes(0xff, 0x9a, 0x2e);
    public static readonly Color Green = Color.FromBytes(0x52, 0xc4, 0x3c);
    public static readonly Color Plum = Color.FromBytes(0x4a, 0x2c, 0x5e);

    public static SceneObject Build(SceneObject parent, DemoBattle battle, RenderTexture preview)
    {
        var canvasObj = UiObject.CreateCanvas("Interface");
        canvasObj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var canvas = canvasObj.GetComponent<Canvas>()!;
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        canvas.MatchWidthOrHeight = 0.5f;

        // Header: the currencies on the left, the wave in the middle, settings on the right.
        var gold = Counter(canvasObj, "Gold", "gold", "12,450", new Vector2(24f, -20f));
        Counter(canvasObj, "Crystal", "crystal", "320", new Vector2(250f, -20f));
        // Must agree with the text "12,450" above, because Claim adds to this number and rewrites
        // the label from it: the first claim shows 13,700.
        battle.Gold = 12450;
        var wave = Panel(canvasObj, "Wave", new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(300f, 64f), Plum.WithAlpha(0.88f));
        Label(wave, "WaveLabel", "Wave 12", 28f, Color.White, new Vector2(0f, 8f), new Vector2(280f, 36f), outline: true);
        var track = Panel(wave, "Track", new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(250f, 14f), new Color(0f, 0f, 0f, 0.35f), pivot: new Vector2(0.5f, 0f));
        var fill = Panel(track, "Fill", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(250f, 14f), Orange, pivot: new Vector2(0f, 0.5f));
        var fillImage = fill.GetComponent<Image>()!;
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        // The fill is as wide as its track and is cropped rather than resized, so 0.62 shows 155
        // of the 250 units.
        fillImage.FillAmount = 0.62f;
        IconButton(canvasObj, "Settings", "settings", new Vector2(1f, 1f), new Vector2(-24f, -18f), new Vector2(64f, 64f), Plum.WithAlpha(0.88f), new Vector2(1f, 1f));

        // Battle controls: skills with cooldown masks on the right, potions and speed on the left.
        string[] skills = ["fire", "lightning", "meteor"];
        for (int i = 0; i < skills.Length; i++)
        {
            // Anchor and pivot are both the bottom right corner, so a negative x moves inwards.
            // The step of 104 leaves 12 units between buttons of 92: x is -28, -132 and -236.
            var b = IconButton(canvasObj, "Skill" + i, skills[i], new Vector2(1f, 0f), new Vector2(-28f - i * 104f, 28f), new Vector2(92f, 92f),
                Color.FromBytes(0x3b, 0x6f, 0xd6), new Vector2(1f, 0f));
            // Added after the icon, so the wedge is drawn over it. It takes no raycasts, which
            // leaves the clicks to the button below.
            var mask = b.AddUiChild("Cooldown");
            mask.Rect().Stretch(6f, 6f, 6f, 6f);
            var m = mask.Add<Image>(img =>
            {
                img.Sprite = "circle";
                img.Color = new Color(0.05f, 0.05f, 0.15f, 0.62f);
                img.Type = ImageType.Filled;
                img.FillMethod = FillMethod.Radial360;
                img.FillOrigin = (int)Radial360FillOrigin.Top;
                img.FillClockwise = true;
                img.RaycastTarget = false;
            });
            // Length and offset grow with the index (4, 5.5 and 7 seconds; 0, 1.3 and 2.6), so the
            // three wedges do not turn in step.
            mask.Add<DemoCooldown>(c => { c.Mask = m; c.Length = 4f + i * 1.5f; c.Offset = i * 1.3f; });
        }
        var hp = IconButton(canvasObj, "PotionHp", "potion_hp", new Vector2(0f, 0f), new Vector2(28f, 28f), new Vector2(84f, 84f), Cream, new Vector2(0f, 0f));
        Badge(hp, "3");
        var mp = IconButton(canvasObj, "PotionMp", "potion_mp", new Vector2(0f, 0f), new Vector2(124f, 28f), new Vector2(84f, 84f), Cream, new Vector2(0f, 0f));
        Badge(mp, "5");
        // Continues the potion row with the same 12-unit gap (124 + 84 + 12 = 220). The lower
        // panel is raised to y 36 so that its middle, 70, lines up with that of the potions.
        var speed = Panel(canvasObj, "Speed", new Vector2(0f, 0f), new Vector2(220f, 36f), new Vector2(96f, 68f), Orange, pivot: new Vector2(0f, 0f));
        speed.Add<Button>();
        Label(speed, "SpeedLabel", "x2", 34f, Color.White, Vector2.Zero, new Vector2(96f, 68f), outline: true);

        // Built last so that it lies over the other controls. The gold counter contains two texts,
        // the value and the plus sign; the lookup gets the value because Counter creates it first,
        // so that order matters.
        BuildPopup(canvasObj, battle, preview, gold.GetComponentInChildren<Text>()!);
        return canvasObj;
    }

    /// <summary>
    /// The popup object itself carries the dimming image and the DemoPopup, and everything visible
    /// in front is its child. DemoPopup relies on this split when it hides the children but keeps
    /// itself running.
    /// </summary>
    private static void BuildPopup(SceneObject canvas, DemoBattle battle, RenderTexture preview, Text goldLabel)
    {
        var popup = canvas.AddUiChild("RewardPopup");
        popup.Rect().Stretch();
        var dim = popup.Add<Image>(i => i.Color = new Color(0.08f, 0.04f, 0.12f, 0.55f));

        var panel = popup.AddUiChild("Panel");
        panel.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(560f, 420f));
        // A soft drop shadow under the card.
        var shadow = panel.AddUiChild("Shadow");
        shadow.Rect().Stretch(-10f, -18f, -10f, 2f);
        shadow.Add<Image>(i => { i.Sprite = "rounded"; i.Type = ImageType.Sliced; i.Color = new Color(0f, 0f, 0f, 0.28f); i.RaycastTarget = false; });
        var card = panel.AddUiChild("Card");
        card.Rect().Stretch();
        card.Add<Image>(i => { i.Sprite = "rounded"; i.Type = ImageType.Sliced; i.Color = Cream; });
        var inner = card.AddUiChild("Inner");
        // The insets run left, bottom, right, top. The 100 at the bottom is exactly the claim
        // button's offset of 24 plus its height of 76, so the inner card ends where the button
        // begins.
        inner.Rect().Stretch(14f, 100f, 14f, 82f);
        inner.Add<Image>(i => { i.Sprite = "rounded"; i.Type = ImageType.Sliced; i.Color = Color.FromBytes(0xf7, 0xe2, 0xb6); i.RaycastTarget = false; });

        var ribbon = Panel(panel, "Ribbon", new Vector2(0.5f, 1f), new Vector2(0f, 26f), new Vector2(400f, 78f), Orange);
        Label(ribbon, "Title", "Daily Reward", 40f, Color.White, new Vector2(0f, 2f), new Vector2(380f, 60f), outline: true);

        var frame = panel.AddUiChild("HeroFrame");
        frame.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(36f, 20f), new Vector2(190f, 190f), new Vector2(0f, 0.5f));
        frame.Add<Image>(i => { i.Sprite = "frame"; i.Type = ImageType.Sliced; i.Color = Orange; });
        // The stand is filmed larger than the frame; the mask keeps it inside.
        var window = frame.AddUiChild("Window");
        window.Rect().Stretch(10f, 10f, 10f, 10f);
        window.Add<RectMask>();
        var view = window.AddUiChild("Hero");
        // The window is 170 units square (190 less 10 on each side), and these insets enlarge the
        // view to 210 by 210. It has to stay square, or the square preview texture would be
        // stretched.
        view.Rect().Stretch(-20f, -30f, -20f, -10f);
        view.Add<RawImage>(r => r.Texture = preview);

        var body = panel.AddUiChild("Body");
        // The text starts 20 units right of the hero frame, which ends at 36 + 190 = 226.
        body.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(246f, 22f), new Vector2(290f, 200f), new Vector2(0f, 0.5f));
        body.Add<Text>(t =>
        {
            // The amount of gold here is only text. Claim adds its own 1250, so change both
            // together.
            t.Value = "Your <b>Knight</b> is back!\nClaim <sprite name=\"0\"> <color=#e08a00><b>1,250</b></color> gold and <sprite name=\"10\"> <color=#1f8fe0><b>25</b></color> crystals.";
            t.FontSize = 27f;
            t.Color = Ink;
            t.Alignment = TextAnchor.MiddleLeft;
            t.RaycastTarget = false;
            t.LineSpacing = 1.1f;
        });

        var claim = Panel(panel, "Claim", new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(240f, 76f), Green, pivot: new Vector2(0.5f, 0f));
        var button = claim.Add<Button>();
        Label(claim, "ClaimLabel", "Claim", 36f, Color.White, new Vector2(0f, 2f), new Vector2(220f, 60f), outline: true);

        var close = Panel(panel, "Close", new Vector2(1f, 1f), new Vector2(14f, 14f), new Vector2(56f, 56f), Color.FromBytes(0xe8, 0x43, 0x3a), pivot: new Vector2(1f, 1f));
        var closeButton = close.Add<Button>();
        Label(close, "X", "X", 30f, Color.White, Vector2.Zero, new Vector2(56f, 56f), outline: true);

        var behaviour = popup.Add<DemoPopup>(p =>
        {
            p.Panel = panel.Transform;
            p.Dim = dim;
            p.Battle = battle;
            p.GoldLabel = goldLabel;
        });
        button.OnClick.AddPersistentListener(behaviour, static p => p.Claim());
        closeButton.OnClick.AddPersistentListener(behaviour, static p => p.Close());
    }

    private static SceneObject Counter(SceneObject canvas, string name, string icon, string value, Vector2 pos)
    {
        var c = Panel(canvas, name, new Vector2(0f, 1f), pos, new Vector2(206f, 58f), new Color(0.12f, 0.07f, 0.16f, 0.7f), pivot: new Vector2(0f, 1f));
        var ic = c.AddUiChild("Icon");
        ic.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(-8f, 0f), new Vector2(66f, 66f), new Vector2(0f, 0.5f));
        ic.Add<Image>(i => { i.Sprite = icon; i.PreserveAspect = true; i.RaycastTarget = false; });
        var label = Label(c, "Value", value, 30f, Color.White, new Vector2(24f, 0f), new Vector2(140f, 50f), outline: true);
        // Label centres its text; aligning it left afterwards keeps the first digit in place when
        // the amount changes.
        label.GetComponent<Text>()!.Alignment = TextAnchor.MiddleLeft;
        var plus = Panel(c, "Plus", new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(36f, 36f), Green, pivot: new Vector2(1f, 0.5f));
        plus.Add<Button>();
        Label(plus, "PlusLabel", "+", 30f, Color.White, new Vector2(0f, 2f), new Vector2(36f, 36f), outline: true);
        return c;
    }

    private static void Badge(SceneObject button, string text)
    {
        var b = Panel(button, "Badge", new Vector2(1f, 1f), new Vector2(6f, 6f), new Vector2(34f, 34f), Color.FromBytes(0xe8, 0x43, 0x3a), pivot: new Vector2(1f, 1f));
        // Panel gives its image a sliced, rounded sprite, so both sprite and type are replaced to
        // get a plain disc.
        b.GetComponent<Image>()!.Sprite = "circle";
        b.GetComponent<Image>()!.Type = ImageType.Simple;
        Label(b, "Count", text, 22f, Color.White, Vector2.Zero, new Vector2(34f, 34f), outline: true);
    }

    private static SceneObject IconButton(SceneObject parent, string name, string icon, Vector2 anchor, Vector2 pos, Vector2 size, Color back, Vector2 pivot)
    {
        var b = Panel(parent, name, anchor, pos, size, back, pivot);
        b.Add<Button>();
        var ic = b.AddUiChild("Icon");
        // An inset of 16% on each side leaves the icon 68% of the button, about 63 units on a
        // button of 92.
        ic.Rect().Stretch(size.X * 0.16f, size.Y * 0.16f, size.X * 0.16f, size.Y * 0.16f);
        ic.Add<Image>(i => { i.Sprite = icon; i.PreserveAspect = true; i.RaycastTarget = false; });
        return b;
    }

    /// <summary>A rounded panel of a colour, with a soft shadow under it.</summary>
    public static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color, Vector2? pivot = null)
    {
        // The shadow is a sibling created before the panel, so it is drawn beneath it. It is not
        // part of the returned object: moving or hiding that object leaves the shadow as it was.
        // Its strength follows the panel's alpha, so a panel at 0.88 gets a shadow of about 0.19.
        var shadow = parent.AddUiChild(name + "Shadow");
        shadow.Rect().Place(anchor, anchor, pos + new Vector2(0f, -5f), size, pivot ?? new Vector2(0.5f, 0.5f));
        shadow.Add<Image>(i => { i.Sprite = "rounded"; i.Type = ImageType.Sliced; i.Color = new Color(0f, 0f, 0f, 0.22f * color.A); i.RaycastTarget = false; });
        var obj = parent.AddUiChild(name);
        obj.Rect().Place(anchor, anchor, pos, size, pivot ?? new Vector2(0.5f, 0.5f));
        obj.Add<Image>(i => { i.Sprite = "rounded"; i.Type = ImageType.Sliced; i.Color = color; });
        var shine = obj.AddUiChild("Shine");
        // Anchored across the whole top edge, so the width of -16 is relative to the panel: the
        // highlight stops 8 units short of each side. Its height is 32% of the panel's.
        shine.Rect().Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -4f), new Vector2(-16f, size.Y * 0.32f), new Vector2(0.5f, 1f));
        shine.Add<Image>(i => { i.Sprite = "rounded"; i.Type = ImageType.Sliced; i.Color = new Color(1f, 1f, 1f, 0.18f); i.RaycastTarget = false; });
        return obj;
    }

    public static SceneObject Label(SceneObject parent, string name, string text, float size, Color color, Vector2 pos, Vector2 box, bool outline)
    {
        var obj = parent.AddUiChild(name);
        // Anchored to the parent's centre, so pos is an offset from the middle and not from a
        // corner.
        obj.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), pos, box);
        obj.Add<Text>(t =>
        {
            t.Value = text;
            t.FontSize = size;
            t.Color = color;
            t.Bold = true;
            t.Alignment = TextAnchor.MiddleCenter;
            t.RaycastTarget = false;
            t.Outline = outline;
            t.OutlineColor = Ink.WithAlpha(0.9f);
            // The outline thickens with the font, 2.8 at size 40, but does not drop below 1.5,
            // which takes over under a size of about 21.
            t.OutlineWidth = MathF.Max(1.5f, size * 0.07f);
            t.WordWrap = false;
        });
        return obj;
    }
}

/// <summary>A skill's cooldown mask: a dark wedge that unwinds clockwise, then starts again.</summary>
public sealed class DemoCooldown : Behaviour
{
    public Image? Mask;
    /// <summary>
    /// Seconds the wedge takes to unwind. It is a divisor in Update, so it must be above zero.
    /// </summary>
    public float Length = 4f;
    public float Offset;

    [NonSerialized] private float _t;

    protected override void Update()
    {
        if (Mask == null) return;
        _t += Time.DeltaTime;
        // One cycle is Length plus a pause of 1.5 seconds in which the skill looks ready. With
        // Length 4 and no offset, second 1 gives k = 0.25 and a fill of 0.75; from second 4 to 5.5
        // k is 1 or more and the mask is empty; then the cycle restarts.
        float k = ((_t + Offset) % (Length + 1.5f)) / Length;
        Mask.FillAmount = k >= 1f ? 0f : 1f - k;
    }
}

/// <summary>
/// The reward popup of the demonstration: zooms open over the battle on the real clock, dims what is behind it,
/// pays out and zooms away when claimed, and comes back a few seconds later.
/// </summary>
public sealed class DemoPopup : Behaviour
{
    public Transform? Panel;
    public Image? Dim;
    public DemoBattle? Battle;
    public Text? GoldLabel;
    /// <summary>
    /// Delay before the first opening only; later ones wait for the time set when the closing
    /// animation ends.
    /// </summary>
    public float OpenAfter = 1.2f;
    /// <summary>
    /// Shared by the panel's zoom and the dimmer's fade, so both finish together.
    /// </summary>
    public float TimeAnim = 0.25f;

    [NonSerialized] private float _wait;
    /// <summary>
    /// Stays true through the closing animation, and _closing tells the two phases apart. The
    /// countdown in _wait runs only while this is false.
    /// </summary>
    [NonSerialized] private bool _open;
    /// <summary>
    /// Progress of the current fade from 0 to 1, for opening and closing alike; Open and Close each
    /// restart it.
    /// </summary>
    [NonSerialized] private float _dim;
    [NonSerialized] private bool _closing;

    protected override void Start()
    {
        _wait = OpenAfter;
        SetShown(false);
    }

    private void SetShown(bool shown)
    {
        // Hides the children and not this object, because a deactivated popup would get no updates
        // and could not count down to its next opening. The dimmer sits on this object, so it is
        // switched separately.
        foreach (var t in Transform.Children) t.SceneObject.SetActive(shown);
        if (Dim != null) Dim.Enabled = shown;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (!_open)
        {
            _wait -= dt;
            if (_wait <= 0f) Open();
            return;
        }
        // With 0.25 seconds and frames of 0.05, each frame adds 0.2 and the fade ends after five,
        // held at 1 by the minimum. Closing reads the same progress backwards, so the alpha falls
        // from 0.55 to 0.
        _dim = MathF.Min(1f, _dim + dt / TimeAnim);
        if (Dim != null) Dim.Color = Dim.Color.WithAlpha(0.55f * (_closing ? 1f - _dim : _dim));
    }

    private void Open()
    {
        _open = true;
        _closing = false;
        _dim = 0f;
        SetShown(true);
        if (Panel != null)
        {
            // Shrunk to nothing before the zoom starts, since the last state of the panel may be
            // full size. The tween uses real time to keep pace with the fade in Update.
            Panel.LocalScale = Vector3.Zero;
            Panel.ScaleTo(1f, TimeAnim).SetEase(Ease.OutBack).SetRealTime();
        }
        Battle?.Play("reward", 0.8f);
    }

    public void Claim()
    {
        // Rejecting clicks while closing means one opening pays at most once, even if the button
        // is hit again during the zoom.
        if (!_open || _closing || Battle == null) return;
        Battle.Gold += 1250;
        // The invariant culture keeps the comma as separator on every machine, in the same form as
        // the label's initial text.
        if (GoldLabel != null) GoldLabel.Value = Battle.Gold.ToString("N0", CultureInfo.InvariantCulture);
        Battle.Play("coin");
        Close();
    }

    public void Close()
    {
        // Reached from the close button and from Claim. A second call during the animation is
        // ignored, so only one closing tween runs.
        if (!_open || _closing) return;
        _closing = true;
        _dim = 0f;
        Battle?.Play("close", 0.7f);
        if (Panel != null)
            Panel.ScaleTo(0f, TimeAnim).SetEase(Ease.InBack).SetRealTime().OnComplete(() =>
            {
                // Runs once the zoom has finished: hiding earlier would cut the animation short.
                // The four seconds to the next opening therefore count from here and not from the
                // click.
                SetShown(false);
                _open = false;
                _wait = 4f;
            });
    }
}
