using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.UI.Economy;

/// <summary>The free-gift popup the home hub can open; it has no content of its own yet.</summary>
public sealed class FreeGiftModal : BaseBox
{
    public SceneObject? m_Prefabs;

    protected override void OnStart()
    {
        base.OnStart();
        if (backObj != null) backObj.timeAnimClose = timeAnim;
    }
}

/// <summary>One gift row of the free-gift popup.</summary>
public sealed class FreeGiftItemDetailUI : Behaviour
{
    public Image? m_Icon;
    public Text? m_Content;
    public Text? m_ButtonValue;
    public SceneObject? m_ParticleEffect;
}
