using System.Collections;
using Quillmarsh.Economy;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>The row of cards taken in this battle, one icon per card, laid out larger while there are few.</summary>
public sealed class ArcanaCardCollectionGroup : Widget
{
    public const float OneRowIconSize = 54f, TwoRowIconSize = 33f, Gap = 4f;
    public readonly ArcanaCardCollectionIcon[] Icons = new ArcanaCardCollectionIcon[ArcanaCardManager.CardCount];

    public ArcanaCardCollectionGroup(Binder binder, Widget parent, float x, float y, float w, float h) : base(parent, "ArcanaCardCollection", x, y, w, h)
    {
        for (int i = 0; i < Icons.Length; i++) Icons[i] = new ArcanaCardCollectionIcon(binder, this, i);
        var arcana = binder.arcanaCardManager;
        arcana.CardAdded += (type, slot) =>
        {
            Icons[slot].Set_Icon(type);
            Layout();
        };
        arcana.DataReset += () =>
        {
            foreach (var icon in Icons) icon.Reset_Icon();
        };
    }

    /// <summary>How many icons show.</summary>
    public int ShownCount
    {
        get
        {
            int n = 0;
            foreach (var icon in Icons) if (icon.ActiveSelf) n++;
            return n;
        }
    }

    // One row of large icons while they fit, then two rows of small ones (every card of a survivor run fits).
    private void Layout()
    {
        int n = ShownCount;
        int perRow = (int)((Width + Gap) / (OneRowIconSize + Gap));
        bool oneRow = n <= perRow;
        float size = oneRow ? OneRowIconSize : TwoRowIconSize;
        if (!oneRow) perRow = (int)((Width + Gap) / (TwoRowIconSize + Gap));
        int rows = oneRow ? 1 : 2;
        float top = (Height - (rows * size + (rows - 1) * Gap)) / 2f;
        int k = 0;
        foreach (var icon in Icons)
        {
            if (!icon.ActiveSelf) continue;
            int row = k / perRow, col = k % perRow;
            icon.Place(col * (size + Gap), top + row * (size + Gap), size);
            k++;
        }
    }
}
