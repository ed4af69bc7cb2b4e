using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Tweening;

namespace Gravenhold.Game.Heroes;

/// <summary>One model lent to a screen.</summary>
public sealed class PosHero
{
    public int ID;
    public SceneObject? heroObject;

    public PosHero() { }

    public PosHero(int id, SceneObject obj)
    {
        ID = id;
        heroObject = obj;
    }
}

/// <summary>
/// Lends the battle's hero models to the home screens that show them, remembers every loan, and takes them all
/// back when a screen closes: a hero of the player's team returns to its battle slot, any other model is parked
/// out of sight. The spin of a shown model runs as a tween on game time.
/// </summary>
public sealed class PositionHeroManager : Behaviour
{
    /// <summary>Where models that stand in no slot wait.</summary>
    public static readonly Vector3 ParkPosition = new(200f, 0f, -5f);

    /// <summary>The thread's world's PositionHeroManager, for callers outside the world's objects; a behaviour reads it through its own world.</summary>
    public static PositionHeroManager? instance => WorldSlot<PositionHeroManager>.Current;

    [NonSerialized] public List<PosHero> lsHero = new();
    public List<SceneObject> lsPartircle = new();

    protected override void Awake() => WorldSlot<PositionHeroManager>.Set(World, this);

    protected override void OnDestroy()
    {
        WorldSlot<PositionHeroManager>.Release(WorldOrNull, this);
    }

    private Transform? Roster => this.Game.Heroes?.Transform;

    private SceneObject? RosterChild(int id) => this.Game.Heroes?.ModelObject(id);

    /// <summary>The roster's model of a hero, recorded as lent; it is not moved.</summary>
    public SceneObject? GetHeroByID(int ID)
    {
        var model = RosterChild(ID);
        if (model != null) lsHero.Add(new PosHero(ID, model));
        return model;
    }

    public SceneObject? GetHeroAndReset(int ID)
    {
        ResetPosHero();
        return GetHeroByID(ID);
    }

    /// <summary>Takes back every lent model: team heroes to their slots at their body scale, the others parked.</summary>
    public void ResetPosHero()
    {
        var roster = Roster;
        var data = this.Game.Manager?.GetCurrentPlayerData();
        var slots = this.Game.Manager?.heroSlotParent;
        foreach (var loan in lsHero)
        {
            var m = loan.heroObject;
            if (m == null || m.IsDestroyed) continue;
            if (roster != null) m.Transform.SetParent(roster, worldPositionStays: true);
            m.Transform.Position = ParkPosition;
            m.Transform.Rotation = Quaternion.Identity;
            if (data?.GetHeroDataFromId(loan.ID) == null) continue;
            var record = data.GetSlotHeroDataByHeroId(loan.ID);
            var slot = record == null ? null : slots?.Find(record.id.ToString(CultureInfo.InvariantCulture));
            if (slot == null) continue;
            m.Transform.Position = slot.Position;
            m.Transform.Rotation = Quaternion.Identity;
            m.SetActive(true);
            if (roster != null) m.Transform.SetParent(roster, worldPositionStays: true);
            float s = m.GetComponent<Hero>()?.scaleBodyRate ?? 1f;
            m.Transform.LocalScale = new Vector3(s);
        }
        lsHero.Clear();
    }

    /// <summary>Parks a hero's model that leaves its team slot; no loan is recorded.</summary>
    public void RemovePosHeroByID(int ID)
    {
        var model = RosterChild(ID);
        if (model == null) return;
        model.Transform.SetParent(Roster, worldPositionStays: true);
        model.Transform.Position = ParkPosition;
        model.Transform.Rotation = Quaternion.Identity;
    }

    public SceneObject? GetHeroInList(int ID)
    {
        foreach (var loan in lsHero)
            if (loan.ID == ID) return loan.heroObject;
        return null;
    }

    public SceneObject? GetObjectByIndex(int _index) => RosterChild(_index);

    /// <summary>Shows a model with one full turn about the vertical axis in 0.5 s, ending as it started.</summary>
    public void ShowHero(Transform? hero)
    {
        if (hero == null) return;
        hero.SceneObject.SetActive(true);
        hero.LocalRotateBy(new Vector3(0f, -360f, 0f), 0.5f).OnComplete(() => SetYRotation(hero, 0f));
    }

    public void SetYRotation(Transform tf, float y)
    {
        var e = tf.LocalEulerAngles;
        tf.LocalRotation = MathX.Euler(e.X, y, e.Z);
    }

    /// <summary>Shows or hides the screens' holders of the lent models, then the effects shown with them.</summary>
    public void ActiveHero(bool isActive)
    {
        foreach (var loan in lsHero)
            loan.heroObject?.Transform.Parent?.SceneObject.SetActive(isActive);
        ActiveEffect(isActive);
    }

    public void ActiveEffect(bool isActive)
    {
        foreach (var fx in lsPartircle) fx?.SetActive(isActive);
    }
}
