namespace Engine.Rendering;

/// <summary>
/// Draws its object with materials. The shared materials may be used by many renderers; <see cref="Materials"/>
/// gives this renderer its own copies, made on first use and reused afterwards, so changing them affects no
/// other object.
/// </summary>
public sealed class Renderer : Component
{
    public List<Material> sharedMaterials = new();

    private readonly List<(Material? Shared, Material? Own)> _instances = new();

    /// <summary>The first shared material, or none.</summary>
    public Material? SharedMaterial => sharedMaterials.Count > 0 ? sharedMaterials[0] : null;

    /// <summary>This renderer's own copies of its shared materials, in the same order; empty slots are left out.</summary>
    public IReadOnlyList<Material> Materials
    {
        get
        {
            while (_instances.Count < sharedMaterials.Count) _instances.Add((null, null));
            var result = new List<Material>(sharedMaterials.Count);
            for (int i = 0; i < sharedMaterials.Count; i++)
            {
                var shared = sharedMaterials[i];
                if (shared == null) continue;
                // A slot given another shared material gets a fresh copy of that one.
                if (!ReferenceEquals(_instances[i].Shared, shared)) _instances[i] = (shared, new Material(shared));
                result.Add(_instances[i].Own!);
            }
            return result;
        }
    }

    /// <summary>This renderer's own copy of its first material, or none.</summary>
    public Material? Material => Materials.Count > 0 ? Materials[0] : null;
}
