/*
 * Checks that UI objects can be built from stored data: a scene file with widgets, and atlases
 * packed in a bundle. Each test writes its own input under TempDir, which UITest also makes the
 * content root, loads it through the engine and inspects the objects that result. Errors() reads
 * the captured log, so the tests can tell a clean load from a reported failure.
 */
using System.Numerics;
using System.Text;
using Engine.Bundles;
using Engine.UI;

namespace Engine.UI.Tests;

public class SceneDataTests : UITest
{
    [Fact]
    public void WidgetsLoadFromSceneDataWithTheirFieldsAndReferencesWired()
    {
        Directory.CreateDirectory(Path.Combine(TempDir, "scenes"));
        // Enum fields are given by name or, like the sprite's type, by number. "$ref" names
        // another object in the scene, here an ancestor of the button that points to it.
        File.WriteAllText(Path.Combine(TempDir, "scenes", "ui.scene.json"), """
        { "objects": [
          { "name": "dialog", "components": [
              { "type": "UIPanel", "fields": { "depth": 3, "clipping": "SoftClip" } } ],
            "children": [
              { "name": "queding", "position": [125, -125, 0], "components": [
                  { "type": "UISprite", "fields": { "atlas": "launcher", "spriteName": "tyan_jin", "type": 5, "width": 160, "height": 50, "color": [1, 0.5, 0, 1] } },
                  { "type": "BoxCollider" },
                  { "type": "UIButtonMessage", "fields": { "target": { "$ref": "dialog" }, "functionName": "click" } } ],
                "children": [
                  { "name": "text", "components": [
                      { "type": "UILabel", "fields": { "text": "OK", "mId": "20507", "mLanguage": true, "mColorChoose": "White", "effectStyle": "Outline" } } ] } ] } ] } ] }
        """);
        _ = Scenes.Load("ui");
        Step();

        var button = SceneObject.Find("dialog/queding")!;
        var sprite = button.GetComponent<UISprite>()!;
        Assert.Equal(((SpriteType)5, 160, "tyan_jin"), (sprite.type, sprite.width, sprite.spriteName));
        Assert.Equal(new Color(1f, 0.5f, 0f), sprite.color);
        // The button has no panel of its own; the 3 is the depth of the panel on its ancestor
        // "dialog".
        Assert.Equal(3, sprite.DrawOrder.Panel);
        Assert.Same(SceneObject.Find("dialog"), button.GetComponent<UIButtonMessage>()!.target);
        var label = button.FindChild("text")!.GetComponent<UILabel>()!;
        Assert.Equal(("20507", true, ColorChoose.White, EffectStyle.Outline), (label.mId, label.mLanguage, label.mColorChoose, label.effectStyle));
        Assert.Empty(Errors());
    }

    [Fact]
    public void AnAtlasComesOutOfABundleAndADamagedOneIsReported()
    {
        var json = """{"texture":"x.png","width":8,"height":8,"sprites":[{"name":"dot","x":0,"y":0,"width":2,"height":2}]}""";
        var path = Path.Combine(TempDir, "ui.bundle");
        // The "common" asset is packed from a description and texture bytes; "broken" holds bytes
        // that AtlasBlob.Pack did not make, so its loading has to fail.
        BundleWriter.Write(path, "ui", new[]
        {
            new BundleAsset("common", BundleAssetKind.Atlas, AtlasBlob.Pack(json, new byte[] { 1, 2, 3 })),
            new BundleAsset("broken", BundleAssetKind.Atlas, new byte[] { 255, 0, 0, 0, 1 }),
        });
        var bundle = AssetBundle.LoadFromFile(path)!;
        try
        {
            var atlas = AtlasLibrary.LoadFromBundle(bundle, "common")!;
            Assert.Equal(new byte[] { 1, 2, 3 }, atlas.TextureBytes);
            // Loading from a bundle also registers the atlas under its asset name, so a later Get
            // returns the same instance.
            Assert.Same(atlas, AtlasLibrary.Get("common"));
            Assert.NotNull(atlas.GetSprite("dot"));

            // Both failures return null rather than throw, and the log tells them apart: damaged
            // data or a missing asset.
            Assert.Null(AtlasLibrary.LoadFromBundle(bundle, "broken"));
            Assert.Null(AtlasLibrary.LoadFromBundle(bundle, "absent"));
            Assert.Contains(Errors(), e => e.Contains("broken") && e.Contains("damaged"));
            Assert.Contains(Errors(), e => e.Contains("absent") && e.Contains("not found"));
        }
        finally
        {
            // Runs even when an assertion throws, and before Dispose deletes the folder that holds
            // the bundle file.
            bundle.Unload();
        }
    }
}
