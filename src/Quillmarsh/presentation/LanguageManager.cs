using System.Text;

namespace Quillmarsh.Presentation;

/// <summary>
/// Every visible text by key, in English and Korean, and the builders that compose texts from live values.
/// Labels that carry a <see cref="TextUpdator"/> are kept in the current language.
/// </summary>
public sealed partial class LanguageManager : Manager
{
    /// <summary>0 English, 1 Korean: the value stored under "Settings_Language".</summary>
    public int CurrentLanguageTypeIndex;

    /// <summary>Key to texts, index 0 English and 1 Korean.</summary>
    public readonly Dictionary<string, string[]> TextContainerDic = new(StringComparer.Ordinal);

    /// <summary>Every live label that has asked for its text, in order of first request. A hidden label stays,
    /// so it is still re-texted during a language switch; a destroyed one leaves.</summary>
    public readonly List<TextUpdator> TextUpdatorsList = new();
    private readonly HashSet<TextUpdator> registered = new();

    /// <summary>Reused by the builders that append lines, so building a description allocates one string.</summary>
    public readonly StringBuilder SB = new();

    public LanguageManager(Binder binder) : base(binder, "LanguageManager")
    {
        foreach (var (key, en, ko) in Rows().Concat(DeveloperRows()).Concat(ShopRows()).Concat(ReplayRows()))
        {
            if (!TextContainerDic.TryAdd(key, new[] { en, ko }))
                throw new InvalidOperationException($"text key '{key}' appears twice");
        }
    }

    // Read once every manager is made and the record manager (earlier in the registry) has written the
    // first-start default in its Awake, but before any Start: the screens built in the interface manager's
    // Start (the title among them) take their first texts in the stored language.
    public override void Awake() => ReadLanguageSetting();

    // a stored value that is no language (hand-edited, or of the wrong kind) means the device's own language,
    // the same default a first start writes
    private void ReadLanguageSetting()
    {
        int stored = World.Preferences.GetInt("Settings_Language", -1);
        CurrentLanguageTypeIndex = stored is 0 or 1 ? stored : Progression.DataManager.Get_SystemLanguageIndex();
    }

    public bool IsKorean => CurrentLanguageTypeIndex == 1;

    public bool Has(string key) => TextContainerDic.ContainsKey(key);

    /// <summary>The row's text in the current language; Korean texts come back wrapped in bold.</summary>
    public string Get_ByKey(string key)
    {
        if (!TextContainerDic.TryGetValue(key, out var texts))
            throw new KeyNotFoundException($"no text for key '{key}'");
        return CurrentLanguageTypeIndex == 1 ? "<b>" + texts[1] + "</b>" : texts[0];
    }

    /// <summary>The row's text in the given language (0 English, 1 Korean) whatever the current one is, for
    /// content kept in both languages side by side.</summary>
    public string Get_ByKey(string key, int languageIndex)
    {
        if ((uint)languageIndex > 1) throw new ArgumentOutOfRangeException(nameof(languageIndex), languageIndex, "a language is 0 or 1");
        if (!TextContainerDic.TryGetValue(key, out var texts))
            throw new KeyNotFoundException($"no text for key '{key}'");
        return languageIndex == 1 ? "<b>" + texts[1] + "</b>" : texts[0];
    }

    /// <summary>A label's text. The label is remembered for language switches; a key the table lacks shows
    /// as "Error : " and the key, so a missing row is visible on screen rather than fatal.</summary>
    public string Get_ByTextUpdator(TextUpdator label)
    {
        if (!label.IsDestroyed && registered.Add(label)) TextUpdatorsList.Add(label);
        return TextContainerDic.ContainsKey(label.Key) ? Get_ByKey(label.Key) : "Error : " + label.Key;
    }

    /// <summary>Raised after a language switch, for panels that compose their texts themselves.</summary>
    public event Action? LanguageChanged;

    /// <summary>Called by the settings panel after it stored the new language.</summary>
    public void OnLanguageChange()
    {
        ReadLanguageSetting();
        // by index: a label's new text may destroy or create others (a panel rebuilding itself)
        for (int i = 0; i < TextUpdatorsList.Count; i++) TextUpdatorsList[i].Update_Text();
        LanguageChanged?.Invoke();
    }

    /// <summary>Called by a label's updator as it is destroyed.</summary>
    internal void Forget(TextUpdator label)
    {
        if (registered.Remove(label)) TextUpdatorsList.Remove(label);
    }
}
