namespace Emberline.World.Audio;

/// <summary>An alert tone in a radio call; with a warble it alternates between <see cref="Hz"/> and <see cref="WarbleHz"/>.</summary>
internal readonly record struct RadioTone(float At, float Length, float Hz, float WarbleHz = 0f, float WarbleRate = 0f);
