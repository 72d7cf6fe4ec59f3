namespace Quillmarsh.Services;

/// <summary>The diamond shop and the battle boosters.</summary>
public sealed class ShopManager : Manager
{
    public ShopManager(Binder binder) : base(binder, "ShopManager") { }
}
