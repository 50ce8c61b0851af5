using Raylib_cs;

namespace Trellan.Desktop;

/// <summary>
/// Opens raylib's window with or without 4x multisampling. Asked for neither (<c>antialias</c> null), it multisamples
/// unless the GL driver rasterises in software: there every sample is shaded, cleared and resolved by the processor,
/// which halves the frame rate of a busy scene. The driver is only known once a window is open, and raylib keeps
/// the multisampling flag of a window it opened, so the first window is opened hidden without multisampling: on a
/// software renderer it is shown and kept, elsewhere it gives way to a multisampled one.
/// </summary>
internal static class WindowOpener
{
    /// <summary>The window that opened: whether it is multisampled, and the GL renderer it runs on (null when unknown).</summary>
    public readonly record struct Opened(bool Ready, bool Antialiased, string? Renderer);

    /// <summary>Whether to multisample: as asked, else everywhere but on a software renderer.</summary>
    public static bool Antialias(bool? asked, string? renderer) => asked ?? !GlRenderer.IsSoftware(renderer);

    public static Opened Open(int width, int height, string title, ConfigFlags flags, bool? antialias)
    {
        bool hidden = (flags & ConfigFlags.HiddenWindow) != 0;
        if (antialias is { } asked) return Ready(Init(width, height, title, asked ? flags | ConfigFlags.Msaa4xHint : flags), hidden);
        if (!Init(width, height, title, flags | ConfigFlags.HiddenWindow)) return new Opened(false, false, null);
        var renderer = GlRenderer.Name();
        if (Antialias(null, renderer))
        {
            Raylib.CloseWindow();
            if (!Init(width, height, title, flags | ConfigFlags.Msaa4xHint)) return new Opened(false, false, renderer);
        }
        return Ready(true, hidden, renderer);
    }

    private static Opened Ready(bool ready, bool hidden, string? renderer = null)
    {
        if (!ready) return new Opened(false, false, renderer);
        // raylib adds flags to those of an earlier window: one opened hidden to look at the driver stays so until shown.
        if (!hidden && Raylib.IsWindowState(ConfigFlags.HiddenWindow)) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        return new Opened(true, GlRenderer.Samples() > 1, renderer ?? GlRenderer.Name());
    }

    private static bool Init(int width, int height, string title, ConfigFlags flags)
    {
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        return Raylib.IsWindowReady();
    }
}
