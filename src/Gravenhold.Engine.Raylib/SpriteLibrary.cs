using System.Numerics;
using Gravenhold.Engine.Logging;
using Gravenhold.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gravenhold.Engine.Raylib;

/// <summary>A picture the backend can draw: a texture, the part of it used, and its nine-slice borders in pixels.</summary>
internal readonly record struct SpriteImage(Texture2D Texture, Rectangle Source, Vector4 Border)
{
    public bool Sliced => Border != Vector4.Zero;
}

/// <summary>
/// The interface's pictures by sprite name, all packed into one atlas: the game's own pictures and names (its
/// <see cref="ISpriteContent"/>, from <see cref="RenderRegistry.SpriteContent"/>), the picture files under
/// assets/Icons by file name, and the plain shapes the drawing itself uses (white, soft disc, glow, the ground
/// blob, the twinkle of star particles). A name the game says stands for another picture draws that picture. An
/// unknown name is logged once and drawn as a white square. The pictures are packed the first time any is asked
/// for (or the first frame is drawn), so the game can hand its content over while its scenes are built.
/// </summary>
internal sealed class SpriteLibrary
{
    private readonly string _assetsRoot;
    private readonly Log _log;
    private readonly TextureAtlas _atlas;
    private readonly Func<ISpriteContent?> _content;
    private readonly Action _packed;
    private readonly EarlyPictures? _early;
    private readonly Dictionary<string, SpriteImage> _sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private ISpriteContent? _names;
    private bool _done;
    private SpriteImage _white;

    /// <summary>
    /// <paramref name="packed"/> runs once the atlas is on the GPU (anything else packed into it, such as the fonts,
    /// must be handed to the atlas before the first picture is asked for). <paramref name="early"/> holds the
    /// content's pictures when they were started ahead; they are taken when that content is the one given.
    /// </summary>
    public SpriteLibrary(string assetsRoot, Log log, TextureAtlas atlas, Func<ISpriteContent?> content, Action packed, EarlyPictures? early = null)
    {
        _early = early;
        _assetsRoot = assetsRoot;
        _log = log;
        _atlas = atlas;
        _content = content;
        _packed = packed;
    }

    public SpriteImage White
    {
        get
        {
            EnsurePacked();
            return _white;
        }
    }

    /// <summary>True once the atlas is on the GPU.</summary>
    public bool IsPacked => _done;

    /// <summary>Packs every picture and uploads the atlas, once.</summary>
    public void EnsurePacked()
    {
        if (_done) return;
        _done = true;
        var places = new List<(string Name, int Handle, Vector4 Border)>();
        foreach (var (name, size, alpha) in PlainShapes)
            places.Add((name, _atlas.Add(size, size, Paint(size, alpha)), Vector4.Zero));
        _names = _content();
        if (_names == null) _log.Info("No sprite content was given: only the picture files and plain shapes are drawn.");
        else
        {
            var pictures = _early != null && ReferenceEquals(_early.Content, _names) ? _early.Take() : _names.Pictures();
            foreach (var p in pictures)
                places.Add((p.Name, _atlas.Add(p.Width, p.Height, p.Pixels), p.Border));
        }
        var folder = Path.Combine(_assetsRoot, "Icons");
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.GetFiles(folder, "*.png").OrderBy(f => f, StringComparer.Ordinal))
            {
                var image = RL.LoadImage(file);
                if (image.Width <= 0) continue;
                places.Add((Path.GetFileNameWithoutExtension(file), _atlas.Add(image), Vector4.Zero));
                RL.UnloadImage(image);
            }
        }
        _atlas.Finish();
        var tex = _atlas.Texture;
        _white = new SpriteImage(tex, _atlas.WhiteRect, Vector4.Zero);
        _sprites[""] = _white;
        foreach (var (name, handle, border) in places) _sprites[name] = new SpriteImage(tex, _atlas[handle], border);
        _packed();
    }

    /// <summary>The sprite of a name, or false when no sprite has that name (nothing is logged).</summary>
    public bool TryGet(string name, out SpriteImage sprite)
    {
        EnsurePacked();
        if (_sprites.TryGetValue(name, out sprite)) return true;
        if (_names?.PictureFor(name) is string target && _sprites.TryGetValue(target, out sprite))
        {
            _sprites[name] = sprite;
            return true;
        }
        sprite = _white;
        return false;
    }

    public SpriteImage Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return White;
        if (TryGet(name, out var s)) return s;
        if (_missing.Add(name)) _log.Warning($"No sprite named '{name}'.");
        return _white;
    }

    /// <summary>The shapes the drawing itself needs, white with their coverage in alpha (coordinates -1..1 from the centre).</summary>
    private static readonly (string Name, int Size, Func<float, float, float> Alpha)[] PlainShapes =
    [
        ("circle", 64, (x, y) => Math.Clamp(0.5f - (MathF.Sqrt(x * x + y * y) * 0.5f - 0.47f) * 64f, 0f, 1f)),
        ("glow", 64, (x, y) => MathF.Pow(Math.Clamp(1f - MathF.Sqrt(x * x + y * y), 0f, 1f), 1.6f)),
        ("shadow", 64, (x, y) => MathF.Pow(Math.Clamp(1f - MathF.Sqrt(x * x + y * y), 0f, 1f), 0.9f)),
        ("twinkle", 64, Twinkle),
    ];

    /// <summary>A four-pointed star round a small disc.</summary>
    private static float Twinkle(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y) * 0.5f;
        float k = MathF.Pow(MathF.Abs(MathF.Cos(MathF.Atan2(y, x) * 2f)), 6f);
        float star = r - (0.08f + (0.5f - 0.08f) * k);
        float disc = r - 0.12f;
        return Math.Clamp(0.5f - MathF.Min(star, disc) * 64f, 0f, 1f);
    }

    private static uint[] Paint(int size, Func<float, float, float> alpha)
    {
        var pixels = new uint[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float a = alpha(((x + 0.5f) / size - 0.5f) * 2f, ((y + 0.5f) / size - 0.5f) * 2f);
                uint a8 = (uint)Math.Clamp((int)MathF.Round(a * 255f), 0, 255);
                pixels[y * size + x] = 0x00FFFFFFu | a8 << 24;
            }
        }
        return pixels;
    }
}
