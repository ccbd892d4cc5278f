using System.Numerics;
using Raylib_cs;

namespace Bowling.Engine.Rendering;

/// <summary>
/// The picture of the scenery that never moves, colour and depth, kept off screen. While the camera, the
/// lights and the scenery stay as they were, a frame starts by laying its colour over the screen instead of
/// drawing the scenery again, and what moves is drawn over it by a shader that compares each of its pixels
/// with the picture's depth, so the scenery still hides it. A software renderer spends most of a frame on
/// the scenery; laying the picture costs about as much as clearing the screen (copying the depth onto the
/// screen's own would cost several times that: its format never matches).
/// </summary>
internal sealed class SceneryCache
{
    // How far the camera may drift from the pose the picture was taken from: an easing camera creeps towards
    // its pose for seconds, and at this distance scenery 1.5 m away (the lane's nearest) moves a tenth of a
    // pixel at 720 lines.
    private const float PositionTolerance = 2e-4f;

    private readonly List<DrawnRenderer> _entries = new();
    private readonly List<DrawnRenderer> _seen = new();
    private readonly Vector4[] _lightVectors = new Vector4[LitShader.MaxLights];
    private readonly Vector3[] _lightColors = new Vector3[LitShader.MaxLights];
    private readonly float[] _lightRanges = new float[LitShader.MaxLights];
    private uint _framebuffer;
    private uint _msFramebuffer, _msColor, _msDepth;
    private uint _color;
    private uint _depth;
    private int _width;
    private int _height;
    private View _view;
    private Matrix4x4 _projection;
    private bool _valid;

    /// <summary>Times the picture was drawn afresh.</summary>
    public long Redraws { get; private set; }

    /// <summary>What the picture shows besides the scenery itself: the camera, the screen and the light.</summary>
    public readonly record struct View(
        Vector3 Position, Quaternion Rotation, float FieldOfView, float Near, float Far,
        int Width, int Height, Color Background, Color Ambient, Color FogColor, float FogDensity, int LightCount);

    /// <summary>Forgets the picture: the next frame draws the scenery afresh.</summary>
    public void Invalidate() => _valid = false;

    /// <summary>Starts the comparison of this frame's scenery with the picture's.</summary>
    public void BeginFrame() => _seen.Clear();

    /// <summary>One renderer of the scenery as it is this frame.</summary>
    public void See(MeshRenderer renderer, Material material, in Matrix4x4 world) =>
        _seen.Add(new DrawnRenderer(renderer, world, material));

    /// <summary>Whether the picture shows exactly what was seen this frame, from this view in this light.</summary>
    public bool Matches(in View view, ReadOnlySpan<Vector4> lightVectors, ReadOnlySpan<Vector3> lightColors, ReadOnlySpan<float> lightRanges)
    {
        if (!Holds(view)) return false;
        var n = view.LightCount;
        if (!lightVectors[..n].SequenceEqual(_lightVectors.AsSpan(0, n)) || !lightColors[..n].SequenceEqual(_lightColors.AsSpan(0, n))
            || !lightRanges[..n].SequenceEqual(_lightRanges.AsSpan(0, n))) return false;
        if (_seen.Count != _entries.Count) return false;
        for (var i = 0; i < _seen.Count; i++)
            if (!_seen[i].Equals(_entries[i])) return false;
        return true;
    }

    /// <summary>Whether there is a picture taken from this view, or from a pose within the tolerance of its camera's.</summary>
    public bool Holds(in View view) => _valid && _framebuffer != 0 && Close(_view, view);

    /// <summary>Whether two views differ only in the camera's position, and by no more than the picture's tolerance.</summary>
    public static bool Close(in View a, in View b) =>
        (a with { Position = b.Position }) == b && Vector3.DistanceSquared(a.Position, b.Position) <= PositionTolerance * PositionTolerance;

    /// <summary>Where the camera was when the picture was taken.</summary>
    public Vector3 Eye => _view.Position;

    /// <summary>
    /// Points drawing at the off-screen picture, cleared, for a fresh picture of the scenery; false (drawing
    /// stays on the screen) when the driver gives no such picture.
    /// </summary>
    public bool BeginRedraw(in View view, ReadOnlySpan<Vector4> lightVectors, ReadOnlySpan<Vector3> lightColors, ReadOnlySpan<float> lightRanges)
    {
        Rlgl.DrawRenderBatchActive();
        if (!EnsureTargets(view.Width, view.Height)) return false;
        Rlgl.EnableFramebuffer(_msFramebuffer != 0 ? _msFramebuffer : _framebuffer);
        var c = view.Background;
        Rlgl.ClearColor(Color.ToByte(c.r), Color.ToByte(c.g), Color.ToByte(c.b), 255);
        Rlgl.ClearScreenBuffers();
        // Drawn upside down, rows top first as the screen keeps its own: the copy onto the screen is then
        // row for row (a software renderer copies memory instead of running a shader over the screen).
        _projection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixProjection(_projection * Matrix4x4.CreateScale(1f, -1f, 1f));
        Rlgl.SetCullFace(0);
        _view = view;
        var n = view.LightCount;
        lightVectors[..n].CopyTo(_lightVectors);
        lightColors[..n].CopyTo(_lightColors);
        lightRanges[..n].CopyTo(_lightRanges);
        _entries.Clear();
        _entries.AddRange(_seen);
        Redraws++;
        return true;
    }

    /// <summary>Ends a fresh picture: drawing goes to the screen again.</summary>
    public void EndRedraw()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(_projection);
        Rlgl.SetCullFace(1);
        Rlgl.DisableFramebuffer();
        if (_msFramebuffer != 0) ScreenFormat.Resolve(_msFramebuffer, _framebuffer, _width, _height);
        _valid = true;
    }

    /// <summary>The picture's depth, for the shader that draws what moves over it.</summary>
    public uint DepthTexture => _depth;

    /// <summary>Whether <see cref="Present"/> may copy straight onto the screen (not when the screen is multisampled).</summary>
    public bool CopyToScreen { get; set; } = true;

    /// <summary>
    /// Samples a pixel of the picture is drawn with (0: one), to match a multisampled screen: the picture is
    /// then resolved, edges smoothed, and laid over the screen by a quad, as a copy cannot go onto it.
    /// </summary>
    public int Samples { get; set; }

    /// <summary>Lays the picture's colour over the whole screen, leaving the screen's depth as it is.</summary>
    public void Present()
    {
        if (CopyToScreen)
        {
            ScreenFormat.CopyToScreen(_framebuffer, _width, _height);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        // Straight to clip space: the quad covers the screen whatever the camera's matrices.
        var modelView = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetTexture(_color);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // The picture's first row is the screen's top.
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(-1f, 1f);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex2f(-1f, -1f);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex2f(1f, -1f);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex2f(1f, 1f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixModelView(modelView);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    public void Release()
    {
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
        if (_color != 0) Rlgl.UnloadTexture(_color);
        if (_depth != 0) Rlgl.UnloadTexture(_depth);
        // Unloading a framebuffer releases its depth render buffer, not its colour one.
        if (_msFramebuffer != 0) Rlgl.UnloadFramebuffer(_msFramebuffer);
        else ScreenFormat.DeleteRenderbuffer(_msDepth);
        ScreenFormat.DeleteRenderbuffer(_msColor);
        _framebuffer = _color = _depth = 0;
        _msFramebuffer = _msColor = _msDepth = 0;
        _width = _height = 0;
        _valid = false;
        _entries.Clear();
    }

    private bool EnsureTargets(int width, int height)
    {
        if (_framebuffer != 0 && width == _width && height == _height) return true;
        Release();
        if (Samples > 0)
        {
            // Resolved into, so of the multisampled buffers' formats.
            unsafe { _color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1); }
            _depth = ScreenFormat.LoadDepthTexture(width, height);
            _msColor = ScreenFormat.LoadMultisampleBuffer(Samples, ScreenFormat.ColorFormat, width, height);
            _msDepth = ScreenFormat.LoadMultisampleBuffer(Samples, ScreenFormat.DepthFormat, width, height);
            _msFramebuffer = _msColor == 0 || _msDepth == 0 ? 0 : Rlgl.LoadFramebuffer();
            if (!Attach(_msFramebuffer, _msColor, _msDepth, FramebufferAttachTextureType.Renderbuffer))
            {
                Release();
                return false;
            }
        }
        else
        {
            _color = ScreenFormat.LoadColorTexture(width, height);
            _depth = Rlgl.LoadTextureDepth(width, height, false);
        }
        _framebuffer = Rlgl.LoadFramebuffer();
        if (!Attach(_framebuffer, _color, _depth, FramebufferAttachTextureType.Texture2D))
        {
            Release();
            return false;
        }
        // Read texel for texel: no filtering, and nothing from past the edges.
        Rlgl.TextureParameters(_color, 0x2801, 0x2600);
        Rlgl.TextureParameters(_color, 0x2800, 0x2600);
        _width = width;
        _height = height;
        return true;
    }

    // Whether the framebuffer, with its colour and depth attached, can be drawn into.
    private static bool Attach(uint framebuffer, uint color, uint depth, FramebufferAttachTextureType kind)
    {
        if (framebuffer == 0 || color == 0 || depth == 0) return false;
        Rlgl.FramebufferAttach(framebuffer, color, FramebufferAttachType.ColorChannel0, kind, 0);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, kind, 0);
        return Rlgl.FramebufferComplete(framebuffer);
    }
}
