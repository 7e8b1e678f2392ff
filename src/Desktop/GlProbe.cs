namespace BistroBloom.Desktop;

/// <summary>
/// Tells whether OpenGL is drawn by the CPU (Mesa's llvmpipe or softpipe, SwiftShader, Windows' GDI renderer), where
/// multisampling costs more than the rest of the frame. The answer that counts is the GL_RENDERER string of the
/// window's context; before the window exists (its multisampling is chosen when it is made) a guess is made from
/// what the machine shows: Mesa told to draw in software, or no GPU device at all.
/// </summary>
internal static class GlProbe
{
    /// <summary>The guess before the window: true when GL will very likely be software.</summary>
    public static bool LikelySoftware()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } always && always != "0" && always != "false") return true;
        string? gallium = Environment.GetEnvironmentVariable("GALLIUM_DRIVER");
        if (gallium is "llvmpipe" or "softpipe" or "swr") return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // Hardware drawing needs a device: a DRM node, or the NVIDIA driver's own.
            if (File.Exists("/dev/nvidia0")) return false;
            return !Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri").Length == 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The GL_RENDERER string of the current context (the window's), or null where it cannot be read.</summary>
    public static string? Renderer() => Gl.GetString(Gl.Renderer);

    /// <summary>True for a renderer that draws on the CPU.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase));
}
