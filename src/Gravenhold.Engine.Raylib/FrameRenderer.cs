using Gravenhold.Engine.Core;
using Raylib_cs;
using ECamera = Gravenhold.Engine.Rendering.Camera;
using ERenderTexture = Gravenhold.Engine.Rendering.RenderTexture;
using RL = Raylib_cs.Raylib;

namespace Gravenhold.Engine.Raylib;

/// <summary>The backend's texture behind an engine render texture.</summary>
internal sealed class RenderTextureHandle(RenderTexture2D target)
{
    public RenderTexture2D Target = target;
}

/// <summary>
/// One whole frame: the off-screen cameras into their textures first, then the window's cameras in depth order
/// (the first clears the screen), then the interface on top.
/// </summary>
public sealed unsafe class FrameRenderer : IDisposable
{
    // The flat drawing batch cycles through many vertex buffers: each time a batch is drawn the next buffer takes
    // the following vertices, so the driver never has to wait for the GPU to finish with a buffer in the middle of
    // a frame (with one buffer, every state change would wait for everything drawn before it). A busy battle
    // frame draws the batch about 17 times; a draw of more quads than a buffer holds simply takes one more buffer.
    private const int BatchBuffers = 24;
    private const int BatchQuads = 512;
    private readonly RenderBatch* _batch;

    private readonly TextureAtlas _atlas;
    private readonly SpriteLibrary _sprites;
    private readonly FontSet _fonts;
    private readonly WorldRenderer _world;
    private readonly List<RenderTextureHandle> _targets = new();
    private readonly List<ECamera> _windowCameras = new();

    /// <summary>Call before the window opens: sets up the GL driver the way this renderer draws fastest.</summary>
    public static void BeforeWindowOpens() => Gl.PreferDriverThread();

    /// <summary>Creates the renderer; the window must be open.</summary>
    public FrameRenderer(World world)
        : this(world, null, null)
    {
    }

    /// <summary>
    /// Creates the renderer with the game's pictures already being painted (see <see cref="EarlyPictures"/>) and its
    /// fonts being read (see <see cref="FontRasters"/>); either, when null, is made here.
    /// </summary>
    internal FrameRenderer(World world, EarlyPictures? pictures, FontRasters? fonts)
    {
        _batch = (RenderBatch*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(BatchBuffers, BatchQuads);
        Rlgl.SetRenderBatchActive(_batch);
        _atlas = new TextureAtlas();
        _fonts = new FontSet(fonts ?? FontRasters.Start(world.Resources.Root), world.Log, _atlas);
        _sprites = new SpriteLibrary(world.Resources.Root, world.Log, _atlas, () => world.Render.SpriteContent, () => _fonts.Complete(_atlas), pictures);
        _world = new WorldRenderer(_sprites, _fonts);
        Overlay = new OverlayPainter(_sprites, _fonts);
        Ui = new UiDrawer(this, _sprites, _fonts);
        Ui.Attach(world);
        // Units no camera can show, and those shown as cards whose picture the frame does not take, leave their
        // drawn-only parts unposed (what the game reads is posed as ever).
        _animated = world.Animation;
        _animated.IsSeen = root => ViewCheck.AnyCameraSees(world, root) && _world.NeedsPose(root);
    }

    private readonly Gravenhold.Engine.Animation.AnimationSystem _animated;

    /// <summary>Draws the interface canvases and measures their text.</summary>
    public UiDrawer Ui { get; }

    /// <summary>Flat drawing on top of the 3D world (the interface's painter).</summary>
    public OverlayPainter Overlay { get; }

    /// <summary>
    /// Whether the interface is kept drawn in a texture and redrawn only where it changed (see <see cref="UiDrawer"/>);
    /// off, every graphic is sent every frame.
    /// </summary>
    public bool KeepInterface { get; set; } = true;

    /// <summary>Whether a crowd of small models is drawn as cards, pictures of them taken every few frames (see <see cref="Impostors"/>); off, shape by shape.</summary>
    public bool CrowdsAsCards
    {
        get => _world.CrowdsAsCards;
        set => _world.CrowdsAsCards = value;
    }

    /// <summary>Called after the world is drawn, to draw the interface; given the window size.</summary>
    public Action<int, int>? DrawInterface { get; set; }

    public int LastShapeCount => _world.LastShapeCount;

    /// <summary>Vertices of solid shapes and shadows sent in the last frame's window cameras, cards and their pictures included.</summary>
    public int LastVertexCount => _world.LastVertexCount;

    /// <summary>Models drawn as cards in the last frame, and those whose picture was taken again in it.</summary>
    public int LastCardCount => _world.LastCardCount;

    public int LastCaptureCount => _world.LastCaptureCount;

    /// <summary>Blocks until the GPU has finished the frame's drawing (benchmarks time the whole frame with it).</summary>
    public static void WaitForGpu()
    {
        Rlgl.DrawRenderBatchActive();
        Gl.Finish();
    }

    /// <summary>The backend texture of a render texture, created (or re-created at a new size) on demand.</summary>
    internal Texture2D TextureOf(ERenderTexture rt) => Ensure(rt).Target.Texture;

    private RenderTextureHandle Ensure(ERenderTexture rt)
    {
        if (rt.BackendHandle is RenderTextureHandle h && h.Target.Texture.Width == rt.Width && h.Target.Texture.Height == rt.Height) return h;
        if (rt.BackendHandle is RenderTextureHandle old)
        {
            RL.UnloadRenderTexture(old.Target);
            _targets.Remove(old);
        }
        var handle = new RenderTextureHandle(RL.LoadRenderTexture(Math.Max(1, rt.Width), Math.Max(1, rt.Height)));
        RL.SetTextureFilter(handle.Target.Texture, TextureFilter.Bilinear);
        rt.BackendHandle = handle;
        _targets.Add(handle);
        return handle;
    }

    /// <summary>
    /// Draws one frame into the window, or into <paramref name="into"/> (a target of <paramref name="width"/> by
    /// <paramref name="height"/>) when given: a frame binds targets of its own before it draws there.
    /// </summary>
    public void Draw(World world, int width, int height, RenderTexture2D? into = null)
    {
        if (!_sprites.IsPacked)
        {
            _sprites.EnsurePacked();
            NativeHeap.Trim();
        }
        _world.BeginFrame();
        var cams = world.Render.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (cam.TargetTexture == null) continue;
            var h = Ensure(cam.TargetTexture);
            RL.BeginTextureMode(h.Target);
            RL.ClearBackground(WorldRenderer.ToRaylib(cam.ClearColor));
            _world.Draw(world, cam, cam.TargetTexture.Width, cam.TargetTexture.Height, clear: cam.ClearColor.A > 0.99f);
            RL.EndTextureMode();
        }

        _windowCameras.Clear();
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].TargetTexture == null) _windowCameras.Add(cams[i]);
        if (_windowCameras.Count > 0) _world.Prepare(world, _windowCameras[0], width, height);
        Ui.Prepare(world, width, height, KeepInterface);
        if (into is { } target) RL.BeginTextureMode(target);
        if (_windowCameras.Count == 0) RL.ClearBackground(new Color(24, 28, 40, 255));
        for (int i = 0; i < _windowCameras.Count; i++)
        {
            if (i > 0) Rlgl.ClearScreenBuffers();
            _world.Draw(world, _windowCameras[i], width, height, clear: i == 0);
        }
        Ui.Draw();
        Overlay.Begin(this, width, height);
        DrawInterface?.Invoke(width, height);
        Overlay.End();
        if (into != null) RL.EndTextureMode();
    }

    public void Dispose()
    {
        _animated.IsSeen = null;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_batch);
        System.Runtime.InteropServices.NativeMemory.Free(_batch);
        foreach (var t in _targets) RL.UnloadRenderTexture(t.Target);
        _targets.Clear();
        _world.Dispose();
        Ui.Dispose();
        _atlas.Dispose();
    }
}
