/*
 * Feeds mutated bytes to the translation loader as one of two language files, while the other
 * keeps its known content, and fails when the untouched language is missing from the result. The
 * constructor fixes which side is damaged, and that choice drives the name, the seed and what Run
 * writes. Run overwrites both files in one temporary folder that lives until Dispose, so runs on
 * one instance must not overlap.
 */
using DQ_Tool.Translate;

namespace Fuzz;

/// <summary>
/// Translation folders through the loader: the English file good and the German one mutated, or the
/// other way round. Besides not crashing, the good file must still load whole.
/// </summary>
public sealed class TranslationTarget : IFuzzTarget, IDisposable
{
    private readonly bool _damageDefault;
    private readonly string _folder = Directory.CreateTempSubdirectory("lumaze-fuzz-translation-").FullName;
    /// <summary>
    /// Written in full because the Seeds property below hides the class of that name.
    /// </summary>
    private readonly byte[] _english = Fuzz.Seeds.Read("en.json");
    private readonly byte[] _german = Fuzz.Seeds.Read("de.json");

    public TranslationTarget(bool damageDefault)
    {
        _damageDefault = damageDefault;
        Seeds = [damageDefault ? _english : _german];
    }

    public string Name => _damageDefault ? "translation-en" : "translation-de";

    public IReadOnlyList<byte[]> Seeds { get; }

    public void Run(byte[] input)
    {
        File.WriteAllBytes(Path.Combine(_folder, "en.json"), _damageDefault ? input : _english);
        File.WriteAllBytes(Path.Combine(_folder, "de.json"), _damageDefault ? _german : input);
        TranslationData data = TranslationLoader.Load(_folder);
        TranslateLanguage good = _damageDefault ? TranslateLanguage.German : TranslateLanguage.English;
        if (!data.LoadedLanguages.Contains(good)) throw new FuzzFailure("the good " + good + " file was lost with the damaged one");
        // Checked only with English intact: when English is the damaged file, there is no sound
        // text to fall back to.
        if (!_damageDefault && data.TextSets.Any(s => s.GetTextInfo(TranslateLanguage.German, TranslateLanguage.English) == null))
            throw new FuzzFailure("a key lost its English fallback");
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
