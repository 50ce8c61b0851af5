using System.Runtime.InteropServices;
using Raylib_cs;

namespace Trellan.Desktop;

/// <summary>
/// What draws the window: the GL driver's renderer string of the current context, and whether it is a software
/// rasteriser (every pixel shaded by the processor, where each multisample costs as much again).
/// </summary>
internal static class GlRenderer
{
    private const uint GlRendererName = 0x1F01, GlSamples = 0x80A9;

    /// <summary>Renderer names of GL drivers that rasterise on the processor.</summary>
    private static readonly string[] SoftwareNames =
    {
        "llvmpipe", "softpipe", "swrast", "SwiftShader", "Software Rasterizer", "Apple Software Renderer",
        "GDI Generic", "Microsoft Basic Render",
    };

    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The renderer string of the window's GL context, or null when it cannot be read (no window yet).</summary>
    public static unsafe string? Name()
    {
        if (!Raylib.IsWindowReady()) return null;
        var getString = (delegate* unmanaged<uint, byte*>)Entry("glGetString");
        if (getString == null) return null;
        var text = getString(GlRendererName);
        return text == null ? null : Marshal.PtrToStringAnsi((nint)text);
    }

    /// <summary>Samples per pixel of the window's framebuffer (0 or 1: not multisampled; 0 too when unknown).</summary>
    public static unsafe int Samples()
    {
        if (!Raylib.IsWindowReady()) return 0;
        var getInteger = (delegate* unmanaged<uint, int*, void>)Entry("glGetIntegerv");
        if (getInteger == null) return 0;
        int samples = 0;
        getInteger(GlSamples, &samples);
        return samples;
    }

    // raylib keeps the GL entry points it loaded in exported pointers; where it does not export them, the system's
    // GL library answers for the current context.
    private static unsafe void* Entry(string name)
    {
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot)
            && *(void**)slot != null)
            return *(void**)slot;
        foreach (var library in SystemGlLibraries())
            if (NativeLibrary.TryLoad(library, out var gl) && NativeLibrary.TryGetExport(gl, name, out var entry))
                return (void*)entry;
        return null;
    }

    private static string[] SystemGlLibraries() =>
        OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
        : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
        : new[] { "libGL.so.1", "libGL.so" };
}
