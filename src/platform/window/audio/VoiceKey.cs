namespace Ridgehaul.Platform;

/// <summary>
/// One device voice: a clip, whether it is the long looping copy or the plain one, and which of
/// the copies of that sound (slot 0 is the sound itself, higher slots are aliases of it).
/// </summary>
internal readonly record struct VoiceKey(AudioClip Clip, bool Looped, int Slot);
