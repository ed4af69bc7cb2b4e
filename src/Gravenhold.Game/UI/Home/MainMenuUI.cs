using Gravenhold.Engine.Core;

namespace Gravenhold.Game.UI.Home;

/// <summary>The home screen hub. The interface subsystem builds its screens and buttons on this class.</summary>
public class MainMenuUI : Behaviour
{
    public static MainMenuUI? instance;

    /// <summary>The home and battle panels with the header.</summary>
    public MainMenuModal? m_MainMenuModal;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
