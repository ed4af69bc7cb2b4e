using System.Collections;
using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Animation;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Timing;
using Gravenhold.Engine.Tweening;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Heroes;

namespace Gravenhold.Game.UI.Heroes;

/// <summary>
/// The hero preview's model holder, one per world. The preview screens tell it which model they show
/// (<see cref="SetCurrentModel"/>), and a tap on that model plays its special idle through <see cref="BeginDrag"/>.
/// Its own loaders stand a roster model in the holder in front of the home camera; no screen uses them, the
/// screens borrow their models through the lender (<see cref="PositionHeroManager"/>) instead.
/// </summary>
public sealed class HeroesRotator : Singleton<HeroesRotator>
{
    /// <summary>Kept from a preview that turned its model by dragging; nothing reads them.</summary>
    public float m_XRotationFactor = 0.5f;
    public float m_XAnimatingRotationSpeed = 20f;

    /// <summary>The roster, whose children "Hero_" and a form id are the models.</summary>
    public Transform? m_Prefabs;

    /// <summary>The spot moved between the heroes screen's place and the inventory's (local to the home camera).</summary>
    public Transform? m_DefaultTransform;

    public SceneObject? m_Effect;
    public SceneObject? m_EffectHeroLevelUp;

    [NonSerialized] private SceneObject? _current;

    public Vector3 m_HeroModalPos = new(-0.5f, -0.6f, 7.45f);
    public Vector3 m_HeroInventoryPos = new(-0.7f, -0.55f, 7.45f);

    /// <summary>Seconds of game time the special idle plays before the model is put back in its idle.</summary>
    public const float SpecialIdleSeconds = 2f;

    /// <summary>The figures standing small in the holder: the gunners and the ninja.</summary>
    private static readonly string[] SmallModels = ["Hero_19", "Hero_20", "Hero_21"];

    /// <summary>The model the preview shows now, or null.</summary>
    public SceneObject? CurrentModel => _current is { IsDestroyed: false } m ? m : null;

    /// <summary>The preview screens name the model they show, so that a tap on it plays its special idle.</summary>
    public void SetCurrentModel(SceneObject? model) => _current = model;

    /// <summary>
    /// The tap on the shown model: its animator plays "Idle2", and 2 s of game time later "Idle" (a routine of the
    /// holder, stopped with it). A model without the state, or no model, plays nothing.
    /// </summary>
    public void BeginDrag()
    {
        // The hero's own animator: a model may carry another, its model file's, which plays no hero state.
        var model = CurrentModel;
        var animator = model?.GetComponent<Hero>()?.animator ?? model?.GetComponentInChildren<Animator>();
        if (animator == null || !animator.HasState(Scenes.HeroAnimations.SpecialIdle)) return;
        StopAllRoutines();
        StartRoutine(SpecialIdle(animator));
    }

    private static IEnumerator SpecialIdle(Animator animator)
    {
        animator.Play(Scenes.HeroAnimations.SpecialIdle);
        yield return new WaitSeconds(SpecialIdleSeconds);
        if (!animator.IsDestroyed && animator.HasState("Idle")) animator.Play("Idle");
    }

    /// <summary>The drag of the preview turns nothing.</summary>
    public void DragRotation(float startMouseX, float currentMouseX) { }

    public void EndDrag(float startMouseX, float currentMouseX) { }

    /// <summary>Gives back what the holder holds, then stands the form's roster model in it.</summary>
    public void LoadModelFromIndex(int definitionIndex)
    {
        ClearAllItem();
        ChangeHeroesModal(LoadHeroModel(definitionIndex));
    }

    /// <summary>The roster's model of a form, which becomes the current model; null when the roster has none.</summary>
    public SceneObject? LoadHeroModel(int index) => GetObjectByIndex(index);

    public SceneObject? GetObjectByIndex(int index)
    {
        var roster = m_Prefabs?.SceneObject.GetComponent<HeroesManager>();
        var model = roster != null ? roster.ModelObject(index)
            : m_Prefabs?.Find(HeroesManager.ModelPrefix + index.ToString(CultureInfo.InvariantCulture))?.SceneObject;
        if (model != null) _current = model;
        return model;
    }

    /// <summary>
    /// Stands a model in the holder: it takes the holder's place and turn, the holder and the model take the
    /// holder's scale for it (smaller for the gunners and the ninja), and it is shown.
    /// </summary>
    public void ChangeHeroesModal(SceneObject? model)
    {
        if (model == null) return;
        var holder = Transform;
        model.Transform.Position = holder.Position;
        model.Transform.Rotation = holder.Rotation;
        float scale = SmallModels.Contains(model.Name) ? 0.65f : 0.75f;
        holder.LocalScale = new Vector3(scale);
        model.Transform.LocalScale = new Vector3(scale);
        model.Transform.SetParent(holder, worldPositionStays: true);
        model.SetActive(true);
    }

    /// <summary>The model the holder would give back: its first child.</summary>
    public SceneObject? GetCurrentObjRemove() => Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;

    /// <summary>
    /// Hides the effect and gives the held model back to the roster: a form the player owns that stands in a team
    /// slot goes to its battlefield slot at its body scale, any other is parked out of sight.
    /// </summary>
    public void ClearAllItem()
    {
        m_Effect?.SetActive(false);
        var model = GetCurrentObjRemove();
        if (model == null) return;
        string name = model.Name;
        int cut = name.LastIndexOf('_');
        if (cut < 0 || !int.TryParse(name[(cut + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int form)) return;
        var gm = this.Game.Manager;
        var player = gm?.GetCurrentPlayerData();
        var roster = m_Prefabs ?? this.Game.Heroes?.Transform;
        if (roster != null) model.Transform.SetParent(roster, worldPositionStays: true);
        model.Transform.Rotation = Quaternion.Identity;
        var record = player?.GetHeroDataFromId(form) != null ? player!.GetSlotHeroDataByHeroId(form) : null;
        var slot = record == null ? null : gm?.heroSlotParent?.Find(record.id.ToString(CultureInfo.InvariantCulture));
        if (slot == null)
        {
            model.Transform.Position = ParkPosition;
            return;
        }
        model.Transform.Position = slot.Position;
        model.SetActive(true);
        float body = model.GetComponent<Hero>()?.scaleBodyRate ?? 1f;
        model.Transform.LocalScale = new Vector3(body);
    }

    /// <summary>Where a given-back model that stands in no slot waits.</summary>
    public static readonly Vector3 ParkPosition = new(100f, 0f, -5f);

    public void ShowOrHideCurrentHero(bool show) => CurrentModel?.SetActive(show);

    /// <summary>Shows the held model with one full turn in 0.5 s, after which the holder faces ahead again.</summary>
    public void ShowHero()
    {
        var model = GetCurrentObjRemove();
        if (model == null) return;
        model.SetActive(true);
        model.Transform.LocalRotateBy(new Vector3(0f, -360f, 0f), 0.5f).OnComplete(() => SetYRotation(0f));
    }

    public void SetPositionHeroPreviewPos(bool _isInventory)
    {
        if (m_DefaultTransform != null) m_DefaultTransform.LocalPosition = _isInventory ? m_HeroInventoryPos : m_HeroModalPos;
    }

    public void ShowHeroLevelUpEffect() => m_EffectHeroLevelUp?.SetActive(true);

    /// <summary>The holder's turn about the vertical axis, its other two angles kept.</summary>
    public void SetYRotation(float y)
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalRotation = MathX.Euler(e.X, y, e.Z);
    }
}
