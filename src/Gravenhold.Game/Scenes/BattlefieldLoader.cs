using Gravenhold.Engine.Core;
using Gravenhold.Game.Battle;

namespace Gravenhold.Game.Scenes;

/// <summary>
/// Builds the part of the main scene that only a battle uses after the home screen's first frame, so that frame is
/// drawn without waiting for it. It runs in this behaviour's second update: its first comes in the frame the scene
/// starts in, which brings the home screen up, so the second is in the frame after, once a window has drawn and
/// shown that first home frame. A battle that starts sooner has it run first, at the start of the battle
/// (<see cref="GameManager.onBattleStarting"/>). Main thread, game clock; it runs once.
/// </summary>
public sealed class BattlefieldLoader : Behaviour
{
    [NonSerialized] private Action? _build;
    [NonSerialized] private GameManager? _controller;
    [NonSerialized] private bool _sceneStarted;

    /// <summary>True once the deferred part has been built.</summary>
    public bool IsBuilt => _build == null;

    /// <summary>A loader in <paramref name="scene"/> that runs <paramref name="build"/> after the first home frame.</summary>
    public static BattlefieldLoader Attach(Scene scene, GameManager gameManager, Action build)
    {
        return scene.Create(nameof(BattlefieldLoader)).Add<BattlefieldLoader>(l =>
        {
            l._build = build;
            l._controller = gameManager;
        });
    }

    // Disabled once built, so it stops listening then.
    protected override void OnEnable()
    {
        if (_controller != null) _controller.onBattleStarting += OnBattleStarting;
    }

    protected override void OnDisable()
    {
        if (_controller != null) _controller.onBattleStarting -= OnBattleStarting;
    }

    private void OnBattleStarting(GameManager _) => BuildNow();

    protected override void Update()
    {
        if (!_sceneStarted)
        {
            _sceneStarted = true;
            return;
        }
        BuildNow();
    }

    /// <summary>Builds the deferred part now unless it has been built.</summary>
    public void BuildNow()
    {
        var build = _build;
        if (build == null) return;
        _build = null;
        Enabled = false;
        build();
    }
}
