using Ovra.Audio;
using Ovra.Engine.UI;

namespace Ovra.UI.Scoring;

/// <summary>One queued event on the island ring: a pack banned, rerolls or bargains added, a bypass.</summary>
public readonly record struct EventAnimation(string Text, Sprite? Icon, bool CrossOverText, AudioReference? SpawnAudio, float SpawnDelay);
