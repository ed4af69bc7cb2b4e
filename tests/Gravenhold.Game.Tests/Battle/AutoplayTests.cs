using System.Text.RegularExpressions;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Scenes;

namespace Gravenhold.Game.Tests.Battle;

public sealed class AutoplayTests
{
    [Fact]
    public void AFreshPlayerWinsTheFirstCampaignBattlesInARowAndEachWinIsSaved()
    {
        using var game = new GameWorld();
        GameScenes.Start(game.World);
        var output = new StringWriter();
        var results = new BattleAutoplay(game.Host).Run(2, output);

        Assert.Equal(2, results.Count);
        Assert.All(results, r => Assert.True(r.Won));
        Assert.Equal([1, 2], results.Select(r => r.Level));
        Assert.All(results, r => Assert.Equal(r.Enemies, r.Kills));
        Assert.Equal(3, game.Store.GetInt(Constant.PLAYER_CURRENT_WAVE, 1));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Matches(new Regex(@"^battle 1 mode=DEFEND level=1 result=win game_seconds=\d+\.\d enemies=\d+ kills=\d+ gold=\d+( damage=\d+:\d+(,\d+:\d+)*)?$"), lines[0].TrimEnd());
        Assert.StartsWith("battle 2 mode=DEFEND level=2 result=win", lines[1]);
    }
}
