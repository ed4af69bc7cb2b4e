using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Rendering;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.UI.Framework;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.UI.Home;

/// <summary>
/// The boss-fight chooser: one boss level at a time from the boss list, with the boss's name and defence and its
/// own battle model dropping onto a pedestal amid particles of the boss's colour. Next and back (or a fast swipe
/// left or right) browse; play closes the chooser and starts the boss battle. The boss last viewed is kept while the
/// scene lives, so the chooser reopens on it.
/// </summary>
public sealed class BossFightPanel : BaseBox
{
    [NonSerialized] public Action? callBackEnd;
    public BossFightDatabase? m_BossFightDatabase;

    /// <summary>The pedestal's carrier of the shown boss.</summary>
    public Transform? bossIns;
    public Text? txtNameBoss;
    public Text? txtDefense;
    public ParticleEmitter? particle0;
    public ParticleEmitter? particle1;
    public ParticleEmitter? particle2;
    public ParticleEmitter? particle3;
    public CanvasGroup? imgTitle;
    public Button? m_CloseButton;

    /// <summary>Where the boss drops from (local to the pedestal's parent), where it lands, and its shown scale.</summary>
    public Vector3 dropStart = new(0f, 2.4f, 0f);
    public float landY;
    public float shownScale = 1f;

    /// <summary>
    /// The room a boss is fitted into on the pedestal (units of the stage): the bosses' battle models range from a
    /// spider a third of this high to a dragon whose wings span four times it, so each is scaled to fill the same room.
    /// </summary>
    public float fitHeight = 1.6f;
    public float fitWidth = 4f;

    /// <summary>The turn a boss lands at, facing the camera three quarters on.</summary>
    public float landYaw = 150f;

    [NonSerialized] public int IDLevelBoss;
    [NonSerialized] public SceneObject? bossObj;

    [NonSerialized] public bool moving;
    [NonSerialized] public bool isScroll = true;
    [NonSerialized] public float startingPosition;
    [NonSerialized] public Vector3 posTouchStart;
    [NonSerialized] public float speedTouch;
    [NonSerialized] public float timeTouch;

    /// <summary>Canvas units per second a release must beat to count as a swipe.</summary>
    public const float SwipeSpeed = 1_000f;

    private IReadOnlyList<BossFightLevel> Levels => m_BossFightDatabase?.ListLevel ?? (IReadOnlyList<BossFightLevel>)[];

    public void SetActionPLay(Action? action) => callBackEnd = action;

    /// <summary>Play: the chooser closes and the shown boss's battle starts.</summary>
    public void OnClickPlayBossFight()
    {
        if (IDLevelBoss < 0 || IDLevelBoss >= Levels.Count) return;
        backObj?.DoOff();
        this.Game.Home?.StartBossBattle(Levels[IDLevelBoss].IDLevel);
        callBackEnd?.Invoke();
    }

    public void NextBoss()
    {
        if (IDLevelBoss >= Levels.Count - 1) return;
        IDLevelBoss += 1;
        ReturnBoss();
        GetBoss();
    }

    public void BackBoss()
    {
        if (IDLevelBoss <= 0) return;
        IDLevelBoss -= 1;
        ReturnBoss();
        GetBoss();
    }

    /// <summary>Shows the boss at <see cref="IDLevelBoss"/>: its texts, its colour, its model dropping onto the pedestal.</summary>
    public void GetBoss()
    {
        if (Levels.Count == 0) return;
        IDLevelBoss = Math.Clamp(IDLevelBoss, 0, Levels.Count - 1);
        var level = Levels[IDLevelBoss];
        if (txtNameBoss != null) txtNameBoss.Value = level.nameBoss;
        if (txtDefense != null) txtDefense.Value = level.defense.ToString(CultureInfo.InvariantCulture);

        if (bossIns != null) World.Tweens.Kill(bossIns, complete: true);
        if (particle0 != null) World.Tweens.Kill(particle0.Transform, complete: true);
        if (imgTitle != null)
        {
            World.Tweens.Kill(imgTitle, complete: true);
            imgTitle.Alpha = 0f;
        }
        SetColor(level.colorEffect);

        float fit = 1f;
        var pools = this.Game.Pools?.enemyPool;
        var pool = pools != null && level.IDBoss >= 0 && level.IDBoss < pools.Length ? pools[level.IDBoss] : null;
        var boss = pool?.GetObject();
        if (boss != null)
        {
            // Shown, not fought: the boss's behaviour stays off, so it neither registers nor acts.
            if (boss.GetComponent<Enemy>() is { } enemy)
            {
                enemy.Enabled = false;
                // A boss taken for show has had no battle set-up: at 0 health its animator's states (the dragon's)
                // take it for dead and play its fall. It stands in the chooser alive; a battle sets it up anew.
                if (enemy.curHealth <= 0) enemy.curHealth = Math.Max(1, enemy.Health);
            }
            boss.SetActive(true);
            if (bossIns != null)
            {
                boss.Transform.SetParent(bossIns, worldPositionStays: false);
                boss.Transform.LocalPosition = Vector3.Zero;
                boss.Transform.LocalScale = Vector3.One;
                boss.Transform.LocalRotation = Quaternion.Identity;
                fit = Fit(boss);
            }
            bossObj = boss;
        }
        else Log.Warning($"No enemy pool {level.IDBoss} for the boss '{level.nameBoss}'.");

        if (bossIns != null)
        {
            bossIns.LocalScale = Vector3.Zero;
            bossIns.LocalPosition = dropStart;
            bossIns.LocalRotation = MathX.Euler(0f, -30f, 0f);
            bossIns.ScaleTo(shownScale * fit, 0.5f).SetUpdate(true);
            bossIns.LocalRotateTo(new Vector3(0f, landYaw, 0f), 0.5f, RotateMode.Full).SetUpdate(true);
            bossIns.LocalMoveYTo(landY, 0.5f).SetUpdate(true);
        }
        if (particle0 != null)
        {
            particle0.Transform.LocalScale = Vector3.Zero;
            particle0.Transform.ScaleTo(1f, 0.15f).SetDelay(0.35f).SetUpdate(true);
        }
        imgTitle?.FadeTo(1f, 0.15f).SetDelay(0.35f).SetUpdate(true);
    }

    /// <summary>
    /// The scale that fits the boss's shapes into <see cref="fitHeight"/> by <see cref="fitWidth"/> (the width it
    /// shows the camera once it has landed at <see cref="landYaw"/>), after standing its footprint's middle on the
    /// carrier and its lowest point on the pedestal's top (a flying boss's body stands above its root).
    /// </summary>
    private float Fit(SceneObject boss)
    {
        if (!TryLocalBounds(boss, out var min, out var max)) return 1f;
        var size = max - min;
        float yaw = landYaw * MathF.PI / 180f;
        float across = MathF.Abs(size.X * MathF.Cos(yaw)) + MathF.Abs(size.Z * MathF.Sin(yaw));
        boss.Transform.LocalPosition = new Vector3(-(min.X + max.X) * 0.5f, -min.Y, -(min.Z + max.Z) * 0.5f);
        return MathF.Min(fitHeight / MathF.Max(size.Y, 0.01f), fitWidth / MathF.Max(across, 0.01f));
    }

    /// <summary>The box the shown shapes of a model fill, in the model's own space.</summary>
    public static bool TryLocalBounds(SceneObject model, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        if (!Matrix4x4.Invert(model.Transform.LocalToWorld, out var toModel)) return false;
        bool any = false;
        foreach (var shape in model.GetComponentsInChildren<PrimitiveRenderer>())
        {
            if (!shape.Enabled || !shape.SceneObject.ActiveInHierarchy || !shape.IsVisible) continue;
            var m = shape.WorldMatrix * toModel;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f);
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            any = true;
        }
        return any;
    }

    /// <summary>The four particle systems take the boss's colour; the first restarts.</summary>
    public void SetColor(Color color)
    {
        foreach (var p in new[] { particle0, particle1, particle2, particle3 })
        {
            if (p == null) continue;
            p.StartColor = color;
            p.StartColor2 = color;
        }
        if (particle0 != null)
        {
            particle0.SceneObject.SetActive(false);
            particle0.SceneObject.SetActive(true);
        }
    }

    /// <summary>The shown boss goes back to its pool.</summary>
    private void ReturnBoss()
    {
        var boss = bossObj;
        bossObj = null;
        if (boss == null || boss.IsDestroyed) return;
        if (boss.GetComponent<Enemy>() is { } enemy) enemy.Enabled = true;
        var link = boss.GetComponent<PooledObject>();
        if (link?.pool != null) link.pool.ReturnObject(boss);
        else boss.SetActive(false);
    }

    // ---------------------------------------------------------------- swipe

    protected override void Update()
    {
        if (!isScroll) return;
        var input = World.Input;
        if (input.PointerDown)
        {
            timeTouch = (float)World.Time.Time;
            moving = true;
            posTouchStart = PointerOnCanvas();
            startingPosition = posTouchStart.X;
        }
        if (input.PointerUp && moving)
        {
            var pos = PointerOnCanvas();
            float elapsed = (float)World.Time.Time - timeTouch;
            speedTouch = elapsed > 0f ? Vector3.Distance(pos, posTouchStart) / elapsed : float.PositiveInfinity;
            float dx = startingPosition - pos.X;
            if (dx > 0f && speedTouch > SwipeSpeed) NextBoss();
            else if (dx < 0f && speedTouch > SwipeSpeed) BackBoss();
            moving = false;
        }
    }

    private Vector3 PointerOnCanvas()
    {
        var screen = World.Input.PointerPosition;
        var canvas = (Transform as RectTransform)?.Canvas?.RootCanvas;
        if (canvas != null && RectUtility.ScreenPointToLocalPoint(canvas.RectTransform, screen, out var local)) return new Vector3(local, 0f);
        return new Vector3(screen.X, -screen.Y, 0f);
    }

    // ---------------------------------------------------------------- hooks

    protected override void OnStart()
    {
        base.OnStart();
        if (backObj != null) backObj.timeAnimClose = timeAnim;
    }

    public override void ActionLateDoAppear()
    {
        m_CloseButton?.SceneObject.SetActive(true);
        base.ActionLateDoAppear();
        if (bossObj != null)
        {
            bossObj.SetActive(false);
            bossObj = null;
        }
        GetBoss();
    }

    public override void ActionBeforeDoOff()
    {
        base.ActionBeforeDoOff();
        m_CloseButton?.SceneObject.SetActive(false);
    }

    public override void ActionLateDoOff()
    {
        base.ActionLateDoOff();
        if (bossObj != null && particle0 != null) particle0.Transform.LocalScale = Vector3.Zero;
        ReturnBoss();
    }
}
