using System.Globalization;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Hosting;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Scenes;

namespace Gravenhold.Bench;

/// <summary>
/// Real battles of the main scene, no drawing: a full team of heroes and the twelve wall troops against a field
/// kept at a number of enemies. The level's own waves spawn as in the game; every enemy killed is replaced by a
/// new one at its lane's start, so the field keeps its size while the enemies walk, fight, hit the castle and
/// die, and the heroes' and troops' missiles fly and hit. The castle is hit but cannot fall. Each frame is timed
/// and its allocation counted on its own, after a warm-up. Up to 1,000 enemies the measured battle is the game's
/// second one: its world first plays the same seeded battle three times as long, gives it up and has the field put
/// back, as between two battles of the autoplay (the put-back readies the pooled clones' animators). The same two
/// battles are first played in a world of their own, and the measured world's pools are filled, before its second
/// battle, to what that run left them at. Pools and the engine's lists never shrink, so this is how a game stands
/// after some long battles, and what they grew is no part of what a frame allocates. Larger battles are measured
/// as a first battle whose pools are filled ahead to what the same battle, played once in a world of its own, left
/// them at. A frame counts as one with a
/// kill when an enemy died in it, a fallen enemy paid its reward in it, or the battle's store batch committed the
/// rewards in it.
/// </summary>
public static class BattleBench
{
    public const int WarmupFrames = 300;
    public const int MeasuredFrames = 900;

    public static readonly int[] EnemyCounts = [10, 300, 1000, 5000];

    /// <summary>
    /// A team of every kind of class hero: mage, gunner, ninja, healer, dark elf, dark elf archer, necromancer and
    /// pumpkin witch on the castle, the bear fighter and the swordsman on the field, the crystal machine on its
    /// platform, each in a slot of its kind.
    /// </summary>
    public static readonly (int slot, int form)[] MixedTeam =
        [(0, 31), (1, 19), (2, 21), (3, 7), (5, 8), (6, 14), (7, 17), (8, 24), (4, 11), (9, 37), (10, 34)];

    public static void Run()
    {
        Console.Out.WriteLine(RealBattle.WaveThirty.Value.ToString());
        foreach (int n in EnemyCounts)
        {
            var result = RealBattle.Measure(n);
            result.Report();
        }
        RunMixed();
    }

    public static void RunMixed() => RealBattle.Measure(300, team: MixedTeam).Report("mixed team of class heroes");
}

/// <summary>One measured real battle (see <see cref="BattleBench"/>).</summary>
public sealed record BattleResult(int Enemies, double MeanAlive, int Units, double MeanMissiles, int Kills, FrameStats All,
    FrameStats WithoutKill)
{
    /// <summary>Every pool's size at the battle's end, in the pool manager's order.</summary>
    public int[] PoolSizes { get; init; } = [];

    /// <summary>Of the kills, those the field struck down to keep to the real battle's rate.</summary>
    public int StruckDown { get; init; }

    /// <summary>Measured frames with a kill in them (see <see cref="BattleField.Frame"/>).</summary>
    public int KillFrames { get; init; }

    /// <summary>The figures of the measured frames with a kill alone: what the kill path, its rewards and the save add.</summary>
    public FrameStats WithKill { get; init; }

    public void Report(string? team = null)
    {
        BenchRunner.Report(string.Create(CultureInfo.InvariantCulture,
            $"battle, {Enemies} enemies ({MeanAlive:0} alive), {Units} heroes+troops{(team != null ? " (" + team + ")" : "")}, {MeanMissiles:0} missiles"), All);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {Kills} kills ({Kills - StruckDown} by the heroes), {KillFrames} of {BattleBench.MeasuredFrames} frames with a kill (median {WithKill.MedianMicros:0.0} us, p95 {WithKill.P95Micros:0.0} us, without a kill median {WithoutKill.MedianMicros:0.0} us); {All.AllocatingFrameShare * 100:0.0}% of frames allocate, at most {All.MaxFrameBytes} B; frames without a kill {WithoutKill.BytesPerFrame:0.0} B/frame; {All.Collections} collections"));
    }
}

public static class RealBattle
{
    /// <summary>Battles up to this many enemies are measured as the game's second battle.</summary>
    public const int RehearsedUpTo = 1000;

    /// <summary>The seed of the game's random source at the start of each battle, so the two runs play the same.</summary>
    public const int BattleSeed = 7;

    /// <summary>
    /// The heroes' level: a team of this level wins the level's own wave-30 battle in about a minute with the castle
    /// standing, as a player who has come that far does (at level 10 the castle fell).
    /// </summary>
    public const int TeamLevel = 20;

    /// <summary>What the level's own wave-30 battle gave, played once per run (see <see cref="PlayWaveThirty"/>).</summary>
    public static readonly Lazy<RealRate> WaveThirty = new(PlayWaveThirty);

    /// <summary>How fast enemies die in a real battle: so many in so many seconds of game time.</summary>
    public readonly record struct RealRate(int Deaths, double Seconds, bool Won)
    {
        public double DeathsPerSecond => Seconds > 0 ? Deaths / Seconds : 0;

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"the level's own wave-30 battle: {Deaths} enemies died in {Seconds:0.0} s of game time, {DeathsPerSecond:0.00} a second ({(Won ? "won" : "lost")})");
    }

    /// <summary>
    /// The level's own wave-30 battle, nothing added: the full team against the level's waves, the castle as it is,
    /// played to its end. The measured fields die at its rate.
    /// </summary>
    private static RealRate PlayWaveThirty()
    {
        var dir = BenchRunner.TempDataDir();
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir, Seed = BattleSeed, LogToConsole = false });
            host.World.Animation.SkipUnseenPoses = true;
            host.World.Render.NobodyDraws = true;
            var field = new BattleField(host, 0, castleHolds: false);
            double start = host.World.Time.Time;
            int wave = field.Game.playerData!.Wave;
            while (field.Game.isPlaying && host.World.Time.Time - start < BattleAutoplay.MaxBattleSeconds) field.Frame();
            return new RealRate(field.Deaths, host.World.Time.Time - start, field.Game.playerData!.Wave > wave);
        }
        finally
        {
            BenchRunner.DeleteDir(dir);
        }
    }

    public static BattleResult Measure(int enemies, int warmup = BattleBench.WarmupFrames, int frames = BattleBench.MeasuredFrames,
        (int slot, int form)[]? team = null, Action<bool>? measuring = null)
    {
        if (enemies > RehearsedUpTo)
        {
            // A first battle this large would take minutes: the measured battle is a first one, its pools filled
            // from the start (and their clones prepared) to what the same battle, played once in a world of its
            // own, left them at, as a game sizes its pools ahead for the crowd it expects.
            var needed = Play(enemies, warmup, frames, team, null, firstBattle: false, poolSizes: null).PoolSizes;
            return Play(enemies, warmup, frames, team, measuring, firstBattle: false, poolSizes: needed);
        }
        // The same two battles are played twice, in two worlds: the first run tells what the measured battle's pools
        // need, and the second, measured run holds that many from the start of its second battle.
        var sizes = Play(enemies, warmup, frames, team, null, firstBattle: true, poolSizes: null).PoolSizes;
        return Play(enemies, warmup, frames, team, measuring, firstBattle: true, poolSizes: sizes);
    }

    /// <summary>
    /// Stages the measured battle on <paramref name="host"/>'s world: the main scene loaded with the full team; with
    /// <paramref name="rehearsal"/> frames, a first battle of the same seed played that long, given up as the player
    /// would and the field put back, as before the next battle (with <paramref name="shown"/>, its interface read
    /// every frame as a window reads it, see <see cref="ReadInterface"/>), the pools filled to
    /// <paramref name="poolSizes"/> (when given) before it; and the measured battle started, its random source
    /// reseeded.
    /// </summary>
    public static BattleField Stage(HeadlessHost host, int enemies, (int slot, int form)[]? team, int rehearsal, int[]? poolSizes,
        bool shown = false)
    {
        double rate = WaveThirty.Value.DeathsPerSecond;
        var world = host.World;
        var gm = BattleField.LoadMainScene(host, team);
        // The pools are filled before the first battle, which then takes from them: a pool hands out the clones given
        // back last first, so the measured battle plays with clones that have played before, as in a long game.
        var pools = PoolManager.instance!.SceneObject.GetComponentsInChildren<ObjectPool>(true);
        if (poolSizes != null)
            for (int i = 0; i < pools.Count && i < poolSizes.Length; i++) pools[i].Reserve(poolSizes[i]);
        if (rehearsal > 0)
        {
            world.Random.Reseed(BattleSeed);
            var first = BattleField.Next(host, enemies, rate);
            for (int i = 0; i < rehearsal && gm.isPlaying; i++)
            {
                first.Frame();
                if (shown) ReadInterface(world);
            }
            first.GiveUp();
        }
        world.Random.Reseed(BattleSeed);
        return BattleField.Next(host, enemies, rate);
    }

    /// <summary>
    /// What a window shows of the interface, made without drawing it: its list built and each text laid out, so the
    /// texts made when shown (the castle's figures) are made, as a game that was watched for a long battle has them.
    /// </summary>
    private static void ReadInterface(World world)
    {
        foreach (var item in world.Ui.BuildDrawList(world.Input.ScreenSize))
            if (item.Text is { } text) _ = text.Glyphs;
    }

    /// <summary>
    /// What the measured battle of <paramref name="enemies"/> needs its pools to hold: the sizes the same battles,
    /// played once unmeasured in a world of their own, left them at (see <see cref="Measure"/>).
    /// </summary>
    public static int[] PoolSizesFor(int enemies) =>
        Play(enemies, BattleBench.WarmupFrames, BattleBench.MeasuredFrames, null, null, firstBattle: enemies <= RehearsedUpTo, poolSizes: null).PoolSizes;

    /// <summary>The rehearsal a measured battle of <paramref name="enemies"/> plays first, in frames (none past <see cref="RehearsedUpTo"/>).</summary>
    public static int RehearsalFrames(int enemies) => enemies <= RehearsedUpTo ? BattleBench.WarmupFrames + 3 * BattleBench.MeasuredFrames : 0;

    private static BattleResult Play(int enemies, int warmup, int frames, (int slot, int form)[]? team, Action<bool>? measuring,
        bool firstBattle, int[]? poolSizes)
    {
        var dir = BenchRunner.TempDataDir();
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir, Seed = BattleSeed, LogToConsole = false });
            host.World.Animation.SkipUnseenPoses = true;
            var field = Stage(host, enemies, team, firstBattle ? warmup + 3 * frames : 0, poolSizes);
            var gm = field.Game;
            var pools = PoolManager.instance!.SceneObject.GetComponentsInChildren<ObjectPool>(true);
            for (int i = 0; i < warmup; i++) field.Frame();

            var registry = field.Registry;
            var projectiles = PoolManager.instance!.projectilePool;
            var recorder = new FrameRecorder(frames);
            var killFrames = new bool[frames];
            long alive = 0, missiles = 0;
            int deathsBefore = field.Deaths, struckBefore = field.StruckDown;
            measuring?.Invoke(true);
            for (int i = 0; i < frames && gm.isPlaying; i++)
            {
                recorder.Begin();
                killFrames[i] = field.Frame();
                recorder.End();
                alive += registry.enemyList.Count;
                foreach (var pool in projectiles) missiles += pool?.outPoolObjs.Count(o => o.ActiveSelf) ?? 0;
            }
            int kills = field.Deaths - deathsBefore, struck = field.StruckDown - struckBefore;
            measuring?.Invoke(false);
            if (!gm.isPlaying) Console.Error.WriteLine($"the battle of {enemies} enemies ended while measured");
            int units = (HeroesManager.instance?.onLandHeroesList.Count ?? 0) + (HeroesManager.instance?.onCastleHeroesList.Count ?? 0)
                + (ArcherManager.instance?.GetListArcher() ?? 0);
            int measured = Math.Max(recorder.Count, 1);
            return new BattleResult(enemies, alive / (double)measured, units, missiles / (double)measured, kills,
                recorder.Stats(), recorder.Stats(i => !killFrames[i]))
            {
                StruckDown = struck,
                KillFrames = killFrames.Count(k => k),
                WithKill = recorder.Stats(i => killFrames[i]),
                PoolSizes = pools.Select(p => p.instances.Count + p.outPoolObjs.Count).ToArray(),
            };
        }
        finally
        {
            BenchRunner.DeleteDir(dir);
        }
    }

    /// <summary>
    /// Saved progress of a player at wave 30 with every hero slot filled (the first six forms, or
    /// <paramref name="team"/>'s forms in their slots, at <see cref="TeamLevel"/>), all twelve wall places taken and
    /// the tutorial ended.
    /// </summary>
    public static void StoreFullTeam(World world, (int slot, int form)[]? team = null)
    {
        var store = world.Store;
        var heroes = new List<HeroData>();
        var slots = new List<SlotHeroData>();
        team ??= [(0, 0), (1, 1), (2, 2), (3, 3), (4, 4), (5, 5)];
        foreach (var (slot, form) in team)
        {
            heroes.Add(new HeroData { type = HeroTemplates.FindForm(form) is { } f ? (int)f.Slot : 0, id = form, level = TeamLevel });
            slots.Add(new SlotHeroData { originalHeroId = form, id = slot, heroId = form });
        }
        var archers = new List<ArcherData>();
        for (int r = 0; r < ArcherManager.Rows; r++)
            for (int c = 0; c < ArcherManager.Columns; c++) archers.Add(new ArcherData(r, c, 3));
        store.SetString(Constant.PLAYER_HEROES, JsonListText.Write(PlayerData.HeroesMember, heroes));
        store.SetString(Constant.PLAYER_SLOTS_HERO, JsonListText.Write(PlayerData.SlotsMember, slots));
        store.SetString(Constant.PLAYER_ARCHERS, JsonListText.Write(PlayerData.ArchersMember, archers));
        store.SetInt(Constant.PLAYER_CASTLE_LEVEL, 60);
        store.SetInt(Constant.PLAYER_CURRENT_WAVE, 30);
        // Long past the tutorial: no guide's speech stands over the battle.
        store.SetString(Constant.TUTORIAL_STATE, "EndTutorial");
        store.Flush();
    }
}
