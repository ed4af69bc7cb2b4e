using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.DevTools;

/// <summary>Clicks <see cref="button"/> from code, as if it were tapped.</summary>
public sealed class TestButton : Behaviour
{
    public Button? button;

    public void OnClick() => button?.OnClick.Invoke();
}
