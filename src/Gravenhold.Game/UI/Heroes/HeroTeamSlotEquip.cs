using Gravenhold.Game.Data;
using Gravenhold.Game.Services;

namespace Gravenhold.Game.UI.Heroes;

/// <summary>
/// Standing the heroes screen's selected hero in its team slot and taking it out: the team records of the progress
/// record (one commit each) and the battlefield's slot records, with the cells' and buttons' equipped marks. The
/// heroes screen offers these as its own operations and forwards here; they run on the main thread, from the equip
/// and unequip buttons and right after a purchase.
/// </summary>
internal sealed class HeroTeamSlotEquip(HeroesModal modal)
{
    /// <summary>The equip steps; gives the form that stood in the slot before, -1 for none.</summary>
    public int EquipSelected()
    {
        var list = modal.m_HeroScrollListUI;
        var data = modal.Player;
        modal.m_CurrentItemSelected = list?.GetCurrentItemSelected() ?? modal.m_CurrentItemSelected;
        var cell = modal.m_CurrentItemSelected;
        if (cell == null || data == null) return -1;
        int s = modal.m_CurrentSlotIndex;
        var old = RecordInSlot(s);
        int oldForm = old?.heroId ?? -1;
        var elsewhere = data.GetSlotHeroDataByHeroId(cell.itemId);
        // The hero leaves any other slot and takes this one in one commit.
        if (!data.PlaceInTeam(s, cell.itemId, cell.m_OriginalId)) return -1;
        if (elsewhere != null)
        {
            modal.UpdateEquipUnEquipItem(false);
            cell.SetEquipSuccess(false);
            if (modal.GetCurrentHeroSlot(elsewhere.id) is { } was)
            {
                was.heroId = -1;
                was.unlocked = true;
            }
            if (ReferenceEquals(elsewhere, old)) old = null;
        }
        if (old != null)
        {
            modal.Figures?.RemovePosHeroByID(old.heroId);
            if (list?.GetItemBySlotIndex(old.heroId) is { } oldCell && !ReferenceEquals(oldCell, cell))
            {
                oldCell.SetActiveEquipment(0);
                oldCell.SetEquipSuccess(false);
            }
            modal.heroId = cell.itemId;
            cell.SetActiveValuePanel(0);
            cell.SetEquipSuccess(true);
            modal.UpdateEquipUnEquipItem(true);
            UpdateHeroSlot(s, cell.itemId);
        }
        else
        {
            cell.SetEquipSuccess(true);
            UpdateHeroSlot(s, cell.itemId);
            cell.SetActiveValuePanel(0);
            modal.heroId = cell.itemId;
            modal.UpdateEquipUnEquipItem(true);
        }
        return oldForm;
    }

    /// <summary>Takes the selected hero out of its slot; the slot stays empty.</summary>
    public void UnEquip()
    {
        modal.Game.Audio?.NormalButtonClick();
        var data = modal.Player;
        modal.m_CurrentItemSelected = modal.m_HeroScrollListUI?.GetCurrentItemSelected() ?? modal.m_CurrentItemSelected;
        var cell = modal.m_CurrentItemSelected;
        if (cell == null || data == null) return;
        var first = RecordOfSlotHolding(cell.m_CurrentSlotIndex);
        var rec = first ?? data.GetSlotHeroDataByHeroId(cell.itemId);
        if (rec != null)
        {
            data.TakeOutOfTeam(rec);
            modal.UpdateEquipUnEquipItem(false);
            cell.SetEquipSuccess(false);
            if (modal.GetCurrentHeroSlot(rec.id) is { } slot)
            {
                slot.heroId = -1;
                slot.unlocked = true;
            }
            modal.heroId = -1;
        }
        AnalyticsEvents.LogHero(AnalyticsEvents.EventName.EQUIP_HERO, data.Wave, first?.heroId ?? -1, -1, data.heroes.Count);
    }

    /// <summary>The team record of the battlefield slot at list position <paramref name="_slotIndex"/>; null for an empty slot.</summary>
    public SlotHeroData? RecordInSlot(int _slotIndex)
    {
        var slot = modal.m_HeroSlotManagerUI?.GetHeroByIndex(_slotIndex);
        if (slot == null || slot.heroId == -1) return null;
        return modal.Player?.GetSlotHeroDataByIdAndHeroId(slot.slotId, slot.heroId);
    }

    /// <summary>The same, from the first battlefield slot that holds form <paramref name="_hrId"/>.</summary>
    public SlotHeroData? RecordOfSlotHolding(int _hrId)
    {
        var slot = modal.m_HeroSlotManagerUI?.GetHeroSlotById(_hrId);
        if (slot == null || slot.heroId == -1) return null;
        return modal.Player?.GetSlotHeroDataByIdAndHeroId(slot.slotId, slot.heroId);
    }

    /// <summary>The battlefield slot at list position <paramref name="_id"/> is open and holds form <paramref name="_hrId"/>.</summary>
    public void UpdateHeroSlot(int _id, int _hrId)
    {
        var slot = modal.GetCurrentHeroSlot(_id);
        if (slot == null) return;
        slot.unlocked = true;
        slot.heroId = _hrId;
    }
}
