using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.UI.Battle;

/// <summary>
/// The battle panel's stop of a running auto battle: shown while a battle runs in auto battle, it turns auto
/// battle off at once, so the battle goes on by hand and no next battle follows it. Its look follows the state each
/// frame (after the pointer, so a tap lands on what was shown).
/// </summary>
public sealed class AutoBattleStopButton : Behaviour
{
    public CanvasGroup? m_Group;

    [NonSerialized] private bool _shown = true;

    protected override void Start() => Show(false);

    protected override void Update()
    {
        bool running = this.Game.Manager is { isPlaying: true, isAutoPlay: true };
        if (running != _shown) Show(running);
    }

    private void Show(bool shown)
    {
        _shown = shown;
        if (m_Group == null) return;
        m_Group.Alpha = shown ? 1f : 0f;
        m_Group.Interactable = shown;
        m_Group.BlocksRaycasts = shown;
    }

    /// <summary>The button's tap.</summary>
    public void OnClick()
    {
        this.Game.Home?.m_AutoBattleModal?.StopRunning();
        Show(false);
    }
}
