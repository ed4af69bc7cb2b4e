using Gravenhold.Engine.Core;

namespace Gravenhold.Game.UI.Home;

/// <summary>
/// Ticks the home sale button's countdown once a second of game time while the button is shown; the home panels
/// hide the button when the offer has run out.
/// </summary>
public sealed class SaleButtonCountdown : Behaviour
{
    public MainMenuModal? modal;

    [NonSerialized] private float _elapsed;

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        if (_elapsed < 1f) return;
        _elapsed -= 1f;
        if (_elapsed >= 1f) _elapsed = 0f;
        modal?.AutoTimeResetSale();
    }
}
