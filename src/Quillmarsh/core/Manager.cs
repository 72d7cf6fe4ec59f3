using Quillmarsh.Platform;

namespace Quillmarsh;

/// <summary>
/// A long-lived manager of one game. Managers are scene objects (so they own routines) that reach each
/// other through the game's own registry, never through statics.
/// </summary>
public abstract class Manager : SceneObject
{
    public readonly Binder Binder;

    protected Manager(Binder binder, string name) : base(binder.World, name, binder.ManagersRoot)
    {
        Binder = binder;
    }

    /// <summary>Runs once every manager exists, in registry order.</summary>
    public virtual void Awake() { }

    /// <summary>Runs once every manager is awake, in registry order.</summary>
    public virtual void Start() { }
}

/// <summary>A scene object of the game that needs the registry (tiles, units, enemies, panels).</summary>
public class GameObject : SceneObject
{
    public readonly Binder Binder;

    public GameObject(Binder binder, string name, SceneObject? parent = null) : base(binder.World, name, parent)
    {
        Binder = binder;
    }
}
