/*
 * Sets up the shared surroundings of a campaign, one data folder, one services object and one
 * headless host, and then creates the targets that run in them. Disposal goes the other way round:
 * targets, host, folder.
 */
using Nexo.Hosting;
using Nexo.Platform;

namespace Fuzz;

/// <summary>Every format the harness knows, built fresh for one campaign.</summary>
public sealed class Targets : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lumaze-fuzz-").FullName;
    private readonly HeadlessHost _host;

    public Targets()
    {
        var services = new FixedAppServices(_folder);
        _host = new HeadlessHost(services);
        // Must come before the list below, because each SaveTarget constructor already plays and
        // saves a small game.
        SaveTarget.Game.ApplyTo(new Nexo.Node("GameParameters").Add<DQ.MZ.Common.GameParameterManager>());
        All =
        [
            new StageTarget(),
            new PlateTarget(),
            new SaveTarget(plainText: false, services),
            new SaveTarget(plainText: true, services),
            new TranslationTarget(damageDefault: false),
            new TranslationTarget(damageDefault: true),
            new ShareCodeTarget(sealBody: false),
            new ShareCodeTarget(sealBody: true),
        ];
    }

    public IReadOnlyList<IFuzzTarget> All { get; }

    /// <summary>
    /// Throws InvalidOperationException when no target has that name.
    /// </summary>
    public IFuzzTarget Named(string name) => All.First(t => t.Name == name);

    public void Dispose()
    {
        foreach (IFuzzTarget target in All) (target as IDisposable)?.Dispose();
        _host.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
