using Quillmarsh.Platform;

namespace Quillmarsh;

/// <summary>
/// Developer switches for trying things out in a running battle, on keys listed in the README:
/// J lands a jewel of a random buff type on a tile by the jewel rule, T shows or hides the tile panel.
/// </summary>
public sealed class TestManager : Manager, IUpdatable
{
    public TestManager(Binder binder) : base(binder, "TestManager") { }

    public void Update()
    {
        var input = World.Input;
        if (Binder.UIManager.CurrentScreen != ScreenType.Game || Binder.UIManager.SettingsPopupPanel.IsOpen) return;
        if (input.WasPressed(Key.J)) Dev_AddJewel();
        if (input.WasPressed(Key.T)) Dev_ToggleTilePanel();
    }

    public void Dev_AddJewel()
    {
        if (Binder.TileManager.TileIndexes.Count == 0) return;
        Binder.TileManager.Place_Jewel((UnitTileBuff)Binder.Random.Next(4));
    }

    public void Dev_ToggleTilePanel()
    {
        var panel = Binder.UIManager.TilePanel;
        if (panel.ActiveSelf) panel.Close();
        else panel.Open();
    }
}

/// <summary>The damage-per-second test bench's switches.</summary>
public sealed class DPSTestManager : Manager
{
    public DPSTestManager(Binder binder) : base(binder, "DPSTestManager") { }
}
