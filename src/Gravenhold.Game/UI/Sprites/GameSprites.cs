using System.Numerics;
using System.Runtime.CompilerServices;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Logging;
using Gravenhold.Engine.Rendering;
using Gravenhold.Engine.Resources;
using EColor = Gravenhold.Engine.Mathematics.Color;

namespace Gravenhold.Game.UI.Sprites;

/// <summary>
/// The game's sprite names and the pictures it draws in code: the rounded panels and rings, the comparison and
/// promotion arrows, potions, chests (shut, and open for the claim dialog), the burst, the equipment in its five
/// grades and the slot placeholders. The reward ids the game writes as sprite names ("0" gold, "10" crystals, "1"
/// and "2" potions, "3" to "5" chests, "11" speed, "12" auto battle) are aliases, as are the item ids of reward
/// texts (each its item's icon). Every hero form's avatar is painted from its model under the form's avatar name
/// (<see cref="ModelPortrait"/>); any other "hero_" name stands for the emblem of its calling. The window's drawer
/// packs them with the icon files under assets/Icons.
/// </summary>
public sealed class GameSprites : ISpriteContent
{
    private static readonly Dictionary<string, string> Aliases = new(StringComparer.Ordinal)
    {
        ["0"] = "gold",
        ["coin"] = "gold",
        ["10"] = "crystal",
        ["gem"] = "crystal",
        ["1"] = "potion_hp",
        ["hp"] = "potion_hp",
        ["2"] = "potion_mp",
        ["mp"] = "potion_mp",
        ["3"] = "chest_wood",
        ["4"] = "chest_silver",
        ["5"] = "chest_gold",
        ["11"] = "speed",
        ["12"] = "auto",
        ["white"] = "",
        // The heroes screen: slot types, stat rows and the skills of the first hero lines.
        ["type_far"] = "bow",
        ["type_near"] = "sword",
        ["type_machine"] = "lightning",
        ["stat_damage"] = "sword",
        ["stat_health"] = "heart",
        ["stat_speed"] = "speed",
        ["stat_crit_damage"] = "fire",
        ["stat_crit_rate"] = "star",
        ["stat_range"] = "bow",
        ["skill_multi_arrow"] = "bow",
        ["skill_hail_of_arrows"] = "meteor",
        ["skill_hammer_shock"] = "hammer",
        ["skill_super_hammer_shock"] = "lightning",
        ["skill_summon_knights"] = "crown",
        ["skill_summon_legion"] = "crown",
        ["skill_lightning"] = "lightning",
        ["skill_meteor"] = "meteor",
        ["skill_storm"] = "lightning",
        ["skill_fire_wall"] = "fire",
        ["skill_pumpkin_curse"] = "skull",
        ["skill_crystal_beam"] = "crystal",
        ["skill_bullet_time"] = "speed",
        ["skill_big_bullet"] = "fire",
        ["skill_big_pretty_gun"] = "star",
        ["skill_kunai_storm"] = "sword",
        ["skill_wish"] = "heart",
        ["skill_wish_hp_mp"] = "heart",
        ["skill_bouncing_blade"] = "sword",
        ["skill_death_blades"] = "skull",
        ["skill_chasing_arrow"] = "bow",
        ["skill_shadow_cleave"] = "skull",
        ["skill_triple_shadow_cleave"] = "skull",
        ["skill_punch_of_bear"] = "hammer",
        ["skill_elbow_strike"] = "hammer",
        ["skill_fly_kick"] = "speed",
        ["skill_spinning_kick"] = "spin",
        ["skill_storm_blade"] = "sword",
        ["skill_twin_blade"] = "sword",
        ["skill_super_storm_blade"] = "sword",
        ["skill_swagger"] = "hammer",
        ["skill_walking_tall"] = "spin",
        ["skill_stout"] = "heart",
        ["skill_sparta_shield"] = "crown",
        ["skill_this_is_sparta"] = "crown",
        ["skill_moon_blade"] = "star",
        ["skill_moon_blade_2"] = "star",
    };

    private readonly ResourceLibrary _resources;
    private readonly Log _log;
    private readonly List<SpritePicture> _pictures = new();
    private bool _itemsRead;

    private GameSprites(ResourceLibrary resources, Log log)
    {
        _resources = resources;
        _log = log;
    }

    /// <summary>Hands the game's pictures and names to whoever draws <paramref name="world"/>.</summary>
    public static void UseIn(World world) => world.Render.SpriteContent ??= new GameSprites(world.Resources, world.Log);

    public IEnumerable<SpritePicture> Pictures()
    {
        _pictures.Clear();
        // The avatars are the costliest pictures by far: they are cast on other cores while this thread paints the
        // rest, so the window's start waits on neither for long.
        var avatars = Task.Run(HeroAvatars);
        Paint();
        _pictures.AddRange(avatars.GetAwaiter().GetResult());
        var pictures = _pictures.ToArray();
        _pictures.Clear();
        return pictures;
    }

    public string? PictureFor(string name)
    {
        if (Aliases.TryGetValue(name, out var target)) return target;
        if (!_itemsRead)
        {
            _itemsRead = true;
            ReadItemIcons();
        }
        if (_itemIcons.TryGetValue(name, out var icon)) return icon;
        return HeroPortrait(name);
    }

    /// <summary>Item ids as sprite names (the inline icons of reward texts), each to its item's icon.</summary>
    private readonly Dictionary<string, string> _itemIcons = new(StringComparer.Ordinal);

    private void ReadItemIcons()
    {
        var text = _resources.LoadText("DataItem/ItemDatabase.json");
        if (text == null) return;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            if (!doc.RootElement.TryGetProperty("ListItem", out var list)) return;
            foreach (var item in list.EnumerateArray())
            {
                if (item.TryGetProperty("id", out var id) && item.TryGetProperty("icon", out var icon) && id.TryGetInt32(out int n))
                    _itemIcons.TryAdd(n.ToString(System.Globalization.CultureInfo.InvariantCulture), icon.GetString() ?? "");
            }
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or InvalidOperationException)
        {
            _log.Warning($"The item icons could not be read for the inline pictures: {e.Message}");
        }
    }

    /// <summary>
    /// The picture a "hero_" name without a painted avatar stands for (a name the hero data does not list): the
    /// emblem of the calling its name tells.
    /// </summary>
    internal static string? HeroPortrait(string name)
    {
        if (!name.StartsWith("hero_", StringComparison.Ordinal)) return null;
        string n = name[5..];
        static bool Has(string n, params string[] words) => words.Any(w => n.Contains(w, StringComparison.Ordinal));
        if (Has(n, "engine", "machine")) return "crystal";
        if (Has(n, "priestess")) return "heart";
        if (Has(n, "necromancer", "lich", "witch")) return "skull";
        if (Has(n, "mage", "sage", "pyromancer", "stormcaller", "flame")) return "mage";
        if (Has(n, "dwarf", "smith", "warden")) return "hammer";
        if (Has(n, "summoner", "lord", "legion")) return "crown";
        if (Has(n, "archer", "ranger", "marksman", "sharpshooter", "eye", "hunter", "gunner", "gun_", "elf")) return "bow";
        return "sword";
    }

    private void Add(string name, IconPainter painter, Vector4 border = default) => _pictures.Add(painter.ToPicture(name, border));

    private void Paint()
    {
        // Rounded panels: a white rounded square sliced at its corners, tinted by the interface.
        var p = new IconPainter(64);
        p.Fill(IconPainter.RoundRect(0.5f, 0.5f, 0.5f, 0.5f, 0.375f), EColor.White);
        Add("rounded", p, new Vector4(24, 24, 24, 24));

        p = new IconPainter(64);
        p.Fill(IconPainter.RoundRect(0.5f, 0.5f, 0.5f, 0.5f, 0.375f), EColor.White);
        p.Fill(IconPainter.RoundRect(0.5f, 0.5f, 0.42f, 0.42f, 0.3f), new EColor(0.82f, 0.82f, 0.82f));
        Add("frame", p, new Vector4(24, 24, 24, 24));

        // A rounded ring with a clear middle: selection marks drawn over a picture.
        p = new IconPainter(64);
        p.Fill(IconPainter.Intersect(IconPainter.RoundRect(0.5f, 0.5f, 0.5f, 0.5f, 0.375f), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (q) => -IconPainter.RoundRect(0.5f, 0.5f, 0.41f, 0.41f, 0.29f)(q)),
            EColor.White);
        Add("outline", p, new Vector4(24, 24, 24, 24));

        // Comparison arrows of the stat rows, and the arrows between the forms of a promotion tree.
        Arrow("arrow_up", new EColor(0.32f, 0.85f, 0.24f), up: true, 0.2f);
        Arrow("arrow_down", new EColor(0.91f, 0.26f, 0.23f), up: false, 0.2f);
        Arrow("promo_arrow", new EColor(0.62f, 0.55f, 0.5f), up: false, 0.12f);
        Arrow("promo_arrow_active", new EColor(1f, 0.78f, 0.18f), up: false, 0.12f);

        Potion("potion_hp", new EColor(0.93f, 0.2f, 0.25f), new EColor(1f, 0.55f, 0.55f));
        Potion("potion_mp", new EColor(0.2f, 0.45f, 0.95f), new EColor(0.55f, 0.8f, 1f));
        Chest("chest_wood", new EColor(0.66f, 0.4f, 0.2f), new EColor(0.45f, 0.27f, 0.14f), new EColor(0.55f, 0.57f, 0.62f));
        Chest("chest_silver", new EColor(0.55f, 0.66f, 0.8f), new EColor(0.36f, 0.45f, 0.6f), new EColor(0.9f, 0.93f, 0.97f));
        Chest("chest_gold", new EColor(0.75f, 0.2f, 0.35f), new EColor(0.5f, 0.1f, 0.22f), new EColor(1f, 0.8f, 0.2f));

        // The claim dialog's chests: brimming with coins, with crystals, or the plain wooden one.
        OpenChest("chest_claim_gold", new EColor(0.75f, 0.2f, 0.35f), new EColor(0.5f, 0.1f, 0.22f), new EColor(1f, 0.8f, 0.2f), new EColor(1f, 0.78f, 0.18f), gems: false);
        OpenChest("chest_claim_crystal", new EColor(0.55f, 0.66f, 0.8f), new EColor(0.36f, 0.45f, 0.6f), new EColor(0.9f, 0.93f, 0.97f), new EColor(0.35f, 0.75f, 1f),
            gems: true);
        OpenChest("chest_claim_other", new EColor(0.66f, 0.4f, 0.2f), new EColor(0.45f, 0.27f, 0.14f), new EColor(0.55f, 0.57f, 0.62f), new EColor(1f, 0.85f, 0.45f),
            gems: false);
        p = new IconPainter(128);
        p.Rays(14, 0.45f);
        Add("burst", p);

        // The item icons, five grades of each kind and the placeholders, are most of this thread's painting: they are
        // painted on a few cores at once (the avatars take others), and listed in their usual order.
        const int Grades = 5;
        int kinds = ItemIcons.Kinds.Length;
        var items = new SpritePicture[Grades * kinds + ItemIcons.Placeholders.Length];
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount - 2, 1, 4) };
        Parallel.For(0, items.Length, options, i =>
        {
            var icon = new IconPainter(96);
            if (i < Grades * kinds)
            {
                int grade = i / kinds;
                var (name, draw) = ItemIcons.Kinds[i % kinds];
                draw(icon, ItemIcons.Grade(grade));
                items[i] = icon.ToPicture(name + "_" + grade.ToString(System.Globalization.CultureInfo.InvariantCulture), default);
            }
            else
            {
                var (name, draw) = ItemIcons.Placeholders[i - Grades * kinds];
                draw(icon, ItemIcons.Silhouette);
                items[i] = icon.ToPicture(name, default);
            }
        });
        _pictures.AddRange(items);
    }

    /// <summary>Pixels of a hero avatar: the skill buttons show it at some 150 pixels on the largest windows.</summary>
    public const int AvatarSize = 128;

    /// <summary>
    /// One avatar per hero form, under the form's avatar name, painted from the model the form stands on the field
    /// with. Forms that share one model are told apart by a row of small stars, one for the first such form, two for
    /// the second, and so on.
    /// </summary>
    private List<SpritePicture> HeroAvatars()
    {
        var avatars = ReadAvatars();
        var models = new Dictionary<string, ModelDefinition?>(StringComparer.Ordinal);
        var sharing = Scenes.HeroTemplates.Forms.GroupBy(f => f.Model).Where(g => g.Count() > 1)
            .SelectMany(g => g.Select((f, i) => (f.Id, Rank: i + 1))).ToDictionary(x => x.Id, x => x.Rank);
        var jobs = new List<(int Form, string Name, ModelDefinition Model)>();
        foreach (var form in Scenes.HeroTemplates.Forms)
        {
            if (form.Id >= avatars.Count || string.IsNullOrEmpty(avatars[form.Id])) continue;
            if (!models.TryGetValue(form.Model, out var model)) models[form.Model] = model = ReadModel(form.Model);
            if (model != null) jobs.Add((form.Id, avatars[form.Id], model));
        }
        var painted = new SpritePicture[jobs.Count];
        // Up to eight cores: the splash frame waits for these, and the item icons take four others meanwhile.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount - 2, 1, 8) };
        Parallel.For(0, jobs.Count, options, i =>
        {
            var p = new IconPainter(AvatarSize, ModelPortrait.Paint(jobs[i].Model, AvatarSize));
            if (sharing.TryGetValue(jobs[i].Form, out int rank)) Stars(p, rank);
            painted[i] = p.ToPicture(jobs[i].Name);
        });
        return painted.ToList();
    }

    private static void Stars(IconPainter p, int count)
    {
        const float r = 0.075f, gap = 0.15f;
        float x0 = 0.5f - gap * (count - 1) * 0.5f;
        for (int i = 0; i < count; i++)
        {
            float x = x0 + gap * i;
            p.Fill(IconPainter.Star(x, 0.9f, r, r * 0.45f), new EColor(0.2f, 0.12f, 0.05f), outline: 0.018f);
            p.Fill(IconPainter.Star(x, 0.9f, r, r * 0.45f), new EColor(1f, 0.8f, 0.2f));
        }
    }

    /// <summary>The avatar name of every hero definition, by form id.</summary>
    private List<string> ReadAvatars()
    {
        var list = new List<string>();
        var text = _resources.LoadText("DataItem/HeroDatabase.json");
        if (text == null) return list;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            if (!doc.RootElement.TryGetProperty("ListHero", out var heroes)) return list;
            foreach (var hero in heroes.EnumerateArray())
                list.Add(hero.ValueKind == System.Text.Json.JsonValueKind.Object && hero.TryGetProperty("avatar", out var a) ? a.GetString() ?? "" : "");
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException)
        {
            _log.Warning($"The hero avatars could not be read: {e.Message}");
        }
        return list;
    }

    private ModelDefinition? ReadModel(string id)
    {
        var text = _resources.LoadText(ModelLibrary.Folder + "/" + id);
        if (text == null) return null;
        try
        {
            return ModelDefinition.Parse(text, id);
        }
        catch (FormatException e)
        {
            _log.Warning($"No avatar from model '{id}': {e.Message}");
            return null;
        }
    }

    /// <summary>A chest with its lid thrown back and its load heaped over the rim.</summary>
    private void OpenChest(string name, EColor wood, EColor dark, EColor metal, EColor load, bool gems)
    {
        var p = new IconPainter(128);
        var body = IconPainter.RoundRect(0.5f, 0.68f, 0.4f, 0.2f, 0.05f);
        var lid = IconPainter.RoundRect(0.5f, 0.24f, 0.4f, 0.12f, 0.1f);
        p.Fill(lid, Ink, 0.045f);
        p.Fill(lid, dark);
        p.Fill(IconPainter.RoundRect(0.5f, 0.3f, 0.34f, 0.04f, 0.02f), wood with { R = wood.R * 0.7f, G = wood.G * 0.7f, B = wood.B * 0.7f });
        var heap = IconPainter.Union(IconPainter.Ellipse(0.5f, 0.5f, 0.36f, 0.14f), IconPainter.Circle(0.5f, 0.44f, 0.13f));
        p.Fill(heap, Ink, 0.04f);
        p.Fill(heap, load);
        var bright = load with { R = Math.Min(1f, load.R * 1.2f + 0.1f), G = Math.Min(1f, load.G * 1.15f + 0.1f), B = Math.Min(1f, load.B * 1.1f + 0.1f) };
        float[] xs = [0.3f, 0.42f, 0.56f, 0.68f, 0.48f, 0.62f, 0.37f];
        float[] ys = [0.5f, 0.44f, 0.42f, 0.5f, 0.34f, 0.36f, 0.4f];
        for (int i = 0; i < xs.Length; i++)
        {
            if (gems)
            {
                var gem = IconPainter.RoundRect(xs[i], ys[i], 0.045f, 0.045f, 0.01f);
                p.Fill(gem, Ink, 0.015f);
                p.Fill(gem, bright);
            }
            else
            {
                p.Fill(IconPainter.Circle(xs[i], ys[i], 0.05f), Ink, 0.015f);
                p.Fill(IconPainter.Circle(xs[i], ys[i], 0.05f), bright);
                p.Fill(IconPainter.Circle(xs[i] - 0.012f, ys[i] - 0.012f, 0.015f), EColor.White.WithAlpha(0.7f));
            }
        }
        p.Fill(body, Ink, 0.045f);
        p.Fill(body, wood);
        foreach (float x in new[] { 0.24f, 0.76f })
            p.Fill(IconPainter.Intersect(IconPainter.RoundRect(x, 0.68f, 0.055f, 0.2f, 0.02f), body), metal);
        var plate = IconPainter.RoundRect(0.5f, 0.6f, 0.09f, 0.09f, 0.03f);
        p.Fill(plate, Ink, 0.03f);
        p.Fill(plate, metal);
        p.Fill(IconPainter.Circle(0.5f, 0.6f, 0.025f), Ink);
        Add(name, p);
    }

    private static readonly EColor Ink = new(0.2f, 0.12f, 0.22f);

    /// <summary>The signed distance to the line through a and b, positive on its right (outside a clockwise outline).</summary>
    private static IconPainter.Shape Side(Vector2 a, Vector2 b) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
    {
        var d = Vector2.Normalize(b - a);
        var n = new Vector2(-d.Y, d.X);
        return -Vector2.Dot(p - a, n);
    };

    /// <summary>A stem and a head, pointing up or down, with an ink rim.</summary>
    private void Arrow(string name, EColor color, bool up, float stem)
    {
        var p = new IconPainter(64);
        float tip = up ? 0.1f : 0.9f, baseY = up ? 0.5f : 0.5f;
        var a = new Vector2(0.5f, tip);
        var l = new Vector2(0.14f, baseY);
        var r = new Vector2(0.86f, baseY);
        var head = up
            ? IconPainter.Intersect(IconPainter.Intersect(Side(l, a), Side(a, r)), Side(r, l))
            : IconPainter.Intersect(IconPainter.Intersect(Side(r, a), Side(a, l)), Side(l, r));
        var body = IconPainter.RoundRect(0.5f, up ? 0.7f : 0.3f, stem, 0.22f, 0.04f);
        var whole = IconPainter.Union(head, body);
        p.Fill(whole, Ink, 0.05f);
        p.Fill(whole, color);
        Add(name, p);
    }

    private void Potion(string name, EColor liquid, EColor light)
    {
        var p = new IconPainter(128);
        var bulb = IconPainter.Circle(0.5f, 0.62f, 0.3f);
        var neck = IconPainter.RoundRect(0.5f, 0.28f, 0.1f, 0.14f, 0.03f);
        var glass = IconPainter.Union(bulb, neck);
        p.Fill(glass, Ink, 0.045f);
        p.Fill(glass, new EColor(0.86f, 0.94f, 1f, 1f));
        p.Fill(IconPainter.Intersect(IconPainter.Circle(0.5f, 0.62f, 0.26f), IconPainter.Below(0.52f, 0.02f)), liquid);
        p.Fill(IconPainter.Intersect(IconPainter.Circle(0.5f, 0.62f, 0.26f), IconPainter.Below(0.72f, 0.0f)), liquid with { R = liquid.R * 0.8f, G = liquid.G * 0.8f, B = liquid.B * 0.8f });
        p.Fill(IconPainter.Circle(0.58f, 0.6f, 0.05f), light);
        p.Fill(IconPainter.Circle(0.45f, 0.7f, 0.035f), light);
        p.Fill(IconPainter.Ellipse(0.38f, 0.5f, 0.05f, 0.09f), EColor.White.WithAlpha(0.85f));
        var cork = IconPainter.RoundRect(0.5f, 0.14f, 0.13f, 0.07f, 0.03f);
        p.Fill(cork, Ink, 0.035f);
        p.Fill(cork, new EColor(0.72f, 0.48f, 0.28f));
        Add(name, p);
    }

    private void Chest(string name, EColor wood, EColor dark, EColor metal)
    {
        var p = new IconPainter(128);
        var body = IconPainter.RoundRect(0.5f, 0.64f, 0.4f, 0.22f, 0.05f);
        var lid = IconPainter.RoundRect(0.5f, 0.36f, 0.42f, 0.14f, 0.12f);
        var whole = IconPainter.Union(body, lid);
        p.Fill(whole, Ink, 0.045f);
        p.Fill(body, wood);
        p.Fill(lid, wood with { R = Math.Min(1f, wood.R * 1.12f), G = Math.Min(1f, wood.G * 1.12f), B = Math.Min(1f, wood.B * 1.12f) });
        p.Fill(IconPainter.RoundRect(0.5f, 0.5f, 0.42f, 0.03f, 0.01f), dark);
        foreach (float x in new[] { 0.24f, 0.76f })
            p.Fill(IconPainter.Intersect(IconPainter.RoundRect(x, 0.55f, 0.055f, 0.36f, 0.02f), whole), metal);
        var plate = IconPainter.RoundRect(0.5f, 0.53f, 0.09f, 0.1f, 0.03f);
        p.Fill(plate, Ink, 0.03f);
        p.Fill(plate, metal);
        p.Fill(IconPainter.Circle(0.5f, 0.52f, 0.025f), Ink);
        p.Fill(IconPainter.Ellipse(0.34f, 0.3f, 0.1f, 0.025f), EColor.White.WithAlpha(0.45f));
        Add(name, p);
    }
}
