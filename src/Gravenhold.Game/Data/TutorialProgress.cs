using Gravenhold.Engine.Core;
using Gravenhold.Game.Tutorial;

namespace Gravenhold.Game.Data;

/// <summary>
/// The tutorial's stored step ("TUTORIAL_STATE", by name; empty on a first run), and the only code that reads or
/// writes it. A view over its world's store, reached with <see cref="For"/> on the main thread; a saved step
/// commits before <see cref="Save"/> returns.
/// </summary>
public readonly struct TutorialProgress
{
    private readonly World _world;

    private TutorialProgress(World world) => _world = world;

    public static TutorialProgress For(World world) => new(world ?? throw new ArgumentNullException(nameof(world)));

    /// <summary>The stored step's name, empty when none is stored.</summary>
    public string State => _world.Store.GetString(Constant.TUTORIAL_STATE, "");

    /// <summary>Whether the stored step is the end of the tutorial.</summary>
    public bool IsDone => State == nameof(TutorialState.EndTutorial);

    public void Save(TutorialState state)
    {
        _world.Store.SetString(Constant.TUTORIAL_STATE, state.ToString());
        _world.Store.Flush();
    }
}
