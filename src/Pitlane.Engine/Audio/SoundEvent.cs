namespace Pitlane.Engine.Audio;

public enum SoundChannel { Sound, Music }

/// <summary>
/// One sound the game asked for: the clip, the volume it was played at after the player's settings
/// (0 when muted) and its pitch, with the game time and frame it came in.
/// </summary>
public readonly record struct SoundEvent(string Cue, SoundChannel Channel, float Volume, float Pitch, double Time, long Frame);
