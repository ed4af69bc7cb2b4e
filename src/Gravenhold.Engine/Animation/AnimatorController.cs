using System.Globalization;

namespace Gravenhold.Engine.Animation;

public enum AnimatorParameterType { Trigger, Bool, Int, Float }

/// <summary>A named parameter of a controller with its starting value.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, int index, double defaultValue)
    {
        Name = name;
        Type = type;
        Index = index;
        DefaultValue = defaultValue;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }
    public int Index { get; }

    /// <summary>The starting value: a float, an int, or 1 / 0 for a bool (triggers start unset).</summary>
    public double DefaultValue { get; }
}

public enum ConditionMode
{
    /// <summary>A trigger is set, or a bool is true.</summary>
    If,

    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    GreaterOrEqual,
    Less,
    LessOrEqual,
    Equals,
    NotEquals,
}

/// <summary>One test of a parameter that a transition needs.</summary>
public readonly record struct AnimatorCondition(AnimatorParameter Parameter, ConditionMode Mode, double Threshold)
{
    public override string ToString() => Mode switch
    {
        ConditionMode.If => Parameter.Name,
        ConditionMode.IfNot => "!" + Parameter.Name,
        _ => $"{Parameter.Name} {Operator(Mode)} {Threshold.ToString(CultureInfo.InvariantCulture)}",
    };

    internal static string Operator(ConditionMode mode) => mode switch
    {
        ConditionMode.Greater => ">",
        ConditionMode.GreaterOrEqual => ">=",
        ConditionMode.Less => "<",
        ConditionMode.LessOrEqual => "<=",
        ConditionMode.Equals => "==",
        _ => "!=",
    };
}

/// <summary>
/// A move from one state (or from any state) to another, taken at once (no blending) when every condition holds
/// and, with an exit time, once the source state's normalized time has reached it (1 is the clip's end). The
/// triggers it tests are used up when it is taken.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState? from, AnimatorState to, AnimatorCondition[] conditions, float? exitTime, bool canTransitionToSelf)
    {
        From = from;
        To = to;
        Conditions = conditions;
        ExitTime = exitTime;
        CanTransitionToSelf = canTransitionToSelf;
    }

    /// <summary>The source state, or null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    public IReadOnlyList<AnimatorCondition> Conditions { get; }

    internal AnimatorCondition[] ConditionArray => (AnimatorCondition[])Conditions;

    /// <summary>The normalized time of the source state from which the transition may be taken; null for none.</summary>
    public float? ExitTime { get; }

    /// <summary>For a transition from any state: whether it may restart its own destination while that is current.</summary>
    public bool CanTransitionToSelf { get; }
}

/// <summary>A state of a controller: a clip (or none), a speed, its own transitions and the behaviours made for each animator.</summary>
public sealed class AnimatorState
{
    private AnimatorTransition[] _transitions = [];

    internal AnimatorState(string name, int index, AnimationClip? clip, float speed, Func<StateBehaviour>[] behaviours, string[] behaviourNames)
    {
        Name = name;
        Index = index;
        Clip = clip;
        Speed = speed;
        BehaviourFactories = behaviours;
        BehaviourNames = behaviourNames;
    }

    public string Name { get; }
    public int Index { get; }

    /// <summary>The clip the state plays; a state without one ends at once (its normalized time reads 1).</summary>
    public AnimationClip? Clip { get; }

    /// <summary>The state's own speed, multiplied with the animator's.</summary>
    public float Speed { get; }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    internal AnimatorTransition[] TransitionArray => _transitions;

    internal Func<StateBehaviour>[] BehaviourFactories { get; }

    /// <summary>The names of the state's behaviour types, as given to the builder or the text.</summary>
    public IReadOnlyList<string> BehaviourNames { get; }

    internal void SetTransitions(AnimatorTransition[] transitions) => _transitions = transitions;

    public override string ToString() => $"AnimatorState '{Name}'";
}

/// <summary>
/// The state machine of an animated model, as shared data: states, parameters, transitions and a default state.
/// One controller serves every animator that uses it (and all clones of their objects); each animator keeps its
/// own parameter values, current state and state behaviours. Built with <see cref="Create"/> or read from text
/// with <see cref="AnimationJson.ReadController"/>, and never changed afterwards.
/// </summary>
public sealed class AnimatorController
{
    private readonly AnimatorState[] _states;
    private readonly AnimatorParameter[] _parameters;
    private readonly AnimatorTransition[] _anyState;
    private readonly AnimationClip[] _clips;
    private readonly Dictionary<string, int> _stateIndex;
    private readonly Dictionary<string, int> _parameterIndex;

    internal AnimatorController(string name, AnimatorState[] states, AnimatorParameter[] parameters,
        AnimatorTransition[] anyState, AnimatorState defaultState)
    {
        Name = name;
        _states = states;
        _parameters = parameters;
        _anyState = anyState;
        DefaultState = defaultState;
        _stateIndex = states.ToDictionary(s => s.Name, s => s.Index, StringComparer.Ordinal);
        _parameterIndex = parameters.ToDictionary(p => p.Name, p => p.Index, StringComparer.Ordinal);
        var clips = new List<AnimationClip>();
        foreach (var s in states)
            if (s.Clip != null && !clips.Contains(s.Clip)) clips.Add(s.Clip);
        _clips = clips.ToArray();
    }

    public static AnimatorControllerBuilder Create(string name) => new(name);

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>Transitions from any state; they are tried before the current state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state an animator enters when it starts, and again each time it is re-enabled.</summary>
    public AnimatorState DefaultState { get; }

    /// <summary>The distinct clips of the states, in state order.</summary>
    public IReadOnlyList<AnimationClip> Clips => _clips;

    internal AnimatorState[] StateArray => _states;
    internal AnimatorParameter[] ParameterArray => _parameters;
    internal AnimatorTransition[] AnyStateArray => _anyState;

    public AnimatorState? FindState(string name) => _stateIndex.TryGetValue(name, out int i) ? _states[i] : null;

    public AnimatorParameter? FindParameter(string name) => _parameterIndex.TryGetValue(name, out int i) ? _parameters[i] : null;

    /// <summary>The first clip of the states named <paramref name="name"/>.</summary>
    public AnimationClip? FindClip(string name)
    {
        foreach (var c in _clips)
            if (c.Name == name) return c;
        return null;
    }

    internal int StateIndex(string name) => _stateIndex.TryGetValue(name, out int i) ? i : -1;

    internal int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out int i) ? i : -1;

    public override string ToString() => $"AnimatorController '{Name}'";
}

/// <summary>
/// Builds a controller in code. States and parameters are declared first or later in any order; names are checked
/// when <see cref="Build"/> runs. Conditions are short texts: "Walk" (a trigger, or a bool that is true), "!dead"
/// (a bool that is false), or a parameter, an operator (&gt;, &gt;=, &lt;, &lt;=, ==, !=) and a number ("hp &lt;= 0").
/// </summary>
public sealed class AnimatorControllerBuilder
{
    private sealed record StateSpec(string Name, AnimationClip? Clip, float Speed, List<(string Name, Func<StateBehaviour> Factory)> Behaviours);

    private sealed record TransitionSpec(string? From, string To, string[] When, float? ExitTime, bool ToSelf);

    private readonly string _name;
    private readonly List<StateSpec> _states = new();
    private readonly List<(string Name, AnimatorParameterType Type, double Default)> _parameters = new();
    private readonly List<TransitionSpec> _transitions = new();
    private string? _default;

    internal AnimatorControllerBuilder(string name) => _name = name ?? "";

    public AnimatorControllerBuilder Trigger(string name) => Parameter(name, AnimatorParameterType.Trigger, 0);
    public AnimatorControllerBuilder Bool(string name, bool value = false) => Parameter(name, AnimatorParameterType.Bool, value ? 1 : 0);
    public AnimatorControllerBuilder Int(string name, int value = 0) => Parameter(name, AnimatorParameterType.Int, value);
    public AnimatorControllerBuilder Float(string name, float value = 0f) => Parameter(name, AnimatorParameterType.Float, value);

    public AnimatorControllerBuilder Parameter(string name, AnimatorParameterType type, double defaultValue)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A parameter needs a name.", nameof(name));
        _parameters.Add((name, type, defaultValue));
        return this;
    }

    /// <summary>Declares a state; the first one declared is the default unless <see cref="DefaultState"/> says otherwise.</summary>
    public AnimatorControllerBuilder State(string name, AnimationClip? clip = null, float speed = 1f)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state needs a name.", nameof(name));
        if (!float.IsFinite(speed) || speed < 0f) throw new ArgumentOutOfRangeException(nameof(speed), "A state's speed is 0 or more.");
        _states.Add(new StateSpec(name, clip, speed, new()));
        return this;
    }

    /// <summary>Attaches a behaviour type to the state declared last; each animator makes its own instance.</summary>
    public AnimatorControllerBuilder Behaviour<T>() where T : StateBehaviour, new() =>
        Behaviour(typeof(T).Name, static () => new T());

    public AnimatorControllerBuilder Behaviour(string name, Func<StateBehaviour> factory)
    {
        if (_states.Count == 0) throw new InvalidOperationException("Declare a state before its behaviours.");
        _states[^1].Behaviours.Add((name, factory ?? throw new ArgumentNullException(nameof(factory))));
        return this;
    }

    /// <summary>A transition taken as soon as every condition holds.</summary>
    public AnimatorControllerBuilder Transition(string from, string to, params string[] when) =>
        Add(new TransitionSpec(from, to, when, null, false));

    /// <summary>A transition taken once the source state reaches <paramref name="exitTime"/> (1 = its clip's end) and every condition holds.</summary>
    public AnimatorControllerBuilder TransitionAfter(string from, string to, float exitTime, params string[] when) =>
        Add(new TransitionSpec(from, to, when, exitTime, false));

    /// <summary>A transition from whatever state is current.</summary>
    public AnimatorControllerBuilder AnyStateTransition(string to, params string[] when) =>
        Add(new TransitionSpec(null, to, when, null, false));

    public AnimatorControllerBuilder AnyStateTransition(string to, bool canTransitionToSelf, params string[] when) =>
        Add(new TransitionSpec(null, to, when, null, canTransitionToSelf));

    internal AnimatorControllerBuilder Transition(string? from, string to, string[] when, float? exitTime, bool toSelf) =>
        Add(new TransitionSpec(from, to, when, exitTime, toSelf));

    public AnimatorControllerBuilder DefaultState(string name)
    {
        _default = name;
        return this;
    }

    private AnimatorControllerBuilder Add(TransitionSpec t)
    {
        if (t.ExitTime is float e && (!float.IsFinite(e) || e < 0f))
            throw new ArgumentOutOfRangeException(nameof(t), "An exit time is a normalized time of 0 or more.");
        _transitions.Add(t);
        return this;
    }

    /// <summary>Checks every name and makes the controller.</summary>
    /// <exception cref="FormatException">A duplicate or unknown state or parameter, or a condition that does not fit its parameter.</exception>
    public AnimatorController Build()
    {
        if (_states.Count == 0) throw new FormatException($"Controller '{_name}' has no states.");

        var parameters = new AnimatorParameter[_parameters.Count];
        var byName = new Dictionary<string, AnimatorParameter>(StringComparer.Ordinal);
        for (int i = 0; i < parameters.Length; i++)
        {
            var (name, type, value) = _parameters[i];
            if (type == AnimatorParameterType.Trigger) value = 0;
            if (type == AnimatorParameterType.Int) value = Math.Truncate(value);
            parameters[i] = new AnimatorParameter(name, type, i, value);
            if (!byName.TryAdd(name, parameters[i])) throw new FormatException($"Controller '{_name}' declares the parameter '{name}' twice.");
        }

        var states = new AnimatorState[_states.Count];
        var stateByName = new Dictionary<string, AnimatorState>(StringComparer.Ordinal);
        for (int i = 0; i < states.Length; i++)
        {
            var s = _states[i];
            states[i] = new AnimatorState(s.Name, i, s.Clip, s.Speed,
                s.Behaviours.Select(b => b.Factory).ToArray(), s.Behaviours.Select(b => b.Name).ToArray());
            if (!stateByName.TryAdd(s.Name, states[i])) throw new FormatException($"Controller '{_name}' declares the state '{s.Name}' twice.");
        }

        AnimatorState Lookup(string name) => stateByName.TryGetValue(name, out var st) ? st
            : throw new FormatException($"Controller '{_name}' has no state '{name}'.");

        var any = new List<AnimatorTransition>();
        var own = states.Select(_ => new List<AnimatorTransition>()).ToArray();
        foreach (var t in _transitions)
        {
            var from = t.From == null ? null : Lookup(t.From);
            var conditions = t.When.Select(w => ParseCondition(w, byName)).ToArray();
            var transition = new AnimatorTransition(from, Lookup(t.To), conditions, t.ExitTime, t.ToSelf);
            if (from == null) any.Add(transition);
            else own[from.Index].Add(transition);
        }
        for (int i = 0; i < states.Length; i++) states[i].SetTransitions(own[i].ToArray());

        var defaultState = _default == null ? states[0] : Lookup(_default);
        return new AnimatorController(_name, states, parameters, any.ToArray(), defaultState);
    }

    private AnimatorCondition ParseCondition(string text, Dictionary<string, AnimatorParameter> parameters)
    {
        var s = (text ?? "").Trim();
        AnimatorParameter Param(string name) => parameters.TryGetValue(name, out var p) ? p
            : throw new FormatException($"Controller '{_name}': the condition '{text}' names no parameter of the controller.");

        foreach (var (op, mode) in Operators)
        {
            int at = s.IndexOf(op, StringComparison.Ordinal);
            if (at <= 0) continue;
            var p = Param(s[..at].Trim());
            if (p.Type is AnimatorParameterType.Trigger or AnimatorParameterType.Bool)
                throw new FormatException($"Controller '{_name}': '{text}' compares the {p.Type.ToString().ToLowerInvariant()} '{p.Name}'; write \"{p.Name}\" or \"!{p.Name}\".");
            if (!double.TryParse(s[(at + op.Length)..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double value))
                throw new FormatException($"Controller '{_name}': '{text}' does not compare with a number.");
            return new AnimatorCondition(p, mode, value);
        }

        bool negated = s.StartsWith('!');
        var param = Param(negated ? s[1..].Trim() : s);
        if (param.Type is AnimatorParameterType.Int or AnimatorParameterType.Float)
            throw new FormatException($"Controller '{_name}': '{text}' tests the number '{param.Name}' without a comparison.");
        if (negated && param.Type == AnimatorParameterType.Trigger)
            throw new FormatException($"Controller '{_name}': '{text}' negates the trigger '{param.Name}'.");
        return new AnimatorCondition(param, negated ? ConditionMode.IfNot : ConditionMode.If, 0);
    }

    // Two-character operators first, so "<=" is not read as "<".
    private static readonly (string, ConditionMode)[] Operators =
    [
        (">=", ConditionMode.GreaterOrEqual), ("<=", ConditionMode.LessOrEqual), ("==", ConditionMode.Equals),
        ("!=", ConditionMode.NotEquals), (">", ConditionMode.Greater), ("<", ConditionMode.Less),
    ];
}
