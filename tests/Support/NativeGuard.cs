using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace BistroBloom.Tests.Support;

/// <summary>
/// Keeps the window and sound libraries out of the test process: every native library that the window library's
/// bindings or the desktop program would load here is refused with an error that says where such a check belongs.
/// Only the child processes of <see cref="NativeCheck"/> (where this assembly is the program) load them.
/// </summary>
internal static class NativeGuard
{
    public const string Refusal = "must not be loaded in the test process: run the check in a child process (NativeCheck.Run)";

#pragma warning disable CA2255 // The guard has to be in place before any test can make the first native call.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        if (Assembly.GetEntryAssembly() == typeof(NativeGuard).Assembly) return;
        NativeLibrary.SetDllImportResolver(typeof(Raylib_cs.Raylib).Assembly, Refuse);
        NativeLibrary.SetDllImportResolver(typeof(BistroBloom.Desktop.Options).Assembly, Refuse);
    }

    private static IntPtr Refuse(string libraryName, Assembly assembly, DllImportSearchPath? searchPath) =>
        throw new InvalidOperationException($"{libraryName} (for {assembly.GetName().Name}) {Refusal}");
}
