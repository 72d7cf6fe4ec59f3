namespace Quillmarsh;

/// <summary>
/// The moves of the headless simulator's player, which acts on the managers directly instead of through the
/// pointer; recorded like inputs so its battles replay too.
/// </summary>
public enum BattleCommand : byte
{
    BuyCard = 1,
    BuyHighCard = 2,
    /// <summary>A: hand slot, B: tile.</summary>
    PlaceCard = 3,
    /// <summary>A: hand slot, B: tile of the unit it replaces.</summary>
    SwapCard = 4,
    /// <summary>A: the grade whose three units become a jewel.</summary>
    MakeJewel = 5,
    /// <summary>A: hand slot.</summary>
    CardToDice = 6,
    UnlockHighCard = 7,
    UnlockOnFire = 8,
    /// <summary>A: the tile of the unit, paid with dice.</summary>
    Promote = 9,
    OnFire = 10,
    /// <summary>A: which of the offered arcana cards.</summary>
    TakeArcana = 11,
    CloseClear = 12,
    NextRoute = 13,
    /// <summary>A: the <see cref="GameSpeed"/>.</summary>
    SetSpeed = 14,
    /// <summary>Closes the survivor rules shown as the first survivor map begins.</summary>
    CloseSurvivorRules = 15,
}
