using System.Runtime.CompilerServices;
using Engine;

/// <summary>A root component whose wake recurses without end, so that the stack overflows and the runtime ends the process.</summary>
public class OverflowingHall : Component
{
    protected override void OnWake() => Depth = Dive(0);

    public int Depth { get; private set; }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Dive(int n) => Dive(n + 1) + 1;
}
