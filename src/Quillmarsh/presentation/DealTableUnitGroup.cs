/*
 * Draws one row of the damage meter. DealTablePanel calls Set again after sorting, so a row
 * belongs to a place in the ranking and may change its kind.
 */
using System.Globalization;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>A row of the meter on screen: the kind's badge, its share as a bar and its total.</summary>
public sealed class DealTableUnitGroup : Widget
{
    public readonly UnitBadge UnitIcon;
    public readonly Image Bar;
    public readonly Label DamageText;
    /// <summary>
    /// Starts at -1 so that a first Set with a total of 0 still writes the label.
    /// </summary>
    private float shownDamage = -1f;

    public DealTableUnitGroup(Widget parent, int index, float y, float w, float h) : base(parent, "DealTableUnitGroup" + index, 16, y, w, h)
    {
        UnitIcon = new UnitBadge(this, Name + "_Icon", 0, (h - 56) / 2f, 56);
        Bar = new Image(this, Name + "_Bar", 68, h - 16, w - 76, 10) { Color = Palette.Gold, CornerRadius = 5f, FillBackground = Palette.PanelDark };
        DamageText = UiKit.Label(this, Name + "_Damage", 68, 0, w - 76, h - 16, 30f);
        DamageText.Align = TextAlign.Right;
        DamageText.Bold = true;
    }

    public void Set(UnitType kind, float totalDamage, float share, float alpha)
    {
        if (UnitIcon.Kind != kind) UnitIcon.Set(kind);
        Bar.Fill = share;
        Alpha = alpha;
        // Only the text is skipped: the share can change while the total does not, as when the top
        // total goes from 100 to 200 and a row at 50 drops from 0.5 to 0.25.
        if (totalDamage == shownDamage) return;
        shownDamage = totalDamage;
        DamageText.Text = DealTablePanel.Format(totalDamage);
    }
}
