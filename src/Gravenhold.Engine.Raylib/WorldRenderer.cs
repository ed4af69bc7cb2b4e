using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Rendering;
using Raylib_cs;
using EColor = Gravenhold.Engine.Mathematics.Color;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Gravenhold.Engine.Raylib;

/// <summary>
/// Draws what one camera sees: the sky, the lit solid world in large batches (levels of detail by size on screen),
/// the shapes' shadows flattened on the ground along the light, ground blobs, particles, trails and beams,
/// world-space sprites, and last the camera-facing world texts. Every position goes to the renderer mirrored in Z
/// (see <see cref="Handedness"/>). Steady drawing allocates nothing: batches live in arrays that only grow.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    /// <summary>The height of the plane shadows are flattened onto, just above the ground and its paths.</summary>
    public const float ShadowPlane = 0.035f;

    private readonly ShapeBatcher _batch = new();
    private readonly Impostors _impostors = new();
    private readonly CardAtlas _cardAtlas = new();
    private readonly Shader _lit;
    private readonly Shader _shadow;
    private readonly Shader _capture;
    private readonly Shader _card;
    private readonly Shader _cardShadow;
    private readonly int _locCardShadowDir, _locCardShadowPlane, _locCardShadowColor;
    private readonly int _locCaptureLightDir, _locCaptureLightColor, _locCaptureSky, _locCaptureGround;
    private readonly int _locCardCamPos, _locCardFogRange, _locCardFogColor, _locCardClip;
    private readonly int _locView, _locProj, _locShadowView, _locShadowProj, _locShadowDir, _locShadowPlane, _locShadowColor;
    private readonly int _locLightDir, _locLightColor, _locSky, _locGround, _locCamPos, _locFogColor, _locFogRange;
    private Deferred[] _casters = new Deferred[1024];
    private int _casterCount;
    private Deferred[] _clear = new Deferred[64];
    private int _clearCount;
    private SpriteRenderer[] _spriteOrder = new SpriteRenderer[64];
    private WorldText[] _textOrder = new WorldText[64];
    private float[] _textDepth = new float[64];
    private readonly SpriteLibrary _sprites;
    private readonly FontSet _fonts;

    public WorldRenderer(SpriteLibrary sprites, FontSet fonts)
    {
        _sprites = sprites;
        _fonts = fonts;
        _lit = RL.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _locView = RL.GetShaderLocation(_lit, "matView");
        _locProj = RL.GetShaderLocation(_lit, "matProjection");
        _shadow = RL.LoadShaderFromMemory(Shaders.ShadowVertex, Shaders.LitFragment);
        _locShadowView = RL.GetShaderLocation(_shadow, "matView");
        _locShadowProj = RL.GetShaderLocation(_shadow, "matProjection");
        _locShadowDir = RL.GetShaderLocation(_shadow, "shadowDir");
        _locShadowPlane = RL.GetShaderLocation(_shadow, "shadowPlane");
        _locShadowColor = RL.GetShaderLocation(_shadow, "shadowColor");
        _locLightDir = RL.GetShaderLocation(_lit, "lightDir");
        _locLightColor = RL.GetShaderLocation(_lit, "lightColor");
        _locSky = RL.GetShaderLocation(_lit, "skyColor");
        _locGround = RL.GetShaderLocation(_lit, "groundColor");
        _locCamPos = RL.GetShaderLocation(_lit, "cameraPos");
        _locFogColor = RL.GetShaderLocation(_lit, "fogColor");
        _locFogRange = RL.GetShaderLocation(_lit, "fogRange");
        _capture = RL.LoadShaderFromMemory(Shaders.CaptureVertex, Shaders.CaptureFragment);
        _locCaptureLightDir = RL.GetShaderLocation(_capture, "lightDir");
        _locCaptureLightColor = RL.GetShaderLocation(_capture, "lightColor");
        _locCaptureSky = RL.GetShaderLocation(_capture, "skyColor");
        _locCaptureGround = RL.GetShaderLocation(_capture, "groundColor");
        _card = RL.LoadShaderFromMemory(Shaders.CardVertex, Shaders.CardFragment);
        _locCardCamPos = RL.GetShaderLocation(_card, "cameraPos");
        _locCardFogRange = RL.GetShaderLocation(_card, "fogRange");
        _locCardFogColor = RL.GetShaderLocation(_card, "fogColor");
        _locCardClip = RL.GetShaderLocation(_card, "clipPlanes");
        _cardShadow = RL.LoadShaderFromMemory(Shaders.CardShadowVertex, Shaders.CardShadowFragment);
        _locCardShadowDir = RL.GetShaderLocation(_cardShadow, "shadowDir");
        _locCardShadowPlane = RL.GetShaderLocation(_cardShadow, "shadowPlane");
        _locCardShadowColor = RL.GetShaderLocation(_cardShadow, "shadowColor");
    }

    /// <summary>
    /// Whether the animated model on <paramref name="root"/> needs its drawn-only parts posed: not while it is
    /// drawn as a card whose picture the next frame does not take.
    /// </summary>
    public bool NeedsPose(Gravenhold.Engine.Core.Transform root) => _impostors.NeedsPose(root);

    /// <summary>Whether a crowd of small models is drawn as cards (see <see cref="Impostors"/>); off, shape by shape.</summary>
    public bool CrowdsAsCards { get; set; } = true;

    /// <summary>A shape as the solid pass sends it, classified ahead of drawing.</summary>
    private struct Part
    {
        public Matrix4x4 World;
        public PrimitiveShape Shape;
        public int Detail;
        public uint Color;
        public float Emission;
        // The card slot of its model (see Impostors), or -1.
        public int Slot;
        public bool SeeThrough;
        public bool Caster;
        public int CasterDetail;
    }

    private Part[] _parts = new Part[1024];
    private int _partCount;
    // The camera the parts were classified for by Prepare, with its cards chosen and pictures taken.
    private Gravenhold.Engine.Rendering.Camera? _prepared;
    private int _capturedVertices, _capturedShapes;

    /// <summary>The light and haze a camera's world is drawn under.</summary>
    private readonly record struct Lighting(Vector3 ToLight, float Intensity, Vector3 LightColor, Vector3 Sky, Vector3 Ground, Vector3 Fog, Vector2 FogRange);

    private static Lighting LightingOf(RenderRegistry reg, Gravenhold.Engine.Rendering.Camera cam)
    {
        // Light: the scene's main light, or a soft sun from above when the scene has none.
        var light = reg.MainLight;
        var toLight = light != null ? -light.Direction : Vector3.Normalize(new Vector3(-0.4f, 1f, -0.5f));
        float intensity = light?.Intensity ?? 1f;
        var lightColor = (light?.Color ?? EColor.White) * (intensity * 0.8f);
        float ambient = light?.Ambient ?? 0.35f;
        var sky = new Vector3(0.66f, 0.76f, 0.95f) * (ambient * 1.7f) + new Vector3(0.08f);
        var ground = new Vector3(0.62f, 0.5f, 0.38f) * (ambient * 1.2f) + new Vector3(0.05f);
        var fog = EColor.Lerp(cam.ClearColor, new EColor(1f, 0.96f, 0.86f), 0.5f);
        return new Lighting(toLight, intensity, new Vector3(lightColor.R, lightColor.G, lightColor.B), sky, ground,
            new Vector3(fog.R, fog.G, fog.B), new Vector2(cam.FarClip * 0.12f + 40f, cam.FarClip * 0.5f + 120f));
    }

    /// <summary>
    /// Readies the window's first camera ahead of its drawing, before any target of the frame is bound: classifies
    /// the solid shapes, chooses which models are drawn as cards (a crowd of small ones, see <see cref="Impostors"/>)
    /// and takes this frame's pictures into the card atlas, which binds a target of its own.
    /// </summary>
    public void Prepare(World world, Gravenhold.Engine.Rendering.Camera cam, int width, int height)
    {
        var reg = world.Render;
        bool still = _impostors.BeginFrame(cam, width, height);
        Classify(reg, cam, cam.CullingMask, width, height, gather: true);
        _prepared = cam;
        _capturedVertices = _capturedShapes = 0;
        if (_impostors.Decide(still && CrowdsAsCards) > 0) Capture(reg, cam, width, height);
    }

    /// <summary>A shape kept for a later pass: shadow casters and see-through shapes.</summary>
    private struct Deferred
    {
        public Matrix4x4 World;
        public PrimitiveShape Shape;
        public int Detail;
        public uint Color;
        public float Emission;
    }

    /// <summary>Vertices drawn for solid shapes and their shadows in the last frame.</summary>
    public int LastVertexCount { get; private set; }

    /// <summary>Shapes drawn in the last frame (for the frame statistics), those drawn into cards' pictures included.</summary>
    public int LastShapeCount { get; private set; }

    /// <summary>Models drawn as cards in the last frame, and of those the ones whose picture was taken again.</summary>
    public int LastCardCount { get; private set; }

    public int LastCaptureCount => _impostors.LastCaptures;

    public static Camera3D ToRaylib(Gravenhold.Engine.Rendering.Camera cam)
    {
        var t = cam.Transform;
        var pos = t.Position;
        return new Camera3D
        {
            Position = Handedness.Mirror(pos),
            Target = Handedness.Mirror(pos + t.Forward),
            Up = Handedness.Mirror(t.Up),
            FovY = cam.Orthographic ? cam.OrthographicSize * 2f : cam.FieldOfView,
            Projection = cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    public static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    /// <summary>Starts a frame (the shape buffers are taken from the first again).</summary>
    public void BeginFrame() => _batch.BeginFrame();

    /// <summary>Draws a camera into the current target of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public void Draw(World world, Gravenhold.Engine.Rendering.Camera cam, int width, int height, bool clear)
    {
        var reg = world.Render;
        if (clear)
        {
            // Clearing also empties the depth buffer; the sky's gradient is painted over the cleared colour.
            var top = cam.ClearColor;
            RL.ClearBackground(ToRaylib(top));
            if (top.A > 0.99f && SkyVisible(cam))
            {
                var horizon = EColor.Lerp(top, new EColor(1f, 0.96f, 0.86f), 0.55f);
                RL.DrawRectangleGradientV(0, 0, width, height, ToRaylib(top), ToRaylib(horizon));
            }
        }

        Rlgl.SetClipPlanes(cam.NearClip, cam.FarClip);
        var c3 = ToRaylib(cam);
        RL.BeginMode3D(c3);
        var view = Rlgl.GetMatrixModelview();
        var proj = Rlgl.GetMatrixProjection();
        var camPos = cam.Transform.Position;
        var camRight = cam.Transform.Right;
        var camUp = cam.Transform.Up;
        var camFwd = cam.Transform.Forward;
        int mask = cam.CullingMask;

        var lighting = LightingOf(reg, cam);
        var toLight = lighting.ToLight;
        float intensity = lighting.Intensity;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(_lit.Id);
        Rlgl.SetUniformMatrix(_locView, view);
        Rlgl.SetUniformMatrix(_locProj, proj);
        SetVec3(_locLightDir, Handedness.Mirror(Vector3.Normalize(toLight)));
        SetVec3(_locLightColor, lighting.LightColor);
        SetVec3(_locSky, lighting.Sky);
        SetVec3(_locGround, lighting.Ground);
        SetVec3(_locCamPos, Handedness.Mirror(camPos));
        SetVec3(_locFogColor, lighting.Fog);
        RL.SetShaderValue(_lit, _locFogRange, lighting.FogRange, ShaderUniformDataType.Vec2);

        _batch.VerticesSent = 0;
        bool prepared = ReferenceEquals(cam, _prepared);
        _prepared = null;
        if (!prepared) Classify(reg, cam, mask, width, height, gather: false);
        int shapes = DrawSolidShapes(prepared);
        DrawCubeParticles(reg, mask);
        _batch.Flush();
        int cards = prepared ? DrawCards(camPos, new Vector2(cam.NearClip, cam.FarClip), lighting) : 0;
        Rlgl.EnableShader(_lit.Id);

        // Shadows: the casters flattened along the light, at a low level of detail. The stencil lets only the
        // first shadow fragment of each pixel through, so overlapping shadows do not darken twice.
        float shadowStrength = Math.Clamp(intensity, 0f, 1.2f) * 0.3f;
        if (shadowStrength > 0.01f && toLight.Y > 0.1f && (_casterCount > 0 || cards > 0))
        {
            Rlgl.EnableShader(_shadow.Id);
            Rlgl.SetUniformMatrix(_locShadowView, view);
            Rlgl.SetUniformMatrix(_locShadowProj, proj);
            RL.SetShaderValue(_shadow, _locShadowDir, Handedness.Mirror(-Vector3.Normalize(toLight)), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(_shadow, _locShadowPlane, ShadowPlane, ShaderUniformDataType.Float);
            var sc = new Vector4(0.18f, 0.12f, 0.22f, shadowStrength);
            RL.SetShaderValue(_shadow, _locShadowColor, sc, ShaderUniformDataType.Vec4);
            Rlgl.DisableBackfaceCulling();
            Gl.BeginDrawOncePerPixel();
            for (int i = 0; i < _casterCount; i++)
            {
                ref var c = ref _casters[i];
                _batch.Add(c.Shape, c.Detail, c.World, 0u, 0f, withNormals: false);
            }
            _batch.Flush();
            if (cards > 0) DrawCardShadows(Handedness.Mirror(-Vector3.Normalize(toLight)), sc);
            Gl.EndDrawOncePerPixel();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableShader(_lit.Id);
        }

        if (_clearCount > 0)
        {
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _clearCount; i++)
            {
                ref var c = ref _clear[i];
                _batch.Add(c.Shape, c.Detail, c.World, c.Color, c.Emission);
            }
            _batch.Flush();
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableShader();
        LastShapeCount = shapes + (prepared ? _capturedShapes : 0);
        LastVertexCount = _batch.VerticesSent + (prepared ? _capturedVertices : 0) + cards * 4;
        LastCardCount = cards;

        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawBlobShadows(reg, cam, mask);
        DrawParticles(reg, mask, camRight, camUp, additive: false);
        DrawTrailsAndLines(reg, mask, camPos, additive: false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Additive);
        DrawParticles(reg, mask, camRight, camUp, additive: true);
        DrawTrailsAndLines(reg, mask, camPos, additive: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        DrawSprites(reg, mask, camRight, camUp);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        RL.EndMode3D();

        Rlgl.DisableBackfaceCulling();
        DrawWorldTexts(reg, cam, mask, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Gl.Flush();
    }

    /// <summary>Whether the top edge of the view looks above the horizon (else the ground hides the whole sky).</summary>
    private static bool SkyVisible(Gravenhold.Engine.Rendering.Camera cam)
    {
        if (cam.Orthographic) return true;
        var t = cam.Transform;
        float half = cam.FieldOfView * MathX.Deg2Rad * 0.5f;
        var topRay = t.Forward * MathF.Cos(half) + t.Up * MathF.Sin(half);
        return topRay.Y > -0.02f;
    }

    private void SetVec3(int loc, Vector3 v) => RL.SetShaderValue(_lit, loc, v, ShaderUniformDataType.Vec3);

    private static bool InMask(Component c, int mask) => (mask & (1 << (c.SceneObject.Layer & 31))) != 0;

    /// <summary>
    /// Classifies every visible solid shape: the detail its size on screen asks for, whether it is kept for the
    /// see-through pass and whether it throws a shadow; shapes outside the view, or too small to see, are left out.
    /// With <paramref name="gather"/> each shape of a model also adds to the model's rectangle on the screen, for
    /// the choice of cards.
    /// </summary>
    private void Classify(RenderRegistry reg, Gravenhold.Engine.Rendering.Camera cam, int mask, int width, int height, bool gather)
    {
        _partCount = 0;
        // Room for every shape the engine keeps room for, so that a crowd growing within a battle makes nothing here.
        int room = reg.Primitives.Capacity;
        if (_parts.Length < room)
        {
            _parts = new Part[room];
            if (_casters.Length < room) _casters = new Deferred[room];
            if (_clear.Length < room / 4) _clear = new Deferred[room / 4];
        }
        var camT = cam.Transform;
        var camPos = camT.Position;
        var toView = Quaternion.Inverse(camT.Rotation);
        var viewTurn = Matrix4x4.CreateFromQuaternion(toView);
        var viewTurnAbs = new Matrix4x4(
            MathF.Abs(viewTurn.M11), MathF.Abs(viewTurn.M12), MathF.Abs(viewTurn.M13), 0f,
            MathF.Abs(viewTurn.M21), MathF.Abs(viewTurn.M22), MathF.Abs(viewTurn.M23), 0f,
            MathF.Abs(viewTurn.M31), MathF.Abs(viewTurn.M32), MathF.Abs(viewTurn.M33), 0f,
            0f, 0f, 0f, 1f);
        bool ortho = cam.Orthographic;
        float tanY = MathF.Tan(cam.FieldOfView * MathX.Deg2Rad * 0.5f);
        float aspect = height > 0 ? width / (float)height : 1f;
        float tanX = tanY * (ortho ? cam.Aspect : aspect);
        // Pixels per world unit at depth 1 (perspective) or everywhere (orthographic).
        float pixelScale = ortho ? height / (2f * cam.OrthographicSize) : height / (2f * tanY);
        float halfW = width * 0.5f, halfH = height * 0.5f;
        int candidates = 0;
        // How busy the last frame was sets how coarse shapes may become (see ShapeBatcher.DetailFor).
        _lastCandidates.TryGetValue(cam, out int last);
        float bias = Math.Clamp(last / 1500f, 1f, 5f);
        float minPixels = 1.5f * bias;
        float casterSize = bias > 2f ? 0.5f : 0.2f;
        ModelRenderer? lastModel = null;
        int lastSlot = -1;
        foreach (var r in reg.Primitives.AsSpan())
        {
            if (!r.IsVisible || !InMask(r, mask)) continue;
            var color = r.DrawColor;
            if (color.A <= 0.002f) continue;
            var world = r.WorldMatrix;
            var centre = world.Translation;
            float size = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
            float radius = size * 0.87f;
            var v = Vector3.Transform(centre - camPos, toView);
            float pixels;
            if (ortho) pixels = size * pixelScale;
            else
            {
                if (v.Z < cam.NearClip - radius || v.Z > cam.FarClip + radius) continue;
                if (MathF.Abs(v.X) > v.Z * tanX + radius * 1.5f || MathF.Abs(v.Y) > v.Z * tanY + radius * 1.5f) continue;
                pixels = size * pixelScale / MathF.Max(v.Z, cam.NearClip);
            }
            bool big = size > 3f;
            candidates++;
            if (pixels < minPixels && !big) continue;
            var model = r.Model;
            if (_partCount == _parts.Length) Array.Resize(ref _parts, _parts.Length * 2);
            ref var p = ref _parts[_partCount++];
            p.World = world;
            p.Shape = r.Shape;
            p.Detail = ShapeBatcher.DetailFor(r.Shape, pixels, bias);
            p.Color = ShapeBatcher.Pack(new Vector4(color.R, color.G, color.B, color.A));
            p.Emission = r.Emission;
            p.SeeThrough = color.A < 0.999f;
            // Small parts throw no shadow of their own: the bodies' shadows read the same and cost far less.
            p.Caster = !p.SeeThrough && r.CastShadow && model != null && model.CastShadows && (size >= casterSize || pixels > 60f);
            p.CasterDetail = Math.Max(p.Detail, bias > 3f ? 4 : bias > 2f ? 3 : 2);
            p.Slot = -1;
            if (!gather || model == null) continue;
            if (!ReferenceEquals(model, lastModel))
            {
                lastModel = model;
                lastSlot = _impostors.SlotOf(model);
            }
            p.Slot = lastSlot;
            if (p.SeeThrough || big || v.Z <= cam.NearClip)
            {
                _impostors.MarkUnfit(lastSlot);
                continue;
            }
            // The shape's box in view space, from its box in the world (a unit primitive spans half a unit each way
            // along its axes, the coarsest round ones a little more): a little larger than the tightest, and one
            // product instead of three.
            var worldBox = 0.55f * (Vector3.Abs(new Vector3(world.M11, world.M12, world.M13)) + Vector3.Abs(new Vector3(world.M21, world.M22, world.M23))
                + Vector3.Abs(new Vector3(world.M31, world.M32, world.M33)));
            var e = Vector3.TransformNormal(worldBox, viewTurnAbs);
            float near = MathF.Max(v.Z - e.Z, cam.NearClip), far = v.Z + e.Z;
            float nx0, nx1, ny0, ny1;
            if (ortho)
            {
                float ox = cam.OrthographicSize * aspect, oy = cam.OrthographicSize;
                nx0 = (v.X - e.X) / ox;
                nx1 = (v.X + e.X) / ox;
                ny0 = (v.Y - e.Y) / oy;
                ny1 = (v.Y + e.Y) / oy;
            }
            else
            {
                float a = (v.X - e.X) / tanX, b = (v.X + e.X) / tanX, c = (v.Y - e.Y) / tanY, d = (v.Y + e.Y) / tanY;
                float inNear = 1f / near, inFar = 1f / far;
                nx0 = MathF.Min(a * inNear, a * inFar);
                nx1 = MathF.Max(b * inNear, b * inFar);
                ny0 = MathF.Min(c * inNear, c * inFar);
                ny1 = MathF.Max(d * inNear, d * inFar);
            }
            _impostors.Gather(lastSlot, (nx0 + 1f) * halfW, (1f - ny1) * halfH, (nx1 + 1f) * halfW, (1f - ny0) * halfH, near, far);
        }
        _lastCandidates[cam] = candidates;
    }

    /// <summary>
    /// Sends the classified solid shapes to the batch (those of models drawn as cards left out, with their shadows)
    /// and keeps shadow casters and see-through shapes for their passes. Returns how many shapes were drawn.
    /// </summary>
    private int DrawSolidShapes(bool cards)
    {
        _casterCount = 0;
        _clearCount = 0;
        int drawn = 0;
        for (int i = 0; i < _partCount; i++)
        {
            ref var p = ref _parts[i];
            if (cards && p.Slot >= 0 && _impostors[p.Slot].Use != Impostors.Use.Shapes) continue;
            if (p.SeeThrough)
            {
                Keep(ref _clear, ref _clearCount, p.World, p.Shape, p.Detail, p.Color, p.Emission);
                continue;
            }
            _batch.Add(p.Shape, p.Detail, p.World, p.Color, p.Emission);
            drawn++;
            if (p.Caster) Keep(ref _casters, ref _casterCount, p.World, p.Shape, p.CasterDetail, 0u, 0f);
        }
        return drawn;
    }

    /// <summary>
    /// Takes this frame's pictures of the models chosen for it into their atlas cells: each shape of theirs placed
    /// through the camera and moved into its model's cell, lit as the solid pass lights it.
    /// </summary>
    private void Capture(RenderRegistry reg, Gravenhold.Engine.Rendering.Camera cam, int width, int height)
    {
        var camT = cam.Transform;
        var camPos = camT.Position;
        var camRot = camT.Rotation;
        bool ortho = cam.Orthographic;
        float tanY = MathF.Tan(cam.FieldOfView * MathX.Deg2Rad * 0.5f);
        float aspect = height > 0 ? width / (float)height : 1f;
        float fx = ortho ? 1f / (cam.OrthographicSize * aspect) : 1f / (tanY * aspect);
        float fy = ortho ? 1f / cam.OrthographicSize : 1f / tanY;
        var view = Matrix4x4.CreateTranslation(-camPos) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(camRot));
        for (int i = 0; i < _impostors.SlotCount; i++)
        {
            ref var s = ref _impostors[i];
            if (s.Model == null || s.Frame != _impostors.Frame || s.Use != Impostors.Use.Capture) continue;
            _impostors.PlaceCapture(i, s.Model.Transform.Position, camPos, camRot, fx, fy, s.Model.TintFactor);
        }

        var lighting = LightingOf(reg, cam);
        _cardAtlas.BeginCapture(_impostors);
        Rlgl.EnableShader(_capture.Id);
        RL.SetShaderValue(_capture, _locCaptureLightDir, Handedness.Mirror(Vector3.Normalize(lighting.ToLight)), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_capture, _locCaptureLightColor, lighting.LightColor, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_capture, _locCaptureSky, lighting.Sky, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_capture, _locCaptureGround, lighting.Ground, ShaderUniformDataType.Vec3);
        int sentBefore = _batch.VerticesSent;
        for (int i = 0; i < _partCount; i++)
        {
            ref var p = ref _parts[i];
            if (p.Slot < 0) continue;
            ref var s = ref _impostors[p.Slot];
            if (s.Use != Impostors.Use.Capture) continue;
            _batch.AddCaptured(p.Shape, p.Detail, p.World, view, fx, fy, ortho, s, s.ToEye, p.Color, p.Emission, p.Caster);
            _capturedShapes++;
        }
        _batch.Flush();
        _capturedVertices = _batch.VerticesSent - sentBefore;
        Rlgl.DisableShader();
        CardAtlas.EndCapture();
    }

    /// <summary>
    /// The shadows of the models drawn as cards: each card flattened on the ground along the light, in the shadows'
    /// colour, within the shadow pass's once-a-pixel stencil. The renderer's shadow direction is mirrored already.
    /// </summary>
    private void DrawCardShadows(Vector3 shadowDir, Vector4 color)
    {
        RL.BeginShaderMode(_cardShadow);
        RL.SetShaderValue(_cardShadow, _locCardShadowDir, shadowDir, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_cardShadow, _locCardShadowPlane, ShadowPlane, ShaderUniformDataType.Float);
        RL.SetShaderValue(_cardShadow, _locCardShadowColor, color, ShaderUniformDataType.Vec4);
        uint texture = _cardAtlas.Texture.Id;
        for (int i = 0; i < _impostors.SlotCount; i++)
        {
            ref var s = ref _impostors[i];
            if (s.Model == null || s.Frame != _impostors.Frame || s.Use == Impostors.Use.Shapes || !s.Model.CastShadows) continue;
            CardQuad(s, texture);
        }
        Rlgl.DrawRenderBatchActive();
        RL.EndShaderMode();
    }

    /// <summary>A card's quad, with half its model's depth span in the colour (see <see cref="Shaders.CardFragment"/>).</summary>
    private static void CardQuad(in Impostors.Slot s, uint texture)
    {
        var at = s.Model!.Transform.Position;
        float half = Math.Clamp(s.DepthHalf * 16f, 0f, 255.99f);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub((byte)half, (byte)((half - MathF.Floor(half)) * 256f), 0, 255);
        Vertex(at + s.Corner0, s.Uv0.X, s.Uv0.Y);
        Vertex(at + s.Corner1, s.Uv1.X, s.Uv0.Y);
        Vertex(at + s.Corner2, s.Uv1.X, s.Uv1.Y);
        Vertex(at + s.Corner3, s.Uv0.X, s.Uv1.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The cards of this frame's models drawn as cards, each where its model now stands. Returns how many.</summary>
    private int DrawCards(Vector3 camPos, Vector2 clipPlanes, in Lighting lighting)
    {
        int cards = 0;
        RL.BeginShaderMode(_card);
        RL.SetShaderValue(_card, _locCardClip, clipPlanes, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(_card, _locCardCamPos, Handedness.Mirror(camPos), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_card, _locCardFogRange, lighting.FogRange, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(_card, _locCardFogColor, lighting.Fog, ShaderUniformDataType.Vec3);
        Rlgl.DisableBackfaceCulling();
        uint texture = _cardAtlas.Texture.Id;
        for (int i = 0; i < _impostors.SlotCount; i++)
        {
            ref var s = ref _impostors[i];
            if (s.Model == null || s.Frame != _impostors.Frame || s.Use == Impostors.Use.Shapes) continue;
            CardQuad(s, texture);
            cards++;
        }
        Rlgl.DrawRenderBatchActive();
        RL.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        return cards;
    }

    /// <summary>Shapes each camera had in view last frame.</summary>
    private readonly Dictionary<Gravenhold.Engine.Rendering.Camera, int> _lastCandidates = new();

    private static void Keep(ref Deferred[] list, ref int count, in Matrix4x4 world, PrimitiveShape shape, int detail, uint color, float emission)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = new Deferred { World = world, Shape = shape, Detail = detail, Color = color, Emission = emission };
    }

    private void DrawCubeParticles(RenderRegistry reg, int mask)
    {
        foreach (var e in reg.Particles.AsSpan())
        {
            if (e.Look != ParticleLook.Cube || e.ParticleCount == 0 || !InMask(e, mask)) continue;
            var toWorld = e.WorldSpace ? Matrix4x4.Identity : e.Transform.LocalToWorld;
            foreach (ref readonly var p in e.Particles)
            {
                float life = p.Life;
                var c = p.StartColor * e.ColorOverLife.Evaluate(life);
                float size = p.StartSize * e.SizeOverLife.Evaluate(life);
                var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromYawPitchRoll(p.Rotation * 0.017f, p.Rotation * 0.013f, 0f) *
                        Matrix4x4.CreateTranslation(Vector3.Transform(p.Position, toWorld));
                _batch.Add(PrimitiveShape.Box, 0, m, ShapeBatcher.Pack(new Vector4(c.R, c.G, c.B, 1f)), 0.25f);
            }
        }
    }

    // ---------------------------------------------------------------- immediate quads

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, -p.Z);
    }

    private static void Tint(RColor c) => Rlgl.Color4ub(c.R, c.G, c.B, c.A);

    /// <summary>A textured quad from four engine-space corners (counter-clockwise seen from its front).</summary>
    private static void Quad(in SpriteImage img, Vector3 a, Vector3 b, Vector3 c, Vector3 d, RColor color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(img.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Tint(color);
        float w = img.Texture.Width, h = img.Texture.Height;
        float u0 = img.Source.X / w, v0 = img.Source.Y / h, u1 = (img.Source.X + img.Source.Width) / w, v1 = (img.Source.Y + img.Source.Height) / h;
        Vertex(a, u0, v1);
        Vertex(b, u1, v1);
        Vertex(c, u1, v0);
        Vertex(d, u0, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The soft ground blobs under units; those outside the camera's view are not sent.</summary>
    private void DrawBlobShadows(RenderRegistry reg, Gravenhold.Engine.Rendering.Camera cam, int mask)
    {
        var img = _sprites.Get("shadow");
        foreach (var s in reg.Shadows.AsSpan())
        {
            if (!InMask(s, mask)) continue;
            var t = s.Transform;
            var pos = t.Position;
            var scale = t.LossyScale;
            float rx = s.Radius * MathF.Abs(scale.X), rz = s.Radius * MathF.Abs(scale.Z);
            if (rx < 0.001f || rz < 0.001f) continue;
            var c = new Vector3(pos.X, s.GroundY, pos.Z);
            if (!ViewCheck.Sees(cam, c, MathF.Max(rx, rz))) continue;
            var color = new RColor((byte)40, (byte)28, (byte)48, (byte)Math.Clamp((int)(s.Opacity * 255f), 0, 255));
            Quad(img, c + new Vector3(-rx, 0, -rz), c + new Vector3(rx, 0, -rz), c + new Vector3(rx, 0, rz), c + new Vector3(-rx, 0, rz), color);
        }
    }

    private void DrawParticles(RenderRegistry reg, int mask, Vector3 right, Vector3 up, bool additive)
    {
        foreach (var e in reg.Particles.AsSpan())
        {
            if (e.Look == ParticleLook.Cube || e.Additive != additive || e.ParticleCount == 0 || !InMask(e, mask)) continue;
            var img = _sprites.Get(e.Look == ParticleLook.Star ? "twinkle" : "glow");
            var toWorld = e.WorldSpace ? Matrix4x4.Identity : e.Transform.LocalToWorld;
            foreach (ref readonly var p in e.Particles)
            {
                float life = p.Life;
                var col = p.StartColor * e.ColorOverLife.Evaluate(life);
                float size = p.StartSize * e.SizeOverLife.Evaluate(life) * 0.5f;
                if (size <= 0.0005f || col.A <= 0.004f) continue;
                var pos = Vector3.Transform(p.Position, toWorld);
                var rc = ToRaylib(col);
                if (e.Look == ParticleLook.Spark)
                {
                    var vel = e.WorldSpace ? p.Velocity : Vector3.TransformNormal(p.Velocity, toWorld);
                    float speed = vel.Length();
                    var dir = speed > 1e-4f ? vel / speed : up;
                    var side = Vector3.Cross(dir, Vector3.Cross(right, up));
                    side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) * size * 0.5f : right * size * 0.5f;
                    var len = dir * (size + speed * 0.05f);
                    Quad(img, pos - len - side, pos - len + side, pos + len + side, pos + len - side, rc);
                    continue;
                }
                float rot = p.Rotation * MathX.Deg2Rad;
                float cs = MathF.Cos(rot) * size, sn = MathF.Sin(rot) * size;
                var r = right * cs + up * sn;
                var u = up * cs - right * sn;
                Quad(img, pos - r - u, pos + r - u, pos + r + u, pos - r + u, rc);
            }
        }
    }

    private void DrawTrailsAndLines(RenderRegistry reg, int mask, Vector3 camPos, bool additive)
    {
        var img = _sprites.White;
        foreach (var trail in reg.Trails.AsSpan())
        {
            if (trail.Additive != additive || !InMask(trail, mask)) continue;
            int n = trail.PointCount;
            if (n == 0) continue;
            var head = trail.Transform.Position;
            // From the oldest point to the object's current place.
            for (int i = 0; i < n; i++)
            {
                var a = trail.GetPoint(i);
                var b = i + 1 < n ? trail.GetPoint(i + 1) : head;
                float ta = trail.GetPointAge(i), tb = i + 1 < n ? trail.GetPointAge(i + 1) : 0f;
                Ribbon(img, camPos, a, b,
                    MathX.LerpUnclamped(trail.StartWidth, trail.EndWidth, ta), MathX.LerpUnclamped(trail.StartWidth, trail.EndWidth, tb),
                    EColor.Lerp(trail.StartColor, trail.EndColor, ta), EColor.Lerp(trail.StartColor, trail.EndColor, tb));
            }
        }
        foreach (var line in reg.Lines.AsSpan())
        {
            if (line.Additive != additive || !InMask(line, mask)) continue;
            int n = line.PositionCount;
            for (int i = 0; i + 1 < n; i++)
            {
                float fa = i / (float)(n - 1), fb = (i + 1) / (float)(n - 1);
                Ribbon(img, camPos, line.WorldPoint(i), line.WorldPoint(i + 1),
                    MathX.LerpUnclamped(line.StartWidth, line.EndWidth, fa), MathX.LerpUnclamped(line.StartWidth, line.EndWidth, fb),
                    EColor.Lerp(line.StartColor, line.EndColor, fa), EColor.Lerp(line.StartColor, line.EndColor, fb));
            }
        }
    }

    /// <summary>
    /// One segment of a camera-facing ribbon, of plain colour: every corner samples the middle of the white
    /// sprite, since the atlas page around it holds the glyphs and icons.
    /// </summary>
    private static void Ribbon(in SpriteImage img, Vector3 camPos, Vector3 a, Vector3 b, float wa, float wb, EColor ca, EColor cb)
    {
        var dir = b - a;
        if (dir.LengthSquared() < 1e-10f) return;
        var toCam = camPos - (a + b) * 0.5f;
        var side = Vector3.Cross(dir, toCam);
        if (side.LengthSquared() < 1e-10f) return;
        side = Vector3.Normalize(side);
        var sa = side * (wa * 0.5f);
        var sb = side * (wb * 0.5f);
        float u = (img.Source.X + img.Source.Width * 0.5f) / img.Texture.Width;
        float v = (img.Source.Y + img.Source.Height * 0.5f) / img.Texture.Height;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(img.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Tint(ToRaylib(ca));
        Vertex(a - sa, u, v);
        Vertex(a + sa, u, v);
        Tint(ToRaylib(cb));
        Vertex(b + sb, u, v);
        Vertex(b - sb, u, v);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawSprites(RenderRegistry reg, int mask, Vector3 camRight, Vector3 camUp)
    {
        var list = reg.Sprites.AsSpan();
        if (list.Length == 0) return;
        // As large as the room the engine keeps for sprites, which never shrinks: a crowd growing makes nothing here.
        if (_spriteOrder.Length < reg.Sprites.Capacity) _spriteOrder = new SpriteRenderer[reg.Sprites.Capacity];
        int n = 0;
        foreach (var s in list)
            if (InMask(s, mask) && s.Color.A > 0.002f) _spriteOrder[n++] = s;
        _spriteOrder.AsSpan(0, n).Sort(SpriteOrder.Compare);
        bool depthOff = false;
        for (int i = 0; i < n; i++)
        {
            var s = _spriteOrder[i];
            if (s.DrawOnTop != depthOff)
            {
                Rlgl.DrawRenderBatchActive();
                if (s.DrawOnTop) Rlgl.DisableDepthTest();
                else Rlgl.EnableDepthTest();
                depthOff = s.DrawOnTop;
            }
            var t = s.Transform;
            var scale = t.LossyScale;
            float w = s.Size.X * scale.X, h = s.Size.Y * scale.Y;
            if (MathF.Abs(w) < 1e-5f || MathF.Abs(h) < 1e-5f) continue;
            Vector3 right, up;
            switch (s.Facing)
            {
                case Facing.Camera:
                    right = camRight;
                    up = camUp;
                    break;
                case Facing.Ground:
                    right = Vector3.UnitX;
                    up = Vector3.UnitZ;
                    break;
                default:
                    // A bar turned to look along (its position - the camera) has its +X on the camera's right.
                    right = t.Right;
                    up = t.Up;
                    break;
            }
            var origin = t.Position - right * (s.Pivot.X * w) - up * (s.Pivot.Y * h);
            var rx = right * w;
            var uy = up * h;
            Quad(_sprites.Get(s.Sprite), origin, origin + rx, origin + rx + uy, origin + uy, ToRaylib(s.Color));
        }
        Rlgl.DrawRenderBatchActive();
        if (depthOff) Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// Sprites drawn on top go last, then by their sorting order. Kept as one delegate: sorting an array with a
    /// comparer object makes a new delegate of it on every call.
    /// </summary>
    private static class SpriteOrder
    {
        public static readonly Comparison<SpriteRenderer> Compare = static (a, b) =>
        {
            int c = a.DrawOnTop.CompareTo(b.DrawOnTop);
            return c != 0 ? c : a.SortingOrder.CompareTo(b.SortingOrder);
        };
    }

    private void DrawWorldTexts(RenderRegistry reg, Gravenhold.Engine.Rendering.Camera cam, int mask, int height)
    {
        var list = reg.Texts.AsSpan();
        if (list.Length == 0) return;
        if (_textOrder.Length < reg.Texts.Capacity)
        {
            _textOrder = new WorldText[reg.Texts.Capacity];
            _textDepth = new float[reg.Texts.Capacity];
        }
        int n = 0;
        float tan = MathF.Tan(cam.FieldOfView * MathX.Deg2Rad * 0.5f);
        foreach (var t in list)
        {
            if (!InMask(t, mask) || string.IsNullOrEmpty(t.Text) || t.Color.A <= 0.004f) continue;
            var v = cam.WorldToView(t.Transform.Position);
            if (!cam.Orthographic && v.Z <= cam.NearClip) continue;
            _textOrder[n] = t;
            _textDepth[n] = -v.Z - t.SortingOrder * 1000f;
            n++;
        }
        Array.Sort(_textDepth, _textOrder, 0, n);
        for (int i = 0; i < n; i++)
        {
            var t = _textOrder[i];
            var screen = cam.WorldToScreenPoint(t.Transform.Position);
            float scale = t.Transform.LossyScale.Y;
            float px = cam.Orthographic
                ? t.FontSize * scale * height / (2f * cam.OrthographicSize)
                : t.FontSize * scale * height / (2f * tan * screen.Z);
            if (px < 3f || px > 600f) continue;
            float w = _fonts.LineWidth(t.Text, px, bold: true);
            var pos = new Vector2(screen.X - w * 0.5f, screen.Y - px * 0.5f);
            float outline = t.Outline * px;
            _fonts.DrawLine(t.Text, pos, px, true, ToRaylib(t.Color), outline, ToRaylib(t.OutlineColor with { A = t.OutlineColor.A * t.Color.A }));
        }
    }

    public void Dispose()
    {
        _batch.Dispose();
        _cardAtlas.Dispose();
        RL.UnloadShader(_lit);
        RL.UnloadShader(_shadow);
        RL.UnloadShader(_capture);
        RL.UnloadShader(_card);
        RL.UnloadShader(_cardShadow);
    }
}
