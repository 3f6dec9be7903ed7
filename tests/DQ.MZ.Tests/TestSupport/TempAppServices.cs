using Nexo.Platform;

namespace DQ.MZ.Tests.TestSupport;

/// <summary>Application services over a temporary data folder, removed on dispose, so no test touches a real save.</summary>
public sealed class TempAppServices : FixedAppServices, IDisposable
{
    public TempAppServices(string prefix = "lumaze-test-")
        : base(Directory.CreateTempSubdirectory(prefix).FullName)
    {
    }

    public void Dispose()
    {
        try { Directory.Delete(DataPath, recursive: true); }
        catch (IOException) { }
    }
}
