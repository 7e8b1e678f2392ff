using System.Runtime.InteropServices;

namespace BistroBloom.Tests.Engine.Settings;

/// <summary>
/// Runs code with the file permissions of an ordinary user. The suite often runs as root, who may read and rename
/// anything; on Linux the code then runs on a thread of its own that has given up root's right to ignore file
/// modes (capabilities belong to a thread), so a mode of 000 or a read-only folder stops it as it stops a player.
/// </summary>
internal static class OrdinaryUser
{
    private const uint CapabilityVersion3 = 0x20080522;
    private const int CapDacOverride = 1;
    private const int CapDacReadSearch = 2;
    private const int CapFowner = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct Header
    {
        public uint Version;
        public int Pid;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Data
    {
        public uint Effective;
        public uint Permitted;
        public uint Inheritable;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int capget(ref Header header, [Out] Data[] data);

    [DllImport("libc", SetLastError = true)]
    private static extern int capset(ref Header header, Data[] data);

    [DllImport("libc")]
    private static extern uint geteuid();

    public static bool IsRoot => OperatingSystem.IsLinux() && geteuid() == 0;

    public static T Run<T>(Func<T> action)
    {
        if (!IsRoot) return action();
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                DropFileOverrides();
                result = action();
            }
            catch (Exception ex)
            {
                failure = ex;
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw new AggregateException(failure);
        return result;
    }

    public static void Run(Action action) => Run(() => { action(); return 0; });

    private static void DropFileOverrides()
    {
        var header = new Header { Version = CapabilityVersion3, Pid = 0 };
        var data = new Data[2];
        if (capget(ref header, data) != 0) throw new InvalidOperationException($"capget failed: {Marshal.GetLastPInvokeError()}");
        uint mask = ~((1u << CapDacOverride) | (1u << CapDacReadSearch) | (1u << CapFowner));
        data[0].Effective &= mask;
        if (capset(ref header, data) != 0) throw new InvalidOperationException($"capset failed: {Marshal.GetLastPInvokeError()}");
    }
}
