namespace Quillmarsh;

/// <summary>Developer switches for trying things out in a running battle.</summary>
public sealed class TestManager : Manager
{
    public TestManager(Binder binder) : base(binder, "TestManager") { }
}

/// <summary>The damage-per-second test bench's switches.</summary>
public sealed class DPSTestManager : Manager
{
    public DPSTestManager(Binder binder) : base(binder, "DPSTestManager") { }
}
