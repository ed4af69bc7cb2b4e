using System.Collections;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Json;
using Gravenhold.Engine.Timing;

namespace Gravenhold.Game.Data;

/// <summary>
/// The loading scene's controller: once the splash has been on screen for a frame it loads "MainGame", which then
/// replaces the loading scene. It survives the change and stays idle.
/// </summary>
public sealed class LoadingConfig : Behaviour
{
    public const string MainSceneName = "MainGame";

    public static LoadingConfig? instance
    {
        get => WorldSlot<LoadingConfig>.Current;
        set => WorldSlot<LoadingConfig>.Current = value;
    }

    [NonSerialized] public JNode? slot_json;
    [NonSerialized] public JNode? hero_json;
    [NonSerialized] public JNode? daily_json;
    [NonSerialized] internal string shop_json = "";

    protected override void Awake()
    {
        instance ??= this;
        var root = SceneObject.Transform.Root.SceneObject;
        World.Scenes.KeepAcrossLoads(root);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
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
