using System.Runtime.InteropServices;
using Raylib_cs;

namespace Bowling.Engine.Rendering;

/// <summary>
/// Off-screen pictures stored the way the screen stores its pixels (blue, green, red, alpha), so copying
/// one onto the screen is a plain copy of memory on a software renderer instead of a shader pass over
/// every pixel. Raylib only makes red-first textures; the storage is set again through the system's
/// OpenGL library, which every platform's exports that call from.
/// </summary>
internal static unsafe class ScreenFormat
{
    private const int Texture2D = 0x0DE1, Rgba8 = 0x8058, Rgba = 0x1908, Bgra = 0x80E1, UnsignedByte = 0x1401;
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBuffer = 0x4000;

    private const int DepthBuffer = 0x0100;

    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Find("glTexImage2D");

    private static readonly delegate* unmanaged<int, void> Clear = (delegate* unmanaged<int, void>)Find("glClear");

    private static readonly delegate* unmanaged<int, int, int, int, int, int, void*, void> ReadPixels =
        (delegate* unmanaged<int, int, int, int, int, int, void*, void>)Find("glReadPixels");

    /// <summary>The pixel at (x, y) from the bottom left of what drawing goes to, as RGBA bytes; null where the call is not at hand.</summary>
    public static uint? ReadPixel(int x, int y)
    {
        if (ReadPixels == null) return null;
        Rlgl.DrawRenderBatchActive();
        uint rgba = 0;
        ReadPixels(x, y, 1, 1, Rgba, UnsignedByte, &rgba);
        return rgba;
    }

    /// <summary>Clears the depth of what drawing goes to, leaving its colour; false where the call is not at hand.</summary>
    public static bool ClearDepth()
    {
        if (Clear == null) return false;
        Rlgl.DrawRenderBatchActive();
        Clear(DepthBuffer);
        return true;
    }

    private const int Renderbuffer = 0x8D41, DepthComponent = 0x1902, DepthComponent24 = 0x81A6, UnsignedInt = 0x1405;

    private static readonly delegate* unmanaged<int, uint*, void> GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenRenderbuffers");
    private static readonly delegate* unmanaged<int, uint*, void> DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteRenderbuffers");
    private static readonly delegate* unmanaged<int, uint, void> BindRenderbuffer = (delegate* unmanaged<int, uint, void>)Find("glBindRenderbuffer");
    private static readonly delegate* unmanaged<int, int, int, int, int, void> RenderbufferStorageMultisample =
        (delegate* unmanaged<int, int, int, int, int, void>)Find("glRenderbufferStorageMultisample");

    /// <summary>Colour formats for <see cref="LoadMultisampleBuffer"/>.</summary>
    public const int ColorFormat = Rgba8, DepthFormat = DepthComponent24;

    /// <summary>A multisampled render buffer (colour or depth format); 0 where the calls are not at hand.</summary>
    public static uint LoadMultisampleBuffer(int samples, int format, int width, int height)
    {
        if (GenRenderbuffers == null || BindRenderbuffer == null || RenderbufferStorageMultisample == null || DeleteRenderbuffers == null) return 0;
        uint id = 0;
        GenRenderbuffers(1, &id);
        BindRenderbuffer(Renderbuffer, id);
        RenderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
        BindRenderbuffer(Renderbuffer, 0);
        return id;
    }

    public static void DeleteRenderbuffer(uint id)
    {
        if (id != 0 && DeleteRenderbuffers != null) DeleteRenderbuffers(1, &id);
    }

    /// <summary>A depth texture of the format <see cref="DepthFormat"/> (what a multisampled depth resolves into); 0 where the call is not at hand.</summary>
    public static uint LoadDepthTexture(int width, int height)
    {
        if (TexImage2D == null) return 0;
        var id = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.EnableTexture(id);
        TexImage2D(Texture2D, 0, DepthComponent24, width, height, 0, DepthComponent, UnsignedInt, null);
        Rlgl.DisableTexture();
        return id;
    }

    /// <summary>Resolves a multisampled framebuffer's colour and depth into a single-sampled one of the same size.</summary>
    public static void Resolve(uint from, uint to, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBuffer | DepthBuffer);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>A colour texture of this size, stored blue first where the system library allows.</summary>
    public static uint LoadColorTexture(int width, int height)
    {
        var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0 || TexImage2D == null) return id;
        Rlgl.EnableTexture(id);
        TexImage2D(Texture2D, 0, Rgba8, width, height, 0, Bgra, UnsignedByte, null);
        Rlgl.DisableTexture();
        return id;
    }

    /// <summary>Copies the colour of a framebuffer whose rows run top first onto the screen's (both single-sampled, of one size).</summary>
    public static void CopyToScreen(uint framebuffer, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, height, width, 0, 0, 0, width, height, ColorBuffer);
        Rlgl.DisableFramebuffer();
    }

    // Raylib-cs binds this without its arguments; the native function takes the two rectangles and the buffers.
    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    private static void* Find(string function)
    {
        var names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : new[] { "libGL.so.1", "libGL.so" };
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, function, out var f)) return (void*)f;
            // Windows exports only OpenGL 1.1 by name; the rest comes from the driver through this.
            if (OperatingSystem.IsWindows() && NativeLibrary.TryGetExport(lib, "wglGetProcAddress", out var wgl))
            {
                var ansi = Marshal.StringToHGlobalAnsi(function);
                try
                {
                    var p = ((delegate* unmanaged<nint, void*>)wgl)(ansi);
                    // Some drivers answer 1, 2, 3 or -1 for "none".
                    if ((nint)p is not (0 or 1 or 2 or 3 or -1)) return p;
                }
                finally
                {
                    Marshal.FreeHGlobal(ansi);
                }
            }
        }
        return null;
    }
}
