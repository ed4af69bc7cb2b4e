/*
 * Writes the page label once, in Start, from the scroll view's current page and its content's
 * child count; the handlers touch neither the label nor m_CurrentPage.
 */
using System.Globalization;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.UI.Framework;

/// <summary>A page counter ("2/5") for a paged scroll-snap view; its handlers only write log lines.</summary>
public sealed class ScrollSnapWithPagination : Behaviour
{
    public ScrollSnap? m_ScrollRectBase;
    public Text? m_CurrentPageText;
    public Button? m_ButtonNext;
    public Button? m_ButtonPrev;
    [NonSerialized] public int m_CurrentPage;

    protected override void Start()
    {
        if (m_ScrollRectBase == null || m_CurrentPageText == null) return;
        m_CurrentPage = m_ScrollRectBase.CurrentPage;
        // Each direct child of the content counts as a page; with no content the total is 0.
        int pages = m_ScrollRectBase.Content?.ChildCount ?? 0;
        // The page index is zero-based, so index 1 of 5 children reads "2/5".
        m_CurrentPageText.Value = string.Create(CultureInfo.InvariantCulture, $"{m_CurrentPage + 1}/{pages}");
    }

    public void OnValueChanged() => Log.Info("1111");

    public void OnClickNext() => Log.Info("On Click Next Page");

    public void OnClickPrev() => Log.Info("On Click Prev Page");
}
