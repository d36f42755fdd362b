using System.Diagnostics;

namespace Redline.Desktop.Hosting;

/// <summary>How long ago the process started, for the start-up figures in the log.</summary>
public static class ProcessAge
{
    public static long Milliseconds
    {
        get
        {
            try
            {
                using var p = Process.GetCurrentProcess();
                return (long)(DateTime.Now - p.StartTime).TotalMilliseconds;
            }
            catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
            {
                return -1;
            }
        }
    }
}
