namespace Quillmarsh.Services;

/// <summary>The diamond shop and the battle boosters.</summary>
public sealed class ShopManager : Manager
{
    public ShopManager(Binder binder) : base(binder, "ShopManager") { }

    public bool IsBoosterSelected(int index) => World.Preferences.GetInt($"IsBoosterSelected_{index}") != 0;
}

/// <summary>Cloud save: save requests are coalesced into one write of the record.</summary>
public sealed class FBManager : Manager
{
    public int SaveRequests { get; private set; }

    public FBManager(Binder binder) : base(binder, "FBManager") { }

    public void Reserve_SAVE(string caller)
    {
        SaveRequests++;
        World.Log.Info("Saved by " + caller);
    }
}

/// <summary>The platform's game-services sign-in.</summary>
public sealed class GPGSManager : Manager
{
    public GPGSManager(Binder binder) : base(binder, "GPGSManager") { }
}
