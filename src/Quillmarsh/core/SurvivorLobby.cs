using Quillmarsh.Presentation;

namespace Quillmarsh;

/// <summary>
/// The survivor lobby screens a launch can open: the survivor category with its equipment panel, a unit
/// kind's equipment window, a chest just opened, and the anvil. They show the launch's record as it is.
/// </summary>
public static class SurvivorLobby
{
    /// <summary>The wave the survivor result picture is taken at.</summary>
    public const int PictureWave = 37;

    public static void Open(Binder b, LaunchScreen screen)
    {
        var ui = b.UIManager;
        ui.LobbyUI.MapSelectPanel.Set_MapModeCategory(2);
        if (screen == LaunchScreen.SurvivorInfo) return;
        var window = ui.UnitEquipmentsPopupPanel;
        window.Open(0);
        switch (screen)
        {
            case LaunchScreen.Chest:
                window.OnClick_ContentsButton(0);
                window.OnClick_OpenChest();
                // the opening runs its whole motion in game time
                Launch.Advance(b.World, 4.5f);
                break;
            case LaunchScreen.Enchant:
                window.OnClick_ContentsButton(1);
                for (int t = 0; t < 3; t++)
                    if (b.EquipmentManager.Get_Grade(0, t) >= 0)
                    {
                        window.OnClick_EquipmentSlot(t);
                        break;
                    }
                break;
        }
        for (int i = 0; i < 30; i++) b.World.Step();
    }
}
