namespace Nexo.Platform;

/// <summary>The application services in use. The host sets them at start; tests set their own.</summary>
public static class AppServices
{
    private static IAppServices? _current;

    public static IAppServices Current
    {
        get => _current ?? throw new InvalidOperationException(
            "No application services are set: start a host, or set AppServices.Current in the test first.");
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static bool IsSet => _current != null;

    internal static void Reset() => _current = null;
}
