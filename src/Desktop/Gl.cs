using System.Runtime.InteropServices;

namespace BistroBloom.Desktop;

/// <summary>
/// The few OpenGL calls raylib does not pass on, taken from the system's GL library (the window's context must be
/// current). <see cref="Available"/> is false where the library or a call is missing; callers then do without.
/// </summary>
internal static unsafe class Gl
{
    public const int Texture2D = 0x0DE1;
    public const int Renderer = 0x1F01;
    public const int TextureMagFilter = 0x2800;
    public const int TextureMinFilter = 0x2801;
    public const int TextureWrapS = 0x2802;
    public const int TextureWrapT = 0x2803;
    public const int Linear = 0x2601;
    public const int ClampToEdge = 0x812F;
    public const int TextureCompareMode = 0x884C;
    public const int TextureCompareFunc = 0x884D;
    public const int CompareRefToTexture = 0x884E;
    public const int Lequal = 0x0203;
    public const int One = 1;
    public const int SrcAlpha = 0x0302;
    public const int OneMinusSrcAlpha = 0x0303;
    public const int FuncAdd = 0x8006;

    private static readonly delegate* unmanaged<int, byte*> s_getString;
    private static readonly delegate* unmanaged<int, uint, void> s_bindTexture;
    private static readonly delegate* unmanaged<int, int, int, void> s_texParameteri;

    static Gl()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var gl)) return;
        if (NativeLibrary.TryGetExport(gl, "glGetString", out var getString)) s_getString = (delegate* unmanaged<int, byte*>)getString;
        if (NativeLibrary.TryGetExport(gl, "glBindTexture", out var bind)) s_bindTexture = (delegate* unmanaged<int, uint, void>)bind;
        if (NativeLibrary.TryGetExport(gl, "glTexParameteri", out var parameter)) s_texParameteri = (delegate* unmanaged<int, int, int, void>)parameter;
    }

    /// <summary>True when textures can be set up beyond what raylib offers.</summary>
    public static bool Available => s_bindTexture != null && s_texParameteri != null;

    /// <summary>A GL string (GL_RENDERER and the like), or null.</summary>
    public static string? GetString(int name)
    {
        if (s_getString == null) return null;
        byte* text = s_getString(name);
        return text == null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
    }

    /// <summary>
    /// Makes a depth texture answer shadow lookups: a sampler2DShadow compares the depth it is given with each of the
    /// four texels around the point and blends the four answers bilinearly. False when it could not be done.
    /// </summary>
    public static bool MakeShadowCompare(uint texture)
    {
        if (!Available || texture == 0) return false;
        s_bindTexture(Texture2D, texture);
        s_texParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        s_texParameteri(Texture2D, TextureCompareFunc, Lequal);
        s_texParameteri(Texture2D, TextureMinFilter, Linear);
        s_texParameteri(Texture2D, TextureMagFilter, Linear);
        s_texParameteri(Texture2D, TextureWrapS, ClampToEdge);
        s_texParameteri(Texture2D, TextureWrapT, ClampToEdge);
        s_bindTexture(Texture2D, 0);
        return true;
    }
}
