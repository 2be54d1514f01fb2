/*
 * Tests a figure whose look is worked out from the clips playing on the same object. The helper
 * builds a figure with a rest pose and a pose for each of two clips; after a clip is played and
 * the clock stepped, Look returns arm angles, lift and tint. Shade is separate: it combines the
 * figure's colour with ambient light, lights and fog, and needs no frame.
 */
using Engine.Animation;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class StandInFigureTests : EngineTest
{
    private static readonly Color Gold = new(1f, 0.8f, 0.2f);

    private static (StandInFigure Figure, ClipAnimation Clips) Figure()
    {
        var o = new SceneObject("figure");
        var clips = o.AddComponent<ClipAnimation>();
        clips.clips.Add(new AnimationClip("wave", 1f));
        clips.clips.Add(new AnimationClip("hop", 1f));
        var f = o.AddComponent<StandInFigure>();
        f.height = 200f;
        f.rest = new FigurePose { leftArm = 10f, rightArm = 10f };
        f.poses.Add(new FigurePose { clip = "wave", leftArm = 10f, rightArm = 150f, tint = Gold });
        f.poses.Add(new FigurePose { clip = "hop", leftArm = 90f, rightArm = 90f, hop = 0.5f });
        return (f, clips);
    }

    [Fact]
    public void The_look_follows_the_clip_that_plays_and_blends_through_a_cross_fade()
    {
        var (f, clips) = Figure();
        Assert.Equal(new FigureLook(10f, 10f, 0f, Color.White), f.Look());

        clips.Play("wave");
        Step();
        Assert.Equal(new FigureLook(10f, 150f, 0f, Gold), f.Look());

        // 0.5 s into a 1 s cross-fade each clip has half the weight; the hop is a quarter through its arc.
        clips.CrossFade("hop", 1f);
        Step(5);
        FigureLook half = f.Look();
        // Left arm (10 + 90) / 2 = 50, right arm (150 + 90) / 2 = 120. The full hop is 0.5 of the
        // height 200, which is 100; with half the weight and sin(π/2) = 1 the lift is 50.
        Assert.Equal(50f, half.LeftArm, 3);
        Assert.Equal(120f, half.RightArm, 3);
        Assert.Equal(0.5f * 100f * MathF.Sin(MathF.PI * 0.5f), half.Lift, 3);

        // A clip that has run out leaves the figure at rest again.
        Step(10);
        // The hop clip has now run for 1.5 s, past its length of 1 s.
        Assert.Equal(new FigureLook(10f, 10f, 0f, Color.White), f.Look());
    }

    [Fact]
    public void A_waving_arm_swings_about_its_angle_by_the_clip_time()
    {
        var (f, clips) = Figure();
        f.poses[0].swing = 20f;
        clips.Play("wave");
        // Twice a second: an eighth of a second in, the swing is at its widest.
        Step();
        // Here sin(2π · 2 · 0.125) = 1, so the arm stands at 150 + 20 = 170.
        clips["wave"]!.Time = 0.125f;
        Assert.Equal(170f, f.Look().RightArm, 3);
    }

    [Fact]
    public void The_colour_is_lit_by_the_ambient_colour_and_the_lights_of_its_layer_and_fogged_by_its_distance()
    {
        var (f, _) = Figure();
        f.Owner.Layer = 8;
        f.color = new Color(1f, 1f, 1f, 0.5f);
        RenderSettings.AmbientColor = new Color(0.2f, 0.3f, 0.4f);
        var sun = new SceneObject("sun").AddComponent<Light>();
        sun.color = new Color(0.5f, 0.5f, 0.5f);
        sun.intensity = 2f;
        sun.cullingMask = Layers.Without(Layers.All, 8);
        // The sun leaves out layer 8, so just the ambient colour remains; alpha passes through
        // unlit.
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 0.5f), f.Shade(Color.White));

        sun.cullingMask = Layers.All;
        // The sun adds 0.5 · 2 = 1 to the ambient colour, and the sum is capped at 1.
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), f.Shade(Color.White));

        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = Color.Black;
        RenderSettings.FogStartDistance = 100f;
        RenderSettings.FogEndDistance = 500f;
        f.Owner.LocalPosition = new System.Numerics.Vector3(0f, 0f, 400f);
        Color fogged = f.Shade(Color.White);
        // Linear fog leaves (500 - 400) / (500 - 100) = 0.25 of the colour, the rest being black;
        // alpha is not fogged.
        Assert.Equal((0.25f, 0.5f), (fogged.R, fogged.A));
    }
}
