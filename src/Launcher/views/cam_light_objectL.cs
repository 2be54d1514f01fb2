using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;

/// <summary>
/// The look of a scene, applied each time the component is enabled: ambient colour, fog, skybox, the layers
/// that the directional and point lights leave out, and the scene music by the saved sound setting. Only the
/// skybox is put back on disable; the other settings belong to whichever scene enables next.
/// </summary>
public class cam_light_objectL : Component
{
    public Color m_ambient_light;
    public int m_fog;
    public Material? m_sky;
    public Material? m_old_sky = null;
    public Color m_fog_colour;
    public int m_ambient_type;
    public bool m_only_show = true;
    public List<int> m_layers = new List<int>();
    public bool m_dont_destroy;
    public Vector2 m_fog_dis;
    public bool m_add_feature = true;
    public bool m_lock;
    public string m_bgm = "";
    public AudioSource? m_play_mus;

    private const int FogOn = 1;
    private const int FogOff = 2;
    private const int FogLinear = 3;

    protected override void OnEnable() => show();

    protected override void OnDisable()
    {
        if (m_old_sky != null) RenderSettings.Skybox = m_old_sky;
    }

    private void show()
    {
        sound();
        SetRenderSetting();
        light();
        if (m_sky != null)
        {
            m_old_sky = RenderSettings.Skybox;
            RenderSettings.Skybox = m_sky;
        }
    }

    private void sound()
    {
        if (m_play_mus == null) return;
        // The source plays from its start when it is switched on, so switching it is all the music needs.
        m_play_mus.Enabled = GameData.Instance.m_save_data.m_sound != 0;
    }

    private void light()
    {
        foreach (var type in new[] { LightType.Directional, LightType.Point })
            foreach (var l in Light.Find(type, 0))
                l.cullingMask = WithoutLayers(l.cullingMask);
    }

    /// <summary>Leaves the configured layers out of every enabled camera that is not part of this object.</summary>
    public void cam()
    {
        var own = new HashSet<Camera>(Owner.GetComponentsInChildren<Camera>(includeInactive: true));
        foreach (var c in FindAll<Camera>())
            if (!own.Contains(c)) c.cullingMask = WithoutLayers(c.cullingMask);
    }

    /// <summary>Ambient colour and fog of this scene, applied again.</summary>
    public void SetRenderSetting()
    {
        RenderSettings.AmbientColor = m_ambient_light;
        switch (m_fog)
        {
            case FogLinear:
                RenderSettings.Fog = true;
                RenderSettings.FogMode = FogMode.Linear;
                RenderSettings.FogColor = m_fog_colour;
                RenderSettings.FogStartDistance = m_fog_dis.X;
                RenderSettings.FogEndDistance = m_fog_dis.Y;
                break;
            case FogOff:
                RenderSettings.Fog = false;
                break;
            case FogOn:
                RenderSettings.Fog = true;
                break;
        }
    }

    private int WithoutLayers(int mask)
    {
        foreach (int layer in m_layers) mask = Layers.Without(mask, layer);
        return mask;
    }
}
