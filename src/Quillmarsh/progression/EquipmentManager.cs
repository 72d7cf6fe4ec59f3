using System.Globalization;
using Quillmarsh.Platform;

namespace Quillmarsh.Progression;

public sealed class EquipmentManager : Manager
{
    public EquipmentManager(Binder binder) : base(binder, "EquipmentManager") { }
}
