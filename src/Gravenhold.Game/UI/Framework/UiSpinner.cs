using Gravenhold.Engine.Core;

namespace Gravenhold.Game.UI.Framework;

/// <summary>Turns its object about the screen's axis on real time (a waiting mark that keeps turning in a paused game).</summary>
public sealed class UiSpinner : Behaviour
{
    /// <summary>Degrees per real second; negative turns clockwise.</summary>
    public float degreesPerSecond = -240f;

    protected override void Update()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = e with { Z = (e.Z + degreesPerSecond * Time.UnscaledDeltaTime) % 360f };
    }
}
