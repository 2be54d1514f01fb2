/*
 * Checks the geometry of the reverse sliced fill, where the centre rectangle keeps its atlas size
 * and the cells around it take up the stretch. Widget registers the atlas and builds a sprite of
 * that type, Filled runs the fill into a fresh geometry, and Cuts reduces the vertices to the grid
 * lines along one axis. The borders are extents measured from the picture's centre, not insets
 * from its edges, and the expected numbers rest on that.
 */
using Launcher.Toolkit;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Launcher.Tests.views.toolkit;

public sealed class ReverseSlicedFillTests : ToolkitTest
{
    // Picture at (10, 20) 100 × 60 in a 256 × 256 atlas; centre rectangle 20 left, 30 right, 10 up, 15 down.
    private static readonly AtlasSprite Plate = new()
    {
        name = "plate", x = 10, y = 20, width = 100, height = 60,
        reverseBorderLeft = 20, reverseBorderRight = 30, reverseBorderTop = 10, reverseBorderBottom = 15,
    };

    /// <summary>
    /// The atlas is registered before the sprite that looks it up. setup runs last, so it can
    /// override the type and size set here.
    /// </summary>
    private static UISprite Widget(int w = 200, int h = 100, string name = "plate", Action<UISprite>? setup = null)
    {
        Atlas([], Plate, new AtlasSprite { name = "bare", width = 40, height = 40 });
        return Sprite("w", name, setup: s =>
        {
            s.type = ReverseSlicedFill.ReSliced;
            s.width = w;
            s.height = h;
            setup?.Invoke(s);
        });
    }

    private static UIGeometry Filled(UISprite s)
    {
        var g = new UIGeometry();
        s.Fill(g);
        return g;
    }

    /// <summary>
    /// Nine cells share four lines per axis, so a correct grid gives four values; neighbouring
    /// cells must agree exactly on their shared edge or more would appear.
    /// </summary>
    private static float[] Cuts(UIGeometry g, Func<Vector3, float> axis) => g.verts.Select(axis).Distinct().Order().ToArray();

    [Fact]
    public void Centre_rectangle_keeps_its_atlas_size_and_the_cells_around_it_stretch()
    {
        var s = Widget();
        var g = Filled(s);

        Assert.Equal(9, g.QuadCount);
        // The centre reaches 20 left and 30 right of the middle, giving cuts at −20 and 30
        // whatever the widget's width; 15 down and 10 up give −15 and 10.
        Assert.Equal(new[] { -100f, -20f, 30f, 100f }, Cuts(g, v => v.X));
        Assert.Equal(new[] { -50f, -15f, 10f, 50f }, Cuts(g, v => v.Y));

        // Column 1, row 1 is the fifth cell: 50 × 25 units showing the atlas pixels (40, 40)–(90, 65) exactly.
        var mid = g.verts.Skip(16).Take(4).ToArray();
        // Each quad has four vertices, so index 16 starts the fifth. Entry 0 is its bottom-left
        // corner and entry 2 its top-right.
        Assert.Equal(new Vector3(-20, -15, 0), mid[0]);
        Assert.Equal(new Vector3(30, 10, 0), mid[2]);
        var uv = g.uvs.Skip(16).Take(4).ToArray();
        Assert.Equal(40f / 256f, uv[0].X, 5);
        Assert.Equal(90f / 256f, uv[2].X, 5);
        // Atlas rows count from the top but V runs from the bottom, so the lower edge at row 65
        // becomes 1 − 65/256.
        Assert.Equal(1f - 65f / 256f, uv[0].Y, 5);
        Assert.Equal(1f - 40f / 256f, uv[2].Y, 5);
        Assert.Equal((90f - 40f) / 256f * 256f, (uv[2].X - uv[0].X) * 256f, 3);
    }

    [Theory]
    [InlineData(Flip.Horizontally, new[] { -100f, -30f, 20f, 100f }, new[] { -50f, -15f, 10f, 50f })]
    [InlineData(Flip.Vertically, new[] { -100f, -20f, 30f, 100f }, new[] { -50f, -10f, 15f, 50f })]
    [InlineData(Flip.Both, new[] { -100f, -30f, 20f, 100f }, new[] { -50f, -10f, 15f, 50f })]
    public void Mirroring_swaps_the_side_extents_and_runs_the_texture_the_other_way(Flip flip, float[] xs, float[] ys)
    {
        var s = Widget(setup: w => w.flip = flip);
        var g = Filled(s);

        // Flipped horizontally, the 20 left and 30 right trade places, so the cuts move from −20
        // and 30 to −30 and 20.
        Assert.Equal(xs, Cuts(g, v => v.X));
        Assert.Equal(ys, Cuts(g, v => v.Y));
        // The first vertex (outer bottom-left corner) carries the mirrored outer edges.
        var u0 = s.FlipsHorizontally ? 110f / 256f : 10f / 256f;
        // The picture covers columns 10 to 110 and rows 20 to 80, so a mirrored corner starts at
        // 110 or at row 20 instead.
        var v0 = s.FlipsVertically ? 1f - 20f / 256f : 1f - 80f / 256f;
        Assert.Equal(u0, g.uvs[0].X, 5);
        Assert.Equal(v0, g.uvs[0].Y, 5);
    }

    [Fact]
    public void Odd_widths_count_as_the_next_even_width_in_the_cuts()
    {
        var s = Widget(w: 201);
        var g = Filled(s);

        // Drawn from −100.5 to 100.5, cut as if 202 wide: a = 202 − |201 − 152| = 153.
        var xs = Cuts(g, v => v.X);
        Assert.Equal(-100.5f, xs[0]);
        // This comes to −100.5 + 153 − 71 = −18.5, and the next cut to 100.5 − 153 + 81 = 28.5.
        Assert.Equal(-100.5f + 153f - (202f - 60f) / 2f, xs[1]);
        Assert.Equal(100.5f - 153f + (202f - 40f) / 2f, xs[2]);
        Assert.Equal(100.5f, xs[3]);
    }

    [Theory]
    [InlineData(true, 9)]
    [InlineData(false, 8)]
    public void An_invisible_centre_leaves_out_the_middle_cell(bool centre, int cells)
    {
        var g = Filled(Widget(setup: s => s.fillCenter = centre));
        // Nine cells give 36 vertices and eight give 32; positions, texture coordinates and
        // colours must stay equal in number.
        Assert.Equal(cells * 4, g.verts.Count);
        Assert.Equal(cells * 4, g.uvs.Count);
        Assert.Equal(cells * 4, g.cols.Count);
        Assert.All(g.verts, v => Assert.Equal(0f, v.Z));
    }

    [Fact]
    public void Without_reverse_borders_or_an_atlas_record_it_draws_one_simple_quad()
    {
        var bare = Widget(name: "bare");
        var simple = new UIGeometry();
        // SimpleFill supplies the expected quad, so the fallback is compared with the plain fill
        // itself and not with copied numbers.
        bare.SimpleFill(simple);
        var g = Filled(bare);
        Assert.Equal(simple.verts, g.verts);
        Assert.Equal(simple.uvs, g.uvs);

        var missing = Widget(name: "no-such-sprite");
        Assert.Equal(Vector4.Zero, missing.reBorder);
        Assert.Equal(1, Filled(missing).QuadCount);

        // A texture widget has no atlas sprite to take borders from, so it falls back to one quad
        // as well.
        var texture = new SceneObject("t").AddComponent<UITexture>();
        texture.type = ReverseSlicedFill.ReSliced;
        var tg = new UIGeometry();
        texture.Fill(tg);
        Assert.Equal(1, tg.QuadCount);
    }

    [Fact]
    public void Colours_are_rounded_to_eight_bits_and_carry_no_gradient()
    {
        var s = Widget(setup: w => w.color = new Color(1.2f, 0.5f, -0.1f, 0.5f));
        var g = Filled(s);
        // Channels are clamped and then rounded: 1.2 becomes 1, −0.1 becomes 0, and 0.5 × 255 =
        // 127.5 goes up to 128.
        Assert.All(g.cols, c => Assert.Equal(new Color(1f, 128f / 255f, 0f, 128f / 255f), c));
    }

    [Fact]
    public void A_partial_draw_region_keeps_everything_outside_the_centre_rectangle()
    {
        // Fixed part: 200 − 20 − 30 = 150 wide, 100 − 15 − 10 = 75 high; the region's left half interpolates toward it.
        var s = Widget(setup: w => w.drawRegion = new Vector4(0.5f, 0f, 1f, 1f));
        // Only 200 − 150 = 50 units can give way, so a left value of 0.5 moves the edge by 25,
        // from −100 to −75.
        Assert.Equal(new Vector4(-100f + (200f - 150f) * 0.5f, -50f, 100f, 50f), s.DrawingDimensions);
        Assert.Equal(new Vector2(150f, 75f), ReverseSlicedFill.FixedSize(s));
    }
}
