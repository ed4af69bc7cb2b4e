using System.Globalization;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.UI.Heroes;

/// <summary>
/// The page counter of the castle skill screen's paged view ("1/1": the page shown, counted from 1, and the pages
/// the view holds). It follows the view from its start: the counter changes as soon as a swipe or a jump turns the
/// page, on the interface's pass of that frame.
/// </summary>
public sealed class CastleSkillPaginationManager : Behaviour
{
    public ScrollSnap? m_ScrollSnap;
    public Text? m_PagnationNumber;

    /// <summary>Holds the counter while set; only ever cleared, when a glide comes to rest.</summary>
    [NonSerialized] public bool isAClick;

    /// <summary>The page the view shows, counted from 0.</summary>
    public int CurrentPage => m_ScrollSnap?.CurrentPage ?? 0;

    protected override void Start()
    {
        if (m_ScrollSnap == null)
        {
            Log.Error("A ScrollSnap script must be attached");
            return;
        }
        m_ScrollSnap.OnPageChanged.AddListener(SetToggleGraphics);
        m_ScrollSnap.OnPageChangeEnd.AddListener(OnPageChangeEnd);
        SetToggleGraphics(m_ScrollSnap.CurrentPage);
    }

    /// <summary>Turns the view to a page (counted from 0), gliding there.</summary>
    public void GoToScreen(int pageNo) => m_ScrollSnap?.GoToScreen(pageNo);

    public void SetToggleGraphics(int pageNo)
    {
        if (isAClick || m_PagnationNumber == null) return;
        int pages = m_ScrollSnap?.Content?.ChildCount ?? 0;
        m_PagnationNumber.Value = string.Create(CultureInfo.InvariantCulture, $"{pageNo + 1}/{pages}");
    }

    public void OnPageChangeEnd(int pageNo) => isAClick = false;
}
