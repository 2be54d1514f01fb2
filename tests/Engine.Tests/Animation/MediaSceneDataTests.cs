/*
 * Loads one scene file from disk and checks that audio, clip, skeletal and animator components
 * come out with their fields filled and working. The scene must be written before the load, and a
 * step must pass before its objects are looked up.
 */
using Engine.Animation;
using Engine.Audio;

namespace Engine.Tests.Animation;

public class MediaSceneDataTests : EngineTest
{
    [Fact]
    public void SoundsAndAnimationsLoadFromSceneDataAndTheMusicStartsWithTheScene()
    {
        Directory.CreateDirectory(Path.Combine(TempDir, "scenes"));
        File.WriteAllText(Path.Combine(TempDir, "scenes", "hall.scene.json"), """
            { "objects": [ { "name": "hall", "components": [
                { "type": "AudioSource", "fields": { "clip": { "name": "theme", "length": 90 }, "loop": true, "volume": 0.6 } },
                { "type": "ClipAnimation", "fields": { "clips": [ { "name": "idle", "length": 2, "loop": true } ] } },
                { "type": "SkeletalAnimation", "fields": { "animations": [ { "name": "wave", "length": 1.5 } ] } },
                { "type": "Animator", "fields": { "states": [ { "name": "rest" } ], "transitions": [ { "trigger": "poke", "to": "rest" } ] } }
            ] } ] }
            """);
        // The scene name is the file name without ".scene.json".
        var load = Scenes.Load("hall");
        Step();
        Assert.Empty(load.Problems);
        var hall = SceneObject.Find("hall")!;
        var music = hall.GetComponent<AudioSource>()!;
        Assert.Equal(("theme", 90f, true, 0.6f), (music.clip!.Name, music.clip.Length, music.loop, music.volume));
        // Nothing here calls Play and the JSON does not set playOnEnable, so the music has to
        // start by itself.
        Assert.True(music.IsPlaying);
        Assert.True(hall.GetComponent<ClipAnimation>()!.Play("idle"));
        Assert.Equal(1.5f, hall.GetComponent<SkeletalAnimation>()!.SetAnimation(0, "wave", false).Animation.Length);
        // No trigger has fired, so the only listed state is also the starting one.
        Assert.Equal("rest", hall.GetComponent<Animator>()!.CurrentState);
    }
}
