using System.Runtime.InteropServices;

namespace Detective.Desktop.Platform;

/// <summary>
/// The process environment as native libraries read it. On Unix, .NET keeps a copy of its own, so a variable
/// meant for SDL or OpenAL is set through the C library.
/// </summary>
internal static partial class NativeEnvironment
{
    /// <summary>Sets <paramref name="name"/> unless it is set already; false when it was, or could not be set.</summary>
    public static bool SetIfUnset(string name, string value)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name)))
        {
            return false;
        }

        Environment.SetEnvironmentVariable(name, value);
        return OperatingSystem.IsWindows() || SetEnv(name, value, 0) == 0;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
