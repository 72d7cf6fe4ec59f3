using System.Globalization;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// One of the three stages shown side by side on the challenge ladder: the last stage cleared (Index 0), the
/// stage to play (1, outlined in gold) and the one after it (2, still closed). A stage below 1 is not shown.
/// </summary>
public sealed class ChallengeMapButton : Button
{
    public const float ButtonWidth = 310f, ButtonHeight = 236f;

    private readonly Binder binder;
    public readonly int Index;
    // the stage label is StageName: Name is every scene object's own name, by which it is found
    public readonly Label StageName;
    public readonly Label MapName;
    public readonly Image MapImage;
    public readonly Image StateIcon;

    public ChallengeMapButton(Binder binder, Widget parent, int index, float x, float y)
        : base(parent, "ChallengeMap" + index, x, y, ButtonWidth, ButtonHeight)
    {
        this.binder = binder;
        Index = index;
        CornerRadius = 26f;
        Shadow = 6f;
        PressDepth = 0f;
        MapImage = new Image(this, "MapImage", (ButtonWidth - 120f) / 2f, 14, 120, 96) { IconColor = Palette.Text };
        StageName = UiKit.Label(this, "StageName", 8, 114, ButtonWidth - 16, 60, 38f);
        StageName.Bold = true;
        StageName.Outline = true;
        MapName = UiKit.Label(this, "StageMapName", 8, 172, ButtonWidth - 16, 48, 26f);
        MapName.Outline = true;
        // a cleared stage carries a tick, the next one a lock; the stage to play has its gold outline instead
        StateIcon = new Image(this, "StateIcon", ButtonWidth - 64f, 10, 52, 52)
        {
            Icon = index == 0 ? "check" : "lock",
            IconColor = index == 0 ? Palette.Success : Palette.TextDim,
        };
        StateIcon.SetActive(index != 1);
        if (index == 1)
        {
            BorderColor = Palette.Gold;
            BorderWidth = 7f;
        }
    }

    /// <summary>The stage this button shows: the cleared count for the first, one and two past it for the others.</summary>
    public int Stage => binder.DataManager.Save.ClearedChallengeStage + Index;

    public void Update_Button()
    {
        int stage = Stage;
        SetActive(stage > 0);
        if (stage <= 0) return;
        StageName.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", binder.LanguageManager.Get_ByKey("Common_Stage"), stage);
        var (d, m) = Board.MapManager.Get_ChallengeMap(stage);
        MapImage.Icon = binder.MapManager.Get_ChallengeMapIcon(stage);
        MapName.Text = binder.MapManager.Get_MapName(d, m);
        var colour = LobbyLook.DifficultyColour(d);
        // the stages around the one to play are drawn darker, so the eye lands on the middle one
        Color = Index == 1 ? colour : new Rgba(colour.R * 0.6f, colour.G * 0.6f, colour.B * 0.6f, 1f);
        MapName.Color = Index == 1 ? Palette.Text : Palette.TextDim;
    }
}
