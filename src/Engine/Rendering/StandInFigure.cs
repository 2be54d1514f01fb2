using Engine.Animation;

namespace Engine.Rendering;

/// <summary>
/// Stands in for a character model that this engine cannot draw: the window draws a head, a body, legs and two
/// arms at the object's place, its feet on the object's origin. The pose follows the clips that the clip
/// animation on the same object plays, blended by their weights; the colour is lit by the scene's ambient
/// colour and the lights of the object's layer, and fogged by the object's distance.
/// </summary>
public sealed class StandInFigure : Component
{
    /// <summary>Height from the feet to the top of the head, in the units of the object's space.</summary>
    public float height = 200f;

    public Color color = Color.White;

    /// <summary>The pose while no clip with a pose of its own plays.</summary>
    public FigurePose rest = new() { leftArm = 12f, rightArm = 12f };

    public List<FigurePose> poses = new();

    private const float SwingsPerSecond = 2f;

    /// <summary>The pose of this frame.</summary>
    public FigureLook Look()
    {
        var clips = GetComponent<ClipAnimation>();
        float left = 0f, right = 0f, lift = 0f, total = 0f;
        Color tint = Color.Clear;
        if (clips != null)
        {
            foreach (var pose in poses)
            {
                if (clips[pose.clip] is not { IsPlaying: true } state || state.Weight <= 0f) continue;
                float w = state.Weight;
                float t = state.Time;
                float length = state.Clip.Length;
                left += w * pose.leftArm;
                right += w * (pose.rightArm + pose.swing * MathF.Sin(2f * MathF.PI * SwingsPerSecond * t));
                if (length > 0f) lift += w * pose.hop * height * MathF.Sin(MathF.PI * Math.Clamp(t / length, 0f, 1f));
                tint = Add(tint, pose.tint, w);
                total += w;
            }
        }
        if (total > 1f)
        {
            (left, right, lift) = (left / total, right / total, lift / total);
            tint = Add(Color.Clear, tint, 1f / total);
            total = 1f;
        }
        float restWeight = 1f - total;
        if (restWeight > 0f)
        {
            left += restWeight * rest.leftArm;
            right += restWeight * rest.rightArm;
            tint = Add(tint, rest.tint, restWeight);
        }
        return new FigureLook(left, right, lift, tint);
    }

    /// <summary>The ambient colour plus every enabled light that lights this object's layer.</summary>
    public Color Light()
    {
        var light = RenderSettings.AmbientColor;
        foreach (var l in FindAll<Light>())
        {
            if (!l.Lights(Owner.Layer)) continue;
            light = new Color(light.R + l.color.R * l.intensity, light.G + l.color.G * l.intensity, light.B + l.color.B * l.intensity);
        }
        return light;
    }

    /// <summary>
    /// <see cref="color"/> times <paramref name="tint"/>, lit by the ambient colour plus every enabled light that
    /// lights this object's layer (each channel at most 1), then blended towards the fog colour by the distance.
    /// </summary>
    public Color Shade(Color tint) => Shade(tint, Light());

    /// <summary>As <see cref="Shade(Color)"/>, with the <see cref="Light"/> of this frame already summed.</summary>
    public Color Shade(Color tint, Color light)
    {
        var c = color * tint;
        c = new Color(c.R * Math.Clamp(light.R, 0f, 1f), c.G * Math.Clamp(light.G, 0f, 1f), c.B * Math.Clamp(light.B, 0f, 1f), c.A);
        if (!RenderSettings.Fog) return c;
        var fog = Color.Lerp(c, RenderSettings.FogColor, FogAmount(Owner.Position.Z));
        return fog with { A = c.A };
    }

    private static float FogAmount(float distance)
    {
        float d = Math.Max(0f, distance);
        switch (RenderSettings.FogMode)
        {
            case FogMode.Linear:
                float span = RenderSettings.FogEndDistance - RenderSettings.FogStartDistance;
                return span <= 0f ? (d >= RenderSettings.FogEndDistance ? 1f : 0f)
                    : Math.Clamp((d - RenderSettings.FogStartDistance) / span, 0f, 1f);
            case FogMode.Exponential:
                return 1f - MathF.Exp(-RenderSettings.FogDensity * d);
            default:
                float x = RenderSettings.FogDensity * d;
                return 1f - MathF.Exp(-x * x);
        }
    }

    private static Color Add(Color sum, Color c, float w) =>
        new(sum.R + c.R * w, sum.G + c.G * w, sum.B + c.B * w, sum.A + c.A * w);
}
