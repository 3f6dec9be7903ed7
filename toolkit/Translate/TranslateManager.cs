using DQ_Tool.Common.Singleton;
using DQ_Tool.UI;
using Nexo;
using Nexo.Events;
using Nexo.Platform;

namespace DQ_Tool.Translate;

/// <summary>
/// Hands out every visible text by key, as a <see cref="TextSet"/> in the current language, and
/// tells its listeners when the language changes so each screen rewrites its labels.
/// </summary>
public sealed class TranslateManager : GlobalSingletonVantaBehavior<TranslateManager>
{
    /// <summary>Used when a key has no entry in the current language, and for stored identifiers out of range.</summary>
    public TranslateLanguage m_DefaultLanguage = TranslateLanguage.English;

    /// <summary>The per-language default look (font, sizes, alignment, colour).</summary>
    public TranslateTextSet? m_DefaultTextSet;

    public List<TranslateTextSet?>? m_TranslaterTextSets = new();

    private NexoEvent m_OnChangeTranslateLanguage = new();

    /// <summary>The language in use; the value set here is the one before <see cref="Init"/>.</summary>
    public TranslateLanguage m_CurrentTranslateLanguage = TranslateLanguage.English;

    private bool m_IsInit;

    public TranslateLanguage DefaultLanguage => m_DefaultLanguage;

    /// <summary>Raised after every change of language.</summary>
    public NexoEvent OnChangeTranslateLanguage => m_OnChangeTranslateLanguage;

    public TranslateLanguage CurrentTranslateLanguage => m_CurrentTranslateLanguage;

    /// <summary>False until the boot has chosen the language; screens wait for it before showing text.</summary>
    public bool IsInit => m_IsInit;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_IsInit = false;
    }

    /// <summary>Chooses the first language: -1 (nothing stored) follows the system, 0..11 is the stored choice.</summary>
    public void Init(int langID)
    {
        TranslateLanguage language = langID == -1
            ? GetLanguageFromSystemLanguage(ReadSystemLanguage())
            : GetLanguageFromID(langID);
        ChangeTranslateLanguage(language);
        m_IsInit = true;
    }

    /// <summary>Makes <paramref name="newLanguage"/> current and raises the change event; nothing when it is current already.</summary>
    public void ChangeTranslateLanguage(TranslateLanguage newLanguage)
    {
        // A value outside the twelve would be stored as -1 and follow the system on the next start.
        if (!Enum.IsDefined(newLanguage))
        {
            Log.Warning("Translations: there is no language " + (int)newLanguage + "; the language stays " + m_CurrentTranslateLanguage + ".");
            return;
        }
        if (newLanguage == m_CurrentTranslateLanguage) return;
        m_CurrentTranslateLanguage = newLanguage;
        m_OnChangeTranslateLanguage.Invoke();
    }

    /// <summary>
    /// The text set of <paramref name="key"/> in the current language, or none. A key whose entry
    /// uses the default look returns the language's one shared default record with this key's
    /// text written into it: apply it at once and keep no reference to it.
    /// </summary>
    public TextSet? GetTextSet(string? key)
    {
        if (string.IsNullOrEmpty(key) || m_TranslaterTextSets == null) return null;
        TranslateTextSet? set = null;
        foreach (TranslateTextSet? candidate in m_TranslaterTextSets)
        {
            if (candidate != null && candidate.TextSetKey == key)
            {
                set = candidate;
                break;
            }
        }
        if (set == null) return null;

        TranslateTextInfo? info = set.GetTextInfo(m_CurrentTranslateLanguage, m_DefaultLanguage);
        if (info == null) return null;
        if (!info.UseDefaultTextSet || info.TextSet == null) return info.TextSet;

        TextSet? shared = m_DefaultTextSet?.GetTextInfo(m_CurrentTranslateLanguage, m_DefaultLanguage)?.TextSet;
        if (shared == null) return info.TextSet;
        shared.Text = info.TextSet.Text;
        return shared;
    }

    /// <summary>The game language for the system's language. Hindi is only ever the player's own choice.</summary>
    public TranslateLanguage GetLanguageFromSystemLanguage(DeviceLanguage language) => language switch
    {
        DeviceLanguage.English => TranslateLanguage.English,
        DeviceLanguage.Japanese => TranslateLanguage.Japanese,
        DeviceLanguage.Chinese => TranslateLanguage.ChineseSimplified,
        DeviceLanguage.ChineseSimplified => TranslateLanguage.ChineseSimplified,
        DeviceLanguage.ChineseTraditional => TranslateLanguage.ChineseTraditional,
        DeviceLanguage.French => TranslateLanguage.French,
        DeviceLanguage.Italian => TranslateLanguage.Italian,
        DeviceLanguage.German => TranslateLanguage.German,
        DeviceLanguage.Korean => TranslateLanguage.Korean,
        DeviceLanguage.Portuguese => TranslateLanguage.Portuguese,
        DeviceLanguage.Russian => TranslateLanguage.Russian,
        DeviceLanguage.Spanish => TranslateLanguage.Spanish,
        _ => TranslateLanguage.English,
    };

    /// <summary>The stored identifier of a language: 0..11, or -1 for a value that is no language.</summary>
    public int GetIDFromLanguage(TranslateLanguage language) => Enum.IsDefined(language) ? (int)language : -1;

    /// <summary>The language of a stored identifier; <see cref="DefaultLanguage"/> for anything outside 0..11.</summary>
    public TranslateLanguage GetLanguageFromID(int languageID) =>
        Enum.IsDefined((TranslateLanguage)languageID) ? (TranslateLanguage)languageID : m_DefaultLanguage;

    /// <summary>Takes the loaded translations as the manager's data.</summary>
    public void SetTranslations(TranslationData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        m_DefaultTextSet = data.DefaultTextSet;
        m_TranslaterTextSets = new List<TranslateTextSet?>(data.TextSets);
    }

    private static DeviceLanguage ReadSystemLanguage()
    {
        if (AppServices.IsSet) return AppServices.Current.SystemLanguage;
        Log.Warning("Translations: the system language is not known yet; English is used.");
        return DeviceLanguage.Unknown;
    }
}
