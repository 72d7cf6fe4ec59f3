using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>The glows behind the chest's pieces as they come out, one per loot slot, coloured by grade.</summary>
public sealed class LootItemLightGroup : Widget
{
    public const float Size = 220f;
    public readonly Image[] Lights = new Image[6];

    public LootItemLightGroup(Widget parent) : base(parent, "LootItemLightGroup", 0, 0, parent.Width, parent.Height)
    {
        for (int i = 0; i < Lights.Length; i++)
        {
            Lights[i] = new Image(this, "LootLight" + i, 0, 0, Size, Size) { IsCircle = true };
            Lights[i].Hide();
        }
    }

    /// <summary>Colours glow i by the grade and shows it.</summary>
    public void Set_Lights(int index, Rgba gradeColour)
    {
        var light = Lights[index];
        light.Color = gradeColour.WithAlpha(0.35f);
        light.BorderColor = gradeColour.WithAlpha(0.7f);
        light.BorderWidth = 6f;
        light.Show();
    }

    public void Hide_All()
    {
        foreach (var l in Lights) l.Hide();
    }
}
