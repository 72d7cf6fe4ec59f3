using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>Keeps a label in the current language: a child of the label that names the text's key.</summary>
public sealed class TextUpdator : SceneObject
{
    public string Key;
    private readonly LanguageManager language;

    public TextUpdator(LanguageManager language, Label label, string key) : base(label.World, "TextUpdator", label)
    {
        this.language = language;
        Key = key;
        if (label.ActiveInHierarchy) Update_Text();
    }

    public Label Label => (Label)Parent!;

    protected override void OnShow() => Update_Text();

    // a destroyed label (the tutorial's cards go once the first map is cleared) must not be re-texted by the
    // next language switch: it has no parent left to write to
    protected override void OnDestroyed() => language.Forget(this);

    public void Update_Text()
    {
        if (IsDestroyed) return;
        if (string.IsNullOrEmpty(Key))
        {
            World.Log.Error(Label.Name + " has no key.");
            return;
        }
        Label.Text = language.Get_ByTextUpdator(this);
    }
}
