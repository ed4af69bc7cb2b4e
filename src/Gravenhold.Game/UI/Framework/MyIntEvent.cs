using Gravenhold.Engine.UI;
using Gravenhold.Game.Heroes;

namespace Gravenhold.Game.UI.Framework;

/// <summary>An interface event carrying the castle-skill element it concerns (the castle skill screen's selection).</summary>
public sealed class MyIntEvent
{
    private readonly UiEvent<CastleSkillElement> _event = new();

    public int ListenerCount => _event.ListenerCount;

    public void AddListener(Action<CastleSkillElement> listener) => _event.AddListener(listener);

    public void RemoveListener(Action<CastleSkillElement> listener) => _event.RemoveListener(listener);

    public void RemoveAllListeners() => _event.RemoveAllListeners();

    public void Invoke(CastleSkillElement element) => _event.Invoke(element);
}
