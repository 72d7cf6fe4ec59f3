using System.Collections;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Services;

/// <summary>
/// The diamond shop: what each item holds and costs, its pictures, and the buttons that show them. The
/// buttons are filled in once the record is loaded, and again after every purchase.
/// </summary>
public sealed class ShopManager : Manager
{
    /// <summary>
    /// One picture per <see cref="ShopItems"/> value; 1 doubles as the diamond and 5 as the enchant stone,
    /// the two values no item uses.
    /// </summary>
    public static readonly IconSprite[] ShopItemImages =
    {
        new("diamond", Palette.TextDim),
        new("diamond", Palette.Diamond),
        new("coin", Palette.Gold),
        new("dice", Palette.Dice),
        new("star", Palette.Arcana),
        new("diamond", LobbyLook.EnchantStone),
        new("diamond", LobbyLook.EnchantStone),
    };

    /// <summary>The items in the order the shop lists them.</summary>
    public static readonly ShopItems[] Items = { ShopItems.GoldBooster5, ShopItems.DiceBooster5, ShopItems.ArcanaBooster5, ShopItems.ES100 };

    private readonly List<ShopItemButton> buttons = new();

    public ShopManager(Binder binder) : base(binder, "ShopManager") { }

    public override void Start() => StartRoutine("WaitForRecord", WaitForRecord());

    private IEnumerator WaitForRecord()
    {
        while (!Binder.FBManager.SaveDataLoadComplete) yield return Wait.Frame;
        Update_ShopItemButtons();
    }

    public static int Get_ShopItemAmount(ShopItems item) => item switch
    {
        ShopItems.GoldBooster5 or ShopItems.DiceBooster5 or ShopItems.ArcanaBooster5 => 5,
        ShopItems.ES100 => 100,
        _ => throw new ArgumentOutOfRangeException(nameof(item), item, "not an item of the shop"),
    };

    public static int Get_ShopItemDiaCost(ShopItems item) => item switch
    {
        ShopItems.GoldBooster5 or ShopItems.DiceBooster5 or ShopItems.ArcanaBooster5 => 50,
        ShopItems.ES100 => 2000,
        _ => throw new ArgumentOutOfRangeException(nameof(item), item, "not an item of the shop"),
    };

    public static string Get_NameKey(ShopItems item) => item switch
    {
        ShopItems.GoldBooster5 => "ShopItem_GoldBooster",
        ShopItems.DiceBooster5 => "ShopItem_DiceBooster",
        ShopItems.ArcanaBooster5 => "ShopItem_ArcanaEXPBooster",
        ShopItems.ES100 => "ShopItem_ES100",
        _ => throw new ArgumentOutOfRangeException(nameof(item), item, "not an item of the shop"),
    };

    public static bool IsBooster(ShopItems item) => item is ShopItems.GoldBooster5 or ShopItems.DiceBooster5 or ShopItems.ArcanaBooster5;

    public static IconSprite Get_Image(ShopItems item) => ShopItemImages[(int)item];

    /// <summary>A shop button joins the list the refresh walks.</summary>
    public void Register(ShopItemButton button) => buttons.Add(button);

    public IReadOnlyList<ShopItemButton> Buttons => buttons;

    public void Update_ShopItemButtons()
    {
        int dia = Binder.DataManager.Save.Dia;
        foreach (var b in buttons) b.Update_UI(dia);
    }

    public void OnClick_ShopItem(ShopItems item)
    {
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        Binder.UIManager.PurchasePopupPanel.Open(item);
    }
}
