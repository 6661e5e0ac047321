using System.Runtime.InteropServices;

namespace Umbrix.Engine;

/// <summary>
/// Sends the process's own stderr (file descriptor 2, where native libraries write) to /dev/null
/// until disposed. Used around native probes whose libraries print lines of their own on
/// failure, when the game reports the failure in one line instead. Does nothing where it cannot.
/// </summary>
internal sealed partial class QuietStandardError : IDisposable
{
    const int StandardError = 2;
    readonly int saved = -1;

    public QuietStandardError()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            Console.Error.Flush();
            int nul = open("/dev/null", 1 /* O_WRONLY */);
            if (nul < 0) return;
            saved = dup(StandardError);
            if (saved >= 0 && dup2(nul, StandardError) < 0) { close(saved); saved = -1; }
            close(nul);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            saved = -1;
        }
    }

    public void Dispose()
    {
        if (saved < 0) return;
        dup2(saved, StandardError);
        close(saved);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int from, int to);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
