/*
 * Asks the player to confirm a store purchase and reports the choice through one callback. Open
 * builds the canvas, adds it to the active scene and returns the panel, on which the caller then
 * sets Answered. The two buttons lead through Buy and Cancel to Answer, while removal from outside
 * ends in OnDestroy. Both paths share the _answered flag, so whichever comes first decides and the
 * other does nothing.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.Services;

/// <summary>
/// The local store's confirm panel: "Buy … for …?" with Buy and Cancel, and a plain line saying that this build
/// takes no payment. It answers once and removes its object; removed without an answer, it counts as Cancel.
/// </summary>
public sealed class StoreConfirmPanel : Behaviour
{
    public const string ObjectName = "StoreConfirmPanel";

    /// <summary>Above the game's canvases and popups, like the video panel.</summary>
    public const int SortOrder = 30001;

    public const string NoPaymentText = "This build takes no payment: nothing is charged.";

    public Text? question;
    public Button? buyButton;
    public Button? cancelButton;

    /// <summary>The product asked about.</summary>
    public string productId = "";

    /// <summary>
    /// Set before any callback or removal, and never cleared, so a panel gives one answer and can't
    /// be reused for a second question.
    /// </summary>
    [NonSerialized] private bool _answered;

    /// <summary>The answer: true for Buy, false for Cancel.</summary>
    [NonSerialized] public Action<bool>? Answered;

    public static string Question(StoreProduct product) => $"Buy {product.Title} for {product.PriceText}?";

    /// <summary>Makes the panel as a root of the active scene.</summary>
    public static StoreConfirmPanel Open(World world, StoreProduct product)
    {
        var obj = Build(product);
        world.Scenes.ActiveScene.Add(obj);
        // The null-forgiving mark relies on Build having put the component on the root object
        // itself, not on a child.
        return obj.GetComponent<StoreConfirmPanel>()!;
    }

    public void Buy() => Answer(true);

    public void Cancel() => Answer(false);

    /// <summary>
    /// Covers removal without a click, for example when something else destroys the object: the
    /// listener still hears false and isn't left waiting.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_answered) return;
        _answered = true;
        Answered?.Invoke(false);
    }

    private void Answer(bool buy)
    {
        // A second click, or a listener that calls Buy or Cancel again, stops here.
        if (_answered) return;
        _answered = true;
        // The flag is already set, so the OnDestroy that this removal causes can't report a Cancel
        // after a Buy. Without a world the removal is skipped, but the answer is still given.
        WorldOrNull?.Destroy(SceneObject);
        Answered?.Invoke(buy);
    }

    private static readonly Color Backdrop = new(0.03f, 0.04f, 0.07f, 0.7f);
    private static readonly Color Card = Color.FromBytes(0xff, 0xf4, 0xdc);
    private static readonly Color Ink = Color.FromBytes(0x3a, 0x22, 0x14);
    private static readonly Color Muted = Color.FromBytes(0x7a, 0x5a, 0x44);
    private static readonly Color BuyColor = Color.FromBytes(0x52, 0xc4, 0x3c);
    private static readonly Color CancelColor = Color.FromBytes(0xe8, 0x43, 0x3a);

    /// <summary>
    /// Children are made first because the panel's fields refer to them; the click listeners come
    /// last because they need the finished panel.
    /// </summary>
    private static SceneObject Build(StoreProduct product)
    {
        var root = UiObject.CreateCanvas(ObjectName, SortOrder);
        var backdrop = root.AddUiChild("Backdrop");
        backdrop.Rect().Stretch();
        backdrop.Add<Image>(i => i.Color = Backdrop);

        var card = root.AddUiChild("Card");
        card.Rect().Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(620f, 300f));
        card.Add<Image>(i =>
        {
            i.Sprite = "rounded";
            i.Type = ImageType.Sliced;
            i.Color = Card;
            i.RaycastTarget = false;
        });

        var questionText = Label(card, "Question", Question(product), 34f, Ink, new Vector2(0f, 80f), new Vector2(580f, 90f), bold: true);
        Label(card, "NoPayment", NoPaymentText, 22f, Muted, new Vector2(0f, 12f), new Vector2(580f, 40f), bold: false);
        // Buttons are 220 wide and centred at 130 and -130, so they span 20 to 240 on either side,
        // leaving a gap of 40 inside the 620 wide card.
        var buy = ButtonOf(card, "BuyButton", "Buy", BuyColor, new Vector2(130f, -80f));
        var cancel = ButtonOf(card, "CancelButton", "Cancel", CancelColor, new Vector2(-130f, -80f));

        var panel = root.Add<StoreConfirmPanel>(p =>
        {
            p.productId = product.Id;
            p.question = questionText;
            p.buyButton = buy;
            p.cancelButton = cancel;
        });
        // The static lambda captures nothing; the panel is handed to it as the argument p.
        buy.OnClick.AddPersistentListener(panel, static p => p.Buy());
        cancel.OnClick.AddPersistentListener(panel, static p => p.Cancel());
        return root;
    }

    private static Text Label(SceneObject parent, string name, string value, float size, Color color, Vector2 pos, Vector2 box, bool bold)
    {
        var obj = parent.AddUiChild(name);
        obj.Rect().Place(new Vector2(0.5f), new Vector2(0.5f), pos, box);
        return obj.Add<Text>(t =>
        {
            t.Value = value;
            t.FontSize = size;
            t.Bold = bold;
            t.Color = color;
            t.Alignment = TextAnchor.MiddleCenter;
            t.RaycastTarget = false;
        });
    }

    /// <summary>
    /// The image is kept so the button can use it as its target graphic. The caption stretches over
    /// the whole button, so its raycast target is turned off to leave the pointer to that image.
    /// </summary>
    private static Button ButtonOf(SceneObject parent, string name, string caption, Color color, Vector2 pos)
    {
        var obj = parent.AddUiChild(name);
        obj.Rect().Place(new Vector2(0.5f), new Vector2(0.5f), pos, new Vector2(220f, 76f));
        var image = obj.Add<Image>(i =>
        {
            i.Sprite = "rounded";
            i.Type = ImageType.Sliced;
            i.Color = color;
        });
        var label = obj.AddUiChild("Label");
        label.Rect().Stretch();
        label.Add<Text>(t =>
        {
            t.Value = caption;
            t.FontSize = 32f;
            t.Bold = true;
            t.Color = Color.White;
            t.Outline = true;
            t.Alignment = TextAnchor.MiddleCenter;
            t.RaycastTarget = false;
        });
        return obj.Add<Button>(b => b.TargetGraphic = image);
    }
}
