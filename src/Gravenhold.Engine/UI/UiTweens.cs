using System.Numerics;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Tweening;

namespace Gravenhold.Engine.UI;

/// <summary>
/// Tweens of interface components, so that game code reads <c>panel.FadeTo(1f, 0.2f).SetRealTime()</c>. The
/// component is the tween's target (<c>image.KillTweens()</c> stops its fades and fills). Like every tween they
/// run on game time unless set to real time.
/// </summary>
public static class UiTweens
{
    public static Tween<float> FadeTo(this CanvasGroup g, float alpha, float duration) =>
        TweenEngine.Of(g).To(g, () => g.Alpha, v => g.Alpha = v, alpha, duration);

    /// <summary>
    /// The same fade as <see cref="FadeTo(CanvasGroup, float, float)"/>, but the group's last fade made here is run
    /// again when it has ended (killed or completed) instead of a new tween being made: for a group faded at every
    /// screen change. The caller keeps no use of the handle past the group's next such fade, which takes it over;
    /// a fade still running is left alone and a new one made.
    /// </summary>
    public static Tween<float> FadeToAgain(this CanvasGroup g, float alpha, float duration)
    {
        var (get, set) = g.AlphaAccess();
        return g.LastFade = TweenEngine.Of(g).Again(g.LastFade, g, get, set, alpha, duration);
    }

    /// <summary>Fades an image's or a text's alpha (its colour's other channels stay).</summary>
    public static Tween<float> FadeTo(this Graphic g, float alpha, float duration) =>
        TweenEngine.Of(g).To(g, () => g.Color.A, v => g.Color = g.Color with { A = v }, alpha, duration);

    /// <summary>
    /// The same fade as <see cref="FadeTo(Graphic, float, float)"/>, run again as
    /// <see cref="FadeToAgain(CanvasGroup, float, float)"/> runs a group's: for a dimmer faded at every opening.
    /// </summary>
    public static Tween<float> FadeToAgain(this Graphic g, float alpha, float duration)
    {
        var (get, set) = g.AlphaAccess();
        return g.LastFade = TweenEngine.Of(g).Again(g.LastFade, g, get, set, alpha, duration);
    }

    public static Tween<Color> ColorTo(this Graphic g, Color color, float duration) =>
        TweenEngine.Of(g).To(g, () => g.Color, v => g.Color = v, color, duration);

    public static Tween<float> FillTo(this Image image, float amount, float duration) =>
        TweenEngine.Of(image).To(image, () => image.FillAmount, v => image.FillAmount = v, amount, duration);

    public static Tween<Vector2> AnchoredMoveTo(this RectTransform rt, Vector2 position, float duration) =>
        TweenEngine.Of(rt).To(rt, () => rt.AnchoredPosition, v => rt.AnchoredPosition = v, position, duration);

    public static Tween<float> AnchoredMoveXTo(this RectTransform rt, float x, float duration) =>
        TweenEngine.Of(rt).To(rt, () => rt.AnchoredPosition.X, v => rt.AnchoredPosition = rt.AnchoredPosition with { X = v }, x, duration);

    public static Tween<float> AnchoredMoveYTo(this RectTransform rt, float y, float duration) =>
        TweenEngine.Of(rt).To(rt, () => rt.AnchoredPosition.Y, v => rt.AnchoredPosition = rt.AnchoredPosition with { Y = v }, y, duration);

    /// <summary>Tweens the size delta (the size itself when both anchors are equal).</summary>
    public static Tween<Vector2> SizeTo(this RectTransform rt, Vector2 sizeDelta, float duration) =>
        TweenEngine.Of(rt).To(rt, () => rt.SizeDelta, v => rt.SizeDelta = v, sizeDelta, duration);

    public static Tween<float> ValueTo(this Slider slider, float value, float duration) =>
        TweenEngine.Of(slider).To(slider, () => slider.Value, v => slider.Value = v, value, duration);

    public static Tween<float> VerticalNormalizedPositionTo(this ScrollRect view, float position, float duration) =>
        TweenEngine.Of(view).To(view, () => view.VerticalNormalizedPosition, v => view.VerticalNormalizedPosition = v, position, duration);

    public static Tween<float> HorizontalNormalizedPositionTo(this ScrollRect view, float position, float duration) =>
        TweenEngine.Of(view).To(view, () => view.HorizontalNormalizedPosition, v => view.HorizontalNormalizedPosition = v, position, duration);
}
