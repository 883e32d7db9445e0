using System.Diagnostics;
using Cobble.Logging;

namespace Cobble.Hosting;

/// <summary>Hands the address to the desktop's default browser; the address is passed as one argument, never through a shell.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(Uri address)
    {
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo("explorer.exe") { UseShellExecute = false };
            else if (OperatingSystem.IsMacOS()) psi = new ProcessStartInfo("open") { UseShellExecute = false };
            else psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(address.AbsoluteUri);
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardError = true;
            using var p = Process.Start(psi);
        }
        catch (Exception ex)
        {
            Log.Warning(LogChannel.Engine, $"could not open {address.AbsoluteUri}: {ex.Message}");
        }
    }
}
