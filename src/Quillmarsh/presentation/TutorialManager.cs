namespace Quillmarsh.Presentation;

/// <summary>The first-time tutorial. Its steps arrive with the lobby work; a battle asks it to open steps.</summary>
public sealed class TutorialManager : Manager
{
    public bool IsTutorialShow;
    public readonly List<int> RequestedSteps = new();

    public TutorialManager(Binder binder) : base(binder, "TutorialManager") { }

    public void Open(int index) => RequestedSteps.Add(index);
}
