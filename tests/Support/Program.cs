namespace BistroBloom.Tests.Support;

/// <summary>
/// The test assembly's own entry point: the test runner loads the assembly as a library and never calls it; a
/// child process started by <see cref="NativeCheck"/> runs one native check through it.
/// </summary>
internal static class Program
{
    public static int Main(string[] args) => NativeCheck.RunInChild(args);
}
