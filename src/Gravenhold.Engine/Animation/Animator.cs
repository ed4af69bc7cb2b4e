namespace Gravenhold.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: the current state's clip poses the object's parts,
/// its events call operations on the object's behaviours, its state behaviours run, and transitions move between
/// states on parameters and clip ends.
/// <para>One update, in the animation step of the frame (after the delayed calls, before the tweens), on game time
/// unless <see cref="AnimationComponent.RealTime"/>:</para>
/// <list type="number">
/// <item>A state asked for with <see cref="Play"/> since the last update is entered (or the default state, after
/// the animator was enabled).</item>
/// <item>Transitions are tried once: those from any state first, then the current state's, in the order given.</item>
/// <item>Time advances by the clock's seconds × <see cref="AnimationComponent.Speed"/> × the state's speed, and the
/// events passed are sent, a newly entered state's events at time 0 included, each once per pass of the clip.</item>
/// <item>If no transition was taken in step 2, transitions are tried again (a clip that just ended leaves at
/// once); a state entered here sends its time-0 events at once.</item>
/// <item>The current state's behaviours get <see cref="StateBehaviour.OnStateTick"/>.</item>
/// <item>The clip's tracks are sampled onto the parts.</item>
/// </list>
/// <para><see cref="Play"/> and the parameter setters take effect at the next update: during this frame's update
/// when called from a behaviour's Update, at the next frame's when called from an event or a state callback (the
/// rest of the old state's events in that update are then dropped). When the animator is disabled or its object
/// deactivated it stops where it is: the state is dropped (without exit callbacks) and every parameter returns to
/// its default. When it is enabled again it starts over in the default state, as a pooled unit expects, unless a
/// state was asked for with <see cref="Play"/> or a parameter set in between, which it keeps.</para>
/// <para>Each animator resolves its tracks' parts by path once per state, the first time it samples it; after
/// renaming or moving parts call <see cref="Rebind"/>. Nothing is allocated per frame.</para>
/// </summary>
public sealed class Animator : AnimationComponent
{
    private AnimatorController? _controller;

    // Per-animator run-time state; never copied to a clone, which builds its own.
    [NonSerialized] private AnimatorController? _builtFor;
    [NonSerialized] private double[] _values = [];
    [NonSerialized] private StateBehaviour[][] _behaviours = [];
    [NonSerialized] private ClipPose?[] _poses = [];
    [NonSerialized] private int _current = -1;
    [NonSerialized] private double _time;
    [NonSerialized] private bool _freshState;
    [NonSerialized] private string? _requested;
    [NonSerialized] private bool _enterDefault;
    [NonSerialized] private int _serial;

    // Transitions read only the parameters, the current state and (through exit times) the state's time: a state
    // none of whose transitions has an exit time, found with none passing, stays so until a parameter is written.
    [NonSerialized] private int _valuesVersion;
    [NonSerialized] private int _restingState = -1;
    [NonSerialized] private int _restingVersion;
    [NonSerialized] private bool[] _timedTransitions = [];

    /// <summary>The state machine to play. Changing it starts over in its default state at the next update.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            TakeBackSteady();
            _controller = value;
            _builtFor = null;
            _current = -1;
            _serial++;
            if (IsActiveAndEnabled && _requested == null) _enterDefault = true;
        }
    }

    /// <summary>The controller's distinct clips (empty without a controller).</summary>
    public IReadOnlyList<AnimationClip> Clips => _controller?.Clips ?? [];

    /// <summary>The current state, or null before the first update after the animator was enabled.</summary>
    public AnimatorState? CurrentState => _current >= 0 && _builtFor != null ? _builtFor.StateArray[_current] : null;

    public string? CurrentStateName => CurrentState?.Name;

    /// <summary>Passes through the current state's clip so far (see <see cref="AnimatorStateInfo.NormalizedTime"/>); 0 without a state.</summary>
    public float NormalizedTime => CurrentState is { } s ? Normalized(s) : 0f;

    /// <summary>Seconds spent in the current state, scaled by the speeds.</summary>
    public float StateTime => _current >= 0 ? (float)Time_ : 0f;

    public bool IsInState(string name) => CurrentState?.Name == name;

    public AnimatorStateInfo GetCurrentStateInfo() =>
        CurrentState is { } s ? new AnimatorStateInfo(s, Normalized(s)) : default;

    internal override int PlaybackSerial => _serial;

    /// <summary>
    /// Enters <paramref name="stateName"/> from the start at the next update, from whatever state is current,
    /// restarting it if it is the current one (its exit and enter callbacks both run). An unknown name is
    /// reported once and ignored.
    /// </summary>
    public void Play(string stateName)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        TakeBackSteady();
        _requested = stateName;
        _serial++;
    }

    public bool HasState(string name) => _controller?.FindState(name) != null;

    public bool HasParameter(string name) => _controller?.FindParameter(name) != null;

    public void SetTrigger(string name)
    {
        if (Param(name, AnimatorParameterType.Trigger) is int i) SetValue(i, 1);
    }

    public void ResetTrigger(string name)
    {
        if (Param(name, AnimatorParameterType.Trigger) is int i) SetValue(i, 0);
    }

    /// <summary>Whether a trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name) => Param(name, AnimatorParameterType.Trigger) is int i && _values[i] != 0;

    public void SetBool(string name, bool value)
    {
        if (Param(name, AnimatorParameterType.Bool) is int i) SetValue(i, value ? 1 : 0);
    }

    public bool GetBool(string name) => Param(name, AnimatorParameterType.Bool) is int i && _values[i] != 0;

    public void SetInteger(string name, int value)
    {
        if (Param(name, AnimatorParameterType.Int) is int i) SetValue(i, value);
    }

    public int GetInteger(string name) => Param(name, AnimatorParameterType.Int) is int i ? (int)_values[i] : 0;

    public void SetFloat(string name, float value)
    {
        if (Param(name, AnimatorParameterType.Float) is int i) SetValue(i, value);
    }

    public float GetFloat(string name) => Param(name, AnimatorParameterType.Float) is int i ? (float)_values[i] : 0f;

    /// <summary>This animator's first state behaviour of type <typeparamref name="T"/>, in state order.</summary>
    public T? GetBehaviour<T>() where T : StateBehaviour
    {
        if (!EnsureBuilt()) return null;
        foreach (var list in _behaviours)
            foreach (var b in list)
                if (b is T found) return found;
        return null;
    }

    /// <summary>Resolves the tracks' parts again on the next sample (after parts were renamed, added or moved).</summary>
    public void Rebind()
    {
        TakeBackSteady();
        Array.Clear(_poses);
    }

    private void SetValue(int index, double value)
    {
        TakeBackSteady();
        _values[index] = value;
        _valuesVersion++;
    }

    private int? Param(string name, AnimatorParameterType type)
    {
        if (!EnsureBuilt())
        {
            if (FirstWarning("nocontroller", "")) Warn($"has no controller; parameter '{name}' ignored.");
            return null;
        }
        int i = _builtFor!.ParameterIndex(name);
        if (i < 0)
        {
            if (FirstWarning("param", name)) Warn($"controller '{_builtFor.Name}' has no parameter '{name}'.");
            return null;
        }
        var p = _builtFor.ParameterArray[i];
        if (p.Type != type)
        {
            if (FirstWarning("type", name)) Warn($"parameter '{name}' is a {p.Type.ToString().ToLowerInvariant()}, not a {type.ToString().ToLowerInvariant()}.");
            return null;
        }
        return i;
    }

    /// <summary>
    /// Builds now what playing needs (the controller's per-animator data and the pose of every state that has
    /// tracks), as the first frames in each state would: a pooled object made ahead of a battle then plays without
    /// allocating. What it plays and when is unchanged.
    /// </summary>
    public void Prepare()
    {
        if (!EnsureBuilt()) return;
        var states = _builtFor!.StateArray;
        for (int i = 0; i < states.Length; i++)
        {
            var clip = states[i].Clip;
            if (clip == null || !clip.HasTracks) continue;
            var pose = _poses[i];
            if (pose == null || !ReferenceEquals(pose.Clip, clip)) _poses[i] = ClipPose.Resolve(clip, Transform, this);
        }
    }

    private bool EnsureBuilt()
    {
        var c = _controller;
        if (c == null) return false;
        if (ReferenceEquals(_builtFor, c)) return true;
        _builtFor = c;
        var states = c.StateArray;
        _behaviours = new StateBehaviour[states.Length][];
        for (int s = 0; s < states.Length; s++)
        {
            var factories = states[s].BehaviourFactories;
            var made = new StateBehaviour[factories.Length];
            for (int b = 0; b < made.Length; b++) made[b] = factories[b]();
            _behaviours[s] = made;
        }
        _poses = new ClipPose?[states.Length];
        _timedTransitions = new bool[states.Length];
        for (int s = 0; s < states.Length; s++)
        {
            foreach (var t in c.AnyStateArray) _timedTransitions[s] |= t.ExitTime != null;
            foreach (var t in states[s].TransitionArray) _timedTransitions[s] |= t.ExitTime != null;
        }
        _restingState = -1;
        _values = new double[c.ParameterArray.Length];
        ResetParameters();
        _current = -1;
        _time = 0;
        return true;
    }

    private void ResetParameters()
    {
        if (_builtFor == null) return;
        var ps = _builtFor.ParameterArray;
        for (int i = 0; i < ps.Length; i++) SetValue(i, ps[i].DefaultValue);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (_requested == null) _enterDefault = true;
    }

    protected internal override void OnDisable()
    {
        TakeBackSteady();
        base.OnDisable();
        _current = -1;
        _time = 0;
        _requested = null;
        _enterDefault = false;
        _serial++;
        ResetParameters();
    }

    /// <summary>The time in the current state, wherever it is kept now.</summary>
    private double Time_ => SteadyIn is { } system ? system.SteadyTime(SystemSlot) : _time;

    private protected override void PlaybackSettingChanging() => TakeBackSteady();

    /// <summary>Takes the time back from the animation system's steady play (see AnimationSystem.Run), before anything changes what plays.</summary>
    internal void TakeBackSteady()
    {
        if (SteadyIn is not { } system) return;
        SteadyIn = null;
        _time = system.EndSteady(SystemSlot);
        DeltaTime = system.LastDelta(SystemSlot, RealTime);
    }

    internal override void Advance(float deltaSeconds)
    {
        TakeBackSteady();
        DeltaTime = deltaSeconds;
        if (!EnsureBuilt()) return;
        var controller = _builtFor!;
        if (_requested != null || _enterDefault || _current < 0) ApplyRequest(controller);
        if (Interrupted(controller)) return;

        bool moved = TryTransitions(controller);
        if (Interrupted(controller)) return;

        var state = controller.StateArray[_current];
        double from = _time;
        _time += deltaSeconds * (double)Speed * state.Speed;
        bool fresh = _freshState;
        _freshState = false;
        if (state.Clip != null && !FireEvents(state.Clip, from, _time, fresh)) return;
        if (Interrupted(controller)) return;

        if (!moved && TryTransitions(controller))
        {
            if (Interrupted(controller)) return;
            state = controller.StateArray[_current];
            _freshState = false;
            if (state.Clip != null && !FireEvents(state.Clip, 0, 0, includeStart: true)) return;
            if (Interrupted(controller)) return;
        }

        var tickState = _current;
        var behaviours = _behaviours[tickState];
        if (behaviours.Length > 0)
        {
            var info = new AnimatorStateInfo(state, Normalized(state));
            for (int i = 0; i < behaviours.Length; i++)
            {
                try { behaviours[i].OnStateTick(this, info); }
                catch (Exception e) { WorldOrNull?.Log.Error($"OnStateTick of {behaviours[i].GetType().Name} in '{state.Name}' on {this} failed: {e}"); }
                if (_current != tickState || Interrupted(controller)) return;
            }
        }

        Sample(state);
        if (PlaysOnSteadily(state))
        {
            var system = WorldOrNull!.Animation;
            system.BeginSteady(SystemSlot, _time, Speed, RealTime, state, state.Clip is { HasTracks: true } ? _poses[state.Index] : null, Transform);
            SteadyIn = system;
        }
    }

    /// <summary>
    /// Whether the next updates, until something changes what plays, only advance the time and sample the pose: no
    /// state asked for, no transition that can pass before a parameter is written (none waits on the clip's time),
    /// no events in the clip and no state behaviours.
    /// </summary>
    private bool PlaysOnSteadily(AnimatorState state) =>
        _requested == null && !_enterDefault && !_freshState && _current == state.Index && _restingState == _current &&
        _restingVersion == _valuesVersion && (state.Clip == null || state.Clip.EventArray.Length == 0) &&
        _behaviours[_current].Length == 0 && SystemSlot >= 0 && IsActiveAndEnabled && WorldOrNull is { Animation.PlaysSteadily: true };

    /// <summary>A callback of this update disabled the animator, asked for another state or changed the controller: the rest waits.</summary>
    private bool Interrupted(AnimatorController controller) =>
        _current < 0 || _requested != null || !ReferenceEquals(_builtFor, controller) || !IsActiveAndEnabled;

    private void ApplyRequest(AnimatorController controller)
    {
        int target = -1;
        if (_requested != null)
        {
            target = controller.StateIndex(_requested);
            if (target < 0 && FirstWarning("state", _requested)) Warn($"controller '{controller.Name}' has no state '{_requested}'.");
            _requested = null;
        }
        if (target < 0 && (_enterDefault || _current < 0)) target = controller.DefaultState.Index;
        _enterDefault = false;
        if (target >= 0) Enter(controller, target);
    }

    private bool TryTransitions(AnimatorController controller)
    {
        if (_restingState == _current && _restingVersion == _valuesVersion) return false;
        var any = controller.AnyStateArray;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.To.Index == _current && !t.CanTransitionToSelf) continue;
            if (Passes(t)) return Take(controller, t);
        }
        var own = controller.StateArray[_current].TransitionArray;
        for (int i = 0; i < own.Length; i++)
            if (Passes(own[i])) return Take(controller, own[i]);
        if (!_timedTransitions[_current])
        {
            _restingState = _current;
            _restingVersion = _valuesVersion;
        }
        return false;
    }

    private bool Passes(AnimatorTransition t)
    {
        if (t.ExitTime is float exit && Normalized(_builtFor!.StateArray[_current]) < exit) return false;
        var conditions = t.ConditionArray;
        for (int i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            double v = _values[c.Parameter.Index];
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0,
                ConditionMode.IfNot => v == 0,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.GreaterOrEqual => v >= c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.LessOrEqual => v <= c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private bool Take(AnimatorController controller, AnimatorTransition t)
    {
        var conditions = t.ConditionArray;
        for (int i = 0; i < conditions.Length; i++)
            if (conditions[i].Parameter.Type == AnimatorParameterType.Trigger) SetValue(conditions[i].Parameter.Index, 0);
        Enter(controller, t.To.Index);
        return true;
    }

    /// <summary>Leaves the current state (exit callbacks) and enters <paramref name="index"/> at time 0 (enter callbacks).</summary>
    private void Enter(AnimatorController controller, int index)
    {
        var states = controller.StateArray;
        if (_current >= 0)
        {
            var old = states[_current];
            var info = new AnimatorStateInfo(old, Normalized(old));
            var leaving = _behaviours[_current];
            for (int i = 0; i < leaving.Length; i++)
            {
                try { leaving[i].OnStateExited(this, info); }
                catch (Exception e) { WorldOrNull?.Log.Error($"OnStateExited of {leaving[i].GetType().Name} in '{old.Name}' on {this} failed: {e}"); }
            }
            if (!ReferenceEquals(_builtFor, controller)) return; // an exit callback swapped the controller
        }
        _current = index;
        _restingState = -1;
        _time = 0;
        _freshState = true;
        _serial++;
        var state = states[index];
        var entering = _behaviours[index];
        if (entering.Length == 0) return;
        var enterInfo = new AnimatorStateInfo(state, 0f);
        for (int i = 0; i < entering.Length; i++)
        {
            try { entering[i].OnStateEntered(this, enterInfo); }
            catch (Exception e) { WorldOrNull?.Log.Error($"OnStateEntered of {entering[i].GetType().Name} in '{state.Name}' on {this} failed: {e}"); }
        }
    }

    private float Normalized(AnimatorState state)
    {
        var clip = state.Clip;
        if (clip == null || clip.Length <= 0f) return 1f;
        return (float)(Time_ / clip.Length);
    }

    private void Sample(AnimatorState state)
    {
        var clip = state.Clip;
        if (clip == null || !clip.HasTracks) return;
        var pose = _poses[state.Index];
        if (pose == null || !ReferenceEquals(pose.Clip, clip)) _poses[state.Index] = pose = ClipPose.Resolve(clip, Transform, this);
        var animation = WorldOrNull?.Animation;
        pose.Apply(ClipTime(clip, _time), animation?.MaySkipPoses(Transform) == true, animation?.Samples);
    }

    internal static float ClipTime(AnimationClip clip, double time)
    {
        double length = clip.Length;
        if (length <= 0) return 0f;
        if (!clip.Loop) return (float)Math.Min(time, length);
        double t = time % length;
        // The exact end of a pass shows the last pose rather than the first, unless the clip has not started.
        if (t == 0 && time > 0) t = length;
        return (float)t;
    }
}
