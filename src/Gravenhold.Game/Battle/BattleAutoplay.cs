using System.Globalization;
using Gravenhold.Engine.Hosting;
using Gravenhold.Game.Heroes;

namespace Gravenhold.Game.Battle;

/// <summary>One battle played by <see cref="BattleAutoplay"/>.</summary>
public sealed record AutoplayBattle(int Number, GameManager.GameMode Mode, int Level, bool Won, double GameSeconds,
    int Enemies, int Kills, long Gold)
{
    /// <summary>What each hero form dealt, "FORM:AMOUNT,…" in the order they first struck; empty when no hero struck.</summary>
    public string Damage { get; init; } = "";

    /// <summary>The team that fought, as "SLOT:FORM:LEVEL,..." (null: not reported).</summary>
    public string? Team { get; init; }

    /// <summary>
    /// "battle 1 mode=DEFEND level=1 result=win game_seconds=41.5 enemies=12 kills=12 gold=130 damage=0:512,2:830
    /// team=0:0:1,4:2:1".
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"battle {Number} mode={Mode} level={Level} result={(Won ? "win" : "lose")} game_seconds={GameSeconds:0.0} enemies={Enemies} kills={Kills} gold={Gold}") +
        (Damage.Length > 0 ? " damage=" + Damage : "") + (Team == null ? "" : " team=" + Team);

    /// <summary>The damage entries of a battle's tally.</summary>
    public static string DamageText(Heroes.HeroDamageMeter? meter)
    {
        if (meter == null || meter.Count == 0) return "";
        var parts = new string[meter.Count];
        for (int i = 0; i < meter.Count; i++)
        {
            var (form, amount) = meter[i];
            parts[i] = string.Create(CultureInfo.InvariantCulture, $"{form}:{amount}");
        }
        return string.Join(",", parts);
    }
}

/// <summary>
/// Plays campaign battles in a row on a headless host through the battle controller, as auto battle would: each
/// battle starts at the saved wave with the heroes casting by themselves, runs until it ends, and the next starts
/// once the field has been put back. A battle that has not ended after <see cref="MaxBattleSeconds"/> of game time
/// is given up as a loss.
/// </summary>
public sealed class BattleAutoplay
{
    public const double MaxBattleSeconds = 900;

    private readonly HeadlessHost _host;

    public BattleAutoplay(HeadlessHost host) => _host = host;

    /// <summary>Plays <paramref name="battles"/> battles, writing one line per battle; returns what each gave.</summary>
    public List<AutoplayBattle> Run(int battles, TextWriter? output = null)
    {
        var results = new List<AutoplayBattle>();
        if (!_host.TickUntil(() => GameManager.instance is { playerData: not null } gm && gm.WorldOrNull != null, 60 * 30))
        {
            output?.WriteLine("the main scene did not start");
            return results;
        }
        var manager = GameManager.instance!;
        manager.isAutoPlay = true;
        for (int n = 1; n <= battles; n++)
        {
            var result = PlayOne(manager, n);
            results.Add(result);
            output?.WriteLine(result.ToString());
        }
        return results;
    }

    private AutoplayBattle PlayOne(GameManager gm, int number)
    {
        var player = gm.playerData!;
        var time = gm.World.Time;
        int wave = player.Wave;
        long goldBefore = player.Gold;
        double start = time.Time;
        gm.StartBattle();
        HeroesManager.instance?.SetAllHeroesAutoPlay();
        var spawner = gm.enemySpawner;
        var registry = gm.enemyManager;
        int deathsBefore = registry?.deaths ?? 0;

        int enemies = 0, alive = 0;
        while (gm.isPlaying && time.Time - start < MaxBattleSeconds)
        {
            _host.Tick();
            enemies = spawner?._curMonsterCount ?? 0;
            alive = registry?.enemyList.Count ?? 0;
        }
        if (gm.isPlaying) gm.EndBattleLose();
        double seconds = time.Time - start;
        bool won = player.Wave > wave;
        // Kills are counted as enemies die: hatchlings and summons walk the field without being spawned by the
        // waves, so spawned minus alive can even fall below zero.
        int kills = (registry?.deaths ?? 0) - deathsBefore;
        enemies = System.Math.Max(enemies, kills + alive);

        // The field is put back (enemies gone, home view) before the next battle starts.
        _host.TickUntil(() => registry == null || !registry.SceneObject.ActiveSelf, 60 * 60);
        _host.Tick(30);
        return new AutoplayBattle(number, gm.currentGameMode, wave, won, seconds, enemies, kills, player.Gold - goldBefore)
        {
            Damage = AutoplayBattle.DamageText(HeroesManager.instance?.damageMeter),
        };
    }
}
