namespace Platform.Audio;

/// <summary>One play of a clip on a source, as the mixer recorded it.</summary>
public readonly record struct AudioPlay(AudioSource Source, AudioClip Clip, bool OneShot, bool Muted, float Volume, int Frame, double RealTime);
