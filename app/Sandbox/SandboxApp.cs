using Nexo.Raylib;

namespace DQ.MZ.App.Sandbox;

/// <summary>Runs the sandbox in the desktop window: played by hand or photographed.</summary>
internal static class SandboxApp
{
    public static int Run(DesktopHost host, SandboxOptions options, LaunchOptions launch)
    {
        SandboxScene.Build(host.World, options);
        if (launch.ScreenshotPath != null)
        {
            host.Run(launch.Frames - 1);
            host.ScreenshotNextFrame(launch.ScreenshotPath);
            host.Run(1);
            return host.LastScreenshotSaved == true ? 0 : 3;
        }
        host.Run();
        return 0;
    }
}
