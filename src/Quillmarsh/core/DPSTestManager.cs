using Quillmarsh.Platform;

namespace Quillmarsh;

/// <summary>The damage-per-second test bench's switches.</summary>
public sealed class DPSTestManager : Manager
{
    public DPSTestManager(Binder binder) : base(binder, "DPSTestManager") { }
}
