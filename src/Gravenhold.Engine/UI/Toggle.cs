using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.UI;

/// <summary>
/// An on/off control. A click flips it; <see cref="OnValueChanged"/> runs only when the state really changes
/// (setting the same state again runs nothing). In a <see cref="ToggleGroup"/> turning one on turns the others off.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    /// <summary>Shown while the toggle is on (a check mark); the graphic is enabled and disabled with the state.</summary>
    public Graphic? Checkmark;

    public ToggleGroup? Group;

    [NonSerialized] private readonly UiEvent<bool> _onValueChanged = new();
    [NonSerialized] private ToggleGroup? _registeredIn;

    public UiEvent<bool> OnValueChanged => _onValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && _registeredIn != null && !_registeredIn.AllowSwitchOff && !_registeredIn.Releasing && _registeredIn.OnlyOneOn(this)) return;
        _isOn = value;
        ApplyCheckmark();
        if (value && _registeredIn != null) _registeredIn.TurnOthersOff(this, notify);
        if (notify) _onValueChanged.Invoke(value);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !_isOn;
    }

    private void ApplyCheckmark()
    {
        if (Checkmark != null) Checkmark.Enabled = _isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (Group != null)
        {
            _registeredIn = Group;
            Group.Register(this);
        }
        ApplyCheckmark();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _registeredIn?.Unregister(this);
        _registeredIn = null;
    }

    protected internal override void OnCloned(Component original, CloneMap map) =>
        _onValueChanged.CopyPersistentFrom(((Toggle)original)._onValueChanged, map);
}

/// <summary>Keeps at most one of its toggles on; with <see cref="AllowSwitchOff"/> false a click cannot turn the last one off.</summary>
public sealed class ToggleGroup : Component
{
    public bool AllowSwitchOff;

    [NonSerialized] private readonly List<Toggle> _toggles = new();
    [NonSerialized] internal bool Releasing;

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in _toggles)
                if (t.IsOn) return t;
            return null;
        }
    }

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
        if (t.IsOn) TurnOthersOff(t, notify: true);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool OnlyOneOn(Toggle t)
    {
        foreach (var o in _toggles)
            if (!ReferenceEquals(o, t) && o.IsOn) return false;
        return true;
    }

    internal void TurnOthersOff(Toggle on, bool notify)
    {
        Releasing = true;
        try
        {
            for (int i = 0; i < _toggles.Count; i++)
            {
                var o = _toggles[i];
                if (ReferenceEquals(o, on) || !o.IsOn) continue;
                if (notify) o.IsOn = false;
                else o.SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            Releasing = false;
        }
    }

    /// <summary>Turns every toggle off (allowed even when switching off is not).</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        Releasing = true;
        try
        {
            foreach (var o in _toggles)
            {
                if (notify) o.IsOn = false;
                else o.SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            Releasing = false;
        }
    }
}
