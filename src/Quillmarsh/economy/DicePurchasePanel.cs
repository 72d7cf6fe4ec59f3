/*
 * Fixes the tag, colour and icon of a conversion panel for dice; the flight itself comes from the
 * base class, and no currency is added here.
 */
using System.Collections;
using System.Numerics;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Units;

namespace Quillmarsh.Economy;

public sealed class DicePurchasePanel : ConversionPanel
{
    public const string PanelTag = "DicePurchasePanel";

    public DicePurchasePanel(Binder binder, Widget parent, float x, float y, float w, float h, Vector2 target)
        : base(binder, parent, "DicePurchasePanel", PanelTag, x, y, w, h, Palette.Dice, "dice", target) { }

    /// <summary>
    /// With no flight running, a grade of value 2 fires 4 icons.
    /// </summary>
    public void OnPurchaseDice(UnitGrade grade) => Play_Reward(grade);
}
