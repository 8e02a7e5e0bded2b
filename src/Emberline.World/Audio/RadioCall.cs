namespace Emberline.World.Audio;

/// <summary>
/// How one radio call sounds: squelch opening, alert tones, a stretch of garbled talk at a voice
/// pitch, background static and the squelch tail.
/// </summary>
internal sealed record RadioCall(int Seed, float Seconds, float VoiceHz, float TalkAt, float TalkSeconds, float Static, bool Dropouts, RadioTone[] Tones);
