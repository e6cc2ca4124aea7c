using System.Runtime.InteropServices;

namespace Pathfire.Engine.Services;

/// <summary>
/// Flushes a folder's entries to disk, so that a file renamed into it survives a power cut. .NET has no call for
/// this; on Linux and macOS the folder is opened and fsynced through the C library. Best effort: a file system
/// that cannot sync folders leaves the rename as safe as it already is.
/// </summary>
static class FolderSync
{
    public static void Flush(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = Open(folder, 0);
            if (fd < 0) return;
            _ = FileSync(fd);
            _ = Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc", EntryPoint = "open")]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    static extern int FileSync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    static extern int Close(int fd);
}
