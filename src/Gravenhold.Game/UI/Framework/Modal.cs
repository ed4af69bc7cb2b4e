using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.UI.Framework;

/// <summary>
/// The light base of the panel groups that are not popups (the home and battle panels, the victory panel): a
/// canvas group shown and hidden by its alpha and interactivity, with an optional content rectangle that slides
/// in from the right. It has no back-stack entry.
/// </summary>
public class Modal : Behaviour
{
    public CanvasGroup? m_CanvasGroup;

    /// <summary>Slides in from the right on <see cref="Show"/> when set.</summary>
    public RectTransform? content;

    /// <summary>Runs on each <see cref="CloseModal"/>; kept from the last <see cref="Show"/>.</summary>
    [NonSerialized] public Action? callClose;

    /// <summary>Runs <paramref name="callShow"/>, activates the panel and makes it visible and interactable.</summary>
    public virtual void Show(Action? callShow = null, Action? callClose = null)
    {
        if (content != null)
        {
            content.AnchoredMoveTo(new Vector2(1.5f * ScreenWidth(), 0f), 0.01f).SetRealTime();
        }
        this.callClose = callClose;
        callShow?.Invoke();
        SceneObject.SetActive(true);
        if (content != null)
        {
            m_CanvasGroup?.FadeTo(1f, 0.3f);
            content.AnchoredMoveTo(Vector2.Zero, 0.2f).SetRealTime().OnComplete(OnCompleteAction);
        }
        EnableInteractivity();
    }

    /// <summary>Runs <see cref="callClose"/> and hides the panel.</summary>
    public virtual void CloseModal()
    {
        callClose?.Invoke();
        if (content != null)
        {
            BaseScenes.host?.PlaySound(PopupSound.Click);
            m_CanvasGroup?.FadeTo(0f, 0.2f);
        }
        DisableInteractivity();
    }

    public virtual void ShowWithParams(int param, Action? callShow = null, Action? callClose = null) => Show(callShow, callClose);

    public virtual void ShowWithHeroIdAndSlotID(int heroId, int slotId) => Show();

    public virtual void ShowWithHeroIdAndItemType(int heroId, int itemType) => Show();

    public virtual void EnableInteractivity() => SetGroup(1f, true);

    public virtual void DisableInteractivity() => SetGroup(0f, false);

    /// <summary>Runs when the content has slid in.</summary>
    public virtual void OnCompleteAction() { }

    public float GetCanvasGroupAlpha() => m_CanvasGroup?.Alpha ?? 0f;

    private void SetGroup(float alpha, bool on)
    {
        if (m_CanvasGroup == null) return;
        m_CanvasGroup.Alpha = alpha;
        m_CanvasGroup.Interactable = on;
        m_CanvasGroup.BlocksRaycasts = on;
    }

    private float ScreenWidth()
    {
        var canvas = content?.Canvas?.RootCanvas;
        return canvas != null ? canvas.RectTransform.Size.X : World.Ui.ScreenSize.X;
    }
}
