using System.Numerics;
using Gravenhold.Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EColor = Gravenhold.Engine.Mathematics.Color;

namespace Gravenhold.Engine.Raylib;

/// <summary>A picture the backend can draw: a texture, the part of it used, and its nine-slice borders in pixels.</summary>
internal readonly record struct SpriteImage(Texture2D Texture, Rectangle Source, Vector4 Border)
{
    public bool Sliced => Border != Vector4.Zero;
}

/// <summary>
/// The interface's pictures by sprite name: the icon files under assets/Icons, the icons drawn in code (potions,
/// chests) and the plain shapes (white, soft disc, glow, rounded panel). The reward ids the game writes as sprite
/// names ("0" gold, "10" crystals, "1" and "2" potions, "3" to "5" chests, "11" speed, "12" auto battle) are aliases.
/// An unknown name is logged once and drawn as a white square.
/// </summary>
internal sealed class SpriteLibrary : IDisposable
{
    private static readonly Dictionary<string, string> Aliases = new(StringComparer.Ordinal)
    {
        ["0"] = "gold", ["coin"] = "gold", ["10"] = "crystal", ["gem"] = "crystal",
        ["1"] = "potion_hp", ["hp"] = "potion_hp", ["2"] = "potion_mp", ["mp"] = "potion_mp",
        ["3"] = "chest_wood", ["4"] = "chest_silver", ["5"] = "chest_gold",
        ["11"] = "speed", ["12"] = "auto", ["white"] = "",
    };

    private readonly string _iconFolder;
    private readonly Log _log;
    private readonly Dictionary<string, SpriteImage> _sprites = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _owned = new();

    public SpriteLibrary(string assetsRoot, Log log)
    {
        _iconFolder = Path.Combine(assetsRoot, "Icons");
        _log = log;
        var whiteTex = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        White = new SpriteImage(whiteTex, new Rectangle(0, 0, 1, 1), Vector4.Zero);
        _sprites[""] = White;
        Build();
    }

    public SpriteImage White { get; }

    /// <summary>The sprite of a name, or false when no sprite has that name (nothing is logged).</summary>
    public bool TryGet(string name, out SpriteImage sprite)
    {
        sprite = White;
        if (name.Length == 0) return true;
        if (_sprites.TryGetValue(name, out sprite)) return sprite.Texture.Id != White.Texture.Id || name == "white";
        var key = Aliases.TryGetValue(name, out var alias) ? alias : name;
        if (_sprites.TryGetValue(key, out sprite) || IsFile(key))
        {
            sprite = Get(name);
            return true;
        }
        sprite = White;
        return false;
    }

    private bool IsFile(string name) =>
        !name.Contains('/') && !name.Contains('\\') && !name.Contains("..") && File.Exists(Path.Combine(_iconFolder, name + ".png"));

    public SpriteImage Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return White;
        if (_sprites.TryGetValue(name, out var s)) return s;
        var key = Aliases.TryGetValue(name, out var alias) ? alias : name;
        if (!_sprites.TryGetValue(key, out s)) s = LoadFile(key);
        _sprites[name] = s;
        return s;
    }

    private SpriteImage LoadFile(string name)
    {
        if (name.Contains('/') || name.Contains('\\') || name.Contains(".."))
        {
            _log.Warning($"Sprite name refused: '{name}'");
            return White;
        }
        var path = Path.Combine(_iconFolder, name + ".png");
        if (!File.Exists(path))
        {
            _log.Warning($"No sprite named '{name}'.");
            return White;
        }
        var tex = RL.LoadTexture(path);
        if (tex.Id == 0) return White;
        RL.GenTextureMipmaps(ref tex);
        RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        _owned.Add(tex);
        return new SpriteImage(tex, new Rectangle(0, 0, tex.Width, tex.Height), Vector4.Zero);
    }

    private void Add(string name, IconPainter painter, Vector4 border = default, bool mipmaps = true)
    {
        var tex = painter.ToTexture(mipmaps);
        _owned.Add(tex);
        _sprites[name] = new SpriteImage(tex, new Rectangle(0, 0, tex.Width, tex.Height), border);
    }

    private void Build()
    {
        var p = new IconPainter(64);
        p.Fill(IconPainter.Circle(0.5f, 0.5f, 0.47f), EColor.White);
        Add("circle", p);

        p = new IconPainter(64);
        p.Glow(1.6f);
        Add("glow", p);

        p = new IconPainter(64);
        p.Glow(0.9f);
        Add("shadow", p);

        p = new IconPainter(64);
        p.Fill(IconPainter.Star(0.5f, 0.5f, 0.5f, 0.08f), EColor.White);
        p.Fill(IconPainter.Circle(0.5f, 0.5f, 0.12f), EColor.White);
        Add("twinkle", p);

        // Rounded panels: a white rounded square sliced at its corners, tinted by the interface.
        p = new IconPainter(64);
        p.Fill(IconPainter.RoundRect(0.5f, 0.5f, 0.5f, 0.5f, 0.375f), EColor.White);
        Add("rounded", p, new Vector4(24, 24, 24, 24), mipmaps: false);

        p = new IconPainter(64);
        p.Fill(IconPainter.RoundRect(0.5f, 0.5f, 0.5f, 0.5f, 0.375f), EColor.White);
        p.Fill(IconPainter.RoundRect(0.5f, 0.5f, 0.42f, 0.42f, 0.3f), new EColor(0.82f, 0.82f, 0.82f));
        Add("frame", p, new Vector4(24, 24, 24, 24), mipmaps: false);

        Potion("potion_hp", new EColor(0.93f, 0.2f, 0.25f), new EColor(1f, 0.55f, 0.55f));
        Potion("potion_mp", new EColor(0.2f, 0.45f, 0.95f), new EColor(0.55f, 0.8f, 1f));
        Chest("chest_wood", new EColor(0.66f, 0.4f, 0.2f), new EColor(0.45f, 0.27f, 0.14f), new EColor(0.55f, 0.57f, 0.62f));
        Chest("chest_silver", new EColor(0.55f, 0.66f, 0.8f), new EColor(0.36f, 0.45f, 0.6f), new EColor(0.9f, 0.93f, 0.97f));
        Chest("chest_gold", new EColor(0.75f, 0.2f, 0.35f), new EColor(0.5f, 0.1f, 0.22f), new EColor(1f, 0.8f, 0.2f));
    }

    private static readonly EColor Ink = new(0.2f, 0.12f, 0.22f);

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

    public void Dispose()
    {
        foreach (var t in _owned) RL.UnloadTexture(t);
        _owned.Clear();
        _sprites.Clear();
    }
}
