namespace Gravenhold.Game.Data;

/// <summary>The team as loaded: every slot names a hero form the player owns.</summary>
public sealed partial class PlayerData
{
    /// <summary>
    /// A slot whose form the player does not own (a damaged hero or team list, or a promotion cut short by an older
    /// version) takes the owned form of the same line when one is not in the team already, and is dropped otherwise;
    /// each change is logged. A team left empty becomes the first-run team afterwards; the mended team and heroes
    /// are then saved, so the next start finds nothing to mend.
    /// Returns whether anything changed.
    /// </summary>
    private bool KeepTeamToOwnedForms()
    {
        // The lines come from the hero definitions, read here too when no battle scene has them yet.
        var database = this.Game.Manager?.heroDatabase ?? _world.Resources.LoadAsset<DataItem.HeroDatabase>("DataItem/HeroDatabase");
        int LineOf(int form, int fallback) => database?.GetDataHero(form)?.originalHeroId ?? fallback;
        var inTeam = slotHeroInfos.Select(s => s.heroId).ToHashSet();
        bool changed = false;
        foreach (var slot in slotHeroInfos.ToList())
        {
            if (GetHeroDataFromId(slot.heroId) != null) continue;
            changed = true;
            int line = LineOf(slot.heroId, slot.originalHeroId);
            var owned = heroes.Find(h => !inTeam.Contains(h.id) && LineOf(h.id, h.id) == line);
            inTeam.Remove(slot.heroId);
            if (owned == null)
            {
                Log.Error($"Stored '{Constant.PLAYER_SLOTS_HERO}': slot {slot.id} names hero form {slot.heroId}, which the player does not own, and no owned form of its line is free; the slot is emptied.");
                slotHeroInfos.Remove(slot);
                continue;
            }
            Log.Error($"Stored '{Constant.PLAYER_SLOTS_HERO}': slot {slot.id} names hero form {slot.heroId}, which the player does not own; the owned form {owned.id} of its line takes the slot.");
            slot.heroId = owned.id;
            slot.originalHeroId = line;
            inTeam.Add(owned.id);
        }
        return changed;
    }
}
