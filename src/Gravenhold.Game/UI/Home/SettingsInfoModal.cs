using System.Numerics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.UI.Home;

/// <summary>
/// The page the settings' Feedback, Credits, Terms and Privacy links open over the settings: a title and a text
/// that scrolls. Each opening writes its page afresh and starts at its top.
/// </summary>
public sealed class SettingsInfoModal : BaseBox
{
    public Text? m_Title;
    public Text? m_Body;
    public ScrollRect? m_Scroll;

    /// <summary>Which page is shown: its title.</summary>
    public string Page => m_Title?.Value ?? "";

    /// <summary>The card's height: a short page gets a short card, a long one scrolls in the tallest.</summary>
    public float m_MinHeight = 320f;
    public float m_MaxHeight = 600f;

    /// <summary>What the card takes round its viewport (the ribbon above, the margin below).</summary>
    public float m_Chrome = 114f;

    public void ShowPage(string title, string body)
    {
        if (m_Title != null) m_Title.Value = title;
        if (m_Body != null)
        {
            m_Body.Value = body;
            if (mainPanel != null)
            {
                float wanted = m_Body.PreferredSize.Y + m_Chrome;
                mainPanel.SizeDelta = mainPanel.SizeDelta with { Y = Math.Clamp(wanted, m_MinHeight, m_MaxHeight) };
            }
        }
        if (m_Scroll != null)
        {
            // The content hangs from the viewport's top: at zero its first line shows, whatever its new height.
            m_Scroll.StopMovement();
            if (m_Scroll.Content != null) m_Scroll.Content.AnchoredPosition = Vector2.Zero;
        }
        Show();
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (backObj != null) backObj.timeAnimClose = timeAnim;
    }
}
