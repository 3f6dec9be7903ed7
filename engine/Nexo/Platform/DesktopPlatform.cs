namespace Nexo.Platform;

/// <summary>The desktop systems whose folders and openers differ.</summary>
public enum DesktopPlatform
{
    Linux,
    MacOS,
    Windows,
}
