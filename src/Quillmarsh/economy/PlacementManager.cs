using System.Numerics;
using Quillmarsh.Board;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Units;

namespace Quillmarsh.Economy;

public enum RayCastReturnType { None = 0, Tile = 1, UI = 2 }

public enum RayCastAllReturnType { None = 0, UserInteractionPanel = 1, ArcanaEXPPurchasePanel = 2, DicePurchasePanel = 3 }

/// <summary>The card image that follows the pointer while a card (or a unit over the interface) is dragged.</summary>
public sealed class DummyUnitCard : CardFace
{
    public DummyUnitCard(Binder binder, Widget parent) : base(binder, parent, "DummyUnitCard", 0, 0)
    {
        Alpha = 0.92f;
        Background.Shadow = 18f; // lifted off the hand: a deeper shadow while it is carried
        SetActive(false);
    }
}

/// <summary>The arrow with the unit's portrait that follows the pointer over the board.</summary>
public sealed class DummyDirectionArrowGroup : Widget
{
    public readonly UnitBadge UnitPortrait;
    public readonly Image InteractionIcon;

    public DummyDirectionArrowGroup(Widget parent) : base(parent, "DummyDirectionArrowGroup", 0, 0, 120, 170)
    {
        InteractionIcon = new Image(this, "DirectionArrow", 30, 110, 60, 60) { Icon = "arrow", IconColor = Palette.Gold, Color = Rgba.Clear, Shadow = 8f };
        InteractionIcon.Scale = 1f;
        UnitPortrait = new UnitBadge(this, "UnitPortrait", 10, 0, 100);
        UnitPortrait.Alpha = 0.7f;
        SetActive(false);
    }
}

/// <summary>The range circle drawn at the tile a unit would stand on.</summary>
public sealed class RadarPreview : SceneObject
{
    public readonly SceneObject RadarSprite;

    public RadarPreview(World world, SceneObject parent) : base(world, "RadarPreview", parent)
    {
        RadarSprite = new SceneObject(world, "RadarSprite", this)
        {
            Look = new Look { Shape = ShapeKind.Disc, Color = UnitLooks.RadarColour, Size = new Vector3(1f, 1f, 1f), Unlit = true },
        };
        SetActive(false);
    }

    public void Show(Vector3 position, float range, float tilebuffMultiplier)
    {
        float s = range * 0.12f * (tilebuffMultiplier + 1f) * 2.5f;
        LocalScale = new Vector3(s);
        Position = position + new Vector3(0f, 0.17f, 0f);
        base.Show();
    }

    public void TurnOff() => Hide();
}

/// <summary>
/// Touch handling on the battle screen: press on a card or a placed unit, drag with time frozen, and drop
/// on a tile (place, move, swap), on the hand (take back), or on a conversion panel (dice, arcana). A drop
/// that fits no rule leaves the hand and the board as they were.
/// </summary>
public sealed class PlacementManager : Manager, IUpdatable
{
    public const string UnitTag = "Unit";
    public const float PressRayLength = 200f, DragRayLength = 300f;
    public const float CardLift = 6f, ArrowLift = 150f;

    public DummyUnitCard? DummyUnitCard;
    public UnitData? CurrentUnitData;
    public DummyDirectionArrowGroup? DirectionArrow;
    public RadarPreview? RadarPreview;
    public UnitBase? lastSelectedUnitBase;
    public UnitCard? lastSelectedUnitCard;
    private bool isPlacementMode;
    public bool DraggingObjectIsUnit;
    public bool IsStartWithUnit;
    public UnitBase? newUnitBase;
    public Widget? targetTR;
    public Vector2 TouchPosition;
    private readonly List<Widget> uiHits = new(16);
    private readonly List<RayHit> physicsHits = new(10);

    /// <summary>The unit information popup is asked for a unit (a weak unit touched, a unit dropped on its own tile).</summary>
    public event Action<UnitBase>? UnitPopupRequested;

    public PlacementManager(Binder binder) : base(binder, "PlacementManager") { }

    /// <summary>Read by the tile manager to ignore tile-buff buttons during a drag.</summary>
    public bool IsPlacementMode
    {
        get => isPlacementMode;
        set => Set_PlacementMode(value);
    }

    private void Set_PlacementMode(bool on)
    {
        if (isPlacementMode == on) return;
        isPlacementMode = on;
        Binder.TimeManager.Set_FreezeTimeScale(TimeFreezeType.UnitPlacement, on);
    }

    public override void Start()
    {
        var canvas = Binder.UIManager.GameCanvas;
        DummyUnitCard = new DummyUnitCard(Binder, canvas);
        DirectionArrow = new DummyDirectionArrowGroup(canvas);
        RadarPreview = new RadarPreview(World, Binder.WorldPositionGroup);
        Binder.UnitManager.BattleReset += Reset_Selection;
    }

    /// <summary>
    /// A battle reset: no drag survives it, and nothing of the last battle stays selected (its units are
    /// destroyed on the way back to the lobby).
    /// </summary>
    private void Reset_Selection()
    {
        if (isPlacementMode) Cancel();
        lastSelectedUnitBase = null;
        lastSelectedUnitCard = null;
        CurrentUnitData = null;
        newUnitBase = null;
        targetTR = null;
        DraggingObjectIsUnit = false;
        IsStartWithUnit = false;
    }

    private bool IsBlocked()
    {
        var ui = Binder.UIManager;
        // a layer over the battle (a popup, the tutorial card, the curtain) takes the presses on its veil,
        // never the board or the hand under it
        return ui.CurrentScreen != ScreenType.Game || ui.Popups.CoversBoard;
    }

    /// <summary>The side panels that lie over the hand's conversion targets: no card is picked up or dropped while one is open.</summary>
    private bool IsSidePanelOpen()
    {
        var ui = Binder.UIManager;
        return ui.TilePanel.ActiveSelf || ui.SacrificePanel.ActiveSelf;
    }

    public void Update()
    {
        var input = World.Input;
        if (DummyUnitCard == null) return;
        if (IsBlocked())
        {
            if (isPlacementMode) Cancel();
            return;
        }
        TouchPosition = input.PointerPosition;
        if (input.PointerDown && !isPlacementMode) OnPress();
        if (!isPlacementMode) return;
        if (input.PointerUp)
        {
            OnRelease();
            return;
        }
        OnDrag();
    }

    // ---- geometry -------------------------------------------------------------------------------

    private Vector2 CanvasPoint()
    {
        var c = Binder.UIManager.GameCanvas;
        c.ScreenWidth = World.ScreenWidth; c.ScreenHeight = World.ScreenHeight;
        return c.ScreenToCanvas(TouchPosition);
    }

    /// <summary>The first tile under the pointer, or none.</summary>
    private Tile? Raycast_Tile(float length)
    {
        var cam = World.ActiveCamera;
        if (cam == null) return null;
        var ray = cam.ScreenPointToRay(CanvasPoint());
        int n = World.Physics.RaycastAll(ray, physicsHits, 1 << Tile.LayerIndex, length);
        for (int i = 0; i < n && i < 10; i++)
            if (physicsHits[i].Object is Tile t && t.Tag == Tile.TileTag) return t;
        return null;
    }

    /// <summary>A unit under the pointer: a hit tagged as a unit, else the unit standing on the tile hit.</summary>
    private UnitBase? Raycast_Unit()
    {
        var cam = World.ActiveCamera;
        if (cam == null) return null;
        var ray = cam.ScreenPointToRay(CanvasPoint());
        int n = World.Physics.RaycastAll(ray, physicsHits, ~0, PressRayLength);
        for (int i = 0; i < n && i < 10; i++)
            if (physicsHits[i].Object.Tag == UnitTag && physicsHits[i].Object is UnitBase u) return u;
        for (int i = 0; i < n && i < 10; i++)
            if (physicsHits[i].Object is Tile t && t.PlacedUnitBase is { ActiveSelf: true } placed) return placed;
        return null;
    }

    public RayCastReturnType Get_RayCastReturnType()
    {
        World.RaycastUi(TouchPosition, uiHits);
        foreach (var w in uiHits)
            if (w.Tag == UnitCardPanel.InteractionTag)
            {
                Binder.TileManager.Set_CurrentTargetPlacementTileIndex(-1);
                return RayCastReturnType.UI;
            }
        var tile = Raycast_Tile(DragRayLength);
        Binder.TileManager.Set_CurrentTargetPlacementTileIndex(tile?.Index ?? -1);
        return tile != null ? RayCastReturnType.Tile : RayCastReturnType.None;
    }

    /// <summary>Which panel of the interface lies under the pointer (after a UI classification).</summary>
    public RayCastAllReturnType Get_RayCastAllReturnType()
    {
        foreach (var w in uiHits)
        {
            if (w.Tag == ArcanaEXPPurchasePanel.PanelTag) return RayCastAllReturnType.ArcanaEXPPurchasePanel;
            if (w.Tag == DicePurchasePanel.PanelTag) return RayCastAllReturnType.DicePurchasePanel;
            if (w.Tag == UnitCardPanel.InteractionTag) return RayCastAllReturnType.UserInteractionPanel;
        }
        return RayCastAllReturnType.None;
    }

    // ---- press ----------------------------------------------------------------------------------

    private void OnPress()
    {
        lastSelectedUnitCard = null;
        var popup = Binder.UIManager.UnitInfoPopupPanel;
        // a press on the unit popup's own card is the popup's, never the board's behind it
        if (popup.IsOpen && popup.IsOverCard(TouchPosition)) return;
        var unit = Raycast_Unit();
        if (unit != null)
        {
            if (!unit.IsIce) lastSelectedUnitBase?.UR.Show(false, false);
            lastSelectedUnitBase = unit;
            CurrentUnitData = unit.UnitData;
            IsStartWithUnit = true;
            if (unit.IsIce) { unit.OnTouchDuringIce(); return; }
            if (unit.IsWeak)
            {
                unit.UR.Show(false, true);
                UnitPopupRequested?.Invoke(unit);
                return;
            }
            if (popup.IsOpen) popup.Close();
            Binder.TileManager.Set_CurrentTargetPlacementTileIndex(unit.LastPlacedTileIndex);
            IsPlacementMode = true;
            Switch_ToArrow();
            Follow();
            return;
        }
        if (IsSidePanelOpen() || popup.IsOpen) return;
        World.RaycastUi(TouchPosition, uiHits);
        foreach (var w in uiHits)
        {
            if (w is not UnitCard card || !card.IsInUse || card.UnitData == null) continue;
            lastSelectedUnitCard = card;
            lastSelectedUnitBase = null;
            CurrentUnitData = card.UnitData;
            IsStartWithUnit = false;
            card.OnSelected();
            Switch_ToCard(card.UnitData);
            IsPlacementMode = true;
            Follow();
            return;
        }
    }

    // ---- drag -----------------------------------------------------------------------------------

    private void Switch_ToArrow()
    {
        DraggingObjectIsUnit = true;
        DummyUnitCard!.Hide();
        if (CurrentUnitData != null) DirectionArrow!.UnitPortrait.Set(CurrentUnitData.UnitType, CurrentUnitData.UnitGrade);
        DirectionArrow!.Show();
        targetTR = DirectionArrow;
    }

    private void Switch_ToCard(UnitData data)
    {
        DraggingObjectIsUnit = false;
        DirectionArrow!.Hide();
        RadarPreview!.TurnOff();
        DummyUnitCard!.Show_Record(data);
        DummyUnitCard.Show();
        targetTR = DummyUnitCard;
    }

    private void OnDrag()
    {
        var panel = Binder.UIManager.TileBuffInfoGroup;
        var bottom = Binder.UnitManager.BottomPanel;
        var type = Get_RayCastReturnType();
        if (type == RayCastReturnType.UI)
        {
            if (IsSidePanelOpen()) { Cancel(); return; }
            RadarPreview!.TurnOff();
            panel.Close();
            if (CurrentUnitData != null && (!DummyUnitCard!.ActiveSelf || DraggingObjectIsUnit)) Switch_ToCard(CurrentUnitData);
            var over = Get_RayCastAllReturnType();
            bool canConvert = CurrentUnitData != null && CurrentUnitData.UnitGrade != UnitGrade.L;
            bottom?.ArcanaEXPPurchasePanel.Set_Hover(canConvert && over == RayCastAllReturnType.ArcanaEXPPurchasePanel);
            bottom?.DicePurchasePanel.Set_Hover(canConvert && over == RayCastAllReturnType.DicePurchasePanel);
            // the hint is worked out once per panel entered
            if (bottom != null && (over != shownHover || !canConvert))
            {
                shownHover = canConvert ? over : RayCastAllReturnType.None;
                if (canConvert && over == RayCastAllReturnType.ArcanaEXPPurchasePanel)
                {
                    Binder.UIManager.GameUI.Set_ArcanaAddText(CurrentUnitData!.UnitGrade);
                    Binder.UIManager.GameUI.Reset_CrownAddText();
                }
                else if (canConvert && over == RayCastAllReturnType.DicePurchasePanel)
                {
                    Binder.UIManager.GameUI.Set_CrownAddText(CurrentUnitData!.UnitGrade);
                    Binder.UIManager.GameUI.Reset_ArcanaAddText();
                }
                else Reset_Previews();
            }
        }
        else
        {
            Reset_Previews();
            if (!DraggingObjectIsUnit) Switch_ToArrow();
            int target = Binder.TileManager.CurrentTargetPlacementTileIndex;
            if (target >= 0 && Binder.TileManager.Has_Tile(target) && CurrentUnitData != null)
            {
                if (Binder.GameManager.CurMode.HasTileJewels) panel.Show(target);
                RadarPreview!.Show(Binder.TileManager.Get_CurrentTilePosition(), CurrentUnitData.Range, Binder.TileManager.Get_CurrentTileRadarMultiplier());
            }
            else
            {
                panel.Close();
                RadarPreview!.TurnOff();
            }
        }
        Follow();
    }

    private RayCastAllReturnType shownHover;

    private void Reset_Previews()
    {
        shownHover = RayCastAllReturnType.None;
        var bottom = Binder.UnitManager.BottomPanel;
        if (bottom == null) return;
        Binder.UIManager.GameUI.Reset_CrownAddText();
        Binder.UIManager.GameUI.Reset_ArcanaAddText();
        bottom.DicePurchasePanel.Set_Hover(false);
        bottom.ArcanaEXPPurchasePanel.Set_Hover(false);
    }

    private void Follow()
    {
        var p = CanvasPoint();
        if (DummyUnitCard!.ActiveSelf)
        {
            DummyUnitCard.X = p.X - DummyUnitCard.Width / 2f;
            DummyUnitCard.Y = p.Y - CardLift - DummyUnitCard.Height / 2f;
            DirectionArrow!.Hide();
        }
        else if (DraggingObjectIsUnit)
        {
            // above the finger, so the finger never hides the unit it carries
            DirectionArrow!.X = p.X - DirectionArrow.Width / 2f;
            DirectionArrow.Y = p.Y - ArrowLift - DirectionArrow.Height / 2f;
            DirectionArrow.Show();
        }
    }

    // ---- release --------------------------------------------------------------------------------

    private void OnRelease()
    {
        Binder.UIManager.TileBuffInfoGroup.Close();
        if (IsStartWithUnit) Release_Unit();
        else Release_Card();
        Reset_Previews();
        DirectionArrow!.Hide();
        DummyUnitCard!.Hide();
        RadarPreview!.TurnOff();
        Binder.TileManager.Set_CurrentTargetPlacementTileIndex(-1);
        IsPlacementMode = false;
    }

    private void Release_Card()
    {
        var card = lastSelectedUnitCard;
        if (card == null || card.UnitData == null) return;
        var data = card.UnitData;
        var type = Get_RayCastReturnType();
        var tm = Binder.TileManager;
        switch (type)
        {
            case RayCastReturnType.UI:
                switch (Get_RayCastAllReturnType())
                {
                    case RayCastAllReturnType.ArcanaEXPPurchasePanel when data.UnitGrade != UnitGrade.L:
                        Convert_CardToArcana(card);
                        return;
                    case RayCastAllReturnType.DicePurchasePanel when data.UnitGrade != UnitGrade.L:
                        Convert_CardToDice(card);
                        return;
                    case RayCastAllReturnType.ArcanaEXPPurchasePanel or RayCastAllReturnType.DicePurchasePanel:
                        // an L card converts into nothing: the drop is refused, not merely dropped
                        Refuse(card);
                        return;
                }
                card.OnDeselect();
                return;
            case RayCastReturnType.Tile:
            {
                int target = tm.CurrentTargetPlacementTileIndex;
                var there = tm.Get_UnitBaseOnTileIndex(target);
                if (there == null)
                {
                    if (!OnEndPlacingUnitCardOnTile(data, card, target)) card.OnDeselect();
                    return;
                }
                if (there.IsOnCC()) { Refuse(card); return; }
                if (!Swap_CardWithUnitOnTile(card, target)) Refuse(card);
                return;
            }
            default:
                card.OnDeselect();
                return;
        }
    }

    private void Refuse(UnitCard card)
    {
        card.OnDeselect();
        Binder.SoundManager.PlaySFX(SFXType.UI_Denied);
    }

    /// <summary>Puts a card's unit on the tile and frees the card's slot; false when the kind cannot be made.</summary>
    public bool OnEndPlacingUnitCardOnTile(UnitData data, UnitCard? freeSlot, int tileIndex)
    {
        var pool = Binder.UnitManager.Get_UnitPool(data.UnitType);
        if (pool == null)
        {
            Binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return false;
        }
        if (freeSlot != null) Binder.UIManager.UnitCardPanel.RemoveCard(freeSlot);
        Place(pool, data, tileIndex);
        return true;
    }

    /// <summary>
    /// A card dropped on a tile whose unit is free to go: that unit leaves the board, its record takes the
    /// card's slot, and the card's unit stands on the tile. False (nothing changed) when the tile holds no
    /// unit, a cursed one, or the card's kind cannot be made.
    /// </summary>
    public bool Swap_CardWithUnitOnTile(UnitCard card, int tileIndex)
    {
        var data = card.UnitData;
        var there = Binder.TileManager.Get_UnitBaseOnTileIndex(tileIndex);
        if (data == null || there == null || there.IsOnCC()) return false;
        var pool = Binder.UnitManager.Get_UnitPool(data.UnitType);
        if (pool == null) return false;
        var former = there.UnitData;
        there.Deactive(false);
        Binder.UIManager.UnitCardPanel.Set_Card(former, card.Index);
        Place(pool, data, tileIndex);
        return true;
    }

    /// <summary>A card dropped on the dice panel: dice by its grade, and the slot is freed. L cards are refused.</summary>
    public bool Convert_CardToDice(UnitCard card)
    {
        if (card.UnitData == null || card.UnitData.UnitGrade == UnitGrade.L) return false;
        Convert_ToDice(card.UnitData.UnitGrade);
        Binder.UIManager.UnitCardPanel.RemoveCard(card);
        return true;
    }

    /// <summary>A card dropped on the arcana panel: experience by its grade, and the slot is freed. L cards are refused.</summary>
    public bool Convert_CardToArcana(UnitCard card)
    {
        if (card.UnitData == null || card.UnitData.UnitGrade == UnitGrade.L) return false;
        Convert_ToArcana(card.UnitData.UnitGrade);
        Binder.UIManager.UnitCardPanel.RemoveCard(card);
        return true;
    }

    private void Place(PoolSystem pool, UnitData data, int tileIndex)
    {
        var unit = (UnitBase)pool.Get_ReadyObject();
        newUnitBase = unit;
        unit.CreateUnitModelOnTile(data, tileIndex);
        Binder.TileManager.OnUnitSet(unit, tileIndex);
        DummyUnitCard!.Hide();
        DirectionArrow!.Hide();
    }

    private void Release_Unit()
    {
        var unit = lastSelectedUnitBase;
        if (unit == null || !unit.ActiveSelf || unit.IsOnCC()) return;
        var tm = Binder.TileManager;
        var type = Get_RayCastReturnType();
        switch (type)
        {
            case RayCastReturnType.UI:
            {
                var over = Get_RayCastAllReturnType();
                bool isL = unit.Grade == UnitGrade.L;
                if (over == RayCastAllReturnType.ArcanaEXPPurchasePanel && !isL)
                {
                    Convert_ToArcana(unit.Grade);
                    unit.Deactive(false);
                }
                else if (over == RayCastAllReturnType.DicePurchasePanel && !isL)
                {
                    Convert_ToDice(unit.Grade);
                    unit.Deactive(false);
                }
                else if (!Binder.UIManager.UnitCardPanel.Get_InventoryIsFull())
                {
                    var data = unit.UnitData;
                    unit.Deactive(false);
                    Binder.UIManager.UnitCardPanel.CreateNewCard(data, false);
                }
                else Binder.SoundManager.PlaySFX(SFXType.UI_Denied); // a full hand keeps the unit where it is
                return;
            }
            case RayCastReturnType.Tile:
            {
                int target = tm.CurrentTargetPlacementTileIndex;
                if (target == unit.LastPlacedTileIndex)
                {
                    unit.UR.Show(false, true);
                    UnitPopupRequested?.Invoke(unit);
                    return;
                }
                var there = tm.Get_UnitBaseOnTileIndex(target);
                if (there == null) tm.MoveToPlaceUnit(unit);
                else if (!there.IsOnCC()) tm.SwitchUnitsPlace(unit);
                return;
            }
        }
    }

    private void Convert_ToArcana(UnitGrade grade)
    {
        Binder.arcanaCardManager.Add_EXP(Binder.arcanaCardManager.Get_EXPbyGrade(grade), false);
        Binder.UnitManager.BottomPanel?.ArcanaEXPPurchasePanel.OnPurchaseArcanaEXP(grade);
    }

    private void Convert_ToDice(UnitGrade grade)
    {
        Binder.DataManager.Add_Currency(CurrencyType.Dice, Binder.DataManager.Get_DiceAmountbyGrade(grade), true);
        Binder.UnitManager.BottomPanel?.DicePurchasePanel.OnPurchaseDice(grade);
        Binder.UIManager.GameUI.Update_UI();
    }

    /// <summary>Leaves a drag with nothing changed.</summary>
    public void Cancel()
    {
        lastSelectedUnitCard?.OnDeselect();
        Reset_Previews();
        DummyUnitCard?.Hide();
        DirectionArrow?.Hide();
        RadarPreview?.TurnOff();
        Binder.UIManager.TileBuffInfoGroup?.Close();
        Binder.TileManager.Set_CurrentTargetPlacementTileIndex(-1);
        IsPlacementMode = false;
    }
}
