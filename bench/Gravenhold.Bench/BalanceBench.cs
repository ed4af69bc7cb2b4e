using System.Diagnostics;
using System.Globalization;
using Gravenhold.Game.Data;

namespace Gravenhold.Bench;

/// <summary>
/// The balance a player feels, measured on the built game: the spending autoplay on four seeds in parallel (each a
/// child process on a fresh folder), the same run again for determinism, a player who never spends, boss, endless
/// and campaign battles from one save at wave 30, and every hero form alone in a standard battle. Each figure is one
/// line, <c>balance NAME VALUE target TARGET ok|miss</c>, and the waves reached and the losses per band of waves are
/// drawn into balance.png in the working folder.
/// </summary>
public static class BalanceBench
{
    public const int Battles = 150;
    public static readonly int[] Seeds = [1, 2, 3, 4];

    /// <summary>The waves whose battles the loss figures count.</summary>
    public const int FromWave = 20, ToWave = 150;

    /// <summary>The save the boss, endless and campaign battles start from.</summary>
    public const int SaveWave = 30;

    /// <summary>Battles of each mode played from that save.</summary>
    public const int ModeBattles = 5;

    /// <summary>
    /// The standard battle every hero form is judged in: alone at level 1 in the campaign's wave 25 behind a castle
    /// of level 40 (the field full until the castle falls, long enough for several casts), twelve times, so that one
    /// battle's luck weighs little.
    /// </summary>
    public const int StandardWave = 25, StandardCastleLevel = 40, StandardBattles = 12;

    public static void Run()
    {
        var dll = GoalsBench.GameDll();
        var root = GoalsBench.RepoRoot();
        if (dll == null || root == null)
        {
            Console.Out.WriteLine("the game is not built in Release (dotnet build Gravenhold.slnx -c Release)");
            return;
        }
        var content = BalanceContent.Load(Path.Combine(root, "assets"));
        var forms = ListForms(dll, content);
        var clock = Stopwatch.StartNew();
        using var runner = new GameRunner(dll, Math.Clamp(Environment.ProcessorCount / 2, 2, 8));

        string S(int n) => n.ToString(CultureInfo.InvariantCulture);
        string[] Spending(int seed) => ["--autoplay", S(Battles), "--spend", "--seed", S(seed)];
        var save = runner.Run("wave-30 save", ["--autoplay", "400", "--spend", "--seed", "5", "--until-wave", S(SaveWave)], keep: true);
        var spenders = Seeds.Select(seed => runner.Run($"spend seed {seed}", Spending(seed))).ToArray();
        var again = runner.Run("spend seed 1 again", Spending(Seeds[0]));
        var never = runner.Run("never spends", ["--autoplay", S(Battles), "--seed", S(Seeds[0])]);
        var standard = forms.Select(f => runner.Run($"form {f.Id}", ["--autoplay", S(StandardBattles), "--team", "auto:" + S(f.Id), "--seed", "1"],
            store =>
            {
                store.SetString(Constant.TUTORIAL_STATE, "EndTutorial");
                store.SetInt(Constant.PLAYER_CURRENT_WAVE, StandardWave);
                store.SetInt(Constant.PLAYER_CASTLE_LEVEL, StandardCastleLevel);
            })).ToArray();

        var saved = save.GetAwaiter().GetResult();
        Task<GameRunResult> FromSave(string name, params string[] level) =>
            runner.Run(name, ["--autoplay", S(ModeBattles), "--seed", "7", .. level], copyOf: saved.KeptFolder);
        var campaign = FromSave("campaign from the save");
        var bosses = new[] { 1, 2, 3 }.Select(b => FromSave($"boss {b} from the save", "--level", "BOSS:" + S(b))).ToArray();
        var endless = runner.Run("endless from the save", ["--autoplay", "1", "--seed", "7", "--level", "ENDLESSS"], copyOf: saved.KeptFolder);

        var runs = spenders.Select(t => t.GetAwaiter().GetResult()).ToList();
        var repeat = again.GetAwaiter().GetResult();
        var nospend = never.GetAwaiter().GetResult();
        var values = standard.Select((t, i) => (Form: forms[i], Run: t.GetAwaiter().GetResult())).ToList();
        var home = campaign.GetAwaiter().GetResult();
        var bossRuns = bosses.Select(t => t.GetAwaiter().GetResult()).ToList();
        var endlessRun = endless.GetAwaiter().GetResult();
        foreach (var r in runs.Append(repeat).Append(nospend).Append(saved).Append(home).Concat(bossRuns).Append(endlessRun).Concat(values.Select(v => v.Run)))
            if (r.ExitCode != 0)
                Console.Out.WriteLine($"run '{r.Name}' exited with {r.ExitCode}: {string.Join(" | ", r.Output.TakeLast(2))}");

        foreach (var r in runs)
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"run {r.Name}: wave {r.Wave} after {r.Battles.Count} battles, {r.Battles.Count(b => !b.Won)} lost, castle level {r.CastleLevel}, {r.Gold} gold and {r.Crystals} crystals left"));
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"run {nospend.Name}: wave {nospend.Wave} after {nospend.Battles.Count} battles, {nospend.Battles.Count(b => !b.Won)} lost"));

        // The steady spender: losses between waves 20 and 150, the longest stand on one level, the promotions' pace.
        var shares = runs.Select(r => LossShare(r.Battles)).ToList();
        Figure("loss_share_min", shares.Min(), ">=", 0.05);
        Figure("loss_share_max", shares.Max(), "<=", 0.20);
        Figure("loss_run_max", runs.Max(r => LongestLossRun(r.Battles)), "<=", 5);
        Figure("promotion_wait_max", runs.Max(r => PromotionWait(r.Battles, content)), "<=", 25);
        Figure("nospend_wave_share", nospend.Wave / (double)Math.Max(1, runs[0].Wave), "<=", 0.5);

        // Bosses and the endless run against the campaign, per game minute from the same save.
        var (campaignGold, campaignCrystals) = PerMinute(home.Battles);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"run campaign from wave {SaveWave}: {campaignGold:0} gold and {campaignCrystals:0.0} crystals a game minute"));
        double bossGold = 0, bossCrystals = 0;
        foreach (var b in bossRuns)
        {
            var (gold, crystals) = PerMinute(b.Battles);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"run {b.Name}: {gold:0} gold and {crystals:0.0} crystals a game minute, {b.Battles.Count(x => x.Won)} of {b.Battles.Count} won"));
            bossGold = Math.Max(bossGold, Ratio(gold, campaignGold));
            bossCrystals = Math.Max(bossCrystals, Ratio(crystals, campaignCrystals));
        }
        Figure("boss_gold_per_minute_ratio", bossGold, "<=", 2);
        Figure("boss_crystals_per_minute_ratio", bossCrystals, "<=", 2);
        var (endlessGold, endlessCrystals) = PerMinute(endlessRun.Battles);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"run {endlessRun.Name}: {endlessGold:0} gold and {endlessCrystals:0.0} crystals a game minute, " +
            $"level {endlessRun.Battles.FirstOrDefault()?.Level ?? 0} reached in {endlessRun.Battles.Sum(x => x.Seconds):0} game s"));
        Figure("endless_gold_per_minute_ratio", Ratio(endlessGold, campaignGold), "<=", 2);
        Figure("endless_crystals_per_minute_ratio", Ratio(endlessCrystals, campaignCrystals), "<=", 2);

        // The slots: every slot a castle level opens has a hero for sale, and the spenders filled every open one.
        Figure("slots_no_hero_for_sale_can_fill", content.SlotsNoHeroCanFill(), "<=", 0);
        Figure("open_slots_left_empty", runs.Max(r => content.Slots.Count(s =>
            (s.UnlockLevel <= 0 || r.CastleLevel >= s.UnlockLevel) && !r.Slots.Any(t => t.id == s.Id))), "<=", 0);

        // The heroes of each kind at level 1 in the standard battle: what they deal and give per game second.
        var value = values.ToDictionary(v => v.Form.Id, v => Value(v.Run.Battles, v.Form.Id));
        foreach (var kind in BalanceContent.Kinds)
        {
            var ofKind = values.Where(v => v.Form.Kind == kind).Select(v => v.Form).ToList();
            if (ofKind.Count == 0) continue;
            Console.Out.WriteLine($"run {kind} heroes in the standard battle, a game second: " +
                string.Join(", ", ofKind.OrderBy(f => f.Id).Select(f => string.Create(CultureInfo.InvariantCulture,
                    $"{f.Id} {f.Name}{(f.Price is int p ? $" ({p} gold)" : "")} {value[f.Id]:0.0}"))));
            double best = ofKind.Max(f => value[f.Id]), worst = ofKind.Min(f => value[f.Id]);
            Figure($"{kind}_best_to_worst", worst > 0 ? best / worst : double.PositiveInfinity, "<=", 4);
            var forSale = ofKind.Where(f => f.Price != null).OrderBy(f => f.Price).ToList();
            int outdone = forSale.Count(f => forSale.Any(c => c.Price < f.Price && value[c.Id] > value[f.Id]));
            Figure($"{kind}_outdone_by_cheaper", outdone, "<=", 0);
        }

        // The same seed on a fresh folder plays the same battles.
        var first = runs[0].Output.Where(l => l.StartsWith("battle ", StringComparison.Ordinal)).ToList();
        var second = repeat.Output.Where(l => l.StartsWith("battle ", StringComparison.Ordinal)).ToList();
        int differing = Math.Abs(first.Count - second.Count) + first.Zip(second).Count(p => p.First != p.Second);
        Figure("determinism_lines_differing", differing, "<=", 0);

        var png = Path.Combine(Environment.CurrentDirectory, "balance.png");
        BalancePlot.Draw(png, runs.Select((r, i) => (Seeds[i], r.Battles)).ToList());
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"balance plot {png} ({values.Count + runs.Count + 9} runs in {clock.Elapsed.TotalSeconds:0} s, {runner.Parallel} at a time)"));
    }

    private static void Figure(string name, double value, string comparison, double target)
    {
        bool ok = comparison == "<=" ? value <= target : value >= target;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"balance {name} {value:0.###} target {comparison}{target:0.###} {(ok ? "ok" : "miss")}"));
    }

    private static double Ratio(double a, double b) => b > 0 ? a / b : a > 0 ? double.PositiveInfinity : 0;

    /// <summary>The share of battles lost among those fought at waves 20 to 150.</summary>
    public static double LossShare(IReadOnlyList<BattleLine> battles)
    {
        var counted = battles.Where(b => b.Level >= FromWave && b.Level <= ToWave).ToList();
        return counted.Count == 0 ? 0 : counted.Count(b => !b.Won) / (double)counted.Count;
    }

    /// <summary>The most losses in a row on one level.</summary>
    public static int LongestLossRun(IReadOnlyList<BattleLine> battles)
    {
        int longest = 0, run = 0, level = -1;
        foreach (var b in battles)
        {
            if (b.Won || b.Level != level) run = 0;
            level = b.Level;
            if (!b.Won) longest = Math.Max(longest, ++run);
        }
        return longest;
    }

    /// <summary>
    /// The most wins a promotion waited for: counted from the last promotion, while a hero of the team that fought
    /// had the level for its next form (the spender promotes as soon as the crystals allow, so a promotion that is
    /// ready when a battle starts is one the crystals could not pay).
    /// </summary>
    public static int PromotionWait(IReadOnlyList<BattleLine> battles, BalanceContent content)
    {
        int longest = 0, wins = 0;
        IReadOnlyList<(int Slot, int Form, int Level)>? previous = null;
        foreach (var b in battles)
        {
            bool promoted = previous != null && b.Team.Any(t => previous.Any(p => p.Slot == t.Slot && content.IsPromotion(p.Form, t.Form)));
            bool waiting = b.Team.Any(t => content.ReadyPromotion(t.Form, t.Level) != null);
            if (promoted || !waiting) wins = 0;
            if (waiting && b.Won) longest = Math.Max(longest, ++wins);
            previous = b.Team;
        }
        return longest;
    }

    /// <summary>Gold and crystals a game minute over the battles.</summary>
    public static (double Gold, double Crystals) PerMinute(IReadOnlyList<BattleLine> battles)
    {
        double minutes = battles.Sum(b => b.Seconds) / 60.0;
        return minutes <= 0 ? (0, 0) : (battles.Sum(b => b.Gold) / minutes, battles.Sum(b => b.Crystals) / minutes);
    }

    /// <summary>What a form dealt and gave per game second over its battles.</summary>
    public static double Value(IReadOnlyList<BattleLine> battles, int form)
    {
        double seconds = battles.Sum(b => b.Seconds);
        return seconds <= 0 ? 0 : battles.Sum(b => b.Damage.GetValueOrDefault(form) + b.Support.GetValueOrDefault(form)) / seconds;
    }

    /// <summary>Every hero form the built game lists, with its kind, and the price of the line's first forms.</summary>
    private static List<BalanceForm> ListForms(string dll, BalanceContent content)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add("--list-heroes");
        using var process = Process.Start(info)!;
        var forms = new List<BalanceForm>();
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            var words = line.Split(' ');
            if (words.Length < 4 || words[0] != "hero" || !int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out int id)) continue;
            string kind = words.FirstOrDefault(w => w.StartsWith("slot=", StringComparison.Ordinal))?[5..] ?? "";
            int quote = line.IndexOf("name=\"", StringComparison.Ordinal);
            string name = quote < 0 ? "" : line[(quote + 6)..].TrimEnd('"');
            int? price = content.ForSale.FirstOrDefault(e => e.id == id)?.price;
            forms.Add(new BalanceForm(id, kind, name, content.LineOf.GetValueOrDefault(id, id), price));
        }
        process.WaitForExit();
        return forms;
    }
}
