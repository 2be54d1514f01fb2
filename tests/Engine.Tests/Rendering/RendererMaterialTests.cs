/*
 * Pins down the two views a renderer has of its materials. The list sharedMaterials holds what
 * several renderers may use together, while Material and Materials hand out the renderer's own
 * copies, which are made once and kept. Changing a copy leaves the shared material as it was;
 * putting another shared material in a slot makes a new copy for that slot.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class RendererMaterialTests : EngineTest
{
    [Fact]
    public void OwnMaterialsAreCopiesMadeOnceThatLeaveTheSharedOnesAlone()
    {
        var shared = new Material("glow", 3000);
        var a = new SceneObject("a").AddComponent<Renderer>();
        var b = new SceneObject("b").AddComponent<Renderer>();
        a.sharedMaterials.Add(shared);
        b.sharedMaterials.Add(shared);

        a.Material!.RenderQueue = 3002;

        Assert.Same(a.Material, a.Materials[0]);
        // Reading 3002 again shows that the same copy comes back; a new copy would start at 3000.
        Assert.Equal(3002, a.Material!.RenderQueue);
        Assert.Equal(3000, shared.RenderQueue);
        Assert.Equal(3000, b.Material!.RenderQueue);
        Assert.Equal("glow", a.Material.Name);
    }

    [Fact]
    public void A_material_keeps_its_colours_in_scene_data_and_in_a_renderers_copy()
    {
        Directory.CreateDirectory(Path.Combine(TempDir, "scenes"));
        File.WriteAllText(Path.Combine(TempDir, "scenes", "sky.scene.json"), """
            { "objects": [ { "name": "sky", "components": [ { "type": "Renderer", "fields": { "sharedMaterials": [
                { "name": "dusk", "color": [0.1, 0.2, 0.5], "groundColor": [0.6, 0.3, 0.2] } ] } } ] } ] }
            """);
        Scenes.Load("sky");
        Step();
        var r = SceneObject.Find("sky")!.GetComponent<Renderer>()!;

        // The second entry is the renderer's copy, so this also checks that both colours are
        // copied.
        foreach (var m in new[] { r.SharedMaterial!, r.Material! })
            Assert.Equal((new Color(0.1f, 0.2f, 0.5f), new Color(0.6f, 0.3f, 0.2f)), (m.Color, m.GroundColor));
        Assert.Equal((Color.White, Color.White), (new Material().Color, new Material().GroundColor));
    }

    [Fact]
    public void ASlotGivenAnotherSharedMaterialGetsAFreshCopyAndEmptySlotsAreSkipped()
    {
        var r = new SceneObject("r").AddComponent<Renderer>();
        r.sharedMaterials.AddRange(new[] { new Material("one", 10), null!, new Material("three", 30) });
        var first = r.Materials;
        // The empty slot is left out, so index 1 here belongs to slot 2 of sharedMaterials.
        Assert.Equal(new[] { "one", "three" }, first.Select(m => m.Name));

        r.sharedMaterials[0] = new Material("uno", 11);
        var second = r.Materials;
        Assert.Equal(("uno", 11), (second[0].Name, second[0].RenderQueue));
        // Slot 2 was not touched, so its copy stays the same object.
        Assert.Same(first[1], second[1]);
    }
}
