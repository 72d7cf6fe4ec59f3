/*
 * Sets up the shared conversion panel for arcana experience, handing the base its tag, colour,
 * icon and target; a purchase passes the card's grade to the inherited Play_Reward.
 */
using System.Collections;
using System.Numerics;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Units;

namespace Quillmarsh.Economy;

public sealed class ArcanaEXPPurchasePanel : ConversionPanel
{
    public const string PanelTag = "ArcanaEXPPurchasePanel";

    public ArcanaEXPPurchasePanel(Binder binder, Widget parent, float x, float y, float w, float h, Vector2 target)
        : base(binder, parent, "ArcanaEXPPurchasePanel", PanelTag, x, y, w, h, Palette.Arcana, "star", target) { }

    public void OnPurchaseArcanaEXP(UnitGrade grade) => Play_Reward(grade);
}
