using Launcher.Manifests;
using System.Collections.Generic;
using Engine;
using Engine.Net;
using Engine.UI;

/// <summary>
/// The update screen's component. It carries the whole update pipeline: the screen's widgets, the progress
/// of the running download and unpacking, and the version manifests the run works on. The three manifests
/// are the very objects <see cref="GameData"/> holds, so what the levels install is seen process-wide.
/// </summary>
public partial class HotUpdate : Component
{
    public UILabel? m_desc;
    /// <summary>Counter line under the status; "" at the start of a run.</summary>
    public UILabel? m_num;
    public UISlider? m_slider;
    /// <summary>Last progress fraction written by the progress routines.</summary>
    public float slidervalue;
    public UILabel? m_value;
    /// <summary>Speed and size line; hidden at the start of a run.</summary>
    public UILabel? m_speed;
    public UILabel? m_version;
    /// <summary>Hidden during the content check.</summary>
    public SceneObject? m_gift;
    public NetRequest? request;
    /// <summary>Bytes unpacked by the finished archives of the running level.</summary>
    public long tempsize;
    /// <summary>First counter handed to the extraction routine; written by its worker, read by nobody.</summary>
    public int[] progress;
    /// <summary>Bytes extracted so far by the running extraction; written by its worker, read every frame.</summary>
    public int[] progress2;
    public string zippath;
    public GameConfig? localGameConfig;
    public GameConfig? tempGameConfig;
    public GameConfig? remoteGameConfig;
    public ResourcesManagerL? ResourcesManager;
    public List<string> downloadPath;
    public FunctionManagerL? functionManager;
    /// <summary>Bytes to unpack in the running level.</summary>
    public long size;
    /// <summary>Unpacking is under way; the per-frame step then shows unpacking progress.</summary>
    public bool uncompress;
    /// <summary>Low version last drawn on the version label.</summary>
    public int vernum;
    /// <summary>This run installed content.</summary>
    public bool IsDownload;

    public HotUpdate()
    {
        progress = new int[1];
        progress2 = new int[1];
        zippath = "";
        downloadPath = new List<string>();
    }
}
