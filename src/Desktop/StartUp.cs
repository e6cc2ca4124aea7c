using System.Diagnostics;

namespace Pathfire.Desktop;

static class StartUp
{
    /// <summary>Wall time since the operating system started this process, runtime start-up included.</summary>
    public static double SecondsSinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }
}
