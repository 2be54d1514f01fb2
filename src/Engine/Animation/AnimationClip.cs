namespace Engine.Animation;

/// <summary>A named animation with its length in seconds. A looping clip starts over at its end and never completes.</summary>
public sealed class AnimationClip
{
    public AnimationClip() { }

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; set; } = "";

    public float Length { get; set; }

    public bool Loop { get; set; }

    public override string ToString() => Name;
}
