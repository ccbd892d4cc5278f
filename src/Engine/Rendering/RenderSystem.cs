using System.Numerics;
using System.Runtime.InteropServices;
using Bowling.Engine.Core;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Bowling.Engine.Rendering;

/// <summary>
/// Draws every enabled <see cref="MeshRenderer"/> on an active object with the lighting shader, solid
/// surfaces first, then see-through ones. Meshes and textures go to the GPU the first time they are
/// drawn; copies not drawn for a while are released and uploaded again if needed. Window host only.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    /// <summary>Lights beyond this many are ignored.</summary>
    public const int MaxLights = LitShader.MaxLights;

    // GPU copies unused for this many frames are released (a scene load leaves its meshes behind).
    private const int ReleaseAfterFrames = 600;

    private readonly EngineContext _context;
    private readonly List<Mesh> _uploadedMeshes = new();
    private readonly List<Texture> _uploadedTextures = new();
    private readonly List<string> _pendingCaptures = new();
    private readonly Vector4[] _lightVectors = new Vector4[MaxLights];
    private readonly Vector3[] _lightColors = new Vector3[MaxLights];
    private readonly float[] _lightRanges = new float[MaxLights];
    private readonly Vector4[] _frustum = new Vector4[6];

    private readonly LitProgram _lit = new(LitShader.Fragment);
    private readonly LitProgram _litOverScenery = new(LitShader.FragmentOverScenery);
    private readonly SceneryCache _cache = new();
    private FrameRecord _drawnFrame = new();
    private FrameRecord _nextFrame = new();
    private readonly List<int> _changed = new();
    private Matrix4x4 _viewProjection;
    private PixelRect _part;
    private int _partWidth, _partHeight;
    private bool _partNext, _inPart, _lastOverPicture;
    private SceneryCache.View _previousView, _currentView;
    private long _viewFrame = -1;
    private int _drawn, _triangles, _vertices;
    private Vector3 _eye, _forward;
    private float _tanHalfFov;
    private bool _shaderLoaded;
    private Texture2D _white;
    private long _frame;

    public RenderSystem(EngineContext context) => _context = context;

    /// <summary>Renderers drawn in the last frame (those outside the camera's view are not).</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>Triangles sent in the last frame.</summary>
    public int TrianglesLastFrame { get; private set; }

    /// <summary>Vertices sent in the last frame (a software renderer lights each on one thread).</summary>
    public int VerticesLastFrame { get; private set; }

    /// <summary>
    /// Keep the static scenery's picture between frames and draw only what moves over it (off with
    /// multisampling, whose screen cannot take the copy, and where the driver has no off-screen pictures).
    /// </summary>
    public bool CacheScenery { get; set; } = true;

    /// <summary>Samples per pixel of the screen (0: one), which the kept picture of the scenery is drawn with.</summary>
    internal int ScreenSamples
    {
        set
        {
            _cache.Release();
            _cache.Samples = value;
            _cache.CopyToScreen = value == 0;
        }
    }

    /// <summary>Frames drawn only where something moved, the rest of the screen left as the last frame drew it.</summary>
    public long FramesDrawnInPart { get; private set; }

    /// <summary>Times the static scenery was drawn afresh.</summary>
    public long SceneryRedraws => _cache.Redraws;

    /// <summary>Screenshots waiting for the end of this frame.</summary>
    internal bool HasPendingCaptures => _pendingCaptures.Count > 0;

    internal void RequestCapture(string fullPath) => _pendingCaptures.Add(fullPath);

    /// <summary>Whether the screenshot saved last (the last one asked for in its frame) was written.</summary>
    internal bool LastCaptureSaved { get; private set; }

    public override void Draw3D()
    {
        EnsureShader();
        _frame++;
        var camera = Camera.main;
        if (camera is null) return;
        var renderers = RenderRegistry.For(_context).Renderers;
        var lightCount = CollectLights();
        var view = ViewOf(camera, lightCount);
        // The window's first frame is drawn straight: setting up the off-screen picture (multisampled with
        // antialiasing) there would hold back the first frame by more than the picture saves on it.
        var overPicture = CacheScenery && _frame > 1;
        var pictureHolds = overPicture && SceneryMatches(renderers, view);
        // A camera on the move (further from last frame's pose than the picture's tolerance) would need a fresh
        // picture every frame, each laid once: those frames are drawn straight onto the screen, which spares
        // the copy, and the picture is taken again once the camera rests.
        if (overPicture && !pictureHolds && CameraMoved(view)) overPicture = false;
        // While the picture holds, everything is drawn from the pose it was taken from: what moves lines up
        // with it exactly, and a camera creeping within the tolerance changes nothing on the screen.
        var eye = pictureHolds ? _cache.Eye : camera.transform.position;
        Rlgl.DrawRenderBatchActive();
        var shift = camera.transform.position - eye;
        if (shift != Vector3.Zero) Rlgl.Translatef(shift.X, shift.Y, shift.Z);
        SetFrameUniforms(eye, lightCount);
        _viewProjection = ViewFrom(eye, camera.transform) * camera.ProjectionMatrix;
        SetFrustum(_viewProjection);
        _eye = eye;
        _forward = camera.transform.forward;
        _tanHalfFov = MathF.Tan(camera.fieldOfView * Mathf.Deg2Rad * 0.5f);
        _drawn = _triangles = _vertices = 0;
        _lit.LastMaterial = null;
        _litOverScenery.LastMaterial = null;
        var part = _partNext;
        _partNext = false;
        _lastOverPicture = overPicture && DrawScenery(camera, renderers, view, pictureHolds, part);
        if (_lastOverPicture) DrawPasses(renderers, Subset.Moving);
        else
        {
            ClearScreen(camera.backgroundColor);
            DrawPasses(renderers, Subset.All);
        }
        DrawnLastFrame = _drawn;
        TrianglesLastFrame = _triangles;
        VerticesLastFrame = _vertices;
        if (_frame % ReleaseAfterFrames == 0) ReleaseUnused();
    }

    /// <summary>Whether the kept picture shows this frame's scenery, from this view (within its tolerance) in this light.</summary>
    private bool SceneryMatches(List<MeshRenderer> renderers, in SceneryCache.View view)
    {
        _cache.BeginFrame();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsStaticScenery && Drawable(r, out var mat)) _cache.See(r, mat, r.transform.localToWorldMatrix);
        }
        return _cache.Matches(view, _lightVectors, _lightColors, _lightRanges);
    }

    /// <summary>Whether the camera's view changed by more than the picture's tolerance since the frame before this one (drawn or not).</summary>
    private bool CameraMoved(in SceneryCache.View view)
    {
        var frame = _context.Time.FrameCount;
        if (frame != _viewFrame)
        {
            _previousView = _viewFrame == frame - 1 ? _currentView : view;
            _viewFrame = frame;
        }
        _currentView = view;
        return !SceneryCache.Close(_previousView, view);
    }

    private static Matrix4x4 ViewFrom(Vector3 eye, Core.Transform t) => Matrix4x4.CreateLookAt(eye, eye + t.forward, t.up);

    /// <summary>Puts the scenery's picture on the screen, drawing it afresh first unless it holds; false if it cannot.</summary>
    private bool DrawScenery(Camera camera, List<MeshRenderer> renderers, in SceneryCache.View view, bool holds, bool part)
    {
        if (holds)
        {
            // Everything on the screen outside this rectangle is as the last frame left it.
            if (part)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(_part.X0, _part.Y0, _part.Width, _part.Height);
                _inPart = true;
            }
        }
        else
        {
            if (!_cache.BeginRedraw(view, _lightVectors, _lightColors, _lightRanges))
            {
                // No off-screen picture on this driver: draw everything every frame, as without the cache.
                CacheScenery = false;
                return false;
            }
            DrawPasses(renderers, Subset.Scenery);
            _cache.EndRedraw();
        }
        // The picture covers every pixel: only the depth is left to clear.
        if (!ScreenFormat.ClearDepth()) ClearScreen(camera.backgroundColor);
        _cache.Present();
        _litOverScenery.SetSecondTexture(_cache.DepthTexture);
        return true;
    }

    private SceneryCache.View ViewOf(Camera camera, int lightCount)
    {
        var settings = RenderSettings.For(_context);
        var t = camera.transform;
        return new SceneryCache.View(t.position, t.rotation, camera.fieldOfView, camera.nearClipPlane, camera.farClipPlane,
            Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight(), camera.backgroundColor,
            settings.Ambient, settings.FogColor, settings.FogDensity, lightCount);
    }

    /// <summary>
    /// Before drawing: how this frame's 3D picture would differ from the last one drawn. Nothing when the
    /// view, the light and every renderer are as they were; part of it when only things that move changed
    /// (the rectangle they were and are in) and the last frame was laid over the kept picture of the scenery,
    /// which can then be laid over just that rectangle; else the whole of it.
    /// </summary>
    internal FrameChange CompareWithLastFrame()
    {
        var record = _nextFrame;
        var camera = Camera.main;
        if (camera is null) record.Set(false, default, default, default, default);
        else
        {
            var count = CollectLights();
            var view = ViewOf(camera, count);
            CameraMoved(view);
            // Drawn from the kept picture's pose while the camera is within its tolerance of it.
            if (CacheScenery && _lastOverPicture && _cache.Holds(view)) view = view with { Position = _cache.Eye };
            record.Set(true, view, _lightVectors, _lightColors, _lightRanges);
            var renderers = RenderRegistry.For(_context).Renderers;
            for (var i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (Drawable(r, out var mat)) record.Add(new DrawnRenderer(r, r.transform.localToWorldMatrix, mat));
            }
        }
        _changed.Clear();
        var change = record.Compare(_drawnFrame, _lastOverPicture && CacheScenery ? _changed : null);
        if (change != FrameChange.Part) return change;
        var viewProjection = ViewFrom(record.View.Position, camera!.transform) * camera.ProjectionMatrix;
        int width = Rlgl.GetFramebufferWidth(), height = Rlgl.GetFramebufferHeight();
        var rect = PixelRect.Empty;
        foreach (var i in _changed)
        {
            if (!ScreenBounds(record.Renderers[i], viewProjection, width, height, out var now)
                || !ScreenBounds(_drawnFrame.Renderers[i], viewProjection, width, height, out var then)) return FrameChange.Whole;
            rect = rect.Union(now).Union(then);
        }
        (_part, _partWidth, _partHeight) = (rect, width, height);
        return FrameChange.Part;
    }

    /// <summary>
    /// Adds a rectangle of the screen (an overlay of the window's own, in screen pixels from the top left) to
    /// what the next frame draws again, making a frame that would have been kept one drawn in part. Whole
    /// stays whole, and so does a kept frame whose picture was not laid over the kept scenery.
    /// </summary>
    internal FrameChange AlsoRedraw(FrameChange change, int x, int y, int width, int height)
    {
        if (change == FrameChange.Whole) return change;
        if (change == FrameChange.None && (Camera.main is null || !_lastOverPicture || !CacheScenery)) return FrameChange.Whole;
        int fbWidth = Rlgl.GetFramebufferWidth(), fbHeight = Rlgl.GetFramebufferHeight();
        float sx = (float)fbWidth / Math.Max(1, Raylib.GetScreenWidth()), sy = (float)fbHeight / Math.Max(1, Raylib.GetScreenHeight());
        var rect = new PixelRect(
            Math.Max(0, (int)MathF.Floor(x * sx)), Math.Max(0, fbHeight - (int)MathF.Ceiling((y + height) * sy)),
            Math.Min(fbWidth, (int)MathF.Ceiling((x + width) * sx)), Math.Min(fbHeight, fbHeight - (int)MathF.Floor(y * sy)));
        (_part, _partWidth, _partHeight) = (change == FrameChange.None ? rect : _part.Union(rect), fbWidth, fbHeight);
        return FrameChange.Part;
    }

    /// <summary>The next frame draws only the rectangle <see cref="CompareWithLastFrame"/> found (if the kept picture still shows the scenery).</summary>
    internal void DrawNextInPart() => _partNext = true;

    /// <summary>After the overlays: ends a frame drawn in part.</summary>
    internal void EndPart()
    {
        if (!_inPart) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        _inPart = false;
        FramesDrawnInPart++;
    }

    private static bool ScreenBounds(in DrawnRenderer d, in Matrix4x4 viewProjection, int width, int height, out PixelRect rect)
    {
        var mesh = d.Mesh!;
        Vector3 min = mesh.BoundsMin, max = mesh.BoundsMax;
        if (d.FarMesh is { } far)
        {
            min = Vector3.Min(min, far.BoundsMin);
            max = Vector3.Max(max, far.BoundsMax);
        }
        return PixelRect.OfBox(min, max, d.World, viewProjection, width, height, out rect);
    }

    /// <summary>After a frame was drawn: its record (from <see cref="CompareWithLastFrame"/>, if asked this frame) is the last drawn.</summary>
    internal void FrameDrawn(bool recorded)
    {
        if (recorded) (_drawnFrame, _nextFrame) = (_nextFrame, _drawnFrame);
        else _drawnFrame.Invalidate();
    }

    private static void ClearScreen(Color c)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(Color.ToByte(c.r), Color.ToByte(c.g), Color.ToByte(c.b), 255);
        Rlgl.ClearScreenBuffers();
    }

    private enum Subset { All, Scenery, Moving }

    private void DrawPasses(List<MeshRenderer> renderers, Subset subset)
    {
        var program = subset == Subset.Moving ? _litOverScenery : _lit;
        // Solid surfaces need no blending, and a software renderer then skips reading the screen back.
        Rlgl.DisableColorBlend();
        for (var pass = 0; pass < 2; pass++)
        {
            if (pass == 1) Rlgl.EnableColorBlend();
            for (var i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (subset != Subset.All && r.IsStaticScenery != (subset == Subset.Scenery)) continue;
                if (!Drawable(r, out var mat) || (mat.color.a < 1f) != (pass == 1)) continue;
                var mesh = r.mesh!;
                var world = r.transform.localToWorldMatrix;
                if (!InFrustum(mesh, world)) continue;
                // Outside the rectangle drawn this frame it would change no pixel.
                if (_inPart && PixelRect.OfBox(mesh.BoundsMin, mesh.BoundsMax, world, _viewProjection, _partWidth, _partHeight, out var at) && !at.Overlaps(_part))
                    continue;
                if (r.farMesh is { } far && PixelsTall(mesh, world) < r.farMeshBelowPixels) mesh = far;
                Draw(program, mesh, mat, world);
                _drawn++;
                _triangles += mesh.TriangleCount;
                _vertices += mesh.VertexCount;
            }
        }
    }

    // Height on screen of the sphere around the mesh's bounds.
    private float PixelsTall(Mesh mesh, in Matrix4x4 world)
    {
        var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
        var scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        var radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * scale;
        var distance = Vector3.Dot(centre - _eye, _forward);
        if (distance <= radius) return float.PositiveInfinity;
        return 2f * radius / (distance * _tanHalfFov) * 0.5f * _context.ScreenHeight;
    }

    private static bool Drawable(MeshRenderer r, out Material material)
    {
        material = r.sharedMaterial!;
        return !r.DrawnByBatch && r.mesh is not null && material is not null && r.isActiveAndEnabled;
    }

    /// <summary>Saves the screenshots asked for this frame; called by the window after the overlays.</summary>
    internal void FinishFrame()
    {
        if (_pendingCaptures.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        foreach (var path in _pendingCaptures) LastCaptureSaved = SaveScreen(path, _context.Log);
        _pendingCaptures.Clear();
    }

    /// <summary>Writes the picture now on screen to exactly this file as PNG; false (and a log line) on failure.</summary>
    internal static unsafe bool SaveScreen(string path, GameLog log)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var size = 0;
            byte* png;
            fixed (byte* ext = ".png\0"u8) png = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
            if (png is null || size <= 0)
            {
                log.Line($"Screenshot failed: could not encode {path}");
                return false;
            }
            try
            {
                return ScreenCapture.WriteWhole(path, new ReadOnlySpan<byte>(png, size), log);
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public override void Shutdown()
    {
        _cache.Release();
        foreach (var m in _uploadedMeshes) UnloadMesh(m);
        foreach (var t in _uploadedTextures) UnloadTexture(t);
        _uploadedMeshes.Clear();
        _uploadedTextures.Clear();
        if (_shaderLoaded)
        {
            _lit.Unload();
            _litOverScenery.Unload();
            _shaderLoaded = false;
        }
    }

    private void EnsureShader()
    {
        if (_shaderLoaded) return;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _lit.Load();
        _litOverScenery.Load();
        _shaderLoaded = true;
    }

    /// <summary>Sets the eye's and the lights' uniforms.</summary>
    private void SetFrameUniforms(Vector3 eye, int count)
    {
        var settings = RenderSettings.For(_context);
        foreach (var p in (ReadOnlySpan<LitProgram>)[_lit, _litOverScenery])
        {
            var shader = p.Shader;
            Raylib.SetShaderValue(shader, p.ViewPos, eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, p.Ambient, Linear(settings.Ambient), ShaderUniformDataType.Vec3);
            // The fog is mixed in after lighting, in sRGB.
            Raylib.SetShaderValue(shader, p.FogColor, new Vector3(settings.FogColor.r, settings.FogColor.g, settings.FogColor.b), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, p.FogDensity, settings.FogDensity, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, p.LightCount, count, ShaderUniformDataType.Int);
            Raylib.SetShaderValueV(shader, p.LightVector, _lightVectors, ShaderUniformDataType.Vec4, MaxLights);
            Raylib.SetShaderValueV(shader, p.LightColor, _lightColors, ShaderUniformDataType.Vec3, MaxLights);
            Raylib.SetShaderValueV(shader, p.LightRange, _lightRanges, ShaderUniformDataType.Float, MaxLights);
        }
    }

    /// <summary>The enabled lights into the uniform arrays; returns how many.</summary>
    private int CollectLights()
    {
        var lights = RenderRegistry.For(_context).Lights;
        var count = 0;
        for (var i = 0; i < lights.Count && count < MaxLights; i++)
        {
            var l = lights[i];
            if (!l.isActiveAndEnabled) continue;
            _lightVectors[count] = l.type == LightType.Directional
                ? new Vector4(Vector3.Normalize(l.transform.forward), 0f)
                : new Vector4(l.transform.position, 1f);
            _lightColors[count] = Linear(l.color) * l.intensity;
            _lightRanges[count] = Math.Max(0.001f, l.range);
            count++;
        }
        return count;
    }

    private unsafe void Draw(LitProgram program, Mesh mesh, Material mat, Matrix4x4 world)
    {
        EnsureUploaded(mesh);
        var tex = _white;
        if (mat.mainTexture is { } t)
        {
            EnsureUploaded(t);
            tex = t.Gpu;
        }
        var c = mat.color;
        var record = program.Material;
        record.Maps[0].Texture = tex;
        record.Maps[0].Color = new Raylib_cs.Color(Color.ToByte(c.r), Color.ToByte(c.g), Color.ToByte(c.b), Color.ToByte(c.a));
        // Renderers sharing a material follow one another: its uniforms are already set.
        if (!ReferenceEquals(mat, program.LastMaterial))
        {
            var shader = program.Shader;
            Raylib.SetShaderValue(shader, program.Specular, mat.specular, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, program.Shininess, Math.Max(1f, mat.shininess), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, program.Emission, Linear(mat.emission), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, program.UvScale, mat.mainTextureScale, ShaderUniformDataType.Vec2);
            program.LastMaterial = mat;
        }
        // Raylib's matrices are the transpose of System.Numerics' row-vector convention.
        Raylib.DrawMesh(mesh.Gpu, record, Matrix4x4.Transpose(world));
    }

    // Planes (normal, offset) of the view volume, inside where dot(normal, p) + offset >= 0.
    private void SetFrustum(Matrix4x4 m)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _frustum[0] = c3 + c0;
        _frustum[1] = c3 - c0;
        _frustum[2] = c3 + c1;
        _frustum[3] = c3 - c1;
        _frustum[4] = c2;
        _frustum[5] = c3 - c2;
    }

    private bool InFrustum(Mesh mesh, in Matrix4x4 world)
    {
        var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
        var e = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
        // Half-size of the world box around the turned and scaled mesh box.
        var extent = new Vector3(
            MathF.Abs(world.M11) * e.X + MathF.Abs(world.M21) * e.Y + MathF.Abs(world.M31) * e.Z,
            MathF.Abs(world.M12) * e.X + MathF.Abs(world.M22) * e.Y + MathF.Abs(world.M32) * e.Z,
            MathF.Abs(world.M13) * e.X + MathF.Abs(world.M23) * e.Y + MathF.Abs(world.M33) * e.Z);
        for (var i = 0; i < _frustum.Length; i++)
        {
            var p = _frustum[i];
            var n = new Vector3(p.X, p.Y, p.Z);
            var reach = MathF.Abs(n.X) * extent.X + MathF.Abs(n.Y) * extent.Y + MathF.Abs(n.Z) * extent.Z;
            if (Vector3.Dot(n, centre) + p.W + reach < 0f) return false;
        }
        return true;
    }

    private unsafe void EnsureUploaded(Mesh mesh)
    {
        mesh.LastDrawnFrame = _frame;
        if (mesh.UploadedBy == this) return;
        var gpu = new RlMesh(mesh.VertexCount, mesh.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        mesh.Positions.CopyTo(new Span<Vector3>(gpu.Vertices, mesh.VertexCount));
        mesh.Normals.CopyTo(new Span<Vector3>(gpu.Normals, mesh.VertexCount));
        mesh.UVs.CopyTo(new Span<Vector2>(gpu.TexCoords, mesh.VertexCount));
        mesh.Indices.CopyTo(new Span<ushort>(gpu.Indices, mesh.TriangleCount * 3));
        Raylib.UploadMesh(ref gpu, false);
        mesh.Gpu = gpu;
        mesh.UploadedBy = this;
        _uploadedMeshes.Add(mesh);
    }

    private unsafe void EnsureUploaded(Texture texture)
    {
        texture.LastDrawnFrame = _frame;
        if (texture.UploadedBy == this) return;
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image { Data = p, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var gpu = Raylib.LoadTextureFromImage(image);
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
            texture.Gpu = gpu;
        }
        texture.UploadedBy = this;
        _uploadedTextures.Add(texture);
    }

    private void ReleaseUnused()
    {
        var cutoff = _frame - ReleaseAfterFrames;
        for (var i = _uploadedMeshes.Count - 1; i >= 0; i--)
        {
            var m = _uploadedMeshes[i];
            if (m.LastDrawnFrame >= cutoff) continue;
            UnloadMesh(m);
            _uploadedMeshes[i] = _uploadedMeshes[^1];
            _uploadedMeshes.RemoveAt(_uploadedMeshes.Count - 1);
        }
        for (var i = _uploadedTextures.Count - 1; i >= 0; i--)
        {
            var t = _uploadedTextures[i];
            if (t.LastDrawnFrame >= cutoff) continue;
            UnloadTexture(t);
            _uploadedTextures[i] = _uploadedTextures[^1];
            _uploadedTextures.RemoveAt(_uploadedTextures.Count - 1);
        }
    }

    private void UnloadMesh(Mesh m)
    {
        if (m.UploadedBy != this) return;
        Raylib.UnloadMesh(m.Gpu);
        m.Gpu = default;
        m.UploadedBy = null;
    }

    private void UnloadTexture(Texture t)
    {
        if (t.UploadedBy != this) return;
        Raylib.UnloadTexture(t.Gpu);
        t.Gpu = default;
        t.UploadedBy = null;
    }

    private static Vector3 Linear(Color c) => new(MathF.Pow(Math.Max(0f, c.r), 2.2f), MathF.Pow(Math.Max(0f, c.g), 2.2f), MathF.Pow(Math.Max(0f, c.b), 2.2f));

    /// <summary>A lighting shader, where its uniforms are, and the material record the draw call reads it from.</summary>
    private sealed class LitProgram(string fragment)
    {
        // Raylib's material maps: the diffuse texture, then the one the scenery's depth goes in.
        private const int MaxMaps = 12;

        public Shader Shader;
        public RlMaterial Material;
        public Material? LastMaterial;
        public int ViewPos, Ambient, LightCount, LightVector, LightColor, LightRange;
        public int Specular, Shininess, Emission, UvScale, FogColor, FogDensity;

        public unsafe void Load()
        {
            Shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, fragment);
            if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The lighting shader did not compile.");
            ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            Ambient = Raylib.GetShaderLocation(Shader, "ambient");
            LightCount = Raylib.GetShaderLocation(Shader, "lightCount");
            LightVector = Raylib.GetShaderLocation(Shader, "lightVector");
            LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            LightRange = Raylib.GetShaderLocation(Shader, "lightRange");
            Specular = Raylib.GetShaderLocation(Shader, "specularStrength");
            Shininess = Raylib.GetShaderLocation(Shader, "shininess");
            Emission = Raylib.GetShaderLocation(Shader, "emission");
            UvScale = Raylib.GetShaderLocation(Shader, "uvScale");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
            // The draw call binds map i to texture unit i and names it by the shader's location for map i.
            Shader.Locs[(int)ShaderLocationIndex.MapSpecular] = Raylib.GetShaderLocation(Shader, "sceneryDepth");
            // Our own material record: the draw call reads the shader and the maps from it.
            Material = new RlMaterial
            {
                Shader = Shader,
                Maps = (MaterialMap*)NativeMemory.AllocZeroed((nuint)(MaxMaps * sizeof(MaterialMap))),
            };
        }

        /// <summary>Binds a texture to the shader's second map (the scenery's depth).</summary>
        public unsafe void SetSecondTexture(uint id) =>
            Material.Maps[(int)MaterialMapIndex.Specular].Texture = new Texture2D { Id = id, Width = 1, Height = 1, Mipmaps = 1 };

        public unsafe void Unload()
        {
            Raylib.UnloadShader(Shader);
            NativeMemory.Free(Material.Maps);
            Material = default;
        }
    }
}
