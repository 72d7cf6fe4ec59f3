using Quillmarsh.Presentation;

namespace Quillmarsh.Board;

/// <summary>
/// Interface calls the board makes before the interface offers them. An instance method of the same name
/// on <see cref="UIManager"/> takes precedence over these, so each one retires by itself the moment the
/// real popup exists; until then the request is at least visible in the developer console.
/// </summary>
internal static class PendingInterfaceHooks
{
    public static void OpenInfoPopup(this UIManager ui, int callerIndex) =>
        ui.World.Log.Info("Info popup requested: page " + callerIndex);
}
