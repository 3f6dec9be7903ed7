using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Nexo.Platform;

/// <summary>
/// Where <see cref="DesktopAppServices"/> looks things up. The defaults read the real system;
/// tests hand in their own folders, variables and launcher so nothing touches the real home.
/// </summary>
public sealed record DesktopAppServicesOptions
{
    public DesktopPlatform Platform { get; init; } = DetectPlatform();

    public Func<string, string?> GetEnvironmentVariable { get; init; } = Environment.GetEnvironmentVariable;

    public string HomeFolder { get; init; } =
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);

    /// <summary>The per-user, per-machine application-data folder on Windows.</summary>
    public string WindowsAppDataFolder { get; init; } =
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);

    /// <summary>Folder of the executable; the packaged content sits next to it.</summary>
    public string BaseDirectory { get; init; } = AppContext.BaseDirectory;

    /// <summary>Files holding the system's machine identifier, tried in order.</summary>
    public IReadOnlyList<string> MachineIdFiles { get; init; } = ["/etc/machine-id", "/var/lib/dbus/machine-id"];

    /// <summary>The desktop's language where no locale variable is set (Windows, macOS).</summary>
    public Func<string> UiCultureName { get; init; } = () => CultureInfo.CurrentUICulture.Name;

    /// <summary>The assembly whose informational version is the game's version.</summary>
    public Assembly? VersionAssembly { get; init; } = Assembly.GetEntryAssembly();

    /// <summary>Starts the system opener; true when it was started.</summary>
    public Func<ProcessStartInfo, bool> Launcher { get; init; } = StartProcess;

    private static DesktopPlatform DetectPlatform()
    {
        if (OperatingSystem.IsWindows()) return DesktopPlatform.Windows;
        if (OperatingSystem.IsMacOS()) return DesktopPlatform.MacOS;
        return DesktopPlatform.Linux;
    }

    private static bool StartProcess(ProcessStartInfo startInfo)
    {
        using Process? process = Process.Start(startInfo);
        return process != null;
    }
}
