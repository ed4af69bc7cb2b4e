namespace Gravenhold.Game.Tests.Battle;

/// <summary>
/// In a window the units no camera shows leave their drawn-only parts unposed. The seeded battles must start and
/// end exactly as recorded when part of the field is reported unseen (here everything beyond the middle of the
/// lanes, so units cross from unseen to seen and back as they walk, fall and are pooled again).
/// </summary>
public sealed class OffScreenPoseBattleTests
{
    [Theory]
    [MemberData(nameof(SeededBattleTests.Battles), MemberType = typeof(SeededBattleTests))]
    public void A_seeded_battle_with_units_off_screen_starts_and_ends_as_recorded(int wave, bool fullTeam, string start, string end)
    {
        var (seenStart, seenEnd) = SeededBattleTests.Play(wave, fullTeam, w => w.Animation.IsSeen = root => root.Position.Z < 20f);
        Assert.Equal(start, seenStart);
        Assert.Equal(end, seenEnd);
    }
}
