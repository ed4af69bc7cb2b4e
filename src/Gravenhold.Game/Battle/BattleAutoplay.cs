using System.Globalization;
using Gravenhold.Engine.Hosting;
using Gravenhold.Game.DevTools;

namespace Gravenhold.Game.Battle;

/// <summary>One battle played by <see cref="BattleAutoplay"/>.</summary>
public sealed record AutoplayBattle(int Number, GameManager.GameMode Mode, int Level, bool Won, double GameSeconds,
    int Enemies, int Kills, long Gold)
{
    /// <summary>What each hero form dealt, "FORM:AMOUNT,…" in the order they first struck; empty when no hero struck.</summary>
    public string Damage { get; init; } = "";

    /// <summary>What each hero form gave besides damage (hit points healed, damage its shield stopped), "FORM:AMOUNT,…"; empty when none did.</summary>
    public string Support { get; init; } = "";

    /// <summary>The team that fought, as "SLOT:FORM:LEVEL,..." (null: not reported).</summary>
    public string? Team { get; init; }

    /// <summary>Every crystal the battle gave, its rewards included (null: not reported).</summary>
    public long? Crystals { get; init; }

    /// <summary>
    /// "battle 1 mode=DEFEND level=1 result=win game_seconds=41.5 enemies=12 kills=12 gold=130 crystals=0
    /// damage=0:512,2:830 team=0:0:1,4:2:1".
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"battle {Number} mode={Mode} level={Level} result={(Won ? "win" : "lose")} game_seconds={GameSeconds:0.0} enemies={Enemies} kills={Kills} gold={Gold}") +
        (Crystals is long c ? string.Create(CultureInfo.InvariantCulture, $" crystals={c}") : "") +
        (Damage.Length > 0 ? " damage=" + Damage : "") + (Support.Length > 0 ? " support=" + Support : "") + (Team == null ? "" : " team=" + Team);

    /// <summary>The support entries of a battle's tally.</summary>
    public static string SupportText(Heroes.HeroDamageMeter? meter)
    {
        if (meter == null || meter.GiverCount == 0) return "";
        var parts = new string[meter.GiverCount];
        for (int i = 0; i < meter.GiverCount; i++)
        {
            var (form, amount) = meter.Given(i);
            parts[i] = string.Create(CultureInfo.InvariantCulture, $"{form}:{amount}");
        }
        return string.Join(",", parts);
    }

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
/// Plays campaign battles in a row on a headless host exactly as the launcher's autoplay plays them, through the same
/// <see cref="AutoplayDriver"/>: the battle button tapped from a still home screen, a new player's tutorial followed,
/// the heroes casting by themselves, Continue tapped after a win and whatever opens on the way home closed, so every
/// battle starts on a field that was put back after the last. A battle that has not ended after
/// <see cref="MaxBattleSeconds"/> (the driver's bound, counted in frames of 1/60 s) is given up as a loss.
/// </summary>
public sealed class BattleAutoplay
{
    public const double MaxBattleSeconds = 900;

    private readonly HeadlessHost _host;

    public BattleAutoplay(HeadlessHost host) => _host = host;

    /// <summary>
    /// Plays <paramref name="battles"/> battles, writing one line per battle as it ends; returns what each gave. The
    /// run ends early when the driver cannot go on (its failure is written), or after half an hour of game time a
    /// battle. As the launcher's, the driver asks the world to quit once it is done.
    /// </summary>
    public List<AutoplayBattle> Run(int battles, TextWriter? output = null)
    {
        var driver = AutoplayDriver.Attach(_host.World, battles, line => output?.WriteLine(line));
        driver.maxBattleFrames = (long)(MaxBattleSeconds * 60);
        long frames = battles * (long)(1800 * 60);
        for (long i = 0; i < frames && driver.phase != AutoplayDriver.Phase.Done; i++) _host.Tick();
        if (driver.failure != null) output?.WriteLine("autoplay stopped: " + driver.failure);
        _host.World.Destroy(driver.SceneObject);
        return driver.results;
    }
}
