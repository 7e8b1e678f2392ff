using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace BistroBloom.Desktop;

/// <summary>
/// raylib's messages, printed as raylib prints them, less one that is expected: the font rasteriser warns about
/// the tall accented capitals of the TTF fonts at every atlas size. The atlases are rasterised on worker threads
/// while the window opens, so the warning cannot be kept out by lowering raylib's (global) log level around them.
/// raylib filters by its level before it calls here.
/// </summary>
internal static unsafe class RaylibLog
{
    private const string TallGlyph = "size is bigger than expected font size";

    private static bool _installed;

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Raylib.SetTraceLogCallback(&Print);
    }

    /// <summary>True for the messages left out.</summary>
    internal static bool IsExpected(string message) =>
        message.StartsWith("FONT: ", StringComparison.Ordinal) && message.Contains(TallGlyph, StringComparison.Ordinal);

    internal static string Prefix(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Trace => "TRACE: ",
        TraceLogLevel.Debug => "DEBUG: ",
        TraceLogLevel.Info => "INFO: ",
        TraceLogLevel.Warning => "WARNING: ",
        TraceLogLevel.Error => "ERROR: ",
        TraceLogLevel.Fatal => "FATAL: ",
        _ => "",
    };

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Print(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (IsExpected(message)) return;
            Console.Out.WriteLine(Prefix(level) + message);
        }
        catch (Exception ex)
        {
            // An exception must not cross into native code.
            Console.Error.WriteLine("warning: a raylib message could not be printed: " + ex.Message);
        }
    }
}
