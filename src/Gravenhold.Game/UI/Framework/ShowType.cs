namespace Gravenhold.Game.UI.Framework;

/// <summary>How a popup's main panel appears and closes.</summary>
public enum ShowType
{
    /// <summary>Grows from nothing (appear) or shrinks to nothing (close).</summary>
    Zoom = 0,

    /// <summary>Slides along its local x.</summary>
    Horizntal = 1,

    /// <summary>Slides along its local y.</summary>
    Vertical = 2,
}
