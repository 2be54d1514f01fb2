using System.Text;
using Engine;

namespace Launcher.Tests.views;

/// <summary>One scene held in memory, for loads by name.</summary>
internal sealed class MemorySceneSource(string name, string json) : ISceneSource
{
    public SceneFile? Find(string sceneName) =>
        sceneName == name ? new SceneFile("memory://" + name, Encoding.UTF8.GetBytes(json)) : null;
}
