namespace Engine.Audio;

/// <summary>One call the engine made to the audio backend, as the headless backend records it.</summary>
public sealed record AudioEvent(string Kind, AudioSource Source, AudioClip? Clip, float Volume);
