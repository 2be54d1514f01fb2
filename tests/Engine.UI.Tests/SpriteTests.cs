/*
 * Checks the geometry that sprites produce for each fill type, and the atlas records and files
 * behind it. Most tests register a small atlas, set a sprite's fields, call Fill on a UIGeometry
 * and then compare quad counts, corner positions or texture coordinates. An atlas must be
 * registered before the sprite that names it is read, or the sprite becomes a placeholder and logs
 * an error. Widgets are centred on their pivot by default, so a width of 200 spans -100 to 100.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.UI.Tests;

public class SpriteTests : UITest
{
    /// <summary>
    /// The four borders of "frame" are not all equal, so a mix-up of top and bottom shows in the
    /// results. "plain" has no borders.
    /// </summary>
    private static UIAtlas Atlas() => new("test", 100, 100, new byte[] { 1 }, new[]
    {
        new AtlasSprite { name = "frame", x = 10, y = 20, width = 40, height = 30, borderLeft = 5, borderRight = 5, borderTop = 4, borderBottom = 6 },
        new AtlasSprite { name = "plain", x = 0, y = 0, width = 10, height = 10 },
    });

    /// <summary>
    /// Names the atlas "test" but does not register it, which leaves the missing-atlas test free to
    /// point the sprite elsewhere.
    /// </summary>
    private static UISprite Sprite(string name, SpriteType type, int w = 200, int h = 100)
    {
        var s = new SceneObject("s").AddComponent<UISprite>();
        s.atlas = "test";
        s.spriteName = name;
        s.type = type;
        s.width = w;
        s.height = h;
        return s;
    }

    [Fact]
    public void TextureCoordinatesCountUpFromTheBottomOfTheAtlas()
    {
        AtlasLibrary.Register(Atlas());
        var s = Sprite("frame", SpriteType.Simple);
        // Atlas pixels count down from the top, texture coordinates up from the bottom: rows 20 to
        // 50 of 100 become 0.5 to 0.8.
        Assert.Equal(Rect.MinMax(0.1f, 0.5f, 0.5f, 0.8f), s.OuterUV);
        // The borders are taken off each side: 5 pixels left and right, 6 at the bottom (0.5 +
        // 0.06) and 4 at the top (0.8 - 0.04).
        Assert.Equal(Rect.MinMax(0.15f, 0.56f, 0.45f, 0.76f), s.InnerUV);
        Assert.Equal(new Vector4(5, 6, 5, 4), s.Border);
    }

    [Theory]
    [InlineData(SpriteType.Simple, true, 1)]
    [InlineData(SpriteType.Sliced, true, 9)]
    [InlineData(SpriteType.Sliced, false, 8)]
    [InlineData(SpriteType.Filled, true, 1)]
    [InlineData(SpriteType.Advanced, true, 9)]
    public void FillMakesTheQuadsOfItsType(SpriteType type, bool centre, int quads)
    {
        AtlasLibrary.Register(Atlas());
        var s = Sprite("frame", type);
        s.fillCenter = centre;
        var g = new UIGeometry();
        s.Fill(g);
        // Borders cut a sliced sprite into 3 × 3 quads, and leaving out the centre makes 8. Each
        // quad has four corners, so the uv and colour lists must hold four entries per quad.
        Assert.Equal(quads, g.QuadCount);
        Assert.Equal(quads * 4, g.uvs.Count);
        Assert.Equal(quads * 4, g.cols.Count);
    }

    [Fact]
    public void SlicedCornersKeepTheirSizeAndFilledCutsAtTheAmount()
    {
        AtlasLibrary.Register(Atlas());
        var sliced = Sprite("frame", SpriteType.Sliced);
        var g = new UIGeometry();
        sliced.Fill(g);
        var xs = g.verts.Select(v => v.X).Distinct().Order().ToArray();
        var ys = g.verts.Select(v => v.Y).Distinct().Order().ToArray();
        // The corners keep their pixel size whatever the widget's size: 5 in from the left and
        // right here, 6 up from the bottom and 4 down from the top below.
        Assert.Equal(new[] { -100f, -95f, 95f, 100f }, xs);
        Assert.Equal(new[] { -50f, -44f, 46f, 50f }, ys);

        var filled = Sprite("plain", SpriteType.Filled);
        filled.FillAmount = 0.25f;
        // Drops the sliced quads, so that the maxima below come from the filled sprite alone.
        g.Clear();
        filled.Fill(g);
        // A quarter of 200 from the left edge ends at -100 + 50. The texture is cut at the same
        // share, not squeezed: 0.25 of the sprite's 0.1 is 0.025.
        Assert.Equal(-50f, g.verts.Max(v => v.X));
        Assert.Equal(0.025f, g.uvs.Max(u => u.X), 4);
    }

    [Fact]
    public void TiledRepeatsTheInnerPictureAndClipsTheLastTile()
    {
        AtlasLibrary.Register(Atlas());
        var s = Sprite("frame", SpriteType.Tiled, 70, 20);
        var g = new UIGeometry();
        s.Fill(g);
        // inner picture is 30 × 20: three columns, the last one 10 wide
        Assert.Equal(3, g.QuadCount);
        // The tiles start at the left edge, -35, and 30 + 30 + 10 ends exactly at the right edge;
        // an uncut third tile would reach 55.
        Assert.Equal(35f, g.verts.Max(v => v.X));
    }

    [Fact]
    public void AFurtherSpriteTypeFillsThroughTheRegistry()
    {
        AtlasLibrary.Register(Atlas());
        // The registered delegate writes straight into the geometry's lists. It adds one vertex,
        // which no built-in quad would, so the single vertex below shows that it ran.
        SpriteFills.Register(5, (sprite, verts, uvs, cols) =>
        {
            verts.Add(new Vector3(1, 0, 0));
            uvs.Add(Vector2.Zero);
            cols.Add(sprite.color);
        });
        var s = Sprite("frame", (SpriteType)5);
        var g = new UIGeometry();
        s.Fill(g);
        Assert.Single(g.verts);
        // The registry refuses the number 1, so a caller cannot replace that type's fill.
        Assert.Throws<ArgumentOutOfRangeException>(() => SpriteFills.Register(1, (_, _, _, _) => { }));
    }

    [Fact]
    public void MissingAtlasOrSpriteIsLoggedOnceAndDrawsAPlaceholder()
    {
        var noAtlas = Sprite("frame", SpriteType.Sliced);
        noAtlas.atlas = "nowhere";
        Assert.True(noAtlas.IsPlaceholder);
        var g = new UIGeometry();
        noAtlas.Fill(g);
        Assert.Equal(1, g.QuadCount);
        // Reading the state again, after Fill has used it too, must not add a second log entry.
        _ = noAtlas.IsPlaceholder;
        Assert.Single(Errors(), e => e.Contains("nowhere"));

        AtlasLibrary.Register(Atlas());
        var noSprite = Sprite("gone", SpriteType.Simple);
        Assert.True(noSprite.IsPlaceholder);
        _ = noSprite.SpriteData;
        Assert.Single(Errors(), e => e.Contains("'gone'"));
        // Set through the property, the new name makes the sprite look up its record again and the
        // placeholder state ends.
        noSprite.SpriteName = "plain";
        Assert.False(noSprite.IsPlaceholder);
    }

    [Fact]
    public void ReverseBordersAreStoredInTheirOwnOrderAndCopiedWithTheRecord()
    {
        var a = new AtlasSprite { name = "a", width = 10 };
        a.SetReverseBorder(1, 2, 3, 4);
        // The arguments run left, bottom, right, top, the same order as the Vector4 that reBorder
        // returns.
        Assert.Equal((1, 2, 3, 4), (a.reverseBorderLeft, a.reverseBorderBottom, a.reverseBorderRight, a.reverseBorderTop));
        Assert.True(a.hasReverseBorder);
        var b = new AtlasSprite();
        b.CopyFrom(a);
        Assert.Equal((1, 2, 3, 4, "a", 10), (b.reverseBorderLeft, b.reverseBorderBottom, b.reverseBorderRight, b.reverseBorderTop, b.name, b.width));
        Assert.Throws<ArgumentNullException>(() => b.CopyReverseBorderFrom(null!));

        AtlasLibrary.Register(new UIAtlas("t", 64, 64, null, new[] { a }));
        var s = Sprite("a", SpriteType.Simple);
        s.atlas = "t";
        Assert.Equal(new Vector4(1, 2, 3, 4), s.reBorder);
        // A widget without an atlas record reports zero borders.
        Assert.Equal(Vector4.Zero, new SceneObject("l").AddComponent<UILabel>().reBorder);
    }

    [Fact]
    public void AtlasLoadsFromTheContentFolderAndRefusesATexturePathOutsideIt()
    {
        var dir = Directory.CreateDirectory(Path.Combine(TempDir, "atlases")).FullName;
        File.WriteAllBytes(Path.Combine(dir, "ui.png"), new byte[] { 9, 9 });
        File.WriteAllText(Path.Combine(dir, "ui.json"),
            """{"texture":"ui.png","width":32,"height":16,"sprites":[{"name":"b","x":1,"y":2,"width":3,"height":4,"reverseBorderTop":7}]}""");
        File.WriteAllText(Path.Combine(dir, "evil.json"), """{"texture":"../secret.png","width":1,"height":1,"sprites":[]}""");
        // The file outside the atlas folder really exists, so the null texture below comes from
        // the refused path and not from a missing file.
        File.WriteAllBytes(Path.Combine(TempDir, "secret.png"), new byte[] { 1 });
        File.WriteAllText(Path.Combine(dir, "broken.json"), "{ nope");

        var ui = AtlasLibrary.Get("ui")!;
        Assert.Equal(new byte[] { 9, 9 }, ui.TextureBytes);
        Assert.Equal(7, ui.GetSprite("b")!.reverseBorderTop);
        // Only the texture is refused: the atlas itself still loads. Invalid JSON, by contrast,
        // gives no atlas at all.
        Assert.Null(AtlasLibrary.Get("evil")!.TextureBytes);
        Assert.Null(AtlasLibrary.Get("broken"));
        Assert.Contains(Errors(), e => e.Contains("broken") && e.Contains("not a valid"));
    }
}

public class DrawRegionTests : UITest
{
    [Fact]
    public void APartialDrawRegionKeepsTheBordersOrTheRegisteredFixedSize()
    {
        AtlasLibrary.Register(new UIAtlas("test", 100, 100, new byte[] { 1 }, new[]
        {
            new AtlasSprite { name = "f", width = 40, height = 40, borderLeft = 10, borderRight = 10 },
        }));
        var s = new SceneObject("s").AddComponent<UISprite>();
        s.atlas = "test";
        s.spriteName = "f";
        s.type = SpriteType.Sliced;
        s.width = 200;
        s.height = 100;
        s.drawRegion = new Vector4(0f, 0f, 0.5f, 1f);
        // right edge runs from the borders (left + 20) to the full width
        Assert.Equal(new Vector4(-100, -50, -80 + 180 * 0.5f, 50), s.DrawingDimensions);

        // The third argument gives the size that stays fixed for this type, here 200 - 60 = 140.
        // The right edge then moves between -100 + 140 = 40 and 100, and half of that is 70.
        SpriteFills.Register(5, (_, _, _, _) => { }, sprite => new Vector2(sprite.width - 60, 0));
        s.type = (SpriteType)5;
        Assert.Equal(new Vector4(-100, -50, 40 + 60 * 0.5f, 50), s.DrawingDimensions);
    }
}

public class RadialFillTests : UITest
{
    /// <summary>
    /// No atlas is set, so the shape depends on the fill settings and the 100 × 100 size alone.
    /// </summary>
    private static UIGeometry Fill(FillDirection direction, float amount, bool invert = false)
    {
        var s = new SceneObject("s").AddComponent<UISprite>();
        s.type = SpriteType.Filled;
        s.fillDirection = direction;
        s.fillAmount = amount;
        s.invert = invert;
        s.width = 100;
        s.height = 100;
        var g = new UIGeometry();
        s.Fill(g);
        return g;
    }

    /// <summary>
    /// Sums the shoelace formula over the quads, with % 4 closing each outline. The sign is dropped
    /// only after the sum, so quads must all wind the same way; opposite ones would cancel out.
    /// Overlaps count twice.
    /// </summary>
    private static float Area(UIGeometry g)
    {
        float area = 0f;
        for (var q = 0; q < g.verts.Count; q += 4)
            for (var k = 0; k < 4; k++)
            {
                var a = g.verts[q + k];
                var b = g.verts[q + (k + 1) % 4];
                area += a.X * b.Y - b.X * a.Y;
            }
        return MathF.Abs(area) / 2f;
    }

    [Theory]
    [InlineData(FillDirection.Radial360, 0.25f, 1, 2500f)]
    [InlineData(FillDirection.Radial360, 0.125f, 1, 1250f)]
    [InlineData(FillDirection.Radial360, 1f, 4, 10000f)]
    [InlineData(FillDirection.Radial180, 0.5f, 1, 5000f)]
    [InlineData(FillDirection.Radial90, 0.5f, 1, 5000f)]
    [InlineData(FillDirection.Radial90, 0f, 0, 0f)]
    public void RadialFillsCoverTheSweptShareOfTheWidget(FillDirection direction, float amount, int quads, float area)
    {
        var g = Fill(direction, amount);
        Assert.Equal(quads, g.QuadCount);
        // An eighth of a turn cuts a 50 × 50 quadrant along its diagonal: 1250, a triangle held in
        // one quad. Half of Radial90 cuts the whole widget the same way, giving 5000. A full turn
        // takes one quad per quadrant, and amount 0 adds none.
        Assert.Equal(area, Area(g), 1);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, -1f)]
    public void AQuarterOfAFullTurnCoversTheQuadrantOnTheSweepsSide(bool invert, float side)
    {
        var g = Fill(FillDirection.Radial360, 0.25f, invert);
        // clockwise from the top covers the top-right quadrant; inverted, the top-left one
        Assert.All(g.verts, v => Assert.True(v.X * side >= 0f && v.Y >= 0f));
        // The quadrant's outer corner keeps the texture coordinate of the widget's own corner, so
        // the picture is cut and not rescaled.
        Assert.Contains(g.uvs, uv => Math.Abs(uv.X - (invert ? 0f : 1f)) < 1e-5 && Math.Abs(uv.Y - 1f) < 1e-5);
    }
}

public class AdvancedFillTests : UITest
{
    [Fact]
    public void AdvancedSectionsCanBeHiddenOrTiled()
    {
        AtlasLibrary.Register(new UIAtlas("test", 100, 100, new byte[] { 1 }, new[]
        {
            new AtlasSprite { name = "f", width = 40, height = 40, borderLeft = 10, borderRight = 10, borderTop = 10, borderBottom = 10 },
        }));
        var s = new SceneObject("s").AddComponent<UISprite>();
        s.atlas = "test";
        s.spriteName = "f";
        s.type = SpriteType.Advanced;
        s.width = 120;
        s.height = 60;
        s.centerType = AdvancedType.Tiled;
        s.leftType = AdvancedType.Invisible;
        var g = new UIGeometry();
        s.Fill(g);
        // centre 100 × 40 tiled by its 20 × 20 picture: 5 × 2; the left column is gone; right edge, top, bottom
        // and the two right corners remain
        Assert.Equal(10 + 1 + 1 + 1 + 2, g.QuadCount);
        // With the left column hidden, the geometry starts one border width in: -60 + 10.
        Assert.Equal(-50f, g.verts.Min(v => v.X));
    }
}
