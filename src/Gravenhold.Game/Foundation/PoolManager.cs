using Gravenhold.Engine.Core;

namespace Gravenhold.Game.Foundation;

/// <summary>
/// The main scene's battle pools in seven groups, each addressed by index (the index table is the contract with
/// every user). The battle controller calls <see cref="Init"/> once at scene start and
/// <see cref="ResetAllPoolObject"/> when it puts the field back after a battle.
/// </summary>
public sealed class PoolManager : Behaviour
{
    /// <summary>The thread's world's PoolManager, for callers outside the world's objects; a behaviour reads it through its own world.</summary>
    public static PoolManager? instance => WorldSlot<PoolManager>.Current;

    public ObjectPool[] fxPool = [];
    public ObjectPool[] buffPool = [];
    public ObjectPool[] impactPool = [];
    public ObjectPool[] enemyPool = [];
    public ObjectPool[] archerPool = [];
    public ObjectPool[] projectilePool = [];
    public ObjectPool[] objPool = [];

    /// <summary>The endless mode's super-meteor effect: one plain object, not pooled.</summary>
    public SceneObject? superMeteorFx;

    protected override void Awake() => WorldSlot<PoolManager>.Set(World, this);

    protected override void OnDestroy()
    {
        WorldSlot<PoolManager>.Release(WorldOrNull, this);
    }

    public void Init()
    {
        foreach (var group in Groups())
            foreach (var pool in group)
                pool?.Init();
    }

    /// <summary>
    /// Takes back the handed-out objects of every pool whose reset flag is set, group by group, then readies every
    /// free clone's animators for the next battle.
    /// </summary>
    public void ResetAllPoolObject()
    {
        foreach (var group in Groups())
            foreach (var pool in group)
                if (pool != null && pool.resetEndGame) pool.Reset();
        foreach (var group in Groups())
            foreach (var pool in group)
                pool?.PrepareFreeClones();
    }

    internal ObjectPool[][] Groups() => [fxPool, buffPool, impactPool, enemyPool, archerPool, projectilePool, objPool];
}
