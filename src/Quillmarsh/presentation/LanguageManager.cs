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

    /// <summary>Every label that has asked for its text, in order of first request. It only grows, so a
    /// label hidden during a language switch is still re-texted.</summary>
    public readonly List<TextUpdator> TextUpdatorsList = new();

    /// <summary>Reused by the builders that append lines, so building a description allocates one string.</summary>
    public readonly StringBuilder SB = new();

    public LanguageManager(Binder binder) : base(binder, "LanguageManager")
    {
        foreach (var (key, en, ko) in Rows().Concat(DeveloperRows()).Concat(ReplayRows()))
        {
            if (!TextContainerDic.TryAdd(key, new[] { en, ko }))
                throw new InvalidOperationException($"text key '{key}' appears twice");
        }
    }

    // Read after every manager has been made: the record manager writes the first-start default in its Awake.
    public override void Start() => ReadLanguageSetting();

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
        if (!TextUpdatorsList.Contains(label)) TextUpdatorsList.Add(label);
        return TextContainerDic.ContainsKey(label.Key) ? Get_ByKey(label.Key) : "Error : " + label.Key;
    }

    /// <summary>Raised after a language switch, for panels that compose their texts themselves.</summary>
    public event Action? LanguageChanged;

    /// <summary>Called by the settings panel after it stored the new language.</summary>
    public void OnLanguageChange()
    {
        ReadLanguageSetting();
        foreach (var t in TextUpdatorsList) t.Update_Text();
        LanguageChanged?.Invoke();
    }
}
