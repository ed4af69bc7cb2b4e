using Gravenhold.Engine.Storage;
using Gravenhold.Game.Data;
using Gravenhold.Game.Tests.UI.Home;
using Gravenhold.Game.UI.Heroes;

namespace Gravenhold.Game.Tests.UI.Heroes;

/// <summary>The main scene with the heroes screen at hand: open a slot, find the cells and buttons, tap them.</summary>
public sealed class HeroesScreen : IDisposable
{
    public HeroesScreen(Action<KeyValueStore>? seed = null) => Scene = new MainScene(seed);

    public MainScene Scene { get; }
    public PlayerData Player => Scene.Player;
    public HeroSlotManagerUI Bar => Scene.Hub.GetHeroSlotManager()!;
    public HeroesModal Modal => (HeroesModal)Scene.Hub.m_HeroesModal!;
    public HeroesScrollListUI List => Modal.m_HeroScrollListUI!;
    public HeroManagerButtonPanelUI Buttons => Modal.m_HeroButtonManagerUI!;
    public HeroesSelectedItemUI ItemPopup => List.m_HeroesSelectedItemUI!;
    public HeroesPromotionManagerUI Tree => Modal.m_HeroesPromotionManagerUI!;

    /// <summary>Taps the slot button of a slot and lets the screen grow in.</summary>
    public void OpenSlot(int slot)
    {
        Scene.Tap(Bar.GetHeroSlotByIndex(slot)!);
        Scene.Wait(0.5);
    }

    public ItemHeroesUI Cell(int form) => List.GetItemBySlotIndex(form) ?? throw new InvalidOperationException($"no cell of form {form}");

    /// <summary>Scrolls the list to the form's cell, as a player would when the list is longer than its view, and taps it.</summary>
    public void TapCell(int form)
    {
        var cells = List.GetListItem().OrderBy(c => c.Transform.GetSiblingIndex()).ToList();
        int index = cells.IndexOf(Cell(form));
        if (List.m_ListHeroScrollView is { } scroll && cells.Count > 1)
        {
            scroll.StopMovement();
            scroll.VerticalNormalizedPosition = 1f - index / (float)(cells.Count - 1);
            Scene.Wait(0.1);
        }
        Scene.Tap(Cell(form).m_Button!);
        Scene.Wait(0.4);
    }

    public void Tap(Gravenhold.Engine.Core.Component c)
    {
        Scene.Tap(c);
        Scene.Wait(0.4);
    }

    public void Close()
    {
        Modal.backObj!.DoOff();
        Scene.Wait(0.6);
    }

    public void Dispose() => Scene.Dispose();
}
