using System.Collections;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Json;

namespace Gravenhold.Game.Data;

/// <summary>
/// The loading scene's controller: once the splash has been on screen for a frame it loads "MainGame", which then
/// replaces the loading scene. It survives the change and stays idle.
/// </summary>
public sealed class LoadingConfig : Behaviour
{
    public const string MainSceneName = "MainGame";

    /// <summary>The thread's world's LoadingConfig, for callers outside the world's objects; a behaviour reads it through its own world.</summary>
    public static LoadingConfig? instance => WorldSlot<LoadingConfig>.Current;

    [NonSerialized] public JNode? slot_json;
    [NonSerialized] public JNode? hero_json;
    [NonSerialized] public JNode? daily_json;
    [NonSerialized] internal string shop_json = "";

    protected override void Awake()
    {
        if (WorldSlot<LoadingConfig>.In(World) == null) WorldSlot<LoadingConfig>.Set(World, this);
        var root = SceneObject.Transform.Root.SceneObject;
        World.Scenes.KeepAcrossLoads(root);
    }

    protected override void OnDestroy()
    {
        WorldSlot<LoadingConfig>.Release(WorldOrNull, this);
    }

    protected override void Start() => StartRoutine(LoadingSceneMain());

    private IEnumerator LoadingSceneMain()
    {
        // One frame with the splash drawn, then the main scene; the start waits for nothing else.
        yield return null;
        DisplayData();
    }

    /// <summary>Starts loading the main scene; it replaces this one at the end of the frame.</summary>
    public void DisplayData() => World.Scenes.LoadAsync(MainSceneName);
}
