namespace Quillmarsh.Presentation;

/// <summary>Every visible text by key, in English and Korean.</summary>
public sealed partial class LanguageManager : Manager
{
    public int CurrentLanguageTypeIndex;
    public readonly Dictionary<string, string[]> TextContainerDic = new(StringComparer.Ordinal);
    public readonly List<TextUpdator> TextUpdatorsList = new();

    public LanguageManager(Binder binder) : base(binder, "LanguageManager")
    {
        foreach (var (key, en, ko) in Rows().Concat(DeveloperRows()))
        {
            if (!TextContainerDic.TryAdd(key, new[] { en, ko }))
                throw new InvalidOperationException($"text key '{key}' appears twice");
        }
    }

    public override void Start()
    {
        CurrentLanguageTypeIndex = Math.Clamp(World.Preferences.GetInt("Settings_Language"), 0, 1);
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

    public string Get_ByTextUpdator(TextUpdator label)
    {
        if (!TextUpdatorsList.Contains(label)) TextUpdatorsList.Add(label);
        return TextContainerDic.ContainsKey(label.Key) ? Get_ByKey(label.Key) : "Error : " + label.Key;
    }

    public event Action? LanguageChanged;

    public void OnLanguageChange()
    {
        CurrentLanguageTypeIndex = Math.Clamp(World.Preferences.GetInt("Settings_Language"), 0, 1);
        foreach (var t in TextUpdatorsList) t.Update_Text();
        LanguageChanged?.Invoke();
    }
}
