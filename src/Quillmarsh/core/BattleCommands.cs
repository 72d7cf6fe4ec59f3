/*
 * Turns a recorded or simulated move into a call on the managers that handle the player's clicks.
 * Apply picks the call by command and reads its two integers as that command needs: a hand slot,
 * tile, grade, card or speed. Slots go through Card, which yields null for an unusable one, so the
 * move is refused with false.
 */
using Quillmarsh.Economy;

namespace Quillmarsh;

/// <summary>Carries out a <see cref="BattleCommand"/> on a game, as the simulator's player and its replays do.</summary>
public static class BattleCommands
{
    /// <summary>Does the command; false when the game refused it or its arguments name nothing.</summary>
    public static bool Apply(Binder b, BattleCommand command, int a, int c)
    {
        var units = b.UnitManager;
        var bottom = units.BottomPanel;
        switch (command)
        {
            // True here means only that the click was passed on: the purchase call hands back no
            // result, so a caller can't read success from it.
            case BattleCommand.BuyCard:
                units.OnClick_RandomUnitPurchase();
                return true;
            case BattleCommand.BuyHighCard:
                if (bottom == null) return false;
                bottom.Press_HighPurchase();
                return true;
            case BattleCommand.PlaceCard:
                // Has_Tile runs first because TileManager's lookups throw for a cell without a
                // placement tile; the card must also carry unit data.
                return b.TileManager.Has_Tile(c) && Card(b, a) is { UnitData: { } data } card && b.PlacementManager.OnEndPlacingUnitCardOnTile(data, card, c);
            case BattleCommand.SwapCard:
                return b.TileManager.Has_Tile(c) && Card(b, a) is { } swapped && b.PlacementManager.Swap_CardWithUnitOnTile(swapped, c);
            case BattleCommand.MakeJewel:
                // OnClick_TileBuffButton throws above 3, so a bad grade stops here. A trade it
                // declines, such as with too few units, still returns true.
                if ((uint)a > 3) return false; // jewels come of grades D to A
                b.TileManager.OnClick_TileBuffButton(a);
                return true;
            case BattleCommand.CardToDice:
                return Card(b, a) is { } spare && b.PlacementManager.Convert_CardToDice(spare);
            case BattleCommand.UnlockHighCard:
                if (bottom == null) return false;
                bottom.HighRandomUnitPurchaseButton.OnClick_LockCover();
                return true;
            case BattleCommand.UnlockOnFire:
                if (bottom == null) return false;
                bottom.OnFireBuffButton.OnClick_LockCover();
                return true;
            case BattleCommand.Promote:
                foreach (var u in units.UnitsOnBoard)
                {
                    if (u.LastPlacedTileIndex != a) continue;
                    // The dice are charged only once a unit is found on the tile, and before it is
                    // promoted, so a failed payment leaves it unchanged.
                    if (!b.DataManager.Purchase(CurrencyType.Dice, units.Get_PromoteCost(u.Grade))) return false;
                    units.PromoteUnit(u);
                    return true;
                }
                return false;
            case BattleCommand.OnFire:
                units.OnClick_DamageDoubleUpButton();
                return true;
            case BattleCommand.TakeArcana:
                if (a < 0 || a > 2) return false;
                b.UIManager.ArcanaCardPanel.Press_Card(a);
                return true;
            case BattleCommand.CloseClear:
                b.UIManager.GameClearPanel.Close_Immediately();
                return true;
            case BattleCommand.NextRoute:
                // Stepping is allowed up to F and refused from there on.
                if (b.GameManager.CurGameRoute >= GameRoute.F) return false;
                b.GameManager.Set_GameRoute(b.GameManager.CurGameRoute + 1);
                return true;
            case BattleCommand.SetSpeed:
                if (a < 0 || a > (int)GameSpeed.Fastest) return false;
                b.TimeManager.Set_GameSpeed((GameSpeed)a);
                return true;
            case BattleCommand.CloseSurvivorRules:
                if (!b.UIManager.SurvivorModeInfoPanel.IsOpen) return false;
                b.UIManager.SurvivorModeInfoPanel.Close();
                return true;
            default:
                return false;
        }
    }

    private static UnitCard? Card(Binder b, int slot)
    {
        var cards = b.UIManager.UnitCardPanel.UnitCards;
        // The unsigned cast covers both bounds: slot -1 becomes 4294967295 and fails the length
        // test.
        return (uint)slot < (uint)cards.Length && cards[slot].IsInUse ? cards[slot] : null;
    }
}
