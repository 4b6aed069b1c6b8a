using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Velmora.App.Commands;

/// <summary>
/// The CPU the whole process has used so far (user and system, every thread: the GL driver's rasteriser
/// threads as much as the game's own), in milliseconds. On Linux it reads the kernel's process clock, which is
/// exact to the nanosecond; elsewhere the runtime's figure, which moves in scheduler ticks and so only means
/// something summed over many frames.
/// </summary>
internal static class BenchCpu
{
    private const int ProcessCpuTimeClock = 2;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private static bool kernelClock = OperatingSystem.IsLinux() && Environment.Is64BitProcess;

    public static double NowMs()
    {
        if (kernelClock)
        {
            try
            {
                if (ClockGetTime(ProcessCpuTimeClock, out var t) == 0) return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            kernelClock = false;
        }
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }

    /// <summary>True when <see cref="NowMs"/> is exact enough for the median of single frames.</summary>
    public static bool PerFrame => kernelClock;
}
