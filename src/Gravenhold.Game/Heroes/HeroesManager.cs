using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Tweening;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.UI.Heroes;

namespace Gravenhold.Game.Heroes;

/// <summary>
/// The roster: every hero model of the game lives once under this object, named "Hero_" and its form id. The
/// player's team is the subset the saved team slots name. The roster stands the team in its battle slots,
/// readies it at battle start (level stats, equipped items, the honor and castle-skill bonuses, skill buttons,
/// automatic casting), keeps the lists of heroes on the field and on the castle that the battle reads, and
/// puts every team hero back when the battle is over.
/// </summary>
public sealed class HeroesManager : Behaviour
{
    public const string ModelPrefix = "Hero_";

    /// <summary>The thread's world's HeroesManager, for callers outside the world's objects; a behaviour reads it through its own world.</summary>
    public static HeroesManager? instance => WorldSlot<HeroesManager>.Current;

    /// <summary>The aim markers; entry 0 serves every hero that has none of its own.</summary>
    public SceneObject[] skillDirection = [];

    /// <summary>The node whose children are the in-battle skill buttons (the battle screen's skill bar).</summary>
    public Transform? skillBtnParent;

    [NonSerialized] public List<Hero> onLandHeroesList = new();
    [NonSerialized] public List<Hero> onCastleHeroesList = new();
    [NonSerialized] public PlayerData? _playerDt;
    [NonSerialized] public List<Hero> _listEquipedHeroes = new();

    /// <summary>What each hero form has dealt in the current battle.</summary>
    [NonSerialized] public HeroDamageMeter damageMeter = new();

    /// <summary>
    /// A team lent for a run (the launcher's team option): it stands in place of the saved team until the game
    /// ends, and nothing of it is saved. Heroes the player owns keep their level and items; the others come at
    /// level 1 with empty item slots.
    /// </summary>
    [NonSerialized] public List<SlotHeroData>? lentTeam;

    [NonSerialized] public List<HeroData> lentHeroes = new();

    /// <summary>The hero preview's model holder, kept at start when there is one; the roster does not use it.</summary>
    [NonSerialized] public HeroesRotator? heroesRotatorInstance;

    /// <summary>
    /// The battle controller whose moments the team follows: its scene start puts the team in its slots, a battle
    /// start readies it, a battle's end takes the aim markers down and the field reset puts everyone back. The
    /// builder hands it in; the troops on the wall, enabled before the roster, hear each moment first.
    /// </summary>
    [NonSerialized] public GameManager? controller;

    protected override void Awake() => WorldSlot<HeroesManager>.Set(World, this);

    protected override void OnEnable()
    {
        if (controller == null) return;
        controller.onSceneStarted += OnSceneStarted;
        controller.onBattleStarted += OnBattleStarted;
        controller.onBattleEnded += OnBattleEnded;
        controller.onFieldReset += OnFieldReset;
    }

    protected override void OnDisable()
    {
        if (controller == null) return;
        controller.onSceneStarted -= OnSceneStarted;
        controller.onBattleStarted -= OnBattleStarted;
        controller.onBattleEnded -= OnBattleEnded;
        controller.onFieldReset -= OnFieldReset;
    }

    // The controller's moments, on the main thread in its own calls (the scene start in its start, a battle start
    // in the battle button's press, a battle's end as it is decided, the field reset after the end sequence).
    private void OnSceneStarted(GameManager _)
    {
        Init();
        LoadHeroesData();
    }

    private void OnBattleStarted(GameManager _) => ReadyHeroForBattle();

    private void OnBattleEnded(GameManager _)
    {
        foreach (var marker in skillDirection) marker?.SetActive(false);
    }

    private void OnFieldReset(GameManager _) => ResetAllHero();

    protected override void Start()
    {
        if (HeroesRotator.s_InstanceExists) heroesRotatorInstance = this.Game.Rotator;
    }

    protected override void OnDestroy()
    {
        WorldSlot<HeroesManager>.Release(WorldOrNull, this);
    }

    public void Init() => _playerDt = this.Game.Manager?.GetCurrentPlayerData();

    /// <summary>The team slot records in force: the lent team, or the saved one.</summary>
    public IReadOnlyList<SlotHeroData> TeamRecords => lentTeam ?? (IReadOnlyList<SlotHeroData>?)_playerDt?.slotHeroInfos ?? [];

    /// <summary>The hero record of a form in the team: the player's own, else the lent one.</summary>
    public HeroData? TeamHero(int form) => _playerDt?.GetHeroDataFromId(form) ?? (lentTeam != null ? lentHeroes.Find(h => h.id == form) : null);

    /// <summary>
    /// Lends a team for the rest of the run: the models of the saved team are parked, and each (slot, form) of
    /// <paramref name="team"/> stands in its slot from the next battle on.
    /// </summary>
    public void LendTeam(IReadOnlyList<(int slot, int form, int originalId)> team)
    {
        foreach (var hero in _listEquipedHeroes) hero.Transform.Position = PositionHeroManager.ParkPosition;
        lentTeam = new List<SlotHeroData>();
        lentHeroes.Clear();
        foreach (var (slot, form, original) in team)
        {
            lentTeam.Add(new SlotHeroData { originalHeroId = original, id = slot, heroId = form });
            if (_playerDt?.GetHeroDataFromId(form) == null) lentHeroes.Add(new HeroData { id = form, level = 1, items = [0, 0] });
        }
        LoadHeroesData();
    }

    /// <summary>The model of a hero form, or null.</summary>
    public Hero? GetModel(int heroId) => ModelObject(heroId)?.GetComponent<Hero>();

    // The forms whose models are still to be built, in id order, and what builds one; see DeferModels.
    [NonSerialized] private SortedSet<int>? _unbuilt;
    [NonSerialized] private Func<int, SceneObject?>? _buildModel;

    /// <summary>
    /// The roster's model of a hero form, built now if it was put off (<see cref="DeferModels"/>); null for a form
    /// with no model. A model lent to a screen is not under the roster and is not built again.
    /// </summary>
    public SceneObject? ModelObject(int heroId)
    {
        var found = Transform.Find(ModelPrefix + heroId.ToString(CultureInfo.InvariantCulture))?.SceneObject;
        if (found != null || _unbuilt == null || !_unbuilt.Remove(heroId)) return found;
        return BuildModel(heroId);
    }

    /// <summary>
    /// Puts off building the models of <paramref name="heroIds"/> until something asks for one (<see cref="ModelObject"/>,
    /// on the asker's thread and clock) or <see cref="BuildDeferredModels"/> builds the rest, so the first home frame
    /// waits only for the models it shows. <paramref name="build"/> makes one form's detached model.
    /// </summary>
    public void DeferModels(IEnumerable<int> heroIds, Func<int, SceneObject?> build)
    {
        _unbuilt ??= new SortedSet<int>();
        _unbuilt.UnionWith(heroIds);
        _buildModel = build;
    }

    /// <summary>True while some form's model is still to be built.</summary>
    public bool HasDeferredModels => _unbuilt is { Count: > 0 };

    /// <summary>Builds every model still put off, in form order.</summary>
    public void BuildDeferredModels()
    {
        if (_unbuilt == null) return;
        while (_unbuilt.Count > 0)
        {
            int id = _unbuilt.Min;
            _unbuilt.Remove(id);
            BuildModel(id);
        }
    }

    // The team's models put off so far, built in form order rather than slot order: the models enter the world's
    // per-frame lists in the order they are built, and the team's order there is the one a full build gives.
    private void BuildTeamModels()
    {
        Span<int> forms = stackalloc int[TeamRecords.Count];
        int n = 0;
        foreach (var record in TeamRecords)
            if (TeamHero(record.heroId) is { } owned) forms[n++] = owned.id;
        forms = forms[..n];
        forms.Sort();
        foreach (int form in forms) ModelObject(form);
    }

    // Parks the new model under the roster among its siblings in form order, as the scene's build places them.
    private SceneObject? BuildModel(int heroId)
    {
        var model = _buildModel?.Invoke(heroId);
        if (model == null) return null;
        int index = 0;
        foreach (var child in Transform.Children)
        {
            if (FormOf(child.SceneObject.Name) > heroId) break;
            index++;
        }
        model.Transform.SetParent(Transform, worldPositionStays: false);
        model.Transform.SetSiblingIndex(index);
        model.Transform.Position = PositionHeroManager.ParkPosition;
        return model;
    }

    private static int FormOf(string name) =>
        name.StartsWith(ModelPrefix, StringComparison.Ordinal)
        && int.TryParse(name.AsSpan(ModelPrefix.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) ? id : -1;

    /// <summary>
    /// Rebuilds the team from the saved slot records and stands each model in its slot (the slot id is the
    /// slot's child index under the slot parent). A record whose hero is not owned is left out with an error; the
    /// rest of the team still stands.
    /// </summary>
    public void LoadHeroesData()
    {
        _listEquipedHeroes.Clear();
        if (_playerDt == null || TeamRecords.Count == 0) return;
        if (HasDeferredModels) BuildTeamModels();
        var slots = this.Game.Manager?.heroSlotParent;
        foreach (var record in TeamRecords)
        {
            var owned = TeamHero(record.heroId);
            if (owned == null)
            {
                Log.Error($"Team slot {record.id} names hero form {record.heroId}, which the player does not own; it stays empty.");
                continue;
            }
            var hero = GetModel(owned.id);
            if (hero == null)
            {
                Log.Error($"No model for hero form {owned.id}.");
                continue;
            }
            if (slots != null && record.id >= 0 && record.id < slots.ChildCount)
                hero.Transform.Position = slots.GetChild(record.id).Position;
            _listEquipedHeroes.Add(hero);
        }
    }

    public int GetListHeroEquip() => _listEquipedHeroes.Count;

    /// <summary>Battle start: stats and bonuses, then every team hero is enabled, which readies it.</summary>
    public void ReadyHeroForBattle()
    {
        onLandHeroesList.Clear();
        onCastleHeroesList.Clear();
        damageMeter.Clear();
        LoadHeroesBaseData();
        ApplySkill();
        bool auto = this.Game.Manager?.isAutoPlay ?? false;
        foreach (var hero in _listEquipedHeroes)
        {
            hero.Transform.KillTweens();
            hero.Enabled = true;
            // Each state's pose is built now, not at the hero's first strike or cast in the battle.
            (hero.animator ?? hero.GetComponent<Engine.Animation.Animator>())?.Prepare();
            hero.isAutoSkill = auto;
            if (!hero.isOnLand)
            {
                onCastleHeroesList.Add(hero);
                continue;
            }
            onLandHeroesList.Add(hero);
            if (hero is KnightDefender knight) knight.InitHPBar();
        }
    }

    /// <summary>The team's stats at their levels with their items, the honor damage bonus and the skill buttons.</summary>
    public void LoadHeroesBaseData()
    {
        var buttons = SkillButtons();
        if (skillBtnParent != null)
            foreach (var child in skillBtnParent.Children) child.SceneObject.SetActive(false);
        int k = 0;
        if (_playerDt == null) return;
        var database = this.Game.Manager?.heroDatabase;
        var honor = this.Game.Honor;
        foreach (var record in TeamRecords)
        {
            var owned = TeamHero(record.heroId);
            if (owned == null) continue;
            var hero = GetModel(owned.id);
            var def = database?.GetDataHero(owned.id);
            if (hero == null || def == null) continue;
            hero.CalculateStatus(def, owned.level);
            hero.ApplyItem(EquippedItems(owned));
            hero._bonusSpeedbyPercent = 0f;
            hero._bonusDmgbyPercent = 0f;
            hero.bonusDmg = 0;
            hero._bonusDmgbyPercent += 0.01f * (honor?.CheckinngAndApplyHonor(1) ?? 0);
            hero._bonusDmgbyPercent += 0.01f * (honor?.CheckinngAndApplyHonor(3) ?? 0);
            // Without a battle screen (a headless run) there are no buttons to bind.
            if (skillBtnParent == null) continue;
            foreach (var skill in def.skills)
            {
                if (skill == null || skill.type == Hero.SkillType.PASSIVE) continue;
                if (k >= buttons.Count)
                {
                    Log.Warning($"No skill button left for {hero.Name}.");
                    break;
                }
                var (obj, button) = buttons[k];
                hero.btnSkill = button;
                button.Init(def.avatar, skill.Time - skill.scaleTimeByLv * owned.level, hero.UsingSkillActive);
                button.ShowManaCost(hero.activeManaCost);
                obj.SetActive(true);
                k++;
            }
        }
    }

    /// <summary>The items in the hero's two slots (unique id 0 is an empty slot).</summary>
    private Item?[] EquippedItems(HeroData owned)
    {
        var items = new Item?[owned.items.Length];
        for (int i = 0; i < items.Length; i++)
            items[i] = owned.items[i] > 0 && _playerDt != null ? _playerDt.GetItemByUniqueId(owned.items[i]) : null;
        return items;
    }

    // The skill bar's buttons, listed anew at every battle's start into one list.
    [NonSerialized] private readonly List<(SceneObject obj, ISkillButton button)> _skillButtons = new();

    private List<(SceneObject obj, ISkillButton button)> SkillButtons()
    {
        var list = _skillButtons;
        list.Clear();
        if (skillBtnParent == null) return list;
        foreach (var child in skillBtnParent.Children)
            if (child.SceneObject.GetComponent<ISkillButton>() is { } b) list.Add((child.SceneObject, b));
        return list;
    }

    /// <summary>The castle-skill options on heroes; the cooldown options only shorten the skills of heroes on the field.</summary>
    public void ApplySkill()
    {
        var skills = this.Game.CastleSkills;
        if (skills == null || _playerDt == null) return;
        foreach (var (option, v) in skills.OptionValues(_playerDt))
        {
            foreach (var hero in _listEquipedHeroes)
            {
                switch (option)
                {
                    case CastleSkillOption.SkillOption.HERO_CRIT_RATE: hero.CritRate += v; break;
                    case CastleSkillOption.SkillOption.HERO_CRIT_DMG_PERCENT: hero.CritDamage += v * hero.CritDamage; break;
                    case CastleSkillOption.SkillOption.HERO_DMG: hero.bonusDmg += (int)v; break;
                    case CastleSkillOption.SkillOption.HERO_DMG_PERCENT: hero._bonusDmgbyPercent += v; break;
                    case CastleSkillOption.SkillOption.COOLDOWN_REDUCTION when hero.isOnLand:
                        hero.activeSkillCooldowns = MathF.Max(hero.activeSkillCooldowns - v, Hero.MinSkillCooldown);
                        break;
                    case CastleSkillOption.SkillOption.COOLDOWN_REDUCTION_PERCENT when hero.isOnLand:
                        hero.activeSkillCooldowns = MathF.Max(hero.activeSkillCooldowns - v * hero.activeSkillCooldowns, Hero.MinSkillCooldown);
                        break;
                }
            }
        }
    }

    public void SetAllHeroesAutoPlay()
    {
        bool auto = this.Game.Manager?.isAutoPlay ?? false;
        foreach (var hero in _listEquipedHeroes) hero.isAutoSkill = auto;
    }

    /// <summary>After a battle: every team hero back in its slot, standing idle, its behaviour disabled.</summary>
    public void ResetAllHero()
    {
        onLandHeroesList.Clear();
        onCastleHeroesList.Clear();
        foreach (var hero in _listEquipedHeroes)
        {
            hero.Enabled = false;
            if (hero.GetComponent<Engine.Physics.Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
            if (hero.animator != null) hero.animator.Enabled = false;
            hero.Transform.Position = hero.firstPos;
            hero.Transform.Rotation = Quaternion.Identity;
            hero.SceneObject.SetActive(true);
            if (hero.animator != null)
            {
                hero.animator.Enabled = true;
                hero.animator.Play("Idle");
            }
        }
    }
}
