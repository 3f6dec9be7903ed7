using Nexo.Platform;

namespace DQ_Tool.Tests.Translate;

/// <summary>Application services of a machine set to the given system language.</summary>
internal sealed class LanguageAppServices : FixedAppServices
{
    public LanguageAppServices(DeviceLanguage systemLanguage)
        : base(Path.GetTempPath())
    {
        SystemLanguage = systemLanguage;
        DeviceId = "translate-tests";
    }
}
