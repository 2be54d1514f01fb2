namespace Engine.Audio;

/// <summary>A sound, known by name, with its length in seconds. The audio backend finds its samples by the name.</summary>
public sealed class AudioClip
{
    public AudioClip() { }

    public AudioClip(string name, float length)
    {
        Name = name;
        Length = length;
    }

    public string Name { get; set; } = "";

    public float Length { get; set; }

    public override string ToString() => Name;
}
