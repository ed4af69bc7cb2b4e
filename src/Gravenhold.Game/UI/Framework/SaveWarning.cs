using Gravenhold.Engine.Core;

namespace Gravenhold.Game.UI.Framework;

/// <summary>
/// The strip at the top of the screen that says progress is not being saved: shown while the store cannot
/// write to the data folder (a full disk, a read-only folder), hidden as soon as a save reaches the disk again.
/// It never takes a tap.
/// </summary>
public sealed class SaveWarning : Behaviour
{
    public const string Message = "Progress is not being saved: the data folder cannot be written.";

    /// <summary>The strip that is shown and hidden.</summary>
    public SceneObject? strip;

    protected override void Update()
    {
        if (strip == null) return;
        bool failing = World.Store.IsFailingToSave;
        if (strip.ActiveSelf != failing)
        {
            strip.SetActive(failing);
            if (failing) strip.Transform.SetAsLastSibling();
        }
    }
}
