namespace Engine.Rendering;

/// <summary>Culling masks: a 32-bit set of layers where layer n is bit n (n taken modulo 32).</summary>
public static class Layers
{
    public const int All = -1;
    public const int None = 0;

    public static int Bit(int layer) => 1 << (layer & 31);

    public static bool Contains(int mask, int layer) => (mask & Bit(layer)) != 0;

    public static int Without(int mask, int layer) => mask & ~Bit(layer);

    public static int With(int mask, int layer) => mask | Bit(layer);
}
