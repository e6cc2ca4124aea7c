using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pathfire.Desktop.Audio;

/// <summary>
/// Keeps libasound from printing its own errors while the sound device is opened. Without a sound card it writes
/// dozens of lines about the missing card on standard error, where our one log line already says so.
/// </summary>
static unsafe class AlsaErrors
{
    /// <summary>Runs <paramref name="open"/> with libasound's error printing off, where there is a libasound; its default printing comes back after.</summary>
    public static void Quiet(Action open)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library))
        {
            open();
            return;
        }
        try
        {
            if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export))
            {
                open();
                return;
            }
            var setHandler = (delegate* unmanaged[Cdecl]<nint, int>)export;
            setHandler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore);
            try
            {
                open();
            }
            finally
            {
                setHandler(0);
            }
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }

    // libasound's handler is variadic; the arguments after the format are left unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
