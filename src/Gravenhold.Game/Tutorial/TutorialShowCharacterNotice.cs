using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Tutorial;

/// <summary>
/// The guide's speech panel: the guide slides in from the left with a speech bubble and says one or more pages;
/// a tap turns the page and the tap on the last page fades the panel out. It raises <see cref="m_AllActionComplete"/>
/// after every appear and every hide (1 s after either starts); the tutorial runs its show gate on the first.
/// Its appear and hide run in real time, so they play while the tutorial holds the game still.
/// </summary>
public sealed class TutorialShowCharacterNotice : Behaviour
{
    public CanvasGroup? m_CanvasGroup;
    public RectTransform? m_RectTransform;
    public CanvasGroup? m_BgContent;
    public Text? m_ContentTutorial;
    public TextWriterEffect? m_TextWriterEffect;
    public CanvasGroup? m_IconArrow;
    public CanvasGroup? m_BackgroundHide;

    [NonSerialized] public UiEvent m_AllActionComplete = new();

    /// <summary>The pages on screen: the caller's own list, cleared when the speech ends.</summary>
    [NonSerialized] public List<string>? _curContent;
    [NonSerialized] public int count;
    [NonSerialized] public bool isComplete;
    [NonSerialized] public float m_Ratio;
    [NonSerialized] public float m_PosIconGirlY = -86f;
    [NonSerialized] public float m_PosX;

    protected override void Awake()
    {
        m_PosX = -World.Ui.ScreenSize.X - 200f;
        m_RectTransform?.AnchoredMoveXTo(m_PosX, 0.1f);
    }

    protected override void Start()
    {
        var size = World.Ui.ScreenSize;
        m_Ratio = ScreenRatioConstants.Truncate(size.X / MathF.Max(1f, size.Y), 2);
        m_PosIconGirlY = RestingY(m_Ratio);
    }

    /// <summary>The figure's resting anchored Y for a screen's aspect ratio (truncated to two decimals).</summary>
    public static float RestingY(float ratio)
    {
        if (ratio == ScreenRatioConstants.Screen_Ratio_4_3) return -206f;
        if (ratio == ScreenRatioConstants.Screen_Ratio_16_10) return -126f;
        if (ratio == ScreenRatioConstants.Screen_Ratio_3_2) return -154f;
        return -86f;
    }

    public void ShowCharacterNotice(List<string>? contents)
    {
        isComplete = false;
        if (contents == null || contents.Count == 0) return;
        _curContent = contents;
        count = 0;
        EnableInteractive(1);
        if (!string.IsNullOrEmpty(contents[0])) SetContentWithEffect(contents[0]);
    }

    /// <summary>The appear (1) or hide (0): the panel fades, the figure moves to rest, then the bubble fades; then the completion event.</summary>
    public void EnableInteractive(int alpha)
    {
        if (m_CanvasGroup == null) return;
        bool on = alpha == 1;
        m_CanvasGroup.Interactable = on;
        m_CanvasGroup.BlocksRaycasts = on;
        if (m_BgContent != null) m_BgContent.Alpha = 0f;
        m_CanvasGroup.KillTweens();
        m_CanvasGroup.FadeTo(alpha, 0.3f).SetRealTime().OnComplete(() =>
        {
            if (m_RectTransform == null)
            {
                FadeBubble(alpha);
                return;
            }
            m_RectTransform.KillTweens();
            m_RectTransform.AnchoredMoveTo(new Vector2(-274f, m_PosIconGirlY + 52f), 0.5f).SetRealTime().OnComplete(() => FadeBubble(alpha));
        });
    }

    private void FadeBubble(int alpha)
    {
        if (m_BgContent == null)
        {
            CallBackAction();
            return;
        }
        m_BgContent.FadeTo(alpha, 0.2f).SetRealTime().OnComplete(CallBackAction);
    }

    /// <summary>The player's tap on the panel: the next page, or the hide after the last.</summary>
    public void Close()
    {
        int n = _curContent?.Count ?? 0;
        if (count < n - 1)
        {
            if (count == 0 && m_TextWriterEffect != null && !m_TextWriterEffect.IsAllRevealed()) return;
            count++;
            SetContentWithEffect(_curContent![count]);
            return;
        }
        if (n == 0 && !IsShow()) return;
        m_TextWriterEffect?.ShowEverythingWithoutAnimation();
        EnableInteractive(0);
        ShowBlackScreen(0);
        _curContent?.Clear();
        count = 0;
    }

    public void CloseBySkip()
    {
        EnableInteractive(0);
        if (_curContent is { Count: > 0 }) _curContent.Clear();
        count = 0;
    }

    public void SetContentWithEffect(string content)
    {
        SetContent(content);
        if (m_TextWriterEffect == null) return;
        m_TextWriterEffect.RestartWithText(content);
        m_TextWriterEffect.ShowNextParagraphWithoutAnimation();
    }

    public void SetContent(string content)
    {
        if (m_ContentTutorial != null) m_ContentTutorial.Value = content;
    }

    public void ShowBlackScreen(int alpha)
    {
        if (m_BackgroundHide == null) return;
        bool on = alpha == 1;
        m_BackgroundHide.Interactable = on;
        m_BackgroundHide.BlocksRaycasts = on;
        m_BackgroundHide.FadeTo(alpha, 0.3f);
    }

    public void ShowOrHideArrow(int alpha)
    {
        if (m_IconArrow == null) return;
        m_IconArrow.CompleteTweens();
        var fade = m_IconArrow.FadeTo(alpha, 0.3f);
        if (alpha == 1) fade.OnComplete(ArrowAnimation);
    }

    public void ArrowAnimation()
    {
        if (m_IconArrow == null) return;
        var rect = m_IconArrow.SceneObject.Rect();
        rect.CompleteTweens();
        rect.AnchoredMoveYTo(5f, 1f).SetEase(Ease.OutBounce).SetLoops(-1, LoopType.Yoyo);
    }

    public void CallBackAction()
    {
        isComplete = true;
        m_AllActionComplete.Invoke();
    }

    public bool IsShow() => m_CanvasGroup != null && m_CanvasGroup.Alpha == 1f;

    public bool IsComplete() => isComplete;

    public bool IsShowAllTextDone() => _curContent != null && _curContent.Count == 0;
}
